namespace Halvex.Cobbleway;

/// <summary>The entrance's upgrade popup as the entrance opens it.</summary>
public interface ILobbyUpgradePopup
{
    /// <summary>Opens the popup on the entrance's rows (built beforehand by <see cref="EntranceData.PrepareParamData"/>).</summary>
    void Show(EntranceData lobbyData);
}
