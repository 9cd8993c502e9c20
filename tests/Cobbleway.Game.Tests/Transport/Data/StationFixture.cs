using Cobbleway.Engine;
using Cobbleway.Testing;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Transport.Data;

/// <summary>
/// Small station designs with round numbers, and a running game manager for the station data to
/// read its coefficients and records from. Every start is a new world on the same store and clock.
/// </summary>
sealed class StationWorld : IDisposable
{
    public const string Version = "st";
    public static readonly ColorRgba Ochre = new(0.9f, 0.6f, 0.1f, 1f);
    public static readonly ColorRgba Moss = new(0.4f, 0.6f, 0.2f, 1f);

    public readonly MemoryPreferenceStore store = new();
    public readonly ManualClock clock = new(new DateTime(2026, 5, 1, 8, 0, 0, DateTimeKind.Local));
    public readonly MemorySink log = new();
    public readonly CoreCoefficient coefficients = new();
    public readonly FakeAdsIncome adsIncome = new();
    public readonly GameSettings settings = new() { runningMode = RunningMode.Production, persistentDataVersion = Version };
    /// <summary>Gates 1 and 2 belong to the fixture station; gate 3 does not and must not count.</summary>
    public readonly StandInGate[] gates = { new(1, 2f), new(2, 3f), new(3, 100f) };
    public HeadlessHost host = null!;
    public GameManager gm = null!;

    public StationWorld() { Log.AddSink(log); }

    public void Dispose()
    {
        Stop();
        Log.RemoveSink(log);
    }

    public static EffectMaster SpeedBoost => new() { Id = 13, EffectType = EffectType.CarSpeedBooster, Value = 2f, EffectTime = 60, WaitTime = 300 };

    public static ManagerMaster Manager(params EffectMaster[] effects) =>
        new(3, ManagerType.TransportHouseManager, "Rokka", "Stable Master", effects.Length == 0 ? new[] { SpeedBoost } : effects);

    /// <summary>
    /// Three vehicles; speed 2 + 0.5 × level; levels up to 100; costs × 1.1 a level; seats at
    /// 10, 25, 50; weights 10, 15, 24 (all at level 100 sum to 4900).
    /// </summary>
    public static TransportHouseBase Common(
        int[]? milestones = null, float baseSpeed = 2f, float acceleration = 0.5f, float restTime = 1.5f,
        float prestigeCalMultiplier = 1f, ManagerMaster? manager = null, ColorRgba[]? flags = null) => new()
        {
            BaseSpeed = baseSpeed,
            Acceleration = acceleration,
            MaxLevel = 100,
            CostGrowthRate = 1.1,
            MaxTransportNum = 3,
            UnlockSeatMilestones = milestones ?? new[] { 10, 25, 50 },
            RestTime = restTime,
            Managers = new[] { manager ?? Manager() },
            MinPrestigeMultiplier = 5.0,
            PrestigeCalMultiplier = prestigeCalMultiplier,
            TotalIncomeAddition = 0.02,
            FlagColors = flags ?? new[] { Ochre, Moss },
            PrestigeMultiplierWeights = new[] { 10, 15, 24 },
            CarUnlockBase = 70,
            UnlockCarMinLevel = 10,
            UnlockCarLevelStep = 5,
            PrestigeCarMinLevel = 30,
            PrestigeCarLevelStep = 5,
        };

    /// <summary>One-seat income 2 + 1 × level, 10 + 5 × level, 40 + 20 × level; cost bases 10, 100, 1000; prices 0, 250, 4000.</summary>
    public static TransportStationMaster Master(int id = 1, TransportHouseBase? common = null, int maxTransportSeat = 4, float tripTime = 4f) => new()
    {
        Id = id,
        MaxTransportSeat = maxTransportSeat,
        CommonData = common ?? Common(),
        HouseName = "Pebble Stables",
        TripTime = tripTime,
        BoardingGates = new[] { 1, 2 },
        CarPreviewSprites = new[] { "one", "many" },
        HouseImage = "station/1/working",
        unlockStationCost = 500,
        productionInits = new double[] { 2, 10, 40 },
        productionBases = new double[] { 1, 5, 20 },
        costBases = new double[] { 10, 100, 1000 },
        transportCosts = new double[] { 0, 250, 4000 },
    };

    /// <summary>Stores a user record as an earlier run left it, so a start is not a first launch (which wipes the store).</summary>
    public void SeedUser(string fieldsJson = "") =>
        Towns.SavePlayer(store, Version, fieldsJson);

    public void SeedStation(int id, string fieldsJson) => store.SetString(TransportHousePersistent.KEY_PREFIX + id, "{" + fieldsJson + "}");

    /// <summary>A new world whose game manager loads the given stations (and so their records) when enabled.</summary>
    public StationWorld Start(params TransportStationData[] stations)
    {
        Stop();
        if (!store.HasKey(UserPersistentData.KEY_PREFIX + Version)) SeedUser();
        BuiltTown town = new TownBuilder().Seed(3).Clock(clock).Store(store)
            .Manager(settings, coefficients, m => m.adsIncomeMultipleManager = adsIncome)
            .Areas(gateDatas: gates, stationDatas: stations)
            .Build();
        host = town.host;
        gm = town.gm;
        return this;
    }

    /// <summary>Starts a world with one station of the given design, loaded.</summary>
    public TransportStationData StartStation(TransportStationMaster? master = null)
    {
        var station = new TransportStationData(master ?? Master());
        Start(station);
        return station;
    }

    public void Stop()
    {
        if (host == null) return;
        Towns.TearDown(host.world);
    }

    /// <summary>A bought vehicle of the station, as the station creates it: loaded and in its list.</summary>
    public static TransportData AddVehicle(TransportStationData station, int id, int? level = null, float distanceOfCycle = 10f)
    {
        var data = new TransportData
        {
            id = id,
            houseId = station.GetId(),
            HouseData = station,
            flagColor = station.GetFlagColor(id),
            distanceOfCycle = distanceOfCycle,
        };
        data.LoadData();
        if (level is int l) data.SetLevel(l);
        station.AddTransportData(data);
        return data;
    }

    /// <summary>Vehicles 1, 2, ... at the given levels, with the bought count to match.</summary>
    public static void AddVehicles(TransportStationData station, params int[] levels)
    {
        for (int i = 0; i < levels.Length; i++) AddVehicle(station, i + 1, levels[i]);
        station.SetBoughtTransportNum(levels.Length);
    }

    public double Now => Utils.GetUnixTime(clock.Now);
}
