using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>The player's record: money, income per second, play time, tutorial and rating flags.</summary>
public class UserPersistentData : PersistentDataBase
{
    public const string KEY_PREFIX = "userData_";
    public const double INITIAL_MONEY = 100;

    public double money = INITIAL_MONEY;
    public double cps;
    /// <summary>Time of the last save on the game clock.</summary>
    public double lastActionTime;
    public bool finishTutorial;
    public float playingTime;
    public int tapCount;
    /// <summary>Income multiplier earned by prestige.</summary>
    public double totalIncomeCoefficient = 1;
    /// <summary>No user record existed yet when this one was loaded.</summary>
    public bool isFirstLaunch = true;
    /// <summary>End of the ad-watch income multiplier, on the game clock.</summary>
    public double adsIncomeFinishTime;
    public bool isShowRating;

    public UserPersistentData(bool isResetMode, string version)
    {
        SetIsResetMode(isResetMode);
        SetKey(KEY_PREFIX + version);
    }

    public bool IsFinishTutorial
    {
        get => finishTutorial;
        set => finishTutorial = value;
    }

    /// <summary>Adds <paramref name="delta"/> to the money; the result never goes below 0.</summary>
    public void UpdateMoney(double delta) => money = AddClamped(money, delta, "money");

    /// <summary>Adds <paramref name="cpsDelta"/> to the income per second; the result never goes below 0.</summary>
    public void UpdateCPS(double cpsDelta) => cps = AddClamped(cps, cpsDelta, "cps");

    public void UpdateTotalIncomeCoefficient(double addition)
    {
        if (!double.IsFinite(addition))
        {
            Log.Error($"UserPersistentData - ignored a total income coefficient change of {addition}");
            return;
        }
        totalIncomeCoefficient += addition;
    }

    // A change that is not a number would stick to the value for good; it is refused instead.
    static double AddClamped(double value, double delta, string what)
    {
        if (!double.IsFinite(delta))
        {
            Log.Error($"UserPersistentData - ignored a {what} change of {delta}");
            return value;
        }
        double sum = value + delta;
        if (!double.IsFinite(sum))
        {
            Log.Error($"UserPersistentData - {what} {value} + {delta} is out of range; kept {value}");
            return value;
        }
        return sum < 0 ? 0 : sum;
    }

    /// <summary>Stamps the save time (also in reset mode, where nothing is written), then saves.</summary>
    public override void Save()
    {
        lastActionTime = Utils.GameNow(World.Current);
        base.Save();
    }

    /// <summary>
    /// Loads; on a first launch (no user record of this data version yet) the whole store is wiped
    /// so that every other record starts from its defaults.
    /// </summary>
    public override void Load()
    {
        // A stored record means the game ran before: one that lacks the flag must not wipe the
        // saved game. Only a missing record (or one that says so) counts as a first launch.
        isFirstLaunch = false;
        base.Load();
        // The last save is the latest time the game has seen: a device clock set back since then
        // must not read earlier (no boost time, no offline income from it).
        if (LoadedFromStore) GameClock.Of(World.Current).NotBefore(lastActionTime);
        if (lastLoad == LoadOutcome.Unreadable)
        {
            // The record existed but was damaged: the rest of the saved game is still good, so
            // this is no first launch and nothing else is wiped.
            isFirstLaunch = false;
            Log.Warning("UserPersistentData - the user record was unreadable; the player's record starts over, the rest of the saved game is kept");
        }
        if (isFirstLaunch)
        {
            WipeStore();
            isFirstLaunch = false;
        }
    }

    // A first launch starts from an empty store. The store may still hold a saved game (a new data
    // version, or a user record whose key a damaged byte changed): it is copied aside first, and
    // when no copy can be made nothing is wiped.
    void WipeStore()
    {
        IPreferenceStore store = Store;
        if (!store.KeepCopy("before-wipe", out string? copy))
        {
            Log.Error($"UserPersistentData - no user record {StoredKey}, but the saved game could not be copied aside; it is not wiped");
            return;
        }
        if (copy != null) Log.Warning($"UserPersistentData - no user record {StoredKey}: starting a new game; the saved game that was in the store is kept as {copy}");
        store.DeleteAll();
    }

    // A damaged record is no first launch: stored with the flag set, it would wipe the game at the next load.
    protected override void AfterUnreadable() => isFirstLaunch = false;

    public override void Reset()
    {
        base.Reset();
        money = INITIAL_MONEY;
        cps = 0;
        lastActionTime = 0;
        finishTutorial = false;
        playingTime = 0;
        tapCount = 0;
        totalIncomeCoefficient = 1;
        isFirstLaunch = true;
        adsIncomeFinishTime = 0;
        isShowRating = false;
    }

    protected override void Repair()
    {
        money = SavedValues.NotNegative(key, nameof(money), money);
        cps = SavedValues.NotNegative(key, nameof(cps), cps);
        lastActionTime = SavedValues.NotNegative(key, nameof(lastActionTime), lastActionTime);
        playingTime = SavedValues.NotNegative(key, nameof(playingTime), playingTime);
        tapCount = SavedValues.Clamp(key, nameof(tapCount), tapCount, 0, int.MaxValue);
        // At 0 or below it would wipe out every fare.
        totalIncomeCoefficient = SavedValues.Positive(key, nameof(totalIncomeCoefficient), totalIncomeCoefficient, 1);
        adsIncomeFinishTime = SavedValues.NotNegative(key, nameof(adsIncomeFinishTime), adsIncomeFinishTime);
    }
}
