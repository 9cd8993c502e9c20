namespace Halvex.Cobbleway;

/// <summary>State of a manager's timed boost.</summary>
public enum EffectState
{
    /// <summary>Initial value; also a manager not yet hired.</summary>
    Locked = 0,
    /// <summary>The boost can be switched on.</summary>
    Inactive = 1,
    /// <summary>The boost runs.</summary>
    Active = 2,
    /// <summary>The boost has ended and is cooling down.</summary>
    Recovering = 3,
}
