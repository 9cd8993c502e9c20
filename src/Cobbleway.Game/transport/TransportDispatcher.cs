using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Moves passengers and vehicles between the town and the boarding gates. It sends each passenger
/// that enters the town to a gate with room or lets it wander, keeps the town under its population
/// limit, accepts passengers at the gate queues, asks for a vehicle when a gate has passengers and
/// none, runs the boarding hand-off between gate, vehicle and passenger, sends a full vehicle on
/// its trip and asks for the next one, and sends a vehicle nobody asked for to a free gate of its
/// station. It talks to the house manager only through the shared events.
/// </summary>
public class TransportDispatcher : Component
{
    // ---- wired by the scene builder ----------------------------------------------------------

    /// <summary>Every gate, in the order the gate searches go.</summary>
    public BoardingGate[] boardingGates = Array.Empty<BoardingGate>();
    /// <summary>Two opposite corners of the wandering area inside the town.</summary>
    public Vec3 cityWanderLower, cityWanderUpper;
    /// <summary>Two opposite corners of the area where passengers leave the town.</summary>
    public Vec3 cityExitLowerPoint, cityExitUpperPoint;

    // ---- runtime -----------------------------------------------------------------------------

    /// <summary>Passengers wandering in the town, in arrival order.</summary>
    public readonly List<PassengerObject> inCityPassengers = new(64);
    /// <summary>The requests this dispatcher made and still tracks.</summary>
    public readonly List<TransportRequest> transportRequests = new(16);
    /// <summary>The last request number given; 0 before the first.</summary>
    public int currentRequestId;

    public Vec2 isoWanderLower, isoWanderUpper, isoCityExitLower, isoCityExitUpper;

    RequestTransportEvent requestTransportEvent = null!;

    // ---- lifecycle ---------------------------------------------------------------------------

    protected override void OnEnable()
    {
        requestTransportEvent = EventManager.GetEventObject<RequestTransportEvent>();

        // The dispatcher is the only listener of these; clearing them when it stops also drops a
        // listener a second dispatcher may have left behind.
        ListenAndClear(EventManager.GetEventObject<PassengerArrivedCityGateEvent>(), OnPassengerArrivedCityGate);
        ListenAndClear(EventManager.GetEventObject<AskForNewWanderingPointEvent>(), OnPassengerWaitInsideCity);
        ListenAndClear(EventManager.GetEventObject<PassengerAtTicketQueueEvent>(), OnPassengerArrivedTicketQueue);
        ListenAndClear(EventManager.GetEventObject<PassengerAtFirstQueueSlotEvent>(), OnPassengerAtFirstQueueSlot);
        ListenAndClear(EventManager.GetEventObject<TransportInBoardingEvent>(), OnTransportInBoardingGate);
        ListenAndClear(EventManager.GetEventObject<StartBoardingEvent>(), OnStartBoarding);
        ListenAndClear(EventManager.GetEventObject<AssignBoardingManagerEvent>(), OnAssignBoardingManager);
        ListenAndClear(EventManager.GetEventObject<FinishBoardingEvent>(), OnFinishBoarding);
        ListenAndClear(EventManager.GetEventObject<PassengerGetInTransportEvent>(), OnPassengerGetInTransport);
        ListenAndClear(EventManager.GetEventObject<AskToSendTransportEvent>(), OnAskToSendTransport);
        ListenAndClear(EventManager.GetEventObject<UpdateTransportObjectEvent>(), OnUpdateTransportObject);
        // The house manager listens to the prestige too; only our own listener goes.
        Listen(EventManager.GetEventObject<PrestigeHouseEvent>(), OnPrestigeTransportHouse);
    }

    // Its one-frame routine ends with it, and so do the hand-offs it was to make.
    protected override void OnDisable() => boardingNextFrame.Clear();

    protected override void Start()
    {
        if (boardingGates == null || boardingGates.Length == 0)
            throw new ArgumentException("We should have at least 1 boarding gate.");
        // The lists exist from construction, so a vehicle announced while the scene wakes up
        // is not lost; the corners are taken now that the scene builder has set them.
        isoWanderLower = ToIso(cityWanderLower);
        isoWanderUpper = ToIso(cityWanderUpper);
        isoCityExitLower = ToIso(cityExitLowerPoint);
        isoCityExitUpper = ToIso(cityExitUpperPoint);
    }

    static Vec2 ToIso(Vec3 p) => Utils.TransformCartesianToIsometric(new Vec2(p.x, p.y));

    // ---- passengers in the town --------------------------------------------------------------

    void OnPassengerArrivedCityGate(PassengerObject passenger)
    {
        BoardingGate? gate = GetAvailableBoardingGate();
        if (gate != null) SendPassengerToGate(gate, passenger);
        else AcceptPassengerToCity(passenger);
    }

    /// <summary>A random gate that can take one more passenger, or none.</summary>
    BoardingGate? GetAvailableBoardingGate()
    {
        int count = 0;
        for (int i = 0; i < boardingGates.Length; i++)
            if (boardingGates[i].CanAcceptPassenger()) count++;
        if (count == 0) return null;
        int pick = world.random.Range(0, count);
        for (int i = 0; i < boardingGates.Length; i++)
        {
            if (!boardingGates[i].CanAcceptPassenger()) continue;
            if (pick == 0) return boardingGates[i];
            pick--;
        }
        return null;
    }

    void SendPassengerToGate(BoardingGate gate, PassengerObject passenger)
    {
        PassengerController controller = ControllerOf(passenger);
        Log.Debug($">>>>> Send passenger {controller.Id} to queue start point.");
        gate.ReserveSlot();
        controller.GoToTicketQueue(gate.Id, gate.GetQueueStartPosition());
    }

    void AcceptPassengerToCity(PassengerObject passenger)
    {
        if (inCityPassengers.Count >= MaxPassengerInCity) SendPassengerOffCity();
        inCityPassengers.Add(passenger);
        ControllerOf(passenger).WanderInsideCity(GetWanderingPoint());
    }

    // The one that leaves is drawn at random, not the oldest.
    void SendPassengerOffCity()
    {
        if (inCityPassengers.Count == 0) return;
        int index = world.random.Range(0, inCityPassengers.Count);
        PassengerObject leaving = inCityPassengers[index];
        ControllerOf(leaving).GetOutOfCity(GetCityExitPoint());
        inCityPassengers.RemoveAt(index);
    }

    void OnPassengerWaitInsideCity(SceneObject passenger)
    {
        PassengerController? controller = passenger.GetComponent<PassengerController>();
        if (controller == null)
        {
            Log.Error($"TransportDispatcher: '{passenger.name}' asked for a wandering point but is no passenger");
            return;
        }
        controller.WanderInsideCity(GetWanderingPoint());
    }

    Vec3 GetWanderingPoint() => RandomPointIn(isoWanderLower, isoWanderUpper);

    Vec3 GetCityExitPoint() => RandomPointIn(isoCityExitLower, isoCityExitUpper);

    // A rectangle of the isometric grid: a diamond on screen.
    Vec3 RandomPointIn(Vec2 isoA, Vec2 isoB)
    {
        IRandomSource random = world.random;
        float x = random.Range(MathF.Min(isoA.x, isoB.x), MathF.Max(isoA.x, isoB.x));
        float y = random.Range(MathF.Min(isoA.y, isoB.y), MathF.Max(isoA.y, isoB.y));
        Vec2 c = Utils.TransformIsometricToCartesian(new Vec2(x, y));
        return new Vec3(c.x, c.y, 0f);
    }

    static int MaxPassengerInCity => Math.Max(1, GameManager.Instance.gameSettings.maxPassengerInCity);

    // ---- gate queues and requests ------------------------------------------------------------

    void OnPassengerArrivedTicketQueue(PassengerObject passenger, int gateId)
    {
        BoardingGate gate = GetBoardingGateById(gateId);
        if (!gate.CanAddMorePassengerToQueue())
        {
            AcceptPassengerToCity(passenger);
            return;
        }
        gate.AcceptPassenger(passenger);
        if (!gate.HasTransport() && DoNotHaveTransportRequest(gateId)) MakeTransportRequest(gate);
    }

    /// <summary>
    /// True when the gate has no live request. A request the house manager found blocked by a
    /// vehicle at the gate is dropped here and counts as none.
    /// </summary>
    bool DoNotHaveTransportRequest(int gateId)
    {
        for (int i = 0; i < transportRequests.Count; i++)
        {
            TransportRequest request = transportRequests[i];
            if (request.BoardingGateId != gateId) continue;
            if (request.RequestStatus != TransportRequestStatus.BlockedByTransport) return false;
            transportRequests.RemoveAt(i);
            return true;
        }
        return true;
    }

    void MakeTransportRequest(BoardingGate gate)
    {
        currentRequestId++;
        var request = new TransportRequest(currentRequestId, gate.Id);
        transportRequests.Add(request);
        Log.Info($"TransportDispatcher: Total transport request num: {transportRequests.Count}");
        request.Gate = gate;
        request.RequestStatus = TransportRequestStatus.SentMessageToHouseManager;
        // The house manager answers inside this raise; the status may already have moved on.
        requestTransportEvent.Invoke(request);
    }

    void RemoveTransportRequest(int gateId)
    {
        for (int i = 0; i < transportRequests.Count; i++)
        {
            TransportRequest request = transportRequests[i];
            if (request.BoardingGateId != gateId) continue;
            transportRequests.RemoveAt(i);
            Log.Info($"TransportDispatcher: Remove request {request.RequestId}.");
            return;
        }
    }

    // ---- vehicles nobody asked for -----------------------------------------------------------

    void OnAskToSendTransport(TransportController transportController)
    {
        BoardingGate? gate = FindGateWithoutTransport(transportController);
        if (gate == null) return; // it stays parked
        gate.Transport = transportController;
        transportController.GoPickupPassenger(gate.Id);
    }

    /// <summary>The first unlocked gate of the vehicle's station that has no vehicle.</summary>
    BoardingGate? FindGateWithoutTransport(TransportController transportController)
    {
        int[] gateIds = StationGateIds(transportController);
        for (int i = 0; i < boardingGates.Length; i++)
        {
            BoardingGate gate = boardingGates[i];
            if (!gate.IsUnlocked() || gate.HasTransport()) continue;
            if (Array.IndexOf(gateIds, gate.Id) >= 0) return gate;
        }
        return null;
    }

    // ---- the boarding hand-off ---------------------------------------------------------------

    void OnTransportInBoardingGate(int gateId, TransportController transportController)
    {
        BoardingGate gate = GetBoardingGateById(gateId);
        transportController.SetIdleWithDirection(gate.GetBoardingGateData().GetTransportLookingDirection());
        if (gate.HasPassengerWaitingForBoarding) PrepareBoardingNextFrame(gate);
    }

    void OnPassengerAtFirstQueueSlot(int gateId)
    {
        BoardingGate gate = GetBoardingGateById(gateId);
        gate.HasPassengerWaitingForBoarding = true;
        if (gate.IsTransportReady()) PrepareBoardingNextFrame(gate);
    }

    void OnAssignBoardingManager(int gateId)
    {
        BoardingGate gate = GetBoardingGateById(gateId);
        if (gate.IsTransportReady() && gate.HasPassengerWaitingForBoarding) PrepareBoardingNextFrame(gate);
    }

    void OnStartBoarding(int gateId) => GetBoardingGateById(gateId).StartLoading(true);

    /// <summary>One frame later the gate's front passenger becomes ready; a gate manager starts boarding it.</summary>
    void PrepareBoardingNextFrame(BoardingGate gate)
    {
        // One routine of one frame serves every gate asked for in this frame, in the order asked.
        boardingNextFrame.Add(gate);
        if (boardingNextFrame.Count == 1) InvokeNextFrame(prepareBoarding ??= PrepareBoarding);
    }

    readonly List<BoardingGate> boardingNextFrame = new();
    readonly List<BoardingGate> boardingNow = new();
    Action? prepareBoarding;

    void PrepareBoarding()
    {
        // Gates asked for while these are handled wait for the frame after.
        boardingNow.AddRange(boardingNextFrame);
        boardingNextFrame.Clear();
        for (int i = 0; i < boardingNow.Count; i++)
        {
            BoardingGate gate = boardingNow[i];
            // A gate removed meanwhile (a scene being torn down) has nobody left to board.
            if (gate.IsDestroyed) continue;
            gate.SetPassengerReadyForBoarding();
            if (gate.HasManager()) gate.StartLoading(false);
        }
        boardingNow.Clear();
    }

    void OnFinishBoarding(BoardingGate gate)
    {
        SendRandomPassengerInsideCityToBoarding(gate);
        RemoveTransportRequest(gate.Id);
    }

    // The gate freed a place: a wanderer of the town takes it.
    void SendRandomPassengerInsideCityToBoarding(BoardingGate gate)
    {
        if (inCityPassengers.Count == 0 || !gate.CanAcceptPassenger()) return;
        int index = world.random.Range(0, inCityPassengers.Count);
        PassengerObject passenger = inCityPassengers[index];
        SendPassengerToGate(gate, passenger);
        inCityPassengers.RemoveAt(index);
    }

    void OnPassengerGetInTransport(int gateId, PassengerObject passenger)
    {
        passenger.ReturnToPool();
        BoardingGate gate = GetBoardingGateById(gateId);
        TransportController? transport = gate.Transport;
        if (transport == null) return;
        transport.GetPassengerOnBoard(passenger);
        gate.HandlePassengerGetInTransport();
        if (transport.IsFullLoad())
        {
            transport.StartNewTrip();
            gate.Transport = null;
            // The next vehicle is asked for whether or not anyone waits.
            if (DoNotHaveTransportRequest(gateId))
            {
                Log.Info($"Dispatcher will make a transport request to boarding gate {gateId}.");
                MakeTransportRequest(gate);
            }
        }
        else if (gate.HasPassengerWaitingForBoarding)
        {
            PrepareBoardingNextFrame(gate);
        }
    }

    // ---- object replacement and prestige -----------------------------------------------------

    void OnUpdateTransportObject(TransportData transportData, TransportController newController)
    {
        for (int i = 0; i < boardingGates.Length; i++)
        {
            BoardingGate gate = boardingGates[i];
            TransportController? current = gate.Transport;
            if (current == null || current.GetTransportData() != transportData) continue;
            gate.Transport = null;
            gate.Transport = newController;
            return;
        }
    }

    void OnPrestigeTransportHouse(int[] gateIds)
    {
        for (int i = transportRequests.Count - 1; i >= 0; i--)
            if (Array.IndexOf(gateIds, transportRequests[i].BoardingGateId) >= 0) transportRequests.RemoveAt(i);
        for (int i = 0; i < boardingGates.Length; i++)
            if (Array.IndexOf(gateIds, boardingGates[i].Id) >= 0) boardingGates[i].Prestige();
    }

    // ---- lookups -----------------------------------------------------------------------------

    /// <summary>The first gate with this id; fails when the scene has none.</summary>
    public BoardingGate GetBoardingGateById(int gateId)
    {
        for (int i = 0; i < boardingGates.Length; i++)
            if (boardingGates[i].Id == gateId) return boardingGates[i];
        throw new ArgumentException("Cannot find boarding gate with id: " + gateId);
    }

    static PassengerController ControllerOf(PassengerObject passenger) =>
        passenger.controller ?? throw new ArgumentException("The passenger object has no PassengerController");

    static int[] StationGateIds(TransportController transportController)
    {
        TransportHouse house = transportController.GetTransportHouse()
            ?? throw new ArgumentException("The vehicle belongs to no transport station");
        return house.GetTransportStationData().GetBelongingBoardingGates();
    }
}
