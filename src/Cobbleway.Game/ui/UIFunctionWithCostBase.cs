using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The base of every popup or popup row whose main button spends money: the button is enabled
/// exactly while the player can pay (equal money suffices), refreshed on every money change.
/// </summary>
public class UIFunctionWithCostBase : UIPopupBase
{
    /// <summary>The button that spends money; may be absent.</summary>
    public UIButton? functionButton;

    protected UserMoneyChangedEvent? userMoneyChangedEvent;

    protected override void OnEnable()
    {
        userMoneyChangedEvent = EventManager.GetEventObject<UserMoneyChangedEvent>();
        Listen(userMoneyChangedEvent, OnUserMoneyChanged);
    }

    public void Show()
    {
        UpdateDisplayInfo();
        ShowSelf();
        PlayOpenSound();
    }

    public virtual void OnUserMoneyChanged() => UpdateFunctionButtonState();

    public virtual void UpdateFunctionButtonState()
    {
        if (functionButton == null) return;
        functionButton.interactable = GetFunctionCost() <= GameManager.Instance.GetUserMoney();
    }

    public virtual double GetFunctionCost() => 0;

    public virtual void OnFunctionButtonClicked()
    {
        Log.Info("OnFunctionButtonClicked");
        UpdateDisplayInfo();
    }

    public virtual void UpdateDisplayInfo() => UpdateFunctionButtonState();
}
