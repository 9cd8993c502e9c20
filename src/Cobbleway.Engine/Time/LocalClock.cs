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

    public DateTime Now => offset == TimeSpan.Zero ? DateTime.Now : ManualClock.Add(DateTime.Now, offset.TotalSeconds);
}

/// <summary>A clock that only moves when told to; optionally follows game time.</summary>
public sealed class ManualClock : ILocalClock
{
    public DateTime now;
    public ManualClock(DateTime start) { now = start; }
    public DateTime Now => now;
    public void Advance(TimeSpan span) => now = Add(now, span.TotalSeconds);
    public void AdvanceSeconds(double seconds) => now = Add(now, seconds);

    /// <summary>The time moved by so many seconds, stopping at the first and last moments a date can hold (never throws).</summary>
    public static DateTime Add(DateTime t, double seconds)
    {
        if (double.IsNaN(seconds)) return t;
        double room = seconds >= 0 ? (DateTime.MaxValue - t).TotalSeconds : (t - DateTime.MinValue).TotalSeconds;
        if (Math.Abs(seconds) >= room) return DateTime.SpecifyKind(seconds >= 0 ? DateTime.MaxValue : DateTime.MinValue, t.Kind);
        return t.AddSeconds(seconds);
    }
}
