using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The counters of the statistics panel that no other record holds. A record of its own under a
/// key of its own, so saves from before it existed load unchanged (and simply start it at zero).
/// </summary>
public class StatisticsPersistentData : PersistentDataBase
{
    public const string KEY = "statistics";

    /// <summary>Passengers seated in a vehicle.</summary>
    public long passengersCarried;
    /// <summary>Fares paid by boarding passengers.</summary>
    public double faresEarned;
    /// <summary>The highest income per second reached.</summary>
    public double bestCps;

    public StatisticsPersistentData(bool isResetMode)
    {
        SetIsResetMode(isResetMode);
        SetKey(KEY);
    }

    protected override void Repair()
    {
        if (passengersCarried < 0)
        {
            Log.Warning($"SavedData - {key}.{nameof(passengersCarried)}: saved {passengersCarried} is below 0; using 0");
            passengersCarried = 0;
        }
        faresEarned = SavedValues.NotNegative(key, nameof(faresEarned), faresEarned);
        bestCps = SavedValues.NotNegative(key, nameof(bestCps), bestCps);
    }

    public override void Reset()
    {
        base.Reset();
        passengersCarried = 0;
        faresEarned = 0;
        bestCps = 0;
    }
}
