namespace Halvex.Cobbleway;

/// <summary>Whether a place's own per-frame work runs.</summary>
public enum ComponentState
{
    Enabled = 0,
    Disabled = 1,
}
