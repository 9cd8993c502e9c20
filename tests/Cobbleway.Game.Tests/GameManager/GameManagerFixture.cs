using Cobbleway.Engine;
using Halvex.Ads;
using Halvex.Analytics;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.GameManagerTests;

// Stand-ins for the area data the game manager loads. They own real records, as the area data
// will, so loading, the station correction and resets go through the store.

sealed class FakeEntranceData : IEntranceData
{
    public LobbyPersistentData? record;
    public UserManagerData? manager;
    readonly int id;
    readonly bool resetMode;
    public FakeEntranceData(int id, bool resetMode) { this.id = id; this.resetMode = resetMode; }
    public void LoadData()
    {
        record ??= new LobbyPersistentData(id, resetMode);
        record.Load();
        if (record.managerId != 0)
        {
            manager = new UserManagerData(ManagerType.LobbyManager, record.managerId, id, resetMode);
            manager.Load();
        }
    }
    public void ResetData() { record?.Reset(); manager?.Reset(); }
    public bool HasManager() => record != null && record.managerId > 0;
}

sealed class FakeGateData : IBoardingGateData
{
    public BoardingGatePersistent? record;
    public UserManagerData? manager;
    public float boardingTime = 2f;
    readonly int id;
    readonly bool resetMode;
    public FakeGateData(int id, bool resetMode) { this.id = id; this.resetMode = resetMode; }
    public void LoadData()
    {
        record ??= new BoardingGatePersistent(id, resetMode);
        record.Load();
        if (record.managerId != 0)
        {
            manager = new UserManagerData(ManagerType.BoardingManager, record.managerId, id, resetMode);
            manager.Load();
        }
    }
    public void ResetData() { record?.Reset(); manager?.Reset(); }
    public int GetId() => id;
    public bool IsUnlocked() => record?.isUnlocked ?? false;
    public bool HasManager() => record != null && record.managerId > 0;
    public float GetBoardingTime() => boardingTime;
    public TripRoute GetTripRoute() => new();
    public LookingDirection GetTransportLookingDirection() => LookingDirection.NorthWest;
}

sealed class FakeStationData : ITransportStationData
{
    public TransportHousePersistent? record;
    public UserManagerData? manager;
    public int houseSaves;
    readonly int id;
    readonly bool resetMode;
    public FakeStationData(int id, bool resetMode) { this.id = id; this.resetMode = resetMode; }
    TransportHousePersistent Record => record ??= new TransportHousePersistent(id, resetMode);
    public void LoadData()
    {
        Record.Load();
        if (Record.managerId != 0) manager = new UserManagerData(ManagerType.TransportHouseManager, Record.managerId, id, resetMode);
        manager?.Load();
    }
    public void ResetData() { record?.Reset(); manager?.Reset(); }
    public void SaveHouseData() { houseSaves++; Record.Save(); }
    public int GetId() => id;
    public StationState GetStationState() => Record.state;
    public void SetStationState(StationState state) => Record.state = state;
    public bool HasManager() => record != null && record.managerId > 0;
}

sealed class FakeTopBar : Component, ITopBar
{
    public string money = "";
    public string cps = "";
    public void SetMoneyText(double value) => money = BigNumberUtils.FormatNumber(value);
    public void SetCPSText(double value) => cps = BigNumberUtils.FormatNumber(value) + "/s";
}

sealed class FakeWelcomePopup : IWelcomePopup
{
    public readonly List<double> shown = new();
    public void ShowPopup(double income) => shown.Add(income);
}

sealed class FakeRatingPopup : IRatingPopup
{
    public int shown;
    public void Show() => shown++;
}

sealed class FakeAds : IAdService
{
    public event EventHandler? RewardedMultipleWelcomeIncome;
    public int videosShown;
    public readonly List<bool> pauses = new();
    public bool ShowMultipleIncome() { videosShown++; return true; }
    public void OnApplicationPause(bool isPaused) => pauses.Add(isPaused);
    public void GrantWelcomeReward() => RewardedMultipleWelcomeIncome?.Invoke(this, EventArgs.Empty);
    public int Subscribers => RewardedMultipleWelcomeIncome?.GetInvocationList().Length ?? 0;

    public event EventHandler? RewardedPrestige;
    public bool videoReady = true;
    public int prestigeVideos;
    public bool ShowPrestige() { prestigeVideos++; return videoReady; }
    public bool IsRewardedVideoAvailable() => videoReady;
    public void GrantPrestigeReward() => RewardedPrestige?.Invoke(this, EventArgs.Empty);
    public int PrestigeSubscribers => RewardedPrestige?.GetInvocationList().Length ?? 0;
}

sealed class FakeAnalytics : IGameAnalytics
{
    public readonly List<string> calls = new();
    public void SetUPPlayingTime(float playingTime) => calls.Add($"playing_time {Math.Round(playingTime)}");
    public void SetUPCoinBalance(double coinBalance) => calls.Add($"coin_balance {coinBalance}");
    public void LogTapping(int tapCount, float playingTime) => calls.Add($"tapping {tapCount} {Math.Round(playingTime)}");
    public void LogWatchAd(string adPlacement) => calls.Add($"watch_ads {adPlacement}");
}

sealed class FakeAdsIncome : IAdsIncomeMultiplier
{
    public readonly List<string> calls = new();
    public void SetStateBySavedTime(double finishTime) => calls.Add($"saved {finishTime}");
    public void HandleFinishTutorial() => calls.Add("finish tutorial");
    public void HandleClicked() => calls.Add("clicked");
    public float GetAdsIncomeMultiplier() => 2f;
}

sealed class FakeCoinSfx : Component, ICoinReceiveSfx
{
    public int played;
    public void TriggerCoinReceiveSfx() => played++;
}

/// <summary>
/// A main scene with one game manager and stand-in areas: an entrance, <c>gates</c> gates and
/// <c>stations</c> stations, on a store and a manual clock shared by every start.
/// </summary>
sealed class GameScene
{
    public const string Version = "t1";
    public readonly IPreferenceStore store;
    public readonly ManualClock clock;
    public HeadlessHost host = null!;
    public GameManager gm = null!;
    public FakeEntranceData entrance = null!;
    public FakeGateData[] gates = Array.Empty<FakeGateData>();
    public FakeStationData[] stations = Array.Empty<FakeStationData>();
    public FakeTopBar topBar = null!;
    public readonly FakeWelcomePopup welcome = new();
    public FakeRatingPopup? rating = new();
    public readonly FakeAds ads = new();
    public readonly FakeAnalytics analytics = new();
    public readonly FakeAdsIncome adsIncome = new();
    public readonly GameSettings settings = new() { runningMode = RunningMode.Production, persistentDataVersion = Version };
    public readonly CoreCoefficient coefficients = new();
    public int gateCount = 2;
    public int stationCount = 3;
    static GameScene? running;

    public GameScene(IPreferenceStore? store = null, ManualClock? clock = null)
    {
        this.store = store ?? new MemoryPreferenceStore();
        this.clock = clock ?? new ManualClock(new DateTime(2026, 5, 1, 8, 0, 0, DateTimeKind.Local));
    }

    bool ResetMode => settings.runningMode == RunningMode.Reset;

    /// <summary>Builds a fresh world on the same store and clock and loads the scene: one start of the game.</summary>
    public GameScene Start()
    {
        // The previous run's objects are gone, as after the app was closed; so is any scene a
        // test left running, whose components still listen on the shared events.
        Stop();
        running?.Stop();
        running = this;
        var world = new World(new SeededRandom(7), clock) { prefs = store };
        host = new HeadlessHost(world);
        entrance = new FakeEntranceData(1, ResetMode);
        gates = new FakeGateData[gateCount];
        for (int i = 0; i < gateCount; i++) gates[i] = new FakeGateData(i + 1, ResetMode);
        stations = new FakeStationData[stationCount];
        for (int i = 0; i < stationCount; i++) stations[i] = new FakeStationData(i + 1, ResetMode);
        world.RegisterScene("MainScene", w =>
        {
            topBar = new SceneObject("TopBar").AddComponent<FakeTopBar>();
            GameServices.Of(w).topBar = topBar;
            var o = new SceneObject("GameManager");
            gm = o.AddComponent<GameManager>();
            gm.gameSettings = settings;
            gm.coreCoefficient = coefficients;
            gm.welcomePopup = welcome;
            gm.ratingPopup = rating;
            gm.lobbyData = entrance;
            gm.boardingGateDatas = gates;
            gm.houseDatas = stations;
            gm.adManager = ads;
            gm.analytics = analytics;
            gm.adsIncomeMultipleManager = adsIncome;
        });
        host.LoadScene("MainScene");
        return this;
    }

    /// <summary>Destroys the running scene, which unsubscribes its components from the shared events. Nothing is saved.</summary>
    public void Stop()
    {
        if (host == null) return;
        World world = host.world;
        for (int i = world.RootObjects.Count - 1; i >= 0; i--)
            if (i < world.RootObjects.Count) world.Destroy(world.RootObjects[i]);
    }

    /// <summary>Stores a user record as an earlier run would have left it.</summary>
    public void SeedUser(string fieldsJson) =>
        store.SetString(UserPersistentData.KEY_PREFIX + Version, "{\"isFirstLaunch\":false," + fieldsJson + "}");

    public double Now => Utils.GetUnixTime(clock.Now);
}
