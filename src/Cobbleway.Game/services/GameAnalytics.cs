/*
 * Turns happenings in the game into analytics events and user properties with fixed names and
 * culture-independent text, and passes them to AnalyticsSdk. InitializeAnalytics has to finish
 * with an available layer before anything gets through: its continuation sets
 * Configs.AnalyticsAppIsReady, which the logging methods test themselves or through Property and
 * Writing. Past that gate, AnalyticsSdk still drops a call unless collection is on, the player
 * allows it and an output is set. The work is done in static methods; the single Facade instance
 * forwards interface calls to them.
 */
using System.Globalization;
using Cobbleway.Engine;
using Halvex.Ads;
using Halvex.Cobbleway;

namespace Halvex.Analytics;

/// <summary>
/// The game's analytics: one operation per event and user property, with fixed names and
/// encodings. Everything waits for the start-up check: until it has completed, calls send nothing
/// and are not kept. The instance <see cref="Facade"/> serves the contracts the scene wires.
/// </summary>
public sealed class GameAnalytics : IGameAnalytics, IEntranceAnalytics, IBoardingGateAnalytics, ITransportHouseAnalytics
{
    /// <summary>The object the scene hands to components that take the analytics contracts.</summary>
    public static readonly GameAnalytics Facade = new();

    /// <summary>
    /// Loaded once per process, and concurrent first readers wait for the same value. An id made
    /// while the player has analytics off is not stored, yet it stays in use here until the process
    /// ends, even if analytics is turned on later.
    /// </summary>
    static readonly Lazy<string> userId = new(AnalyticsSdk.LoadOrCreateUserId, LazyThreadSafetyMode.ExecutionAndPublication);

    GameAnalytics() { }

    /// <summary>The analytics user id: a random identifier kept in the data folder, made on first use.</summary>
    public static string deviceUniqueIdentifier => userId.Value;

    /// <summary>The player's analytics setting: off, nothing is written at all.</summary>
    public static bool CollectionEnabled
    {
        get => AnalyticsSdk.PlayerAllowsCollection;
        // Takes effect from the next call, since AnalyticsSdk tests the switch on every event and
        // property. The readiness flag is not touched.
        set => AnalyticsSdk.PlayerAllowsCollection = value;
    }

    // ---- start-up ------------------------------------------------------------------------------

    /// <summary>
    /// Starts the layer. Its check completes off the main thread and then only sets the readiness
    /// flag (and the layer's own user id and collection switch). The returned task ends with it.
    /// </summary>
    public static Task InitializeAnalytics(bool isProductionMode)
    {
        // At Debug level AnalyticsSdk also puts a line in the game's log for each event it writes.
        // A production call leaves the level as it stands.
        if (!isProductionMode) AnalyticsSdk.LogLevel = AnalyticsLogLevel.Debug;
        // The stored task is the continuation, not the bare check, so whoever waits on it also
        // finds the flag, user id and collection switch settled. The continuation runs even when
        // the check throws.
        return StartupCheck = AnalyticsSdk.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            // Result would rethrow the exception of a failed check, so it is read only after
            // success; a failed or cancelled check counts as UnavailableOther.
            DependencyStatus status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            if (status != DependencyStatus.Available)
            {
                // Clears a flag left by an earlier successful start, so a repeated start that
                // fails stops the calls again.
                Configs.AnalyticsAppIsReady = false;
                Log.Error("Could not resolve all " + AnalyticsSdk.SdkName + " dependencies: " + status);
                return;
            }
            _ = AnalyticsSdk.DefaultInstance;
            AnalyticsSdk.SetAnalyticsCollectionEnabled(true);
            // The first read of the id may read or write its file, which here happens on a worker
            // thread rather than in a frame.
            AnalyticsSdk.SetUserId(deviceUniqueIdentifier);
            // Set last: a caller that sees the flag must find collection enabled and the user id
            // in place, or its lines would be dropped or carry an empty id.
            Configs.AnalyticsAppIsReady = true;
        }, TaskScheduler.Default);
    }

    /// <summary>The last start-up check, for whoever must know it has ended (tests between runs).</summary>
    public static Task? StartupCheck { get; private set; }

    // ---- encodings -----------------------------------------------------------------------------

    /// <summary>Whole seconds of play, halves to the even neighbour.</summary>
    public static long PlayingSeconds(float playingTime) => (long)Math.Round((double)playingTime, MidpointRounding.ToEven);

    /// <summary>The "place" code of a placement name; any other text (compared exactly) is -99.</summary>
    public static int PlaceCode(string? adPlacement) => adPlacement switch
    {
        AAdManager.RANDOM_GIFT_X2_INCOME => 1,
        AAdManager.RANDOM_GIFT_X5_INCOME => 2,
        AAdManager.RANDOM_GIFT_REDUCE_COST_90PC => 3,
        AAdManager.RANDOM_GIFT_X2_SPEED => 4,
        AAdManager.RANDOM_GIFT_X3_FAME => 5,
        AAdManager.WELCOME_INCOME_MULTIPLE => 6,
        AAdManager.PRESTIGE => 7,
        AAdManager.RANDOM_GIFT_BONUS_COIN => 8,
        AAdManager.WATCH_ADS_MULTIPLE_INCOME => 9,
        _ => -99,
    };

    static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    static bool Ready => Configs.AnalyticsAppIsReady;

    // The periodic records are dropped before their texts and parameters are made when nothing is
    // written (collection off, no output), so the frames they fall in allocate nothing.
    static bool Writing => Ready && AnalyticsSdk.IsCollecting;

    // ---- events --------------------------------------------------------------------------------

    public static bool LogTutorialStep(int tutorialStep)
    {
        // False tells the caller that the step was not sent and not kept. True means only that the
        // start-up check had passed; AnalyticsSdk may still have dropped the event.
        if (!Ready) return false;
        AnalyticsSdk.LogEvent("tutorial", new Parameter("tutorial_step", tutorialStep));
        SetUPTutorialStep(tutorialStep);
        return true;
    }

    /// <summary>
    /// The house id goes out as car_station_index, the same key the station, transport and prestige
    /// events use, so their records can be matched.
    /// </summary>
    public static void LogUnlockCar(int houseId, int carIndex, int prestigeLevel, float playingTime)
    {
        if (!Ready) return;
        AnalyticsSdk.LogEvent("car_unlock",
            new Parameter("car_station_index", houseId),
            new Parameter("car_index", carIndex),
            new Parameter("prestige_level", prestigeLevel),
            new Parameter("playing_time", PlayingSeconds(playingTime)));
    }

    public static void LogUnlockStation(int stationId, float playingTime)
    {
        if (!Ready) return;
        AnalyticsSdk.LogEvent("station_unlock",
            new Parameter("car_station_index", stationId),
            new Parameter("playing_time", PlayingSeconds(playingTime)));
    }

    /// <summary>
    /// Four neighbouring arguments are ints, so swapping two compiles and quietly records wrong
    /// data; keep the order station, transport, level, prestige.
    /// </summary>
    public static void LogUpgradeTransport(int stationId, int transportId, int level, int prestigeLevel, float playingTime)
    {
        if (!Ready) return;
        AnalyticsSdk.LogEvent("transport_upgrade",
            new Parameter("car_station_index", stationId),
            new Parameter("car_index", transportId),
            new Parameter("transport_level", level),
            new Parameter("prestige_level", prestigeLevel),
            new Parameter("playing_time", PlayingSeconds(playingTime)));
    }

    public static void LogUpgradeEntranceFame(int level, float playingTime) => LevelEvent("entrance_fame_up", level, playingTime);

    public static void LogUpgradeEntranceSecurity(int level, float playingTime) => LevelEvent("entrance_security_up", level, playingTime);

    public static void LogUpgradeEntranceQueue(int level, float playingTime) => LevelEvent("entrance_queue_up", level, playingTime);

    /// <summary>
    /// Shared by the three entrance upgrades, which differ only in event name. The time is rounded
    /// to whole seconds: 12.5 is written as 12, 13.5 as 14.
    /// </summary>
    static void LevelEvent(string name, int level, float playingTime)
    {
        if (!Ready) return;
        AnalyticsSdk.LogEvent(name, new Parameter("level", level), new Parameter("playing_time", PlayingSeconds(playingTime)));
    }

    public static void LogUpgradeBoarding(int boardingId, int level, float playingTime) => GateEvent("boarding_upgrade", boardingId, level, playingTime);

    public static void LogUpgradeBoardingQueue(int boardingId, int level, float playingTime) => GateEvent("boarding_queue_up", boardingId, level, playingTime);

    static void GateEvent(string name, int boardingId, int level, float playingTime)
    {
        if (!Ready) return;
        AnalyticsSdk.LogEvent(name,
            new Parameter("boarding_id", boardingId),
            new Parameter("level", level),
            new Parameter("playing_time", PlayingSeconds(playingTime)));
    }

    /// <summary>
    /// Here the level is written as prestige_level, not as level like the entrance and boarding
    /// upgrades.
    /// </summary>
    public static void LogPrestige(int stationId, int level, float playingTime)
    {
        if (!Ready) return;
        AnalyticsSdk.LogEvent("prestige",
            new Parameter("car_station_index", stationId),
            new Parameter("prestige_level", level),
            new Parameter("playing_time", PlayingSeconds(playingTime)));
    }

    public static void LogTapping(int tapCount, float playingTime)
    {
        // Tested before the call because the parameter array would be allocated even if LogEvent
        // then returned at once.
        if (!Writing) return;
        AnalyticsSdk.LogEvent("tapping", new Parameter("tap_count", tapCount), new Parameter("playing_time", PlayingSeconds(playingTime)));
    }

    public static void LogWatchAd(string adPlacement)
    {
        if (!Ready) return;
        // An unknown placement is still logged, with place -99; the prestige video, for example,
        // gives 7.
        AnalyticsSdk.LogEvent("watch_ads", new Parameter("place", PlaceCode(adPlacement)));
    }

    // ---- user properties -----------------------------------------------------------------------

    public static void SetUPTutorialStep(int tutorialStep) => Property("tutorial_step", Text(tutorialStep));

    /// <summary>
    /// G15 keeps 15 significant digits, which hides binary noise (0.1 + 0.2 gives 0.3). From 1E+15
    /// upwards the text is in exponent form, so readers of the property must accept both.
    /// </summary>
    public static void SetUPCoinBalance(double coinBalance)
    {
        if (Writing) Property("coin_balance", coinBalance.ToString("G15", CultureInfo.InvariantCulture));
    }

    public static void SetUPPlayingTime(float playingTime)
    {
        if (Writing) Property("playing_time", Text(PlayingSeconds(playingTime)));
    }

    /// <summary>
    /// The text is made before Property can drop the call, unlike in the two setters above, which
    /// test Writing first.
    /// </summary>
    public static void SetUPEntranceQueueSize(int queueSize) => Property("entrance_queue_size", Text(queueSize));

    /// <summary>
    /// The id is part of the name, so each gate has its own property: gate 2 sets
    /// boarding2_queue_size.
    /// </summary>
    public static void SetUPBoardingQueueSize(int boardingId, int queueSize) =>
        Property(string.Format(CultureInfo.InvariantCulture, "boarding{0}_queue_size", boardingId), Text(queueSize));

    public static void SetUPStationCarNum(int stationId, int carNum) =>
        Property(string.Format(CultureInfo.InvariantCulture, "station{0}_car_num", stationId), Text(carNum));

    public static void SetUPStationPrestigeLevel(int stationId, int prestigeLevel) =>
        Property(string.Format(CultureInfo.InvariantCulture, "station{0}_prestige_level", stationId), Text(prestigeLevel));

    public static void SetUPFame(int fameLevel) => Property("fame", Text(fameLevel));

    /// <summary>
    /// The readiness gate for all user properties; the setters above rely on it and do not report a
    /// dropped value.
    /// </summary>
    static void Property(string name, string value)
    {
        if (!Ready) return;
        AnalyticsSdk.SetUserProperty(name, value);
    }

    // ---- the contracts the scene wires -------------------------------------------------------

    void IGameAnalytics.SetUPPlayingTime(float playingTime) => SetUPPlayingTime(playingTime);
    /// <summary>
    /// Explicit, because a static method cannot implement an interface member and an instance
    /// method with the same signature would clash with it. The name in the body therefore means the
    /// static method, not this one again.
    /// </summary>
    void IGameAnalytics.SetUPCoinBalance(double coinBalance) => SetUPCoinBalance(coinBalance);
    void IGameAnalytics.LogTapping(int tapCount, float playingTime) => LogTapping(tapCount, playingTime);
    void IGameAnalytics.LogWatchAd(string adPlacement) => LogWatchAd(adPlacement);

    void IEntranceAnalytics.LogUpgradeEntranceFame(int level, float playingTime) => LogUpgradeEntranceFame(level, playingTime);
    void IEntranceAnalytics.LogUpgradeEntranceSecurity(int level, float playingTime) => LogUpgradeEntranceSecurity(level, playingTime);
    void IEntranceAnalytics.LogUpgradeEntranceQueue(int level, float playingTime) => LogUpgradeEntranceQueue(level, playingTime);
    void IEntranceAnalytics.SetUPFame(int fameLevel) => SetUPFame(fameLevel);
    void IEntranceAnalytics.SetUPEntranceQueueSize(int queueSize) => SetUPEntranceQueueSize(queueSize);

    void IBoardingGateAnalytics.LogUpgradeBoarding(int gateId, int level, float playingTime) => LogUpgradeBoarding(gateId, level, playingTime);
    /// <summary>
    /// The queue size passed here is what the boarding_queue_up event records as its level
    /// parameter.
    /// </summary>
    void IBoardingGateAnalytics.LogUpgradeBoardingQueue(int gateId, int queueSize, float playingTime) => LogUpgradeBoardingQueue(gateId, queueSize, playingTime);
    void IBoardingGateAnalytics.SetUPBoardingQueueSize(int gateId, int queueSize) => SetUPBoardingQueueSize(gateId, queueSize);

    /// <summary>
    /// The transport id is recorded as car_index, as it is for transport upgrades.
    /// </summary>
    void ITransportHouseAnalytics.LogUnlockCar(int houseId, int transportId, int prestigeLevel, float playingTime) => LogUnlockCar(houseId, transportId, prestigeLevel, playingTime);
    void ITransportHouseAnalytics.SetUPStationCarNum(int houseId, int carNum) => SetUPStationCarNum(houseId, carNum);
    void ITransportHouseAnalytics.LogUpgradeTransport(int houseId, int transportId, int level, int prestigeLevel, float playingTime) =>
        LogUpgradeTransport(houseId, transportId, level, prestigeLevel, playingTime);
    void ITransportHouseAnalytics.LogUnlockStation(int houseId, float playingTime) => LogUnlockStation(houseId, playingTime);
    void ITransportHouseAnalytics.LogPrestige(int houseId, int prestigeLevel, float playingTime) => LogPrestige(houseId, prestigeLevel, playingTime);
    void ITransportHouseAnalytics.SetUPStationPrestigeLevel(int houseId, int prestigeLevel) => SetUPStationPrestigeLevel(houseId, prestigeLevel);
}
