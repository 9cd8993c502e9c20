namespace Halvex.Cobbleway;

/// <summary>What the gate's mammoth is doing.</summary>
public enum MammothState
{
    Idle = 0,
    Open = 1,
    Closing = 2,
}
