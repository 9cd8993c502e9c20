using BenchmarkDotNet.Attributes;
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Bench;

/// <summary>
/// The whole passenger road with a crowd: an entrance spawning fast, four gates and four stations
/// of five vehicles each (20 vehicles), managers everywhere, and about 200 passengers on the road
/// at once, on the headless host. One operation is one frame of 1/60 s, so the allocation column
/// reads bytes per frame and 16.67 ms divided by the mean is the headless speed in game seconds
/// per wall second.
///
/// dotnet run -c Release --project bench/Cobbleway.Bench -- --filter '*PassengerRoadBench*'
/// </summary>
[MemoryDiagnoser]
public class PassengerRoadBench
{
    public const int FramesPerInvoke = 6_000;

    PassengerRoadTown town = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The game's log lines are part of the work, but not a console to write them to.
        Log.SetSinks();
        town = new PassengerRoadTown();
        // Warm-up: the town has filled, every vehicle has made trips, pools have grown.
        town.host.RunSeconds(300);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine(town.Summary());
        town.Dispose();
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void Frame()
    {
        HeadlessHost host = town.host;
        for (int i = 0; i < FramesPerInvoke; i++) host.Step();
    }
}

/// <summary>
/// The benchmark's town: real components on the shipped design data, laid out like the game
/// tests' fixture town, grown to four working stations of five vehicles and a crowd.
/// </summary>
sealed class PassengerRoadTown : IDisposable
{
    const string Version = "bench-road";
    const int Stations = 4;
    const int VehiclesPerStation = 5;
    const int StationManagerId = 3;

    public readonly HeadlessHost host;
    readonly MemoryPreferenceStore store = new();
    readonly DesignData design;
    GameManager gm = null!;
    LobbyArea lobby = null!;
    TransportDispatcher dispatcher = null!;
    PassengerObjectManager pool = null!;
    readonly List<TransportHouse> houses = new();

    public PassengerRoadTown()
    {
        if (!DesignData.TryLoad(null, out DesignData? data)) throw new InvalidOperationException("No design data folder found");
        design = data;
        var world = new World(new SeededRandom(3), new ManualClock(new DateTime(2026, 5, 1, 8, 0, 0, DateTimeKind.Local))) { prefs = store };
        host = new HeadlessHost(world);
        Seed();
        Build(world);
    }

    void Seed()
    {
        store.SetString(UserPersistentData.KEY_PREFIX + Version, "{\"isFirstLaunch\":false,\"finishTutorial\":true,\"playingTime\":1000,\"money\":1000}");
        // Fame and checks fast enough to keep about 200 passengers on the road.
        new LobbyPersistentData(design.Entrance.Id, false) { fameLevel = 200, securityCheckLevel = 200, queueSize = 10, managerId = Configs.DEFAULT_ENTRANCE_MANAGER_ID }.Save();
        Manager(ManagerType.LobbyManager, Configs.DEFAULT_ENTRANCE_MANAGER_ID, design.Entrance.Id);
        for (int g = 1; g <= Stations; g++)
        {
            new BoardingGatePersistent(g, false) { isUnlocked = true, queueSize = 10, managerId = Configs.DEFAULT_BOARDING_MANAGER_ID }.Save();
            Manager(ManagerType.BoardingManager, Configs.DEFAULT_BOARDING_MANAGER_ID, g);
            new TransportHousePersistent(g, false) { state = StationState.Working, transportNum = VehiclesPerStation, managerId = StationManagerId }.Save();
            Manager(ManagerType.TransportHouseManager, StationManagerId, g);
        }
    }

    static void Manager(ManagerType type, int id, int place) => new UserManagerData(type, id, place, false) { isUnlocked = true, isActive = true }.Save();

    static BoardingGateMaster Gate(DesignData d, int id)
    {
        foreach (BoardingGateMaster m in d.BoardingGates) if (m.Id == id) return m;
        throw new ArgumentException("No gate " + id);
    }

    static Vec3 Slot(int station, int vehicle) => new(-2f + station * 7f + vehicle, 4f + vehicle * 0.5f);

    void Build(World world)
    {
        GameSettings settings = design.GameSettings;
        settings.runningMode = RunningMode.Production;
        settings.persistentDataVersion = Version;
        settings.maxPassengerInCity = 150;

        var entranceData = new EntranceData(design.Entrance);
        var gateDatas = new BoardingGateData[Stations];
        var stationDatas = new TransportStationData[Stations];
        for (int i = 0; i < Stations; i++)
        {
            gateDatas[i] = new BoardingGateData(Gate(design, i + 1));
            stationDatas[i] = new TransportStationData(design.Stations[i]);
        }
        Template passenger = Figures.Passenger();
        Template vehicle = Figures.Vehicle();

        world.RegisterScene("Road", w =>
        {
            gm = new SceneObject(w, "GameManager").AddComponent<GameManager>();
            gm.gameSettings = settings;
            gm.coreCoefficient = design.CoreCoefficient;
            gm.lobbyData = entranceData;
            gm.boardingGateDatas = gateDatas;
            gm.houseDatas = stationDatas;

            pool = new SceneObject(w, "PassengerObjectManager").AddComponent<PassengerObjectManager>();
            pool.passengerTemplate = passenger;
            pool.initNum = 260;

            var entrance = new SceneObject(w, "Entrance") { tag = Configs.TagLobbyArea };
            lobby = entrance.AddComponent<LobbyArea>();
            lobby.spawnPoint = Point(entrance, new Vec3(-15f, -7.5f));
            lobby.entryQueuePoint = Point(entrance, new Vec3(-12f, -6f));
            lobby.firstSlot = Point(entrance, new Vec3(-9f, -4.5f));
            lobby.cityGateLowerPoint = Point(entrance, new Vec3(-7f, -3.5f));
            lobby.cityGateUpperPoint = Point(entrance, new Vec3(-6f, -3f));
            lobby.escapeLowerPoint = Point(entrance, new Vec3(-17f, -8.5f));
            lobby.escapeUpperPoint = Point(entrance, new Vec3(-16f, -8f));
            lobby.lobbyData = entranceData;
            lobby.managerCostMaster = design.GetManagerCost("lobby");
            lobby.radialProgress = Ring(entrance);
            lobby.clothesColors = new[] { new ColorRgba(0.8f, 0.3f, 0.2f, 1f), new ColorRgba(0.2f, 0.5f, 0.8f, 1f) };

            var gates = new BoardingGate[Stations];
            for (int i = 0; i < Stations; i++)
            {
                Vec3 at = gateDatas[i].masterData.AwayRoute.route[0];
                var o = new SceneObject(w, "BoardingGate" + (i + 1)) { tag = Configs.TagBoardingGate, position = at };
                BoardingGate gate = o.AddComponent<BoardingGate>();
                gate.queueStartPoint = Point(o, at + new Vec3(-4f, -3f));
                gate.firstSlot = Point(o, at + new Vec3(-1f, -0.5f));
                gate.radialProgress = Ring(o);
                gate.gateData = gateDatas[i];
                gate.managerCostMaster = design.GetManagerCost("boarding");
                gates[i] = gate;
            }

            dispatcher = new SceneObject(w, "TransportDispatcher").AddComponent<TransportDispatcher>();
            dispatcher.boardingGates = gates;
            dispatcher.cityWanderLower = new Vec3(-5f, -2f);
            dispatcher.cityWanderUpper = new Vec3(-1f, 0f);
            dispatcher.cityExitLowerPoint = new Vec3(-8f, -4f);
            dispatcher.cityExitUpperPoint = new Vec3(-7f, -3.5f);
            HouseManager broker = new SceneObject(w, "HouseManager").AddComponent<HouseManager>();

            var stationObjects = new SceneObject[Stations];
            for (int i = 0; i < Stations; i++)
            {
                TransportStationData data = stationDatas[i];
                int stationId = i + 1;
                var o = new SceneObject(w, "TransportHouse" + stationId) { tag = Configs.TagTransportHouse, position = Slot(i, 0) };
                TransportHouse house = o.AddComponent<TransportHouse>();
                house.transport1SeatTemplate = vehicle;
                house.transportManySeatsTemplate = vehicle;
                house.houseData = data;
                house.managerCostMaster = design.GetManagerCost("station");
                int slots = data.GetMaxTransportNum();
                house.transportSlots = new TransportSlot[slots];
                house.comeBackRoutes = new ComeBackRoute[slots];
                var routes = new List<BoardingGateRoute>();
                for (int v = 1; v <= slots; v++)
                {
                    Vec3 slot = Slot(i, v);
                    house.transportSlots[v - 1] = new TransportSlot { stationId = stationId, transportId = v, position = slot, direction = LookingDirection.SouthEast, distanceOfCycle = 20f };
                    house.comeBackRoutes[v - 1] = Routed(new ComeBackRoute { stationId = stationId, transportId = v, route = new[] { new Vec3(16f + i, 8f), slot } });
                    foreach (int gateId in data.GetBelongingBoardingGates())
                    {
                        Vec3 gateAt = Gate(design, gateId).AwayRoute.route[0];
                        routes.Add(Routed(new BoardingGateRoute { stationId = stationId, transportId = v, boardingGateId = gateId, route = new[] { slot, new Vec3(gateAt.x - 2f, slot.y), gateAt } }));
                    }
                }
                house.boardingGateRoutes = routes.ToArray();
                stationObjects[i] = o;
                houses.Add(house);
            }
            broker.transportStations = stationObjects;
        });
        host.LoadScene("Road");
    }

    static T Routed<T>(T route) where T : Route
    {
        Utils.UpdateRouteDistance(route);
        return route;
    }

    static SceneObject Point(SceneObject parent, Vec3 at) => new("Point", parent) { position = at };

    static UIRadialProgress Ring(SceneObject parent)
    {
        var o = new SceneObject("Ring", parent);
        o.AddComponent<SpriteRenderer>();
        UIRadialProgress ring = o.AddComponent<UIRadialProgress>();
        o.SetActive(false);
        return ring;
    }

    public string Summary()
    {
        int onRoad = 0;
        foreach (PassengerObject p in pool.pool!.pool) if (!p.inPool) onRoad++;
        int vehicles = 0;
        foreach (TransportHouse h in houses) vehicles += h.transports.Count;
        return FormattableString.Invariant(
            $"PassengerRoadTown after {host.world.time.time:0} game s: {lobby.LastPassengerId} spawned, {onRoad} on the road, {dispatcher.inCityPassengers.Count} in the town, {vehicles} vehicles, {dispatcher.currentRequestId} requests, money {gm.GetUserMoney():0}, {Log.ErrorCount} errors");
    }

    public void Dispose()
    {
        World w = host.world;
        for (int i = w.RootObjects.Count - 1; i >= 0; i--)
            if (i < w.RootObjects.Count) w.Destroy(w.RootObjects[i]);
    }

    /// <summary>Plain body parts with an animator of the states each agent plays.</summary>
    static class Figures
    {
        static MovingAnimation Entry(LookingDirection d, float scaleX, ActivePartIndex part) => new() { direction = d, scaleX = scaleX, activeIndex = part };

        static void Wire(SceneObject root, MovingObject mover, MovingAnimation[] directions, string[] states)
        {
            var parts = new SceneObject[5];
            var animators = new Animator?[5];
            for (int i = 0; i < parts.Length; i++)
            {
                parts[i] = new SceneObject(((ActivePartIndex)i).ToString(), root);
                Animator a = parts[i].AddComponent<Animator>();
                foreach (string s in states) a.AddState(s, new AnimationClip(s, loop: true).WithLength(1f));
                animators[i] = a;
            }
            mover.partTransforms = parts;
            mover.animators = animators;
            mover.movingAnimations = directions;
        }

        public static Template Passenger() => new("Passenger", root =>
        {
            root.AddComponent<ClickArea>().size = new Vec2(0.6f, 1.2f);
            PassengerController p = root.AddComponent<PassengerController>();
            Wire(root, p, new[]
            {
                Entry(LookingDirection.East, 1f, ActivePartIndex.Right),
                Entry(LookingDirection.NorthEast, 1f, ActivePartIndex.UpRight),
                Entry(LookingDirection.North, 1f, ActivePartIndex.Up),
                Entry(LookingDirection.NorthWest, -1f, ActivePartIndex.UpRight),
                Entry(LookingDirection.West, -1f, ActivePartIndex.Right),
                Entry(LookingDirection.SouthWest, -1f, ActivePartIndex.DownRight),
                Entry(LookingDirection.South, 1f, ActivePartIndex.Down),
                Entry(LookingDirection.SouthEast, 1f, ActivePartIndex.DownRight),
            }, new[] { Configs.AnimationIdleName, Configs.AnimationRunName, Configs.AnimationStretchName, Configs.AnimationDanceName });
            p.clothesObjects = new SpriteRenderer?[] { new SceneObject("Clothes", root).AddComponent<SpriteRenderer>() };
        });

        public static Template Vehicle() => new("Cart", root =>
        {
            root.AddComponent<ClickArea>().size = new Vec2(1.6f, 1f);
            TransportController t = root.AddComponent<TransportController>();
            Wire(root, t, new[]
            {
                Entry(LookingDirection.NorthEast, 1f, ActivePartIndex.UpRight),
                Entry(LookingDirection.NorthWest, -1f, ActivePartIndex.UpRight),
                Entry(LookingDirection.SouthWest, -1f, ActivePartIndex.DownRight),
                Entry(LookingDirection.SouthEast, 1f, ActivePartIndex.DownRight),
            }, new[] { Configs.AnimationIdleName, Configs.AnimationRunName });
            var up = new SceneObject?[4];
            var down = new SceneObject?[4];
            for (int i = 0; i < 4; i++)
            {
                up[i] = new SceneObject("UpSeat" + i, root);
                down[i] = new SceneObject("DownSeat" + i, root);
            }
            t.upPassengerObjects = up;
            t.downPassengerObjects = down;
        });
    }
}
