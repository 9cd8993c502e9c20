namespace Halvex.Cobbleway;

/// <summary>
/// Reset: every start is a fresh game that never saves. Development: developer toolbar and data
/// reset. Production: the shipped game.
/// </summary>
public enum RunningMode
{
    Reset = 0,
    Development = 1,
    Production = 2,
}
