using Cobbleway.Engine;
using Cobbleway.Testing;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Lobby;

/// <summary>
/// A small town around the entrance: a game manager, the passenger pool, the entrance with its
/// points, its check ring and its manager figure, on a store and a manual clock that outlive
/// each start (an app run). Passengers walk at <see cref="WalkSpeed"/>, and at
/// <see cref="QueueSpeed"/> inside the entry queue.
/// </summary>
sealed class LobbyTown
{
    public const string Version = "lobby-test";
    public const float WalkSpeed = 2f;
    public const float QueueSpeed = 4f;

    public static readonly Vec3 SpawnAt = new(-6f, -3f, 0f);
    public static readonly Vec3 EntryPointAt = new(-3f, -1.5f, 0f);
    public static readonly Vec3 FirstSlotAt = new(0f, 0f, 0f);

    public readonly IPreferenceStore store = new MemoryPreferenceStore();
    public readonly ManualClock clock = new(new DateTime(2026, 5, 1, 8, 0, 0, DateTimeKind.Local));
    public readonly RecordingAudio audio = new();
    public readonly GameSettings settings = new()
    {
        runningMode = RunningMode.Production,
        persistentDataVersion = Version,
        passengerMinSpeed = WalkSpeed,
        passengerMaxSpeed = WalkSpeed,
        passengerHighSpeed = QueueSpeed,
    };
    public readonly CoreCoefficient coefficients = new();

    /// <summary>The design the next start uses: one passenger every 2 s, one check every 3 s, a 60 s fame boost with 300 s of recovery.</summary>
    public EntranceMaster master = Master();
    public static readonly EffectMaster Boost = new()
    {
        Id = 11,
        EffectType = EffectType.FameBooster,
        Value = 2f,
        EffectTime = 60,
        WaitTime = 300,
    };
    public static readonly ManagerMaster LobbyManager = new(1, ManagerType.LobbyManager, "Urga", "Keeper", Boost);

    public HeadlessHost host = null!;
    public GameManager gm = null!;
    public EntranceData data = null!;
    public LobbyArea lobby = null!;
    public ManagerController manager = null!;
    public Animator managerAnimator = null!;
    public UIRadialProgress ring = null!;
    public SceneObject arrow = null!;
    public SceneObject building = null!;
    public FakeUpgradeSfx sfx = null!;
    public FakeEffects effects = null!;
    public readonly FakeManagerPopup managerPopup = new();
    public readonly FakeLobbyUpgradePopup upgradePopup = new();
    public readonly FakeEntranceAnalytics analytics = new();
    public ColorRgba[]? clothesColors;
    public AudioClip? waveSfx;
    public readonly List<PassengerController> spawned = new();
    /// <summary>Listens to the ready event of every world the town starts.</summary>
    public Action? onReady;

    public static EntranceMaster Master(float fameInit = 29f, float checkInit = 18f, int maxQueue = 10, double costBase = 10, double growth = 2) => new()
    {
        Id = 1,
        timeUnit = 60f,
        maxLevel = 100,
        FameInit = fameInit,
        fameBase = 1f,
        SecurityCheckInit = checkInit,
        securityCheckBase = 2f,
        CostBase = costBase,
        CostGrowthRate = growth,
        MaxQueueSize = maxQueue,
        PassengerOffsetInQueue = 1f,
        Managers = [LobbyManager],
        ParamMasters =
        [
            new UpgradableParamMaster { ParamType = UpgradableParamType.Fame, HasIntValue = false },
            new UpgradableParamMaster { ParamType = UpgradableParamType.SecurityCheck, HasIntValue = false },
            new UpgradableParamMaster { ParamType = UpgradableParamType.QueueSize },
        ],
        QueueSizeUnlockCosts = [50, 50, 150, 400],
    };

    /// <summary>Stores a user record as an earlier run would have left it (so the first start does not wipe the store).</summary>
    public LobbyTown User(double money = 1000, bool finishedTutorial = true)
    {
        Towns.SavePlayer(store, Version, Towns.PlayerFields(money, finishedTutorial));
        return this;
    }

    /// <summary>Stores the entrance record, e.g. "\"managerId\":0,\"queueSize\":1".</summary>
    public LobbyTown Entrance(string fieldsJson)
    {
        store.SetString(LobbyPersistentData.KEY_PREFIX + "1", "{" + fieldsJson + "}");
        return this;
    }

    /// <summary>Builds a fresh world on the same store and clock and loads the scene: one start of the game.</summary>
    public LobbyTown Start()
    {
        Stop();
        spawned.Clear();
        data = new EntranceData(master);
        TownBuilder builder = new TownBuilder().Seed(11).Clock(clock).Store(store).Audio(audio)
            .Manager(settings, coefficients).Areas(entranceData: data)
            .Passengers(TownPieces.Passenger(PassengerLook.Plain(null)), 2)
            .With(_ => Build());
        BuiltTown hosted = builder.Host();
        host = hosted.host;
        if (onReady != null) EventManager.GetEventObject<PassengerReadyGetInsideEvent>(hosted.world).AddListener(onReady);
        builder.Build(hosted);
        gm = hosted.gm;
        return this;
    }

    void Build()
    {
        var effectsObject = new SceneObject("Effects");
        effects = effectsObject.AddComponent<FakeEffects>();
        sfx = effectsObject.AddComponent<FakeUpgradeSfx>();
        GameServices.Current.attachedEffects = effects;
        GameServices.Current.upgradeSfx = sfx;

        var lobbyObject = new SceneObject("Lobby") { tag = Configs.TagLobbyArea };
        building = new SceneObject("Building", lobbyObject);
        building.AddComponent<GateClickHandler>();
        lobby = lobbyObject.AddComponent<LobbyArea>();
        lobby.spawnPoint = TownPieces.Point(lobbyObject, "Spawn", SpawnAt);
        lobby.entryQueuePoint = TownPieces.Point(lobbyObject, "EntryQueue", EntryPointAt);
        lobby.firstSlot = TownPieces.Point(lobbyObject, "FirstSlot", FirstSlotAt);
        // Both areas are small squares of the isometric grid.
        lobby.cityGateLowerPoint = TownPieces.Point(lobbyObject, "CityGateLower", IsoCorner(4f, 4f));
        lobby.cityGateUpperPoint = TownPieces.Point(lobbyObject, "CityGateUpper", IsoCorner(5f, 5f));
        lobby.escapeLowerPoint = TownPieces.Point(lobbyObject, "EscapeLower", IsoCorner(-9f, -9f));
        lobby.escapeUpperPoint = TownPieces.Point(lobbyObject, "EscapeUpper", IsoCorner(-8f, -8f));
        lobby.lobbyData = data;
        lobby.upgradePopup = upgradePopup;
        lobby.managerAssignPopup = managerPopup;
        lobby.managerCostMaster = new ManagerCost(500);
        lobby.clothesColors = clothesColors;
        lobby.analytics = analytics;

        lobby.radialProgress = ring = TownPieces.Ring(lobbyObject, "CheckRing", hidden: false);

        arrow = new SceneObject("UpgradeArrow", lobbyObject);
        arrow.SetActive(false);
        lobby.upgradeArrow = arrow;

        lobby.managerController = manager = TownPieces.Manager(lobbyObject, Configs.TagManagerLobby, waveSfx);
        managerAnimator = manager.animator!;
    }

    static Vec3 IsoCorner(float isoX, float isoY)
    {
        Vec2 c = Utils.TransformIsometricToCartesian(new Vec2(isoX, isoY));
        return new Vec3(c.x, c.y, 0f);
    }

    /// <summary>Destroys the running scene without saving, as when the app is killed.</summary>
    public void Stop()
    {
        if (host == null) return;
        Towns.TearDown(host.world);
    }

    /// <summary>Closes the app: quit callbacks (which save), then the scene is torn down.</summary>
    public void Quit() => host.Quit();

    /// <summary>Steps frames while the condition is false, for at most the given game seconds; true when it came about.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        double end = host.world.time.time + maxSeconds;
        while (!condition())
        {
            if (host.world.time.time >= end) return false;
            Step();
        }
        return true;
    }

    /// <summary>One frame; passengers taken from the pool are noted in spawn order.</summary>
    public void Step()
    {
        host.Step();
        PassengerObjectPool? pool = PassengerObjectManager.Instance.pool;
        if (pool == null) return;
        foreach (PassengerObject o in pool.pool)
        {
            PassengerController? c = o.controller;
            if (c != null && !o.inPool && c.Id > 0 && !spawned.Contains(c)) spawned.Add(c);
        }
        spawned.Sort((a, b) => a.Id.CompareTo(b.Id));
    }

    public void RunSeconds(double seconds)
    {
        double end = host.world.time.time + seconds - host.frameTime * 0.5;
        while (host.world.time.time < end) Step();
    }

    public double Now => Utils.GetUnixTime(clock.Now);

    public PassengerController Passenger(int id) => spawned.Find(p => p.Id == id)
        ?? throw new InvalidOperationException($"Passenger {id} has not spawned");

    public int QueueCount => lobby.PassengerQueue.Count;

    public string StoredEntrance => store.GetString(LobbyPersistentData.KEY_PREFIX + "1");
}
