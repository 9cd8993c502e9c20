namespace Halvex.Cobbleway;

/// <summary>State of a transport station; saved in the station record.</summary>
public enum StationState
{
    /// <summary>Not shown at all.</summary>
    Inactive = 0,
    /// <summary>Shown dark with its unlock price; can be bought.</summary>
    Locked = 1,
    /// <summary>Unlocked; its vehicles run.</summary>
    Working = 2,
}
