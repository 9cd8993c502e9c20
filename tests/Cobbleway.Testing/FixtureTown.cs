/*
 * Builds a small playable town for tests from a TownPlan. The constructor makes the host, writes
 * the planned saved state into a memory store and then, unless told not to, calls Build, which
 * creates the components and joins them with points, slots and routes. Tests then advance the game
 * with Step or RunSeconds and look at it through Gate, Station, Vehicles and Passengers. One town
 * is live at a time: a static field remembers it, and constructing the next one disposes it.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Testing;

/// <summary>What a fixture town holds: its gates and stations and the saved state they start from.</summary>
sealed class TownPlan
{
    /// <summary>
    /// The id must exist in the shipped data, or Build throws. The other fields go into the gate's
    /// saved record.
    /// </summary>
    public sealed class Gate
    {
        public int id;
        public bool unlocked = true;
        /// <summary>
        /// True saves the default boarding manager as unlocked and active at this gate; false saves
        /// manager id 0 and no manager record.
        /// </summary>
        public bool manager = true;
        public int queueSize = 3;
    }

    public sealed class Station
    {
        public int id;
        public StationState state = StationState.Working;
        public bool manager = true;
        /// <summary>
        /// How many vehicles are already bought. Their ids run from 1 to this number, and 0 goes
        /// with a station that is still locked.
        /// </summary>
        public int vehicles = 1;
        /// <summary>The saved level of every bought vehicle.</summary>
        public int vehicleLevel = 1;
        /// <summary>The gates it serves; null keeps the shipped list.</summary>
        public int[]? gates;
    }

    /// <summary>
    /// The order here is kept in the town's arrays, and for stations the index also sets where they
    /// stand.
    /// </summary>
    public Gate[] gates = Array.Empty<Gate>();
    public Station[] stations = Array.Empty<Station>();
    public double money = 10_000;
    public int fameLevel = 1;
    public int securityLevel = 1;
    public int entryQueueSize = 3;
    public int maxPassengerInCity = 30;
    public int seed = 5;
    /// <summary>Without an entrance nobody spawns: the test brings its own passengers.</summary>
    public bool entrance = true;

    /// <summary>
    /// One entrance, gates 1 and 2, station 1 working with its manager and serving both gates,
    /// station 2 locked and also listing gate 2. Gate 2 starts without its manager.
    /// </summary>
    public static TownPlan Small() => new()
    {
        gates = new[] { new Gate { id = 1 }, new Gate { id = 2, manager = false } },
        stations = new[]
        {
            new Station { id = 1, vehicles = 3, gates = new[] { 1, 2 } },
            new Station { id = 2, state = StationState.Locked, manager = false, vehicles = 0, gates = new[] { 2 } },
        },
    };
}

/// <summary>
/// A small town of real components on the headless host, built from the shipped design data:
/// game manager, passenger pool, entrance, gates, dispatcher, house manager and stations with
/// their vehicles. The layout (points, slots and routes) is the fixture's own.
/// </summary>
sealed class FixtureTown : IDisposable
{
    /// <summary>
    /// Goes into both the saved player record and the settings' persistentDataVersion, so the two
    /// agree.
    /// </summary>
    public const string Version = "e2e1";

    public readonly TownPlan plan;
    /// <summary>
    /// Loaded anew for each town, because Build writes into the game settings it takes from here.
    /// </summary>
    public readonly DesignData design = DesignData.Load(DataFolders.Repository());
    public readonly MemoryPreferenceStore store = new();
    public readonly HeadlessHost host;
    public readonly MemorySink log = new();
    /// <summary>
    /// This and the component fields below stay null or empty until Build has run.
    /// </summary>
    public GameManager gm = null!;
    public PassengerObjectManager pool = null!;
    public LobbyArea lobby = null!;
    public BoardingGate[] gates = Array.Empty<BoardingGate>();
    public TransportHouse[] stations = Array.Empty<TransportHouse>();
    public TransportDispatcher dispatcher = null!;
    public HouseManager houseManager = null!;
    /// <summary>
    /// The live town, shared by all tests of the process. The constructor uses it to take down a
    /// town that a test left standing.
    /// </summary>
    static FixtureTown? running;
    readonly TownBuilder builder;
    readonly BuiltTown hosted;

    /// <summary>
    /// With build false the records are saved but no component exists yet, so a test can change the
    /// store or the design data and then call Build itself.
    /// </summary>
    public FixtureTown(TownPlan plan, bool build = true)
    {
        this.plan = plan;
        // The old town goes before the new host is made. Its Dispose sets the field to null, so
        // the assignment has to follow.
        running?.Dispose();
        running = this;
        // The flag is static and could still be set from an earlier test.
        UITutorialManager.showGuideHandForTransportFlag = false;
        builder = new TownBuilder().Seed(plan.seed).Store(store);
        hosted = builder.Host();
        host = hosted.host;
        // The sink is added before seeding and building, so messages from both are in the log. The
        // error count is static and starts again at zero for this town.
        Log.AddSink(log);
        Log.ResetErrorCount();
        // Save is given no store, so the records are written only after the builder has received
        // this one and made the host. They must be there before Build creates the components that
        // start from them.
        SeedRecords();
        if (build) Build();
    }

    public World world => host.world;

    // ---- saved state ---------------------------------------------------------------------------

    void SeedRecords()
    {
        // The two pieces are joined into one list of JSON fields, so the comma after playingTime
        // is needed.
        Towns.SavePlayer(store, Version, "\"playingTime\":1000," + Towns.PlayerFields(plan.money));
        new LobbyPersistentData(design.Entrance.Id, false)
        {
            fameLevel = plan.fameLevel,
            securityCheckLevel = plan.securityLevel,
            queueSize = plan.entryQueueSize,
            managerId = Configs.DEFAULT_ENTRANCE_MANAGER_ID,
        }.Save();
        // A manager is saved in two places that must agree: the gate names the manager's id, and
        // the manager's record names the gate. Stations below work the same way.
        foreach (TownPlan.Gate g in plan.gates)
        {
            new BoardingGatePersistent(g.id, false)
            {
                isUnlocked = g.unlocked,
                queueSize = g.queueSize,
                managerId = g.manager ? Configs.DEFAULT_BOARDING_MANAGER_ID : 0,
            }.Save();
            if (g.manager) SaveManager(ManagerType.BoardingManager, Configs.DEFAULT_BOARDING_MANAGER_ID, g.id);
        }
        // The entrance has its manager in every plan; there is no switch for it.
        SaveManager(ManagerType.LobbyManager, Configs.DEFAULT_ENTRANCE_MANAGER_ID, design.Entrance.Id);
        foreach (TownPlan.Station s in plan.stations)
        {
            new TransportHousePersistent(s.id, false)
            {
                state = s.state,
                transportNum = s.vehicles,
                managerId = s.manager ? StationManagerId : 0,
            }.Save();
            if (s.manager) SaveManager(ManagerType.TransportHouseManager, StationManagerId, s.id);
            // The level test does not change inside the loop, so it works as a guard: at level 1
            // no vehicle record is written. With 3 vehicles at level 4, records for vehicles 1, 2
            // and 3 are saved.
            for (int v = 1; v <= s.vehicles && s.vehicleLevel > 1; v++)
                new TransportPersistent(s.id, v, false) { level = s.vehicleLevel }.Save();
        }
    }

    const int StationManagerId = 3;

    /// <summary>
    /// The record is both unlocked and active, so the manager is hired and at work from the first
    /// frame.
    /// </summary>
    static void SaveManager(ManagerType type, int managerId, int placeId) =>
        new UserManagerData(type, managerId, placeId, false) { isUnlocked = true, isActive = true }.Save();

    // ---- layout --------------------------------------------------------------------------------

    static readonly Vec3 SpawnPoint = new(-15f, -7.5f);
    static readonly Vec3 EntryQueuePoint = new(-12f, -6f);
    static readonly Vec3 EntryFirstSlot = new(-9f, -4.5f);
    /// <summary>
    /// In each lower and upper pair here and below, the lower point has the smaller x and the
    /// smaller y. Keep it so when moving them, as the pair spans an area.
    /// </summary>
    static readonly Vec3 CityGateLower = new(-7f, -3.5f), CityGateUpper = new(-6f, -3f);
    static readonly Vec3 EscapeLower = new(-17f, -8.5f), EscapeUpper = new(-16f, -8f);
    public static readonly Vec3 WanderLower = new(-5f, -2f), WanderUpper = new(-1f, 0f);
    public static readonly Vec3 ExitLower = new(-8f, -4f), ExitUpper = new(-7f, -3.5f);

    /// <summary>The gate stands where its vehicle stops: the start of its trip route.</summary>
    Vec3 GatePosition(int gateId) => Find(design.BoardingGates, gateId).AwayRoute.route[0];

    /// <summary>
    /// Vehicle 1 of the first station stands at (-1, 4.5), that of the second at (6, 4.5). Vehicles
    /// of equal height differ by 7 in x from station to station, so no two slots fall on the same
    /// point. Vehicle id 0 is no slot; it serves as the base for placing the house.
    /// </summary>
    static Vec3 SlotPosition(int stationIndex, int vehicleId) => new(-2f + stationIndex * 7f + vehicleId * 1f, 4f + vehicleId * 0.5f);

    static Vec3 ComeBackStart(int stationIndex) => new(16f + stationIndex, 8f);

    // ---- building ------------------------------------------------------------------------------

    public void Build()
    {
        // These values replace what the shipped settings hold, so the town depends on the plan and
        // not on the mode or passenger limit in the data file.
        GameSettings settings = design.GameSettings;
        settings.runningMode = RunningMode.Production;
        settings.persistentDataVersion = Version;
        settings.maxPassengerInCity = plan.maxPassengerInCity;

        // The same data objects go to the game manager through Areas and to the components further
        // down. Making a second copy for either would let their states drift apart.
        var entranceData = new EntranceData(design.Entrance);
        var gateDatas = new BoardingGateData[plan.gates.Length];
        for (int i = 0; i < gateDatas.Length; i++) gateDatas[i] = new BoardingGateData(Find(design.BoardingGates, plan.gates[i].id));
        var stationDatas = new TransportStationData[plan.stations.Length];
        for (int i = 0; i < stationDatas.Length; i++) stationDatas[i] = new TransportStationData(StationMaster(plan.stations[i]));

        Template vehicle = TownPieces.Cart();
        ManagerCost lobbyCost = design.GetManagerCost("lobby");
        ManagerCost gateCost = design.GetManagerCost("boarding");
        ManagerCost stationCost = design.GetManagerCost("station");

        // Inside the callback gm and pool are not yet set; they are taken from the hosted town
        // after builder.Build has returned.
        builder.Manager(settings, design.CoreCoefficient)
            .Areas(plan.entrance ? entranceData : null, gateDatas, stationDatas)
            .Passengers(TownPieces.Passenger(Look), 10)
            .With(w =>
        {
            if (plan.entrance) BuildEntrance(w, entranceData, lobbyCost);
            gates = new BoardingGate[plan.gates.Length];
            for (int i = 0; i < gates.Length; i++)
            {
                int id = plan.gates[i].id;
                Vec3 at = GatePosition(id);
                var o = new SceneObject(w, "BoardingGate" + id) { tag = Configs.TagBoardingGate, position = at };
                BoardingGate gate = o.AddComponent<BoardingGate>();
                // Both points are measured from the gate: passengers enter the queue 4 to the left
                // and 3 below, and the first slot lies close by at 1 and 0.5.
                gate.queueStartPoint = TownPieces.Point(o, "QueueStart", at + new Vec3(-4f, -3f));
                gate.firstSlot = TownPieces.Point(o, "FirstSlot", at + new Vec3(-1f, -0.5f));
                gate.radialProgress = TownPieces.Ring(o);
                gate.gateData = gateDatas[i];
                gate.managerCostMaster = gateCost;
                gates[i] = gate;
            }

            // The dispatcher and the house manager wake before the stations, as in the game's scene.
            dispatcher = new SceneObject(w, "TransportDispatcher").AddComponent<TransportDispatcher>();
            // The dispatcher gets the finished array, so the gates are built before it.
            dispatcher.boardingGates = gates;
            dispatcher.cityWanderLower = WanderLower;
            dispatcher.cityWanderUpper = WanderUpper;
            dispatcher.cityExitLowerPoint = ExitLower;
            dispatcher.cityExitUpperPoint = ExitUpper;

            houseManager = new SceneObject(w, "HouseManager").AddComponent<HouseManager>();
            var stationObjects = new SceneObject[plan.stations.Length];
            stations = new TransportHouse[plan.stations.Length];
            for (int i = 0; i < stations.Length; i++)
            {
                TransportStationData data = stationDatas[i];
                int stationId = plan.stations[i].id;
                // The house stands 2 above the base of its slots, at (-2, 6) for the first
                // station.
                var o = new SceneObject(w, "TransportHouse" + stationId) { tag = Configs.TagTransportHouse, position = SlotPosition(i, 0) + new Vec3(0f, 2f) };
                TransportHouse house = o.AddComponent<TransportHouse>();
                // One template serves both kinds of vehicle, so a test cannot tell them apart by
                // their look.
                house.transport1SeatTemplate = vehicle;
                house.transportManySeatsTemplate = vehicle;
                house.houseData = data;
                house.managerCostMaster = stationCost;
                // Places and routes are made for as many vehicles as the station can have, not
                // only for those in the plan. Otherwise a vehicle bought during a test would have
                // no slot and no way to drive.
                int slots = data.GetMaxTransportNum();
                // The plan's own gate list is already in this data, put there by StationMaster.
                int[] served = data.GetBelongingBoardingGates();
                house.transportSlots = new TransportSlot[slots];
                house.comeBackRoutes = new ComeBackRoute[slots];
                var routes = new List<BoardingGateRoute>();
                // Vehicle ids start at 1 and the arrays at 0, hence v - 1 below.
                for (int v = 1; v <= slots; v++)
                {
                    Vec3 slot = SlotPosition(i, v);
                    house.transportSlots[v - 1] = new TransportSlot
                    {
                        stationId = stationId, transportId = v, position = slot,
                        direction = LookingDirection.SouthEast, distanceOfCycle = 20f,
                    };
                    // The way home ends exactly on the vehicle's slot.
                    house.comeBackRoutes[v - 1] = Routed(new ComeBackRoute { stationId = stationId, transportId = v, route = new[] { ComeBackStart(i), slot } });
                    foreach (int gateId in served)
                    {
                        Vec3 gateAt = GatePosition(gateId);
                        // One route for each pair of vehicle and gate: 3 slots serving 2 gates
                        // would make 6. The middle point keeps the height of the slot and stops 2
                        // short of the gate in x, so the vehicle first drives level and then turns
                        // towards the gate.
                        routes.Add(Routed(new BoardingGateRoute
                        {
                            stationId = stationId, transportId = v, boardingGateId = gateId,
                            route = new[] { slot, new Vec3(gateAt.x - 2f, slot.y), gateAt },
                        }));
                    }
                }
                house.boardingGateRoutes = routes.ToArray();
                stationObjects[i] = o;
                stations[i] = house;
            }
            houseManager.transportStations = stationObjects;
        });
        builder.Build(hosted);
        gm = hosted.gm;
        pool = hosted.pool;
    }

    /// <summary>
    /// Only called when the plan has an entrance; otherwise lobby stays null and the manager
    /// receives no entrance data either.
    /// </summary>
    void BuildEntrance(World w, EntranceData entranceData, ManagerCost lobbyCost)
    {
        var entrance = new SceneObject(w, "Entrance") { tag = Configs.TagLobbyArea };
        lobby = entrance.AddComponent<LobbyArea>();
        lobby.spawnPoint = TownPieces.Point(entrance, "SpawnPoint", SpawnPoint);
        lobby.entryQueuePoint = TownPieces.Point(entrance, "EntryQueuePoint", EntryQueuePoint);
        lobby.firstSlot = TownPieces.Point(entrance, "FirstSlot", EntryFirstSlot);
        lobby.cityGateLowerPoint = TownPieces.Point(entrance, "CityGateLower", CityGateLower);
        lobby.cityGateUpperPoint = TownPieces.Point(entrance, "CityGateUpper", CityGateUpper);
        lobby.escapeLowerPoint = TownPieces.Point(entrance, "EscapeLower", EscapeLower);
        lobby.escapeUpperPoint = TownPieces.Point(entrance, "EscapeUpper", EscapeUpper);
        lobby.lobbyData = entranceData;
        lobby.managerCostMaster = lobbyCost;
        lobby.radialProgress = TownPieces.Ring(entrance);
        lobby.clothesColors = new[] { new ColorRgba(0.8f, 0.3f, 0.2f, 1f), new ColorRgba(0.2f, 0.5f, 0.8f, 1f) };
    }

    /// <summary>The town's passengers: every state on every body part, a clothes layer, room for an emotion icon.</summary>
    static readonly PassengerLook Look = new() { clips = TownPieces.LoopingClips(TownPieces.PassengerStates), reservedChildren = 2 };

    /// <summary>
    /// Without gates of its own the station uses the shipped record itself. Otherwise a new record
    /// is filled field by field, so the shipped one keeps its list. A field added to
    /// TransportStationMaster must be copied here too, or it silently keeps its default in such
    /// towns.
    /// </summary>
    TransportStationMaster StationMaster(TownPlan.Station s)
    {
        TransportStationMaster m = Find(design.Stations, s.id);
        if (s.gates == null) return m;
        return new TransportStationMaster
        {
            Id = m.Id,
            MaxTransportSeat = m.MaxTransportSeat,
            CommonData = m.CommonData,
            HouseName = m.HouseName,
            TripTime = m.TripTime,
            BoardingGates = s.gates,
            CarPreviewSprites = m.GetCarPreviewSprites(),
            HouseImage = m.HouseImage,
            unlockStationCost = m.unlockStationCost,
            productionInits = m.productionInits,
            productionBases = m.productionBases,
            costBases = m.costBases,
            transportCosts = m.transportCosts,
        };
    }

    /// <summary>
    /// Works out the distance once the points are set and hands the same route back, so it can wrap
    /// an initializer. Points changed later need the distance worked out again.
    /// </summary>
    static T Routed<T>(T route) where T : Route
    {
        Utils.UpdateRouteDistance(route);
        return route;
    }

    /// <summary>
    /// Throws instead of returning null, so a wrong id in a plan is named while the town is being
    /// built.
    /// </summary>
    static BoardingGateMaster Find(IReadOnlyList<BoardingGateMaster> list, int id)
    {
        foreach (BoardingGateMaster m in list) if (m.Id == id) return m;
        throw new ArgumentException("No gate " + id + " in the shipped data");
    }

    static TransportStationMaster Find(IReadOnlyList<TransportStationMaster> list, int id)
    {
        foreach (TransportStationMaster m in list) if (m.Id == id) return m;
        throw new ArgumentException("No station " + id + " in the shipped data");
    }

    // ---- looking in ----------------------------------------------------------------------------

    public BoardingGate Gate(int id) => Array.Find(gates, g => g.Id == id)!;

    /// <summary>
    /// Gives null for an id that is not in the plan, and for any id before Build has run.
    /// </summary>
    public TransportHouse Station(int id) => Array.Find(stations, s => s.GetHouseId() == id)!;

    /// <summary>
    /// Walks the stations' live lists as the caller enumerates, leaving out destroyed vehicles.
    /// Copy the result to a list to keep it across frames.
    /// </summary>
    public IEnumerable<TransportController> Vehicles()
    {
        foreach (TransportHouse s in stations)
            foreach (SceneObject o in s.transports)
                if (!o.IsDestroyed && o.GetComponent<TransportController>() is { } t) yield return t;
    }

    /// <summary>Every passenger the pool made: sleeping in the pool or out on the road.</summary>
    public IEnumerable<PassengerObject> Passengers() => pool.pool!.pool;

    public void Step(int frames = 1) => host.RunFrames(frames);

    /// <summary>
    /// Raised before use, so the first passenger gets 1001.
    /// </summary>
    int nextPassengerId = 1000;

    /// <summary>A passenger from the pool at the gate's queue start; on the next frame it arrives there as if sent by the dispatcher.</summary>
    public PassengerController WalkToGateQueue(int gateId)
    {
        // The passenger is placed on the very point it is then sent to, so no walking is left. The
        // controller is initialised before it gets its order, since Init sets up a passenger taken
        // from the pool.
        BoardingGate gate = Gate(gateId);
        PassengerObject po = pool.GetPassengerInstance();
        Vec3 at = gate.GetQueueStartPosition();
        po.SetPosition(at);
        PassengerController p = po.controller!;
        p.Init(++nextPassengerId, new ColorRgba(0.3f, 0.6f, 0.3f, 1f), po);
        p.GoToTicketQueue(gateId, at);
        return p;
    }

    public void RunSeconds(double seconds) => host.RunSeconds(seconds);

    public void Dispose()
    {
        // A town can be disposed twice, by the constructor of the next one and by its own test.
        // The comparison keeps the late second call from clearing the newer town.
        if (running == this) running = null;
        // The sink goes first, so messages from the tear-down are not added to this town's log.
        Log.RemoveSink(log);
        Towns.TearDown(host.world);
    }
}
