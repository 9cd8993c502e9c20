namespace Halvex.Cobbleway;

/// <summary>
/// A tap on the entrance building or a gate (its hut, its mammoth, the upgrade arrow over it):
/// opens the upgrade popup of the entrance or the gate it belongs to.
/// </summary>
public class GateClickHandler : ClickHandlerBase
{
    public override void HandleClick()
    {
        LobbyArea? lobby = GetComponentInParent<LobbyArea>();
        if (lobby != null)
        {
            lobby.HandleOnLobbyClick();
            return;
        }
        GetComponentInParent<BoardingGate>()?.HandleOnBoardingGateClick();
    }
}
