namespace Halvex.Cobbleway;

/// <summary>What the manager figure is doing.</summary>
public enum ManagerState
{
    Idle = 0,
    Nod = 1,
    Wave = 2,
}
