using Cobbleway.Engine;
using Cobbleway.Testing;
using Halvex.Ads;
using Halvex.Analytics;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.GameManagerTests;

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
    public readonly FakeAdsIncome adsIncome = new() { multiplier = 2f };
    public readonly GameSettings settings = new() { runningMode = RunningMode.Production, persistentDataVersion = Version };
    public readonly CoreCoefficient coefficients = new();
    /// <summary>False: the top bar is only in the scene, as in a scene put together by hand.</summary>
    public bool registerTopBar = true;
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
        entrance = new FakeEntranceData(1, ResetMode);
        gates = new FakeGateData[gateCount];
        for (int i = 0; i < gateCount; i++) gates[i] = new FakeGateData(i + 1, ResetMode);
        stations = new FakeStationData[stationCount];
        for (int i = 0; i < stationCount; i++) stations[i] = new FakeStationData(i + 1, ResetMode);
        BuiltTown town = new TownBuilder().Seed(7).Clock(clock).Store(store)
            .Before(w =>
            {
                topBar = new SceneObject("TopBar").AddComponent<FakeTopBar>();
                if (registerTopBar) GameServices.Of(w).topBar = topBar;
            })
            .Manager(settings, coefficients, m =>
            {
                m.welcomePopup = welcome;
                m.ratingPopup = rating;
                m.adManager = ads;
                m.analytics = analytics;
                m.adsIncomeMultipleManager = adsIncome;
            })
            .Areas(entrance, gates, stations)
            .Build();
        host = town.host;
        gm = town.gm;
        return this;
    }

    /// <summary>Destroys the running scene, which unsubscribes its components from the shared events. Nothing is saved.</summary>
    public void Stop()
    {
        if (host == null) return;
        Towns.TearDown(host.world);
    }

    /// <summary>Stores a user record as an earlier run would have left it.</summary>
    public void SeedUser(string fieldsJson) =>
        Towns.SavePlayer(store, Version, fieldsJson);

    public double Now => Utils.GetUnixTime(clock.Now);
}
