namespace Cobbleway.Engine;

/// <summary>The device's local date-time. Tests and the simulator inject their own.</summary>
public interface ILocalClock
{
    DateTime Now { get; }
}

public sealed class SystemLocalClock : ILocalClock
{
    /// <summary>Moves the reading by this much; a development aid for trying absences (offline income, boosts).</summary>
    public TimeSpan offset;

    public DateTime Now => offset == TimeSpan.Zero ? DateTime.Now : DateTime.Now + offset;
}

/// <summary>A clock that only moves when told to; optionally follows game time.</summary>
public sealed class ManualClock : ILocalClock
{
    public DateTime now;
    public ManualClock(DateTime start) { now = start; }
    public DateTime Now => now;
    public void Advance(TimeSpan span) => now += span;
    public void AdvanceSeconds(double seconds) => now = now.AddSeconds(seconds);
}
