/*
 * Turns the design data and the town layout into a running scene of linked objects. Register puts
 * the art, templates and sounds in the world and registers Build under the scene's name. Build
 * then goes in dependency order: camera, runtime data, game manager, HUD, sound and popups first,
 * then the entrance, gates and stations that need them, and finally the dispatcher, house manager,
 * goals and view fit that need the finished places. The small helpers at the end each make one
 * kind of piece, and the place builders combine them. One Parts object, kept in a slot of the
 * world, gathers the results and is handed to several of the other builders while still partly
 * filled.
 */
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Builds "MainScene" from the design data: the camera, the game manager with every area's data,
/// the passenger pool, the entrance, a gate per gate design, a station per station design, the
/// dispatcher and the house manager, the ground and decoration, and the HUD. Every scene-wired
/// field of those components is set here, from the data and the town layout.
/// </summary>
public static class MainScene
{
    public const string SceneName = "MainScene";
    /// <summary>
    /// Handed to the passenger pool as its initNum each time the scene is built.
    /// </summary>
    public const int PassengerPoolSize = 24;

    /// <summary>
    /// Used for the camera's background and again for ViewFrame, so the ground around the fitted
    /// view has the same colour as the town's own backdrop. Change it here and both follow.
    /// </summary>
    static readonly ColorRgba Sky = ColorRgba.FromHex("#8fae55");
    /// <summary>
    /// Added to the layout's ring point for the entrance; gates use GateRingLift instead. The
    /// layout gives the spot and this constant the height over it: a ring point at (2, 3) puts the
    /// entrance ring at (2, 4.55).
    /// </summary>
    static readonly Vec3 RingLift = new(0f, 1.55f, 0f);
    // At a gate the boarding wagon's dino reaches over the queue head, so the ring floats higher,
    // over the wagon's canopy between the dino's head and the flag.
    static readonly Vec3 GateRingLift = new(0.55f, 2.5f, 0f);
    /// <summary>
    /// Shared by the entrance, the gates and the stations, so changing it moves the upgrade arrow
    /// of all three kinds of place.
    /// </summary>
    static readonly Vec3 ArrowLift = new(0f, 2.6f, 0f);

    /// <summary>Registers the town art, the agent templates and the scene.</summary>
    public static void Register(World world, DesignData data)
    {
        // Both arguments are checked before anything is registered, so a null leaves the world
        // untouched.
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(data);
        TownArt.Register(world.sprites);
        StoryArt.Register(world.sprites);
        DesktopArt.Register(world.sprites);
        TownTemplates.Register(world);
        EffectTemplates.Register(world);
        GameSounds.Register(world);
        // Build does not run here but when the world calls this delegate. The lambda holds on to
        // data, so every later build reads this same DesignData object.
        world.RegisterScene(SceneName, w => Build(w, data));
    }

    /// <summary>What the last build made, for the summary line, the simple player and tests.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// The fields start null or empty and are filled step by step, some by Build and some by
        /// the builders that receive this object. Treat them as complete only after Build has
        /// returned.
        /// </summary>
        public GameManager gameManager = null!;
        public LobbyArea lobby = null!;
        public BoardingGate[] gates = [];
        public TransportHouse[] stations = [];
        public TransportDispatcher dispatcher = null!;
        public HouseManager houseManager = null!;
        public UITopBar topBar = null!;
        public UIHUDManager hud = null!;
        public Camera camera = null!;
        public CameraController cameraController = null!;
        public VFXController vfx = null!;
        public UIVFXController uiVfx = null!;
        public SfxController sfx = null!;
        public Canvas canvas = null!;
        public TownStats stats = null!;
        public Canvas popupCanvas = null!;
        public RandomGiftController giftController = null!;
        public AdsIncomeMultipleManager adsIncome = null!;
        public UIRandomGift randomGiftPopup = null!;
        public UIFreeGift freeGiftPopup = null!;
        public UIWelcome welcomePopup = null!;
        public UIRatingPopup ratingPopup = null!;
        public GuideController guide = null!;
        public StatisticsTracker statistics = null!;
        public DesktopPanels.Built desktop = null!;
        public PopupBuilder.Popups popups = null!;
        public TownViewFit townViewFit = null!;
        public MusicController music = null!;
        public UIGoals goals = null!;
    }

    /// <summary>The parts of the scene built last in a world; null before the first build.</summary>
    public static Parts? Current(World world) => world.Slot<Built>().parts is { } p && !p.gameManager.IsDestroyed ? p : null;

    // Kept with the world, so the hosts and tools of two worlds never see each other's town.
    sealed class Built
    {
        /// <summary>
        /// Build replaces this and nothing here clears it. Current therefore also asks whether the
        /// game manager has been destroyed, and returns null for a town that is gone although its
        /// Parts are still held.
        /// </summary>
        public Parts? parts;
    }

    /// <summary>
    /// The order of the steps matters: many of them read fields of parts that an earlier step has
    /// set. Before moving one, check which fields it and the builders it calls take from parts.
    /// </summary>
    public static void Build(World world, DesignData data)
    {
        TownLayout town = data.Town;
        var parts = new Parts();
        // Stored before it is filled. The steps below complete this same object, so it must not be
        // swapped for another one later in the method.
        world.Slot<Built>().parts = parts;

        var cameraObject = new SceneObject(world, "Main Camera")
        {
            position = new Vec3(town.cameraCentre.x, town.cameraCentre.y, 0f),
        };
        parts.camera = cameraObject.AddComponent<Camera>();
        parts.camera.orthographicSize = town.cameraSize;
        parts.camera.backgroundColor = Sky;
        // The town is composed for a 16:9 view; other window shapes see that view fitted, with
        // plain ground around it.
        parts.camera.referenceAspect = ReferenceAspect;
        CameraController cameraController = parts.cameraController = cameraObject.AddComponent<CameraController>();
        // The two points come straight from the layout. TownViewFit, added to this same camera
        // object at the end of Build, is given this controller too.
        cameraController.OriginalLowerPoint = town.cameraLowerPoint;
        cameraController.OriginalUpperPoint = town.cameraUpperPoint;
        cameraObject.AddComponent<CameraFollow>();
        TutorialCameraStart tutorialView = cameraObject.AddComponent<TutorialCameraStart>();
        // The camera object starts at the normal centre. This component gets both centres, the
        // tutorial's and the normal one, so it can work without the layout.
        tutorialView.centre = town.TutorialCameraCentre;
        tutorialView.normalCentre = town.cameraCentre;
        new SceneObject(world, nameof(InputModuleV2)).AddComponent<InputModuleV2>();

        // Every area's runtime data over its design; the game manager and the areas share them.
        var entranceData = new EntranceData(data.Entrance);
        // Index i means the same gate in data.BoardingGates, gateDatas and parts.gates, and later
        // in the view fit's gatePoints. The station arrays follow the same rule. Sorting or
        // filtering just one of them would pair a place with another place's data or points.
        var gateDatas = new BoardingGateData[data.BoardingGates.Count];
        for (int i = 0; i < gateDatas.Length; i++) gateDatas[i] = new BoardingGateData(data.BoardingGates[i]);
        var stationDatas = new TransportStationData[data.Stations.Count];
        for (int i = 0; i < stationDatas.Length; i++) stationDatas[i] = new TransportStationData(data.Stations[i]);

        var gmObject = new SceneObject(world, nameof(GameManager));
        // Only the settings and data are set here. Its topBar and sfxController follow further
        // down, once the HUD and the sound controller exist.
        GameManager gm = parts.gameManager = gmObject.AddComponent<GameManager>();
        gm.gameSettings = data.GameSettings;
        gm.coreCoefficient = data.CoreCoefficient;
        gm.lobbyData = entranceData;
        gm.boardingGateDatas = gateDatas;
        gm.houseDatas = stationDatas;

        parts.stats = new SceneObject(world, nameof(TownStats)).AddComponent<TownStats>();
        parts.statistics = new SceneObject(world, nameof(StatisticsTracker)).AddComponent<StatisticsTracker>();

        // The pool outlives a scene load; a town started again (an import, a reset) starts with
        // an empty road, not with the last town's crowd still walking.
        if (world.FindObjectOfType<PassengerObjectManager>() is { } oldPool) world.Destroy(oldPool.gameObject);
        // Created only after the search above. Were it made first, that search could find the new
        // pool and destroy it instead of the old one.
        var poolObject = new SceneObject(world, nameof(PassengerObjectManager));
        PassengerObjectManager pool = poolObject.AddComponent<PassengerObjectManager>();
        // The template is looked up by name, so TownTemplates.Register must have run on this
        // world. Register does that before it registers the scene.
        pool.passengerTemplate = world.FindTemplate(TownTemplates.PassengerTemplate);
        pool.initNum = PassengerPoolSize;

        TownGround.Build(world, town);
        ViewFrame.Build(world, Sky);
        // Must come before the lines below: Build itself never assigns parts.topBar or
        // parts.canvas, yet reads both from here on. The guide, the desktop panels, the station
        // labels and the goals all take the canvas.
        HudBuilder.Build(world, data, parts);
        GameServices services = GameServices.Of(world);
        services.topBar = parts.topBar;
        gm.topBar = parts.topBar;
        parts.guide = GuideBuilder.Build(world, parts.canvas);

        // The town's effects outlive the scene.
        parts.vfx = VFXController.Instance;
        parts.sfx = BuildSfx(world);
        parts.music = MusicController.Build(world);
        gm.sfxController = parts.sfx;
        // One controller fills all the sound roles of the services, so these sounds go through the
        // single AudioSource made in BuildSfx. The roles are separate fields, so one of them can
        // be given another player without touching the rest.
        services.upgradeSfx = parts.sfx;
        services.unlockSfx = parts.sfx;
        services.coinReceiveSfx = parts.sfx;
        services.birdSfx = parts.sfx;
        services.popupSfx = parts.sfx;
        // The services get their sounds and effects before PopupBuilder is called with them below.
        services.attachedEffects = parts.vfx;
        services.placedEffects = parts.vfx;
        // Built after the HUD, so the popups draw and catch taps above it.
        parts.popups = PopupBuilder.Build(world, services);
        RewardsBuilder.Build(world, data, parts);
        // Needs the popup canvas as well as the HUD canvas, so it cannot move above PopupBuilder.
        parts.desktop = DesktopPanels.Build(world, parts.canvas, parts.popups.canvas);
        MoneyOverlay.Build(world, parts.topBar);
        // The tap ripple's canvas comes last, over the HUD and the popups.
        parts.uiVfx = UIVFXController.Instance;

        parts.lobby = BuildEntrance(world, data, town, entranceData);
        // The place builders do not take the sound controller; Build hands it over after each
        // call. A new kind of place needs the same step here.
        parts.lobby.sfxController = parts.sfx;
        parts.gates = new BoardingGate[gateDatas.Length];
        for (int i = 0; i < gateDatas.Length; i++)
        {
            parts.gates[i] = BuildGate(world, data, town, gateDatas[i]);
            parts.gates[i].sfxController = parts.sfx;
        }
        parts.stations = new TransportHouse[stationDatas.Length];
        var stationObjects = new SceneObject[stationDatas.Length];
        for (int i = 0; i < stationDatas.Length; i++)
        {
            // The station puts its price and hire labels on the HUD canvas, which is why the
            // stations are built after HudBuilder has run.
            TransportHouse house = parts.stations[i] = BuildStation(world, data, town, stationDatas[i], parts.canvas);
            house.upgradeSfx = parts.sfx;
            house.unlockSfx = parts.sfx;
            house.placedEffects = parts.vfx;
            // The bird has a sound field of its own, apart from the station's. The null-forgiving
            // marks hold because BuildStation always creates the bird, adds its BirdController and
            // stores it in birdObject.
            house.birdObject!.GetComponent<BirdController>()!.sfx = parts.sfx;
            stationObjects[i] = house.gameObject;
        }

        var dispatcherObject = new SceneObject(world, nameof(TransportDispatcher));
        TransportDispatcher dispatcher = parts.dispatcher = dispatcherObject.AddComponent<TransportDispatcher>();
        // The dispatcher gets the gates in layout order, while parts.gates stays in design order.
        // Do not use an index from one array in the other.
        dispatcher.boardingGates = OrderedGates(town, parts.gates);
        dispatcher.cityWanderLower = town.wanderLower;
        dispatcher.cityWanderUpper = town.wanderUpper;
        dispatcher.cityExitLowerPoint = town.cityExitLower;
        dispatcher.cityExitUpperPoint = town.cityExitUpper;

        var brokerObject = new SceneObject(world, nameof(HouseManager));
        parts.houseManager = brokerObject.AddComponent<HouseManager>();
        parts.houseManager.transportStations = OrderedStations(town, parts.stations);

        // By now parts holds the gates, stations, dispatcher and house manager. Only the view fit
        // is still to come.
        parts.goals = GoalsBuilder.Build(world, parts.canvas.gameObject, parts);

        TownViewFit fit = parts.townViewFit = cameraObject.AddComponent<TownViewFit>();
        fit.cameraController = cameraController;
        // Points go in without their z, as Flat makes them. These belong to the entrance alone;
        // gates and stations get one array of points per place below.
        fit.entrancePoints = [Flat(town.entrance.building), Flat(town.entrance.entryQueuePoint), Flat(town.entrance.firstSlot)];
        fit.gates = parts.gates;
        // Runs parallel to fit.gates: gatePoints[i] are the points of gates[i]. The layout is
        // found by the id of design entry i, not by its position in the layout's own list.
        fit.gatePoints = new Vec2[parts.gates.Length][];
        for (int i = 0; i < parts.gates.Length; i++)
        {
            GateLayout? g = town.FindGate(data.BoardingGates[i].Id);
            // With no layout the entry is an empty array, not null, so the indexes stay in step
            // and a reader can loop over it without a check.
            fit.gatePoints[i] = g == null ? [] : [Flat(g.hut), Flat(g.queueStartPoint), Flat(g.firstSlot), Flat(g.transportStop), Flat(g.checkin)];
        }
        fit.stations = parts.stations;
        fit.stationPoints = new Vec2[parts.stations.Length][];
        for (int i = 0; i < parts.stations.Length; i++)
        {
            StationLayout? st = town.FindStation(data.Stations[i].Id);
            if (st == null) { fit.stationPoints[i] = []; continue; }
            // Two fixed points and then one per parking slot. A station with 3 slots gets 5
            // points: 0 is the building, 1 the price sign, and 2 to 4 are slots 0 to 2. Another
            // fixed point means raising both the 2 here and the k + 2 below.
            var points = new Vec2[st.transportSlots.Length + 2];
            points[0] = Flat(st.building);
            points[1] = Flat(st.priceSign);
            for (int k = 0; k < st.transportSlots.Length; k++) points[k + 2] = Flat(st.transportSlots[k].position);
            fit.stationPoints[i] = points;
        }
    }

    static Vec2 Flat(Vec3 p) => new(p.x, p.y);

    // The mammoth is drawn big; at the gate it stands a little smaller, so it leaves the queue head in view.
    const float MammothScale = 0.8f;

    /// <summary>Width over height of the view the town is composed for.</summary>
    public const float ReferenceAspect = 16f / 9f;

    /// <summary>The scene's sound controller with the game's clips on one quiet-ish source.</summary>
    public static SfxController BuildSfx(World world)
    {
        // Makes the controller and fills its clips but connects it to nothing; Build passes the
        // result to the services and the places.
        var o = new SceneObject(world, nameof(SfxController));
        AudioSource source = o.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.volume = 0.8f;
        SfxController sfx = o.AddComponent<SfxController>();
        // The clips are found by the names that GameSounds holds, so GameSounds.Register must have
        // run on this world first.
        AudioLibrary clips = AudioLibrary.For(world);
        sfx.audioSource = source;
        sfx.openPopupClip = clips.Find(GameSounds.OpenPopup);
        sfx.closePopupClip = clips.Find(GameSounds.ClosePopup);
        sfx.upgradeClip = clips.Find(GameSounds.Upgrade);
        sfx.coinClip = clips.Find(GameSounds.Coin);
        sfx.unlockClip = clips.Find(GameSounds.Unlock);
        sfx.birdClip = clips.Find(GameSounds.Bird);
        return sfx;
    }

    // The layout's order is the order the searches go.
    static BoardingGate[] OrderedGates(TownLayout town, BoardingGate[] gates)
    {
        // Matches by id with a loop over the gates for each layout entry. With layout ids 3, 1, 2
        // and gates built as 1, 2, 3, the result is 3, 1, 2. A layout entry without a built gate
        // adds nothing, so the result can be shorter than the layout's list.
        var ordered = new List<BoardingGate>(gates.Length);
        foreach (GateLayout g in town.gates)
            foreach (BoardingGate gate in gates)
                if (gate.gateData.masterData.Id == g.gateId) ordered.Add(gate);
        return ordered.ToArray();
    }

    static SceneObject[] OrderedStations(TownLayout town, TransportHouse[] stations)
    {
        // Works as OrderedGates does, but returns the stations' root objects rather than their
        // components, as HouseManager takes scene objects.
        var ordered = new List<SceneObject>(stations.Length);
        foreach (StationLayout s in town.stations)
            foreach (TransportHouse house in stations)
                if (house.houseData.masterData.Id == s.stationId) ordered.Add(house.gameObject);
        return ordered.ToArray();
    }

    // ---- entrance ------------------------------------------------------------------------------

    static LobbyArea BuildEntrance(World world, DesignData data, TownLayout town, EntranceData entranceData)
    {
        EntranceLayout e = town.entrance;
        // The root carries the tag and the LobbyArea. The pictures and tap boxes sit on child
        // objects, each with its own click handler.
        var root = new SceneObject(world, "Entrance") { tag = Configs.TagLobbyArea };

        var building = Static(Sprite(world, root, "Building", ArtNames.EntranceBuilding, e.building));
        building.AddComponent<GateClickHandler>();
        Tap(building, new Vec2(3.6f, 2.6f), new Vec2(0f, 1.2f));
        Static(Sprite(world, root, "CityGate", ArtNames.CityGate, e.cityGate));

        LobbyArea lobby = root.AddComponent<LobbyArea>();
        lobby.spawnPoint = Point(world, root, "SpawnPoint", e.spawnPoint);
        lobby.entryQueuePoint = Point(world, root, "EntryQueuePoint", e.entryQueuePoint);
        lobby.firstSlot = Point(world, root, "FirstSlot", e.firstSlot);
        lobby.cityGateLowerPoint = Point(world, root, "CityGateLowerPoint", e.cityGateLowerPoint);
        lobby.cityGateUpperPoint = Point(world, root, "CityGateUpperPoint", e.cityGateUpperPoint);
        lobby.escapeLowerPoint = Point(world, root, "EscapeLowerPoint", e.escapeLowerPoint);
        lobby.escapeUpperPoint = Point(world, root, "EscapeUpperPoint", e.escapeUpperPoint);
        lobby.lobbyData = entranceData;
        // The position in ManagerCostNames chooses the kind of place: 0 for the entrance, 1 for
        // gates, 2 for stations. Reordering that list would swap the manager prices.
        lobby.managerCostMaster = data.GetManagerCost(TownLayout.ManagerCostNames[0]);
        lobby.clothesColors = town.clothesColors;
        lobby.radialProgress = Ring(world, root, e.ring + RingLift);
        lobby.upgradeArrow = Arrow(world, root, e.upgradeArrow + ArrowLift);
        TapArrow(lobby.upgradeArrow).AddComponent<GateClickHandler>();
        // The corner's root object is dropped here, whereas gates and stations keep it as their
        // managerObject.
        lobby.managerController = Manager(world, root, Configs.TagManagerLobby, e.manager, out _);
        // Takes the queue length and spacing from the entrance's design, so a longer queue there
        // gets more marks without a change here.
        QueueMarks(world, root, e.firstSlot, data.Entrance.MaxQueueSize, data.Entrance.PassengerOffsetInQueue);
        return lobby;
    }

    // ---- gates ---------------------------------------------------------------------------------

    static BoardingGate BuildGate(World world, DesignData data, TownLayout town, BoardingGateData gateData)
    {
        int id = gateData.masterData.Id;
        // Each designed gate must have a layout with the same id. If it has none, the exception
        // stops the whole scene build and names the id. The reverse is allowed: a layout without a
        // design is simply not built.
        GateLayout g = town.FindGate(id) ?? throw new InvalidOperationException("town.json has no layout for gate " + id);
        var root = new SceneObject(world, "BoardingGate" + id) { tag = Configs.TagBoardingGate };

        var hut = Static(Sprite(world, root, "Hut", ArtNames.GateHut, g.hut));
        hut.AddComponent<GateClickHandler>();
        Tap(hut, new Vec2(1.8f, 1.6f), new Vec2(0f, 0.7f));

        BoardingGate gate = root.AddComponent<BoardingGate>();
        gate.queueStartPoint = Point(world, root, "QueueStartPoint", g.queueStartPoint);
        gate.firstSlot = Point(world, root, "FirstSlot", g.firstSlot);
        gate.gateData = gateData;
        gate.managerCostMaster = data.GetManagerCost(TownLayout.ManagerCostNames[1]);
        // Uses the gate's own lift, which also shifts the ring 0.55 to the side, unlike the
        // entrance's.
        gate.radialProgress = Ring(world, root, g.ring + GateRingLift);
        gate.upgradeArrow = Arrow(world, root, g.upgradeArrow + ArrowLift);
        TapArrow(gate.upgradeArrow).AddComponent<GateClickHandler>();
        gate.hutObject = hut;
        gate.managerController = Manager(world, root, Configs.TagManagerBoarding, g.manager, out SceneObject spot);
        gate.managerObject = spot;

        // Not passed through Static like the hut, because the animator changes its picture.
        var checkin = new SceneObject(world, "Checkin", root) { position = g.checkin, localScale = new Vec3(MammothScale, MammothScale, 1f) };
        SpriteRenderer mammoth = checkin.AddComponent<SpriteRenderer>();
        Animator mammothAnimator = checkin.AddComponent<Animator>();
        foreach (ArtAnim anim in ArtNames.MammothAnims)
            mammothAnimator.AddState(anim.name, Clip(world.sprites, anim, f => ArtNames.Mammoth(anim.name, f)));
        // Sets the first idle frame at once, so the renderer has a picture of its own before the
        // animator supplies one.
        mammoth.sprite = world.sprites.Find(ArtNames.Mammoth(ArtNames.Idle, 0));
        checkin.AddComponent<MammothController>().animator = mammothAnimator;
        Tap(checkin, new Vec2(2f, 1.6f), new Vec2(0.2f, 0.8f));
        gate.checkinObject = checkin;

        // Gates read the queue numbers from CommonData, not from the gate's own entry as the
        // entrance does.
        BoardingGateBase common = gateData.masterData.CommonData;
        QueueMarks(world, root, g.firstSlot, common.MaxQueueSize, common.PassengerOffsetInQueue);
        return gate;
    }

    // ---- stations ------------------------------------------------------------------------------

    static TransportHouse BuildStation(World world, DesignData data, TownLayout town, TransportStationData stationData, Canvas canvas)
    {
        int id = stationData.masterData.Id;
        StationLayout s = town.FindStation(id) ?? throw new InvalidOperationException("town.json has no layout for station " + id);
        var root = new SceneObject(world, "TransportStation" + id) { tag = Configs.TagTransportHouse };

        // Keeps the style within the art that exists, so a wrong number in the layout draws the
        // nearest style instead of looking up a missing sprite. Styles count from 1: a 0 becomes
        // 1, and anything above StationStyles becomes the last one.
        int style = Math.Clamp(s.style, 1, ArtNames.StationStyles);
        SceneObject main = Static(Sprite(world, root, "MainBuilding", ArtNames.Station(style), s.building));
        main.AddComponent<HouseMainBuilding>();
        Tap(main, new Vec2(3.4f, 3f), new Vec2(0f, 1.2f));

        // A second building on the same spot, with the same tap box and handler as the still one,
        // so a tap works alike on either. It is left out of Static because its frames change. Keep
        // position and tap size equal in both.
        SceneObject animated = Sprite(world, root, "AnimatedMainBuilding", ArtNames.StationAnimated(style, 0), s.building);
        animated.AddComponent<HouseMainBuilding>();
        Tap(animated, new Vec2(3.4f, 3f), new Vec2(0f, 1.2f));
        var frames = new Sprite?[ArtNames.StationAnimFrames];
        for (int f = 0; f < frames.Length; f++) frames[f] = world.sprites.Find(ArtNames.StationAnimated(style, f));
        Animator buildingAnimator = animated.AddComponent<Animator>();
        buildingAnimator.AddState(Configs.AnimationIdleName, new AnimationClip(Configs.AnimationIdleName, ArtNames.StationAnimFps, loop: true).AddSprites(frames));

        TransportHouse house = root.AddComponent<TransportHouse>();
        house.transport1SeatTemplate = world.FindTemplate(TownTemplates.OneSeatTemplate);
        house.transportManySeatsTemplate = world.FindTemplate(TownTemplates.ManySeatsTemplate);
        house.transportSlots = s.transportSlots;
        house.boardingGateRoutes = s.boardingGateRoutes;
        house.comeBackRoutes = s.comeBackRoutes;
        // A price in the station's own design wins. Only when that is null does the shared station
        // price apply.
        house.managerCostMaster = stationData.masterData.ManagerCost ?? data.GetManagerCost(TownLayout.ManagerCostNames[2]);
        house.houseData = stationData;
        house.mainBuilding = main;
        house.mainBuildingRenderer = main.GetComponent<SpriteRenderer>();
        house.animatedMainBuilding = animated;
        house.managerController = Manager(world, root, Configs.TagManagerTransportHouse, s.manager, out SceneObject spot);
        house.managerObject = spot;
        // The manager board says what it is, and pulses while its price can be paid.
        HireSpotHint hint = spot.AddComponent<HireSpotHint>();
        hint.place = house;
        // The board comes from the manager controller, so this must follow the Manager call above.
        // The label on the next line hangs on the same board.
        hint.board = house.managerController.adBoard;
        hint.label = HudBuilder.WorldLabel(world, canvas, hint.board!, new Vec3(0f, 1.6f, 0f), "HireLabel" + id);
        hint.label.fontSize = 22f;
        hint.label.outline = UiKit.Ink;
        house.upgradeArrow = Arrow(world, root, s.upgradeArrow + ArrowLift);
        TapArrow(house.upgradeArrow).AddComponent<HouseMainBuilding>();
        house.effectContainer = Point(world, root, "EffectContainer", s.building);

        // The price sign of a locked station: the board in the town, its price on the HUD over it.
        SceneObject sign = Static(Sprite(world, root, "UnlockCost", ArtNames.PriceSign, s.priceSign));
        sign.GetComponent<SpriteRenderer>()!.sortingLayer = SortingLayer.Overlay;
        house.unlockCostCanvas = sign;
        house.unlockCostText = HudBuilder.WorldLabel(world, canvas, sign, new Vec3(0f, 0.62f, 0f), "PriceLabel" + id);

        // The station's bird perches by the building while it works.
        SceneObject bird = Sprite(world, root, "Bird", ArtNames.Bird(ArtNames.BirdIdle, 0), s.bird);
        Animator birdAnimator = bird.AddComponent<Animator>();
        foreach (ArtAnim anim in ArtNames.BirdAnims)
            birdAnimator.AddState(anim.name, Clip(world.sprites, anim, f => ArtNames.Bird(anim.name, f)));
        // Perched on the building: drawn, and tapped, over it.
        SpriteRenderer birdRenderer = bird.GetComponent<SpriteRenderer>()!;
        birdRenderer.depthAnchor = main;
        birdRenderer.sortingOrder = 5;
        BirdController birdController = bird.AddComponent<BirdController>();
        birdController.animator = birdAnimator;
        // The link runs both ways: the bird knows its station here, and the station keeps the bird
        // in birdObject, through which Build later reaches it to set its sound.
        birdController.house = house;
        Tap(bird, new Vec2(1.1f, 1f), new Vec2(0f, 0.45f));
        house.birdObject = bird;

        // One mark for each slot, at the slot's own position and named after its transportId. No
        // slots means no marks.
        foreach (TransportSlot slot in s.transportSlots)
        {
            var mark = Static(Sprite(world, root, "ParkingMark" + slot.transportId, ArtNames.ParkingMark, slot.position));
            mark.GetComponent<SpriteRenderer>()!.sortingLayer = SortingLayer.Ground;
            // Queue marks use 4 on this same layer, so a parking mark is drawn over a queue mark
            // where the two meet.
            mark.GetComponent<SpriteRenderer>()!.sortingOrder = 5;
        }
        return house;
    }

    // ---- pieces --------------------------------------------------------------------------------

    static AnimationClip Clip(SpriteRegistry sprites, ArtAnim anim, Func<int, string> name)
    {
        // Asks for frames by number from 0: an animation with 4 frames looks up name(0) to
        // name(3). The caller's function turns the number into a sprite name, which lets the
        // mammoth, the bird and the manager share this code. A sprite that is not found leaves its
        // place in the array empty, so the later frames keep their numbers.
        var frames = new Sprite?[anim.frames];
        for (int f = 0; f < frames.Length; f++) frames[f] = sprites.Find(name(f));
        return new AnimationClip(anim.name, anim.fps, anim.loop).AddSprites(frames);
    }

    /// <summary>
    /// An object with no renderer that only marks a place. The position is set after the
    /// constructor has attached the parent, and it is a town position, not an offset from that
    /// parent.
    /// </summary>
    static SceneObject Point(World world, SceneObject parent, string name, Vec3 at) => new(world, name, parent) { position = at };

    /// <summary>
    /// Shares its name with the Sprite type; with arguments after it, it is this method. The sprite
    /// is looked up by name, so the art must be registered before.
    /// </summary>
    static SceneObject Sprite(World world, SceneObject parent, string name, string sprite, Vec3 at)
    {
        var o = new SceneObject(world, name, parent) { position = at };
        o.AddComponent<SpriteRenderer>().sprite = world.sprites.Find(sprite);
        return o;
    }

    // What stays put is drawn once into the window's cached picture of the town.
    static SceneObject Static(SceneObject o)
    {
        // The object must already have a SpriteRenderer. Use this only for things that neither
        // move nor change their picture. It returns the object so that calls can be nested.
        o.GetComponent<SpriteRenderer>()!.isStatic = true;
        return o;
    }

    static void Tap(SceneObject o, Vec2 size, Vec2 offset)
    {
        // The box is given by hand and not measured from the sprite. When art changes size, the
        // numbers at the call need changing too.
        ClickArea area = o.AddComponent<ClickArea>();
        area.size = size;
        area.offset = offset;
    }

    /// <summary>A progress ring over a spot, hidden until its owner starts it.</summary>
    static UIRadialProgress Ring(World world, SceneObject parent, Vec3 at)
    {
        var ring = new SceneObject(world, "RadialProgress", parent) { position = at };
        SpriteRenderer fill = ring.AddComponent<SpriteRenderer>();
        fill.sprite = world.sprites.Find(ArtNames.Ring);
        fill.sortingLayer = SortingLayer.Overlay;
        fill.sortingOrder = 1;
        fill.fillMethod = FillMethod.Radial360;
        fill.fillAmount = 0f;
        // A child with no position of its own, so it lies exactly under the fill and is hidden and
        // shown along with it. The fill's sorting order of 1 keeps it above this back.
        var back = new SceneObject(world, "Back", ring);
        SpriteRenderer b = back.AddComponent<SpriteRenderer>();
        b.sprite = world.sprites.Find(ArtNames.RingBack);
        b.sortingLayer = SortingLayer.Overlay;
        b.depthAnchor = ring;
        UIRadialProgress progress = ring.AddComponent<UIRadialProgress>();
        progress.LoadingBar = fill;
        // Switched off only after everything is connected. The place holds the UIRadialProgress
        // and has to activate the object to show it.
        ring.SetActive(false);
        return progress;
    }

    static SceneObject Arrow(World world, SceneObject parent, Vec3 at)
    {
        var arrow = Sprite(world, parent, "UpgradeArrow", ArtNames.UpgradeArrow, at);
        arrow.GetComponent<SpriteRenderer>()!.sortingLayer = SortingLayer.Overlay;
        arrow.AddComponent<ClipAnimation>().clip = AnimationClip.Bob("ArrowBob", 0.2f, 0.9f);
        // Starts hidden. TapArrow puts the tap box on this same object, so a hidden arrow takes
        // its box with it.
        arrow.SetActive(false);
        return arrow;
    }

    /// <summary>The arrow over a place invites a tap: it opens what the place opens.</summary>
    static SceneObject TapArrow(SceneObject arrow)
    {
        // Adds only the box and returns the arrow, leaving the handler to the caller:
        // GateClickHandler for the entrance and gates, HouseMainBuilding for stations.
        Tap(arrow, new Vec2(0.8f, 1f), new Vec2(0f, 0.45f));
        return arrow;
    }

    /// <summary>
    /// A manager corner: the figure with its idle and wave, the boost button over it, the marker of
    /// a running boost, and the ad board shown while the place has no manager.
    /// </summary>
    static ManagerController Manager(World world, SceneObject parent, string tag, Vec3 at, out SceneObject spot)
    {
        SpriteRegistry sprites = world.sprites;
        // The tagged root of the corner. The figure and the ad board are separate children of it,
        // so the controller can show one and hide the other.
        spot = new SceneObject(world, "Manager", parent) { tag = tag, position = at };
        var figure = new SceneObject(world, "Figure", spot);
        SpriteRenderer body = figure.AddComponent<SpriteRenderer>();
        body.sprite = sprites.Find(ArtNames.Manager(ArtNames.Idle, 0));
        Animator animator = figure.AddComponent<Animator>();
        foreach (ArtAnim anim in ArtNames.ManagerAnims)
            animator.AddState(anim.name, Clip(sprites, anim, f => ArtNames.Manager(anim.name, f)));

        SceneObject board = Sprite(world, spot, "AdBoard", ArtNames.AdBoard, at);

        // Hangs on the figure, as the boost button does, so both disappear when the figure is
        // hidden. The container and the marker inside it are each switched off, and both must be
        // on for the marker to be seen.
        var container = new SceneObject(world, "EffectContainer", figure) { localPosition = new Vec3(0f, 1.9f, 0f) };
        container.SetActive(false);
        // Sprite takes a town position, so the container's lift is added to the corner's again.
        // For a corner at (2, 3), both container and marker are at (2, 4.9). Change the 1.9 in
        // both places.
        SceneObject marker = Sprite(world, container, "EffectMarker", ArtNames.Sparkle, at + new Vec3(0f, 1.9f, 0f));
        marker.GetComponent<SpriteRenderer>()!.sortingLayer = SortingLayer.Overlay;
        marker.SetActive(false);

        var button = new SceneObject(world, "EffectButton", figure) { localPosition = new Vec3(0.55f, 1.7f, 0f) };
        // No sprite is set here. The controller gets this renderer as effectImage, together with
        // the icons to choose from.
        SpriteRenderer icon = button.AddComponent<SpriteRenderer>();
        icon.sortingLayer = SortingLayer.Overlay;
        ManagerEffectButton effectButton = button.AddComponent<ManagerEffectButton>();
        Tap(button, new Vec2(0.6f, 0.6f), Vec2.zero);
        button.SetActive(false);

        ManagerController m = spot.AddComponent<ManagerController>();
        m.animator = animator;
        m.managerObject = figure;
        m.adBoard = board;
        m.effectContainer = container;
        m.effectObject = marker;
        m.effectButtonObj = button;
        m.effectImage = icon;
        // The same helper serves all three kinds of place, so each controller receives the icons
        // of all three. The entrance and the stations share one picture; gates have their own.
        m.lobbyEffectSprite = sprites.Find(ArtNames.Icon("speed"));
        m.checkinEffectSprite = sprites.Find(ArtNames.Icon("ticket"));
        m.houseEffectSprite = sprites.Find(ArtNames.Icon("speed"));
        // The button and the animation listener both point back to the controller, so these links
        // can only be made once it exists.
        effectButton.managerController = m;
        figure.AddComponent<ManagerAnimEventListener>().managerController = m;
        // The corner has its own tap box, apart from the smaller one on the boost button.
        Tap(spot, new Vec2(0.9f, 1.6f), new Vec2(0f, 0.75f));
        return m;
    }

    /// <summary>Marks on the ground where the queue's places are, head first.</summary>
    static void QueueMarks(World world, SceneObject parent, Vec3 firstSlot, int places, float offset)
    {
        // Looked up once and shared by all the marks of this queue.
        Sprite? mark = world.sprites.Find(ArtNames.QueueMark);
        // Place 0 is the first slot itself, and each further place steps back by offset along the
        // two Configs factors. With an offset of 0.5, the third mark (k = 2) lies 1.0 times
        // XOffset and 1.0 times YOffset from the first. With zero places the loop makes no marks.
        for (int k = 0; k < places; k++)
        {
            var o = new SceneObject(world, "QueueMark", parent)
            {
                position = new Vec3(firstSlot.x - offset * k * Configs.XOffset, firstSlot.y - offset * k * Configs.YOffset, 0f),
            };
            SpriteRenderer r = o.AddComponent<SpriteRenderer>();
            r.sprite = mark;
            r.sortingLayer = SortingLayer.Ground;
            r.sortingOrder = 4;
            r.isStatic = true;
        }
    }
}
