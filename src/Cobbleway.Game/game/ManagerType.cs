namespace Halvex.Cobbleway;

/// <summary>The kind of place a manager works at.</summary>
public enum ManagerType
{
    LobbyManager = 0,
    BoardingManager = 1,
    TransportHouseManager = 2,
}
