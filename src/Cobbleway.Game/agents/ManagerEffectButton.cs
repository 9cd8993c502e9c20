namespace Halvex.Cobbleway;

/// <summary>The boost button over a manager figure: a tap asks the manager to switch its boost on.</summary>
public class ManagerEffectButton : ClickHandlerBase
{
    public ManagerController? managerController;

    public override void HandleClick()
    {
        ManagerController? m = managerController ?? GetComponentInParent<ManagerController>();
        m?.OnEffectCanvasClicked();
    }
}
