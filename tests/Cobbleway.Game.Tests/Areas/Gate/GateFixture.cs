using System.Collections;
using Cobbleway.Engine;
using Cobbleway.Testing;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Areas.Gate;

/// <summary>A vehicle standing at a gate with a few seats, without a station behind it: the gate promises seats, the dispatcher seats passengers.</summary>
public sealed class StandInVehicle : TransportController, IBoardingVehicle
{
    public int seats = 3;
    /// <summary>
    /// Counts seats promised to passengers who may still be walking; seated counts those who have
    /// got in.
    /// </summary>
    public int potentialPassengerNum;
    /// <summary>
    /// Set to false, the vehicle keeps its place at the gate but boards nobody, which holds a queue
    /// still.
    /// </summary>
    public bool standsAtGate = true;
    public readonly List<int> seated = new();

    /// <summary>
    /// These methods hide the base ones. Because the class lists IBoardingVehicle itself, calls
    /// through the interface land here, while a call through a TransportController reference would
    /// reach the base. With 3 seats the vehicle stops being ready at the third promise, before the
    /// third passenger sits.
    /// </summary>
    public new bool IsReadyForBoarding() => standsAtGate && potentialPassengerNum < seats;
    public new void ReserveSeat() => potentialPassengerNum++;
    /// <summary>
    /// Judged by passengers seated, not promised, so the vehicle stays at the gate until the last
    /// one has walked over.
    /// </summary>
    public new bool IsFullLoad() => seated.Count >= seats;
}

/// <summary>The gate's mammoth, noting every mouth movement the gate asks of it.</summary>
public sealed class FakeMammoth : MammothController
{
    public readonly List<string> states = new();

    public override MammothState State
    {
        get => base.State;
        set
        {
            // Idle is left out of the notes but still passed to the base, so a whole boarding
            // reads as Open, Closing.
            if (value != MammothState.Idle) states.Add(value.ToString());
            base.State = value;
        }
    }
}

public sealed class LogLines : ILogSink
{
    public readonly List<string> lines = new();
    /// <summary>
    /// The level is dropped; tests look for the text alone.
    /// </summary>
    public void Write(LogLevel level, string line) => lines.Add(line);
}

/// <summary>
/// The dispatcher's side of the gates, as the town's dispatcher hands passengers and vehicles
/// over: accepts arrivals at a gate's queue, marks the waiting head, prepares boarding one frame
/// later when the vehicle is ready, starts boarding by itself at a gate with a manager, passes
/// taps on, and seats boarding passengers.
/// </summary>
public sealed class DispatcherStandIn : Component
{
    /// <summary>
    /// Filled after the component has been added. That is early enough, because the gates are
    /// looked up only when an event arrives.
    /// </summary>
    public BoardingGate[] gates = Array.Empty<BoardingGate>();
    public readonly List<int> firstSlotArrivals = new();
    /// <summary>
    /// Times are world seconds, so tests can subtract them from world.time.time.
    /// </summary>
    public readonly List<(int gateId, double time)> finishedSteps = new();
    public readonly List<int> managersAssigned = new();
    public readonly List<PassengerObject> turnedAway = new();

    protected override void OnEnable()
    {
        // The event objects are shared between towns, so each listener added here needs its
        // counterpart in OnDisable. One left behind would go on answering the next town's events
        // with gates of a destroyed scene.
        EventManager.GetEventObject<PassengerAtTicketQueueEvent>().AddListener(OnPassengerArrivedTicketQueue);
        EventManager.GetEventObject<PassengerAtFirstQueueSlotEvent>().AddListener(OnPassengerAtFirstQueueSlot);
        EventManager.GetEventObject<StartBoardingEvent>().AddListener(OnStartBoarding);
        EventManager.GetEventObject<AssignBoardingManagerEvent>().AddListener(OnAssignBoardingManager);
        EventManager.GetEventObject<FinishBoardingEvent>().AddListener(OnFinishBoarding);
        EventManager.GetEventObject<PassengerGetInTransportEvent>().AddListener(OnPassengerGetInTransport);
    }

    protected override void OnDisable()
    {
        EventManager.GetEventObject<PassengerAtTicketQueueEvent>().RemoveListener(OnPassengerArrivedTicketQueue);
        EventManager.GetEventObject<PassengerAtFirstQueueSlotEvent>().RemoveListener(OnPassengerAtFirstQueueSlot);
        EventManager.GetEventObject<StartBoardingEvent>().RemoveListener(OnStartBoarding);
        EventManager.GetEventObject<AssignBoardingManagerEvent>().RemoveListener(OnAssignBoardingManager);
        EventManager.GetEventObject<FinishBoardingEvent>().RemoveListener(OnFinishBoarding);
        EventManager.GetEventObject<PassengerGetInTransportEvent>().RemoveListener(OnPassengerGetInTransport);
    }

    BoardingGate Gate(int id)
    {
        foreach (BoardingGate g in gates) if (g.Id == id) return g;
        // An event for a gate this town does not have fails loudly instead of being ignored.
        throw new ArgumentException("Cannot find boarding gate with id: " + id);
    }

    void OnPassengerArrivedTicketQueue(PassengerObject passenger, int gateId)
    {
        BoardingGate gate = Gate(gateId);
        // Asked again on arrival, although a place was reserved when the passenger set out. A
        // passenger turned away is only noted; the gate is not told.
        if (!gate.CanAddMorePassengerToQueue())
        {
            turnedAway.Add(passenger);
            return;
        }
        gate.AcceptPassenger(passenger);
    }

    void OnPassengerAtFirstQueueSlot(int gateId)
    {
        firstSlotArrivals.Add(gateId);
        BoardingGate gate = Gate(gateId);
        // Set before the vehicle is looked at, so a head that finds none is still known to be
        // waiting when a manager is hired later.
        gate.HasPassengerWaitingForBoarding = true;
        if (gate.IsTransportReady()) StartCoroutine(PrepareBoardingNextFrame(gate));
    }

    void OnAssignBoardingManager(int gateId)
    {
        managersAssigned.Add(gateId);
        BoardingGate gate = Gate(gateId);
        // A new manager has work only if a ready vehicle and a waiting head are both there
        // already; otherwise the head's arrival starts things through OnPassengerAtFirstQueueSlot.
        if (gate.HasTransport() && gate.IsTransportReady() && gate.HasPassengerWaitingForBoarding) StartCoroutine(PrepareBoardingNextFrame(gate));
    }

    /// <summary>
    /// The argument true marks a start by tap, against the false that PrepareBoardingNextFrame
    /// passes for a manager.
    /// </summary>
    void OnStartBoarding(int gateId) => Gate(gateId).StartLoading(true);

    void OnFinishBoarding(BoardingGate gate) => finishedSteps.Add((gate.Id, world.time.time));

    void OnPassengerGetInTransport(int gateId, PassengerObject passenger)
    {
        // Goes back to the pool before the vehicle is checked, so the passenger does not linger
        // when the gate has lost its vehicle in the meantime.
        passenger.ReturnToPool();
        BoardingGate gate = Gate(gateId);
        // An empty gate ends here too, since null does not match the type: no seat is counted and
        // the gate is not told.
        if (gate.Transport is not StandInVehicle vehicle) return;
        vehicle.seated.Add(passenger.controller!.Id);
        gate.HandlePassengerGetInTransport();
        // A full vehicle frees the gate for another. With seats left, a head already waiting is
        // readied at once, because it will not arrive at the slot a second time.
        if (vehicle.IsFullLoad()) gate.Transport = null;
        else if (gate.HasPassengerWaitingForBoarding) StartCoroutine(PrepareBoardingNextFrame(gate));
    }

    IEnumerator PrepareBoardingNextFrame(BoardingGate gate)
    {
        // Puts the rest off to a later frame, so the gate is not changed from inside the event it
        // is still raising.
        yield return null;
        // The head must be ready before a step is started for it. Without a manager it stays ready
        // until a tap comes in through OnStartBoarding.
        gate.SetPassengerReadyForBoarding();
        if (gate.HasManager()) gate.StartLoading(false);
    }
}

/// <summary>
/// A small town of boarding gates on the headless host: a game manager, the gates with their
/// rings, manager figures, check-in figures and arrows, the passenger pool, a camera and scripted
/// input for taps, and the dispatcher stand-in. Gates are laid out 6 units apart; each gate's head
/// slot is at (-1, -0.5) from it and its queue start at (-4, -2).
/// </summary>
public sealed class GateTown
{
    /// <summary>
    /// Ends the key of the user record and is also the settings' data version; the two must match
    /// or the record from WithUser is not found.
    /// </summary>
    public const string Version = "g1";
    public static readonly Vec3 FirstSlotOffset = new(-1f, -0.5f, 0f);
    public static readonly Vec3 QueueStartOffset = new(-4f, -2f, 0f);
    /// <summary>
    /// From here to the queue start is √(2² + 1²) ≈ 2.24 units, a little over a second at the
    /// passengers' speed of 2.
    /// </summary>
    public static readonly Vec3 SpawnOffset = new(-6f, -3f, 0f);

    public static readonly EffectMaster WalkBoost = new()
    {
        Id = 12,
        EffectType = EffectType.WalkSpeedBooster,
        Value = 1.5f,
        EffectTime = 60,
        WaitTime = 300,
    };
    /// <summary>
    /// Must stay below WalkBoost: static fields are initialised in the order they are written, so
    /// placed above it the manager would get a null effect. Its id 2 is the one a fresh gate starts
    /// with.
    /// </summary>
    public static readonly ManagerMaster GateManager = new(2, ManagerType.BoardingManager, "Bonk", "Boarding Chief", WalkBoost);
    /// <summary>
    /// HasIntValue is false because passengers per minute can be a fraction; this row reports
    /// through floatValue and the queue row through intValue.
    /// </summary>
    public static readonly UpgradableParamMaster BoardingRow = new() { ParamType = UpgradableParamType.Boarding, HasIntValue = false, Title = "Boarding" };
    public static readonly UpgradableParamMaster QueueRow = new() { ParamType = UpgradableParamType.QueueSize, Title = "Gate Line" };

    /// <summary>
    /// Each call makes a new design. A town with several gates should therefore call it once and
    /// pass the result to each master, as the shipped data shares one.
    /// </summary>
    public static BoardingGateBase Common(int maxLevel = 100, int maxQueueSize = 5, int offset = 1) => new()
    {
        MaxLevel = maxLevel,
        MaxQueueSize = maxQueueSize,
        PassengerOffsetInQueue = offset,
        Managers = new[] { GateManager },
        ParamMasters = new[] { BoardingRow, QueueRow },
    };

    /// <summary>A gate boarding 10 + 2 × level passengers a minute (5 s a step at level 1), levels costing 10 × 2^level.</summary>
    public static BoardingGateMaster Master(int id, BoardingGateBase common, double boardingInit = 10, double boardingMultiplier = 1,
        double boardingBase = 2, double costBase = 10, double costGrowthRate = 2, double[]? queueCosts = null) => new()
        {
            Id = id,
            CommonData = common,
            GateName = "Gate " + id,
            CostBase = costBase,
            CostGrowthRate = costGrowthRate,
            BoardingInit = boardingInit,
            BoardingMultiplier = boardingMultiplier,
            BoardingBase = boardingBase,
            AwayRoute = new TripRoute { boardingGateId = id, route = new[] { new Vec3(1, 0, 0), new Vec3(5, 2, 0) } },
            QueueSizeUnlockCosts = queueCosts ?? new double[] { 5, 5, 20, 50 },
        };

    /// <summary>
    /// Belongs to the town rather than to its world, so it can be filled before Start and read
    /// after Stop.
    /// </summary>
    public readonly MemoryPreferenceStore store = new();
    public readonly ManualClock clock = new(new DateTime(2026, 5, 1, 8, 0, 0, DateTimeKind.Local));
    /// <summary>
    /// Equal minimum and maximum speeds take chance out of the walking times. The high speed is set
    /// lower, 1.5 against 2, so a test can tell from the time taken which of the two applied.
    /// </summary>
    public readonly GameSettings settings = new()
    {
        runningMode = RunningMode.Production,
        persistentDataVersion = Version,
        passengerMinSpeed = 2f,
        passengerMaxSpeed = 2f,
        passengerHighSpeed = 1.5f,
    };
    public readonly CoreCoefficient coefficients = new();
    public readonly FakeGateUpgradePopup upgradePopup = new();
    public readonly FakeManagerPopup managerPopup = new();
    public readonly FakeGateAnalytics analytics = new();
    public readonly LogLines log = new();
    public BoardingGateMaster[] masters;

    public HeadlessHost host = null!;
    public GameManager gm = null!;
    public BoardingGate[] gates = Array.Empty<BoardingGate>();
    public BoardingGateData[] datas = Array.Empty<BoardingGateData>();
    public FakeMammoth[] mammoths = Array.Empty<FakeMammoth>();
    public ManagerController[] managers = Array.Empty<ManagerController>();
    public FakeUpgradeSfx sfx = null!;
    public DispatcherStandIn dispatcher = null!;
    public ScriptedInput input = null!;

    /// <summary>
    /// The town started last, shared by the tests of this process so that Start can clear away one
    /// that was not stopped.
    /// </summary>
    static GateTown? running;

    public GateTown(params BoardingGateMaster[] masters)
    {
        // With no masters given, the town has one gate with id 1 and the standard design.
        this.masters = masters.Length > 0 ? masters : new[] { Master(1, Common()) };
    }

    /// <summary>
    /// The short names for the first gate work only after Start; before it the arrays are empty and
    /// the index throws.
    /// </summary>
    public BoardingGate gate => gates[0];
    public BoardingGateData data => datas[0];
    public FakeMammoth mammoth => mammoths[0];
    public World world => host.world;
    public double Now => Utils.GetUnixTime(clock.Now);

    /// <summary>A saved game the town starts from: the tutorial done and this much money.</summary>
    public GateTown WithUser(double money, bool finishTutorial = true)
    {
        Towns.SavePlayer(store, Version, Towns.PlayerFields(money, finishTutorial));
        return this;
    }

    /// <summary>A gate record as an earlier run left it.</summary>
    public GateTown WithGateRecord(int id, string fieldsJson)
    {
        // The fields are pasted in as they are, so they need quoted names, no braces, and at least
        // one entry, or the comma before them breaks the JSON. Fields left out take their
        // defaults.
        store.SetString(BoardingGatePersistent.KEY_PREFIX + id, "{\"id\":" + id + "," + fieldsJson + "}");
        return this;
    }

    /// <summary>Builds a fresh world on this town's store and clock, loads it and runs its first frame.</summary>
    public GateTown Start()
    {
        running?.Stop();
        running = this;
        Log.AddSink(log);
        datas = new BoardingGateData[masters.Length];
        for (int i = 0; i < masters.Length; i++) datas[i] = new BoardingGateData(masters[i]);
        gates = new BoardingGate[masters.Length];
        mammoths = new FakeMammoth[masters.Length];
        managers = new ManagerController[masters.Length];
        BuiltTown town = new TownBuilder().Seed(11).Clock(clock).Store(store).Camera().Input()
            .Manager(settings, coefficients).Areas(gateDatas: datas)
            .Passengers(TownPieces.Passenger(PassengerLook.Plain(new Vec2(0.6f, 1f))), 2)
            .With(_ =>
            {
                sfx = new SceneObject("Sfx").AddComponent<FakeUpgradeSfx>();
                GameServices.Current.upgradeSfx = sfx;
                for (int i = 0; i < masters.Length; i++) gates[i] = BuildGate(i);
                dispatcher = new SceneObject("Dispatcher").AddComponent<DispatcherStandIn>();
                dispatcher.gates = gates;
            })
            .Build();
        host = town.host;
        gm = town.gm;
        input = town.input;
        host.Step();
        return this;
    }

    BoardingGate BuildGate(int i)
    {
        Vec3 at = new(6f * i, 0f, 0f);
        var root = new SceneObject("Gate" + masters[i].Id) { tag = Configs.TagBoardingGate };
        root.position = at;
        SceneObject firstSlot = TownPieces.Point(root, "FirstSlot", at + FirstSlotOffset);
        SceneObject queueStart = TownPieces.Point(root, "QueueStart", at + QueueStartOffset);
        UIRadialProgress radial = TownPieces.Ring(root);

        var corner = new SceneObject("ManagerCorner", root);
        ManagerController manager = TownPieces.Manager(corner, Configs.TagManagerBoarding, null);
        managers[i] = manager;

        var checkin = new SceneObject("Checkin", root);
        mammoths[i] = checkin.AddComponent<FakeMammoth>();
        var arrow = new SceneObject("Arrow", root);
        arrow.SetActive(false);

        BoardingGate gate = root.AddComponent<BoardingGate>();
        gate.gateData = datas[i];
        gate.firstSlot = firstSlot;
        gate.queueStartPoint = queueStart;
        gate.radialProgress = radial;
        gate.upgradePopup = upgradePopup;
        gate.managerAssignPopup = managerPopup;
        gate.managerCostMaster = new ManagerCost(100);
        gate.managerController = manager;
        gate.managerObject = corner;
        gate.checkinObject = checkin;
        gate.upgradeArrow = arrow;
        gate.analytics = analytics;
        return gate;
    }

    /// <summary>A vehicle standing at the gate, as the broker would have sent one.</summary>
    public StandInVehicle ParkVehicle(BoardingGate at, int seats = 3)
    {
        var v = new SceneObject(world, "Cart" + at.Id).AddComponent<StandInVehicle>();
        v.seats = seats;
        // The gate must be empty, since its setter throws while another vehicle stands there.
        at.Transport = v;
        return v;
    }

    /// <summary>A passenger sent to the gate as the dispatcher sends one from the city gate: a place reserved, then the walk to the queue start.</summary>
    public PassengerController SendPassenger(BoardingGate to, int id)
    {
        PassengerObject p = PassengerObjectManager.Instance.GetPassengerInstance();
        p.SetPosition(to.gameObject.position + SpawnOffset);
        PassengerController c = p.controller!;
        c.Init(id, ColorRgba.white, p);
        // Reserved before the walk, so that the gate counts a passenger still on the way and does
        // not promise the place twice.
        to.ReserveSlot();
        c.GoToTicketQueue(to.Id, to.GetQueueStartPosition());
        return c;
    }

    /// <summary>Steps frames until the condition holds; fails after the given seconds.</summary>
    public void RunUntil(Func<bool> condition, double maxSeconds, string what)
    {
        // The limit counts game seconds, not real ones. The condition is checked before the first
        // step, so one that already holds costs no frame.
        double end = world.time.time + maxSeconds;
        while (!condition())
        {
            if (world.time.time > end) throw new Xunit.Sdk.XunitException($"Not within {maxSeconds} s: {what}");
            host.Step();
        }
    }

    /// <summary>The scene is destroyed (its components leave the shared events); nothing is saved.</summary>
    public void Stop()
    {
        Log.RemoveSink(log);
        if (host == null) return;
        Towns.TearDown(host.world);
        if (running == this) running = null;
    }

    /// <summary>
    /// Returns null for a key that was not written, which is how tests show that nothing was saved.
    /// </summary>
    public string? Stored(string key) => store.HasKey(key) ? store.GetString(key) : null;
}
