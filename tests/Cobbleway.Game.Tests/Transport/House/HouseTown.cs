/*
 * Builds a small playable town in a headless world for the transport tests. A test sets the
 * options and seeds any saved records first, then calls Start, which makes the gate and station
 * data, builds the world around them and leaves the houses and their vehicles ready to drive.
 * After that the test reaches vehicles through Car and passes time with StepUntil or the host. A
 * static field remembers the town started last, so that Start or StopRunning can tear it down
 * before it disturbs the next test.
 */
using Cobbleway.Engine;
using Cobbleway.Testing;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Transport.House;

/// <summary>
/// A small town with one gate and a row of stations, each with three parking slots in a line,
/// straight roads to the gate and a trip route from the gate to the far end. No dispatcher: tests
/// send the vehicles themselves.
/// </summary>
sealed class HouseTown
{
    /// <summary>
    /// Start gives this version to the game settings and SeedUser saves under it, so a seeded
    /// player is found by the game under the same key.
    /// </summary>
    public const string Version = "t1";
    public const int GateId = 1;
    public const float TripTime = 5f;
    public const float RestTime = 1f;
    /// <summary>Speed at level 1: base 3 + 1 per level.</summary>
    public const float Speed1 = 4f;
    /// <summary>Levels at which a vehicle gets its second and third seat.</summary>
    public static readonly int[] SeatMilestones = { 5, 10 };

    /// <summary>
    /// Shared by the seeding methods and the built town: what is seeded before Start is what the
    /// game loads.
    /// </summary>
    public readonly MemoryPreferenceStore store = new();
    public readonly ManualClock clock = new(new DateTime(2026, 5, 1, 8, 0, 0, DateTimeKind.Local));
    public readonly GameSettings settings = new() { runningMode = RunningMode.Production, persistentDataVersion = Version };
    public HeadlessHost host = null!;
    public GameManager gm = null!;
    public BoardingGateData gate = null!;
    public TransportStationData[] stationDatas = Array.Empty<TransportStationData>();
    public TransportHouse[] houses = Array.Empty<TransportHouse>();
    /// <summary>
    /// 12 units along and 8 up make 20, which is 5 seconds of driving at Speed1.
    /// </summary>
    public readonly TripRoute tripRoute = Route(new TripRoute { boardingGateId = GateId }, new Vec3(0, 8, 0), new Vec3(12, 8, 0), new Vec3(12, 16, 0));
    /// <summary>
    /// Read while Start builds the houses, so set it before Start. False leaves the houses with no
    /// template for vehicles of several seats.
    /// </summary>
    public bool withManySeatTemplate = true;
    /// <summary>
    /// Sizes the station and house arrays in Start, so it must be set before that call. Ids run
    /// from 1 to this number.
    /// </summary>
    public int stationCount = 1;
    /// <summary>
    /// The town started last. It is static because test classes hold no reference to a town they
    /// did not start.
    /// </summary>
    static HouseTown? running;

    static T Route<T>(T r, params Vec3[] points) where T : Route
    {
        // The points go in first, because the route's length is worked out from them.
        r.route = points;
        Utils.UpdateRouteDistance(r);
        return r;
    }

    /// <summary>
    /// Stations lie in rows 4 units apart below the origin, slots 2 units apart along x. Vehicle 1
    /// of station 1 parks at (2, -4) and vehicle 3 of station 2 at (6, -8). BuildHouse ends the way
    /// back at this same point, so a finished trip can be checked against it exactly.
    /// </summary>
    public static Vec3 SlotPosition(int stationId, int transportId) => new(transportId * 2f, -stationId * 4f, 0);

    /// <summary>
    /// Returns the town itself, so a test can create and start it in one expression. Options and
    /// seeded records have to be in place before the call.
    /// </summary>
    public HouseTown Start()
    {
        // The earlier town goes first, since two living towns would both react to the same shared
        // events.
        running?.Stop();
        running = this;
        // A static flag keeps its value from one test to the next, so it is set here before
        // anything is built.
        UITutorialManager.showGuideHandForTransportFlag = false;
        var gateBase = new BoardingGateBase
        {
            MaxLevel = 10,
            MaxQueueSize = 5,
            PassengerOffsetInQueue = 1,
            Managers = [new ManagerMaster(2, ManagerType.BoardingManager, "g", "g", new EffectMaster { EffectType = EffectType.WalkSpeedBooster, Value = 2 })],
        };
        gate = new BoardingGateData(new BoardingGateMaster
        {
            Id = GateId,
            CommonData = gateBase,
            GateName = "Gate",
            BoardingInit = 30,
            BoardingMultiplier = 1,
            BoardingBase = 0,
            AwayRoute = tripRoute,
            TransportDirection = LookingDirection.NorthWest,
            QueueSizeUnlockCosts = [10],
        });
        // All stations share this one object. With the milestones at 5 and 10, a vehicle of level
        // 4 has one seat, level 5 gives two and level 10 gives three.
        var common = new TransportHouseBase
        {
            BaseSpeed = 3,
            Acceleration = 1,
            MaxLevel = 50,
            MaxTransportNum = 3,
            UnlockSeatMilestones = SeatMilestones,
            RestTime = RestTime,
            Managers = [new ManagerMaster(3, ManagerType.TransportHouseManager, "m", "m", new EffectMaster { EffectType = EffectType.CarSpeedBooster, Value = 2, EffectTime = 60, WaitTime = 300 })],
            FlagColors = [ColorRgba.white, new ColorRgba(1, 0, 0, 1), new ColorRgba(0, 0, 1, 1)],
            PrestigeMultiplierWeights = [1, 2, 3],
            UnlockCarMinLevel = 3,
        };
        stationDatas = new TransportStationData[stationCount];
        // Ids are one above the array index; House takes the one off again. The first entries of
        // the production lists give vehicle 1 a fare of 10 + 1 per level, so 20 at level 10.
        for (int s = 0; s < stationCount; s++)
            stationDatas[s] = new TransportStationData(new TransportStationMaster
            {
                Id = s + 1,
                MaxTransportSeat = 3,
                CommonData = common,
                HouseName = "Station " + (s + 1),
                TripTime = TripTime,
                BoardingGates = [GateId],
                unlockStationCost = 200,
                productionInits = [10, 20, 30],
                productionBases = [1, 2, 3],
                costBases = [5, 10, 20],
                transportCosts = [0, 50, 400],
            });

        // The seed and the manual clock make a run repeatable.
        TownBuilder builder = new TownBuilder().Seed(3).Clock(clock).Store(store)
            .Manager(settings).Areas(gateDatas: [gate], stationDatas: stationDatas)
            .With(w =>
            {
                houses = new TransportHouse[stationCount];
                for (int s = 0; s < stationCount; s++) houses[s] = BuildHouse(w, stationDatas[s]);
            });
        // The world has to exist before templates can be registered, and BuildHouse looks them up
        // by name, so the order is Host, then RegisterTemplate, then Build.
        BuiltTown town = builder.Host();
        host = town.host;
        town.world.RegisterTemplate(VehicleTemplate("Car1", 1));
        town.world.RegisterTemplate(VehicleTemplate("CarMany", 3));
        builder.Build(town);
        gm = town.gm;
        return this;
    }

    /// <summary>
    /// Makes the scene object of one station by hand: three slots, and for each slot a route to the
    /// gate and a route home.
    /// </summary>
    TransportHouse BuildHouse(World w, TransportStationData data)
    {
        int id = data.masterData.Id;
        var o = new SceneObject("House" + id) { tag = Configs.TagTransportHouse };
        var building = new SceneObject("Building", o);
        var house = o.AddComponent<TransportHouse>();
        house.transport1SeatTemplate = w.FindTemplate("Car1");
        house.transportManySeatsTemplate = withManySeatTemplate ? w.FindTemplate("CarMany") : null;
        var slots = new List<TransportSlot>();
        var gateRoutes = new List<BoardingGateRoute>();
        var backRoutes = new List<ComeBackRoute>();
        for (int t = 1; t <= 3; t++)
        {
            Vec3 slot = SlotPosition(id, t);
            slots.Add(new TransportSlot { stationId = id, transportId = t, position = slot, direction = LookingDirection.SouthEast, distanceOfCycle = 20 });
            // For slot 1 of station 1 this goes up from (2, -4) to (2, 8) and left to (0, 8): 12 +
            // 2 = 14 units.
            gateRoutes.Add(Route(new BoardingGateRoute { stationId = id, transportId = t, boardingGateId = GateId }, slot, new Vec3(slot.x, 8, 0), new Vec3(0, 8, 0)));
            // Starts where the trip route ends. For slot 1 of station 1 it is 10 units left and 20
            // down, 30 in all.
            backRoutes.Add(Route(new ComeBackRoute { stationId = id, transportId = t }, new Vec3(12, 16, 0), new Vec3(slot.x, 16, 0), slot));
        }
        house.transportSlots = slots.ToArray();
        house.boardingGateRoutes = gateRoutes.ToArray();
        house.comeBackRoutes = backRoutes.ToArray();
        house.managerCostMaster = new ManagerCost(30);
        house.houseData = data;
        house.mainBuilding = building;
        house.mainBuildingRenderer = building.AddComponent<SpriteRenderer>();
        house.managerObject = new SceneObject("ManagerCorner", o);
        house.upgradeArrow = new SceneObject("Arrow", o);
        house.birdObject = new SceneObject("Bird", o);
        return house;
    }

    /// <summary>A vehicle with a hidden passenger figure (and clothes) per seat in the up and down drawings, and a flag.</summary>
    static Template VehicleTemplate(string name, int seats) =>
        TownPieces.Vehicle(new VehicleLook { name = name, seats = seats, seatsOnParts = true, hiddenSeats = true, clothes = true, flag = true });

    /// <summary>Ends the running town, so its stations and vehicles stop listening on the shared events.</summary>
    public static void StopRunning()
    {
        running?.Stop();
        running = null;
    }

    /// <summary>
    /// Does nothing when Start has not got as far as creating the host, so it may be called on a
    /// town that failed to build.
    /// </summary>
    public void Stop()
    {
        if (host == null) return;
        Towns.TearDown(host.world);
    }

    public TransportHouse House(int stationId = 1) => houses[stationId - 1];

    /// <summary>
    /// Looks the vehicle up in the house on each call. An upgrade can replace the vehicle's object,
    /// so a controller kept from an earlier call may be a destroyed one.
    /// </summary>
    public TransportController Car(int transportId, int stationId = 1) =>
        House(stationId).transports[transportId - 1].GetComponent<TransportController>()!;

    /// <summary>
    /// Money changes by differences, so the wanted sum is turned into one: going from 200 to 1000
    /// sends 800.
    /// </summary>
    public void SetMoney(double money) => gm.HandleUserMoneyChanged(MoneyChangeType.Debug, money - gm.GetUserMoney());

    /// <summary>Steps frames until the condition holds; fails after the given game seconds.</summary>
    public void StepUntil(Func<bool> done, double maxSeconds = 120)
    {
        // The limit is game time, not real time: 120 seconds at 60 frames a second is about 7200
        // steps. The condition is tested before each step, so one that already holds costs no
        // frame, and once more after the last step.
        int frames = (int)(maxSeconds / host.frameTime);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return;
            host.Step();
        }
        Assert.True(done(), "the condition did not hold within " + maxSeconds + " s of game time");
    }

    /// <summary>Stores a user record of a player who has played before (a first launch would wipe the store).</summary>
    public void SeedUser(string fieldsJson = "") =>
        Towns.SavePlayer(store, Version, fieldsJson);

    /// <summary>Stores a station record as an earlier run would have left it.</summary>
    public void SeedStation(int stationId, string fieldsJson)
    {
        // A station record alone would still look like a first launch, so a default user is stored
        // unless the test has seeded its own.
        if (store.GetString(UserPersistentData.KEY_PREFIX + Version).Length == 0) SeedUser();
        store.SetString(TransportHousePersistent.KEY_PREFIX + stationId, "{\"id\":" + stationId + "," + fieldsJson + "}");
    }

    /// <summary>
    /// The key joins both ids, so vehicle 2 of station 1 is stored under the prefix followed by 12.
    /// The station's own record must also count the vehicle, as in the tests that seed transportNum
    /// 1.
    /// </summary>
    public void SeedVehicle(int stationId, int transportId, int level)
    {
        if (store.GetString(UserPersistentData.KEY_PREFIX + Version).Length == 0) SeedUser();
        store.SetString(TransportPersistent.KEY_PREFIX + stationId + transportId, "{\"id\":" + transportId + ",\"houseId\":" + stationId + ",\"level\":" + level + "}");
    }
}
