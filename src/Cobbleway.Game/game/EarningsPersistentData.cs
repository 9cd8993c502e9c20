using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// What the town really earned lately: a moving average of the fares paid per second, before the
/// video's x2 and the income gift, which the offline income leaves out. A record of its own under
/// a key of its own, so a save from before it loads unchanged and keeps the old offline rule.
/// </summary>
public class EarningsPersistentData : PersistentDataBase
{
    public const string KEY = "earnings";
    /// <summary>Seconds over which the average forgets: a fare paid that long ago counts about a third.</summary>
    public const double AVERAGE_SECONDS = 600;

    /// <summary>The moving average of fares per second, as it decays from zero at the first start.</summary>
    public double fareAverage;
    /// <summary>Seconds of play the average has seen (it stops counting once it no longer matters).</summary>
    public double seconds;

    public EarningsPersistentData(bool isResetMode)
    {
        SetIsResetMode(isResetMode);
        SetKey(KEY);
    }

    /// <summary>A save made without this record (an older version) has no history: the old rule holds.</summary>
    public bool HasHistory => seconds > 0;

    /// <summary>Fares per second lately; the warm-up after the first start is corrected, so a short game is not under-counted.</summary>
    public double RealIncomePerSecond => Corrected(fareAverage, seconds, AVERAGE_SECONDS);

    /// <summary>One frame of play: the average decays by the frame time and takes the fares paid in it.</summary>
    public void Tick(double dt, double faresPaid)
    {
        if (!(dt > 0) || !double.IsFinite(dt)) return;
        fareAverage = Step(fareAverage, dt, faresPaid, AVERAGE_SECONDS);
        if (seconds < AVERAGE_SECONDS * 20) seconds += dt;
    }

    /// <summary>An exponential moving average of a rate over <paramref name="window"/> seconds, stepped by one frame.</summary>
    public static double Step(double average, double dt, double amount, double window)
    {
        double keep = Math.Exp(-dt / window);
        double next = average * keep + (double.IsFinite(amount) && amount > 0 ? amount : 0) * (1 - keep) / dt;
        return double.IsFinite(next) ? next : average;
    }

    /// <summary>The average with its start from zero taken out.</summary>
    public static double Corrected(double average, double seconds, double window)
    {
        if (!(seconds > 0)) return 0;
        double seen = 1 - Math.Exp(-seconds / window);
        return seen > 0 ? average / seen : 0;
    }

    protected override void Repair()
    {
        // Only what play cannot produce: no number, or below zero.
        fareAverage = SavedValues.NotNegative(key, nameof(fareAverage), fareAverage);
        seconds = SavedValues.NotNegative(key, nameof(seconds), seconds);
    }

    public override void Reset()
    {
        base.Reset();
        fareAverage = 0;
        seconds = 0;
    }
}
