namespace Halvex.Cobbleway;

/// <summary>The entrance building: a tap opens the entrance's upgrade popup.</summary>
public class GateClickHandler : ClickHandlerBase
{
    public override void HandleClick() => GetComponentInParent<LobbyArea>()?.HandleOnLobbyClick();
}
