using Cobbleway.Engine;
using Cobbleway.Testing;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Agents;

/// <summary>Figures for agent tests: five plain body parts, each with an animator of the passenger's states.</summary>
static class Figures
{
    public static readonly string[] States =
        { Configs.AnimationIdleName, Configs.AnimationRunName, Configs.AnimationStretchName, Configs.AnimationDanceName };

    static readonly AnimationClip[] clips =
    {
        new AnimationClip(Configs.AnimationIdleName, loop: true).WithLength(1f),
        new AnimationClip(Configs.AnimationRunName, loop: true).WithLength(0.5f),
        new AnimationClip(Configs.AnimationStretchName).WithLength(1f),
        new AnimationClip(Configs.AnimationDanceName).WithLength(1f),
    };

    /// <summary>The eight directions of a walker: right-facing views mirrored for the left.</summary>
    public static MovingAnimation[] Compass() => new[]
    {
        Entry(LookingDirection.East, 1f, ActivePartIndex.Right),
        Entry(LookingDirection.NorthEast, 1f, ActivePartIndex.UpRight),
        Entry(LookingDirection.North, 1f, ActivePartIndex.Up),
        Entry(LookingDirection.NorthWest, -1f, ActivePartIndex.UpRight),
        Entry(LookingDirection.West, -1f, ActivePartIndex.Right),
        Entry(LookingDirection.SouthWest, -1f, ActivePartIndex.DownRight),
        Entry(LookingDirection.South, 1f, ActivePartIndex.Down),
        Entry(LookingDirection.SouthEast, 1f, ActivePartIndex.DownRight),
    };

    public static MovingAnimation Entry(LookingDirection d, float scaleX, ActivePartIndex part) =>
        new() { direction = d, scaleX = scaleX, activeIndex = part };

    /// <summary>Builds the parts under <paramref name="root"/> and wires them into <paramref name="mover"/>.</summary>
    public static void Wire(SceneObject root, MovingObject mover, MovingAnimation[] directions)
    {
        var parts = new SceneObject[5];
        var animators = new Animator?[5];
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i] = new SceneObject(((ActivePartIndex)i).ToString(), root);
            Animator a = parts[i].AddComponent<Animator>();
            for (int s = 0; s < clips.Length; s++) a.AddState(States[s], clips[s]);
            animators[i] = a;
        }
        mover.partTransforms = parts;
        mover.animators = animators;
        mover.movingAnimations = directions;
    }

    public static Template Passenger() => new("Passenger", root =>
    {
        root.AddComponent<ClickArea>().size = new Vec2(0.6f, 1.2f);
        var p = root.AddComponent<PassengerController>();
        Wire(root, p, Compass());
        var clothes = new SceneObject("Clothes", root).AddComponent<SpriteRenderer>();
        p.clothesObjects = new SpriteRenderer?[] { clothes };
    });
}

/// <summary>
/// A headless town for passengers: a game manager (tutorial finished unless asked), the passenger
/// pool, a camera and scripted input, and a log of the shared events a passenger raises.
/// </summary>
sealed class PassengerTown : IDisposable
{
    public const string Version = "walk1";
    public readonly HeadlessHost host;
    public readonly GameSettings settings = new()
    {
        runningMode = RunningMode.Production,
        persistentDataVersion = Version,
        passengerMinSpeed = 2f,
        passengerMaxSpeed = 2f,
        passengerHighSpeed = 3f,
        funAnimMinWaitTime = 3,
        funAnimMaxWaitTime = 6,
        funAnimLength = 2,
    };
    public readonly GameManager gm;
    public readonly PassengerObjectManager manager;
    public readonly ScriptedInput input;
    public readonly FakeEffects effects;
    public readonly List<string> events = new();
    public readonly MemorySink log = new();
    readonly List<Action> unsubscribe = new();

    public PassengerTown(bool tutorialFinished = true, int initNum = 3, int seed = 11)
    {
        var store = new MemoryPreferenceStore();
        if (tutorialFinished)
            store.SetString(UserPersistentData.KEY_PREFIX + Version, "{\"isFirstLaunch\":false,\"finishTutorial\":true}");
        var world = new World(new SeededRandom(seed), new ManualClock(new DateTime(2026, 5, 1, 8, 0, 0, DateTimeKind.Local))) { prefs = store };
        host = new HeadlessHost(world);
        Log.AddSink(log);
        Template passenger = Figures.Passenger();
        GameManager? gameManager = null;
        PassengerObjectManager? pom = null;
        world.BuildDeferred(() =>
        {
            new SceneObject(world, "Camera").AddComponent<Camera>();
            gameManager = new SceneObject(world, "GameManager").AddComponent<GameManager>();
            gameManager.gameSettings = settings;
            pom = new SceneObject(world, "PassengerObjectManager").AddComponent<PassengerObjectManager>();
            pom.passengerTemplate = passenger;
            pom.initNum = initNum;
        });
        gm = gameManager!;
        manager = pom!;
        effects = new SceneObject(world, "VFXController").AddComponent<FakeEffects>();
        GameServices.Of(world).attachedEffects = effects;
        input = ScriptedInput.Install(world);
        Listen();
        host.Step();
    }

    void Listen()
    {
        On<PassengerAtEntryQueueEvent, SceneObject>(o => $"AtEntryQueue {o.name}");
        On<PassengerReadyGetInsideEvent>("ReadyGetInside");
        On<UserSelectPassengerInEntryQueueEvent>("SelectInEntryQueue");
        On<PassengerArrivedCityGateEvent, PassengerObject>(p => $"ArrivedCityGate {Id(p)}");
        On<AskForNewWanderingPointEvent, SceneObject>(o => $"AskForNewWanderingPoint {o.name}");
        On<PassengerAtCityExitEvent, SceneObject>(o => $"AtCityExit {o.name}");
        On2<PassengerAtTicketQueueEvent, PassengerObject, int>((p, g) => $"AtTicketQueue {Id(p)} gate {g}");
        On<PassengerAtFirstQueueSlotEvent, int>(g => $"AtFirstQueueSlot gate {g}");
        On<StartBoardingEvent, int>(g => $"StartBoarding gate {g}");
        On2<PassengerGetInTransportEvent, int, PassengerObject>((g, p) => $"GetInTransport {Id(p)} gate {g}");
        On<GuideShow>("GuideShow");
        On<GuideUpdate, string>(t => $"Guide {t}");
        On<StartFollowTarget, SceneObject>(o => $"StartFollow {o.name}");
        On<StopFollowTarget>("StopFollow");
        On<PassGuideSignalToTransport>("PassGuideSignalToTransport");
        On<FinishTutorial>("FinishTutorial");
    }

    static string Id(PassengerObject? p) => p?.controller != null ? $"P{p.controller.Id}" : "none";

    void On<E>(string text) where E : AZentEvent, new()
    {
        Action a = () => events.Add(text);
        EventManager.GetEventObject<E>().AddListener(a);
        unsubscribe.Add(() => EventManager.GetEventObject<E>().RemoveListener(a));
    }

    void On<E, T>(Func<T, string> text) where E : AZentEvent<T>, new()
    {
        Action<T> a = x => events.Add(text(x));
        EventManager.GetEventObject<E>().AddListener(a);
        unsubscribe.Add(() => EventManager.GetEventObject<E>().RemoveListener(a));
    }

    void On2<E, T0, T1>(Func<T0, T1, string> text) where E : AZentEvent<T0, T1>, new()
    {
        Action<T0, T1> a = (x, y) => events.Add(text(x, y));
        EventManager.GetEventObject<E>().AddListener(a);
        unsubscribe.Add(() => EventManager.GetEventObject<E>().RemoveListener(a));
    }

    /// <summary>A passenger from the pool, set up as the entrance does and named by its id.</summary>
    public PassengerController Spawn(int id, Vec3 at)
    {
        PassengerObject po = manager.GetPassengerInstance();
        po.SetPosition(at);
        PassengerController p = po.controller!;
        p.Init(id, new ColorRgba(0.8f, 0.2f, 0.1f, 1f), po);
        po.instance.name = $"P{id}";
        return p;
    }

    /// <summary>Steps frames until the condition holds; fails after <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> done, float maxSeconds = 20f)
    {
        double end = host.world.time.time + maxSeconds;
        while (!done())
        {
            Assert.True(host.world.time.time < end, "condition not reached in time");
            host.Step();
        }
    }

    public void Dispose()
    {
        foreach (Action a in unsubscribe) a();
        Log.RemoveSink(log);
        Towns.TearDown(host.world);
    }
}
