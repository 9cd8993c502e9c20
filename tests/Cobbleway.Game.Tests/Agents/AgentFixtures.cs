/*
 * Builds a small headless town in which agent tests can spawn passengers and watch what they do.
 * The constructor prepares the saved player and the settings, has TownBuilder build the world,
 * then attaches fake effects and subscribes to the shared events. Each event becomes a line of
 * text in one list, so a test can compare what was raised and in what order. Tests call Spawn for
 * a passenger and RunUntil to step time. They must dispose the town, which undoes the
 * subscriptions and the log sink.
 */
using Cobbleway.Engine;
using Cobbleway.Testing;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Agents;

/// <summary>Figures for agent tests: five plain body parts, each with an animator of the passenger's states.</summary>
static class Figures
{
    /// <summary>
    /// Only idle and run loop; stretch and dance play once, for a second.
    /// </summary>
    public static readonly AnimationClip[] Clips =
    {
        new AnimationClip(Configs.AnimationIdleName, loop: true).WithLength(1f),
        new AnimationClip(Configs.AnimationRunName, loop: true).WithLength(0.5f),
        new AnimationClip(Configs.AnimationStretchName).WithLength(1f),
        new AnimationClip(Configs.AnimationDanceName).WithLength(1f),
    };

    public static Template Passenger() => TownPieces.Passenger(new PassengerLook { clips = Clips });
}

/// <summary>
/// A headless town for passengers: a game manager (tutorial finished unless asked), the passenger
/// pool, a camera and scripted input, and a log of the shared events a passenger raises.
/// </summary>
sealed class PassengerTown : IDisposable
{
    /// <summary>
    /// Goes into both the settings and the saved player, so the save written here carries the
    /// version the game manager is given.
    /// </summary>
    public const string Version = "walk1";
    public readonly HeadlessHost host;
    /// <summary>
    /// Equal minimum and maximum speeds leave no spread in walking speed, so distances and times
    /// can be worked out.
    /// </summary>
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
        // The save has to be in the store before Build, which hands that store to the game
        // manager.
        if (tutorialFinished)
            Towns.SavePlayer(store, Version, "\"finishTutorial\":true");
        // Added before the town is built, so messages logged during the build are caught as well.
        Log.AddSink(log);
        BuiltTown town = new TownBuilder().Seed(seed).Store(store).Camera().Input()
            .Manager(settings).Passengers(Figures.Passenger(), initNum).Build();
        host = town.host;
        gm = town.gm;
        manager = town.pool;
        input = town.input;
        World world = town.world;
        effects = new SceneObject(world, "VFXController").AddComponent<FakeEffects>();
        GameServices.Of(world).attachedEffects = effects;
        // Subscribing after the build but before the first frame leaves out events raised while
        // building and records those of the first step.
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
        // This event passes the gate first, unlike the ticket queue event, but the text still
        // names the passenger first.
        On2<PassengerGetInTransportEvent, int, PassengerObject>((g, p) => $"GetInTransport {Id(p)} gate {g}");
        On<GuideShow>("GuideShow");
        On<GuideUpdate, string>(t => $"Guide {t}");
        On<StartFollowTarget, SceneObject>(o => $"StartFollow {o.name}");
        On<StopFollowTarget>("StopFollow");
        On<PassGuideSignalToTransport>("PassGuideSignalToTransport");
        On<FinishTutorial>("FinishTutorial");
    }

    /// <summary>
    /// Gives "none" when the passenger or its controller is missing, so that logging an event does
    /// not throw.
    /// </summary>
    static string Id(PassengerObject? p) => p?.controller != null ? $"P{p.controller.Id}" : "none";

    void On<E>(string text) where E : AZentEvent, new()
    {
        // The delegate is kept in a variable because the same one must be given to RemoveListener
        // later. The other overloads do likewise.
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
        // The passenger is placed before Init, so Init already finds it at its start position. The
        // name comes last and is what the events that log an object's name will show, such as
        // "AtEntryQueue P7".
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
        // The limit is in world time, so a slow machine does not cause a failure. The condition is
        // tested before the first step, and no frame runs if it already holds.
        double end = host.world.time.time + maxSeconds;
        while (!done())
        {
            Assert.True(host.world.time.time < end, "condition not reached in time");
            host.Step();
        }
    }

    public void Dispose()
    {
        // Listeners go before the town is torn down, since each removal looks up its event object
        // again.
        foreach (Action a in unsubscribe) a();
        Log.RemoveSink(log);
        Towns.TearDown(host.world);
    }
}
