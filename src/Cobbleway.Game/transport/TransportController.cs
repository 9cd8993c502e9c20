using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// A vehicle of a station: parks at its slot, drives to a gate when sent, waits while passengers
/// board (each pays its fare as it gets in), drives its trip, stays away, comes back, rests and
/// parks again. Its numbers and route progress live in its <see cref="TransportData"/>, so a
/// replacement object (a bigger vehicle) carries on where this one was.
/// </summary>
public class TransportController : MovingObject, IBoardingVehicle
{
    /// <summary>Seconds parked before the tap hint shows.</summary>
    public const float HINT_DELAY = 10f;
    /// <summary>Seconds of play during which parked vehicles show the tap hint.</summary>
    public const float HINT_PERIOD = 300f;

    static readonly Vec3 SmileOffset = new(0f, 1.5f, 0f);

    // ---- wired on the vehicle template ---------------------------------------------------------

    /// <summary>Passenger figure per seat in the up-facing drawings.</summary>
    public SceneObject?[] upPassengerObjects = Array.Empty<SceneObject?>();
    public SpriteRenderer?[] upClothesRenderers = Array.Empty<SpriteRenderer?>();
    /// <summary>Passenger figure per seat in the down-facing drawings.</summary>
    public SceneObject?[] downPassengerObjects = Array.Empty<SceneObject?>();
    public SpriteRenderer?[] downClothesRenderers = Array.Empty<SpriteRenderer?>();
    /// <summary>Optional, like <see cref="coinSfx"/>: without both the fare is silent.</summary>
    public AudioSource? audioSource;
    public AudioClip? coinSfx;
    /// <summary>One flag animation per body part, indexed like the parts.</summary>
    public Animator?[] flagAnimators = Array.Empty<Animator?>();
    /// <summary>The tap hint; optional.</summary>
    public SceneObject? guideHandObject;
    /// <summary>The flags, tinted with the vehicle's flag colour; optional.</summary>
    public SpriteRenderer?[]? flagRenderers;
    /// <summary>Effects following the vehicle (the smile); the scene's services' when not wired.</summary>
    public IAttachedEffects? attachedEffects;
    /// <summary>Effects left where they start (the coins of a fare); the scene's services' when not wired.</summary>
    public IPlacedEffects? placedEffects;

    // ---- runtime -------------------------------------------------------------------------------

    TransportInBoardingEvent? boardingEvent;
    TransportHouse? myHouse;
    TransportSlot? parkingSlot;
    /// <summary>Clothes colours of the passengers on board, in boarding order.</summary>
    public List<ColorRgba>? passengerColors;
    /// <summary>Seconds counted in the current state: hint delay, time away, rest.</summary>
    public float timeCounter;
    TransportData? transportData;
    public bool isTutorialObject;
    public bool shouldCountToShowHint;

    // Leg handlers made on first use and kept, so starting a leg allocates nothing.
    Action? arriveToBoardingGate, finishOnTheWayAway, arrivedToParkingSlot;

    // ---- set-up --------------------------------------------------------------------------------

    /// <summary>Attaches the vehicle to its station, data and slot, and parks it.</summary>
    public void Init(TransportHouse house, TransportData transportData, TransportSlot slot)
    {
        myHouse = house;
        this.transportData = transportData;
        parkingSlot = slot;
        transportData.distanceOfCycle = slot.distanceOfCycle;
        MakeRoomForSeats();
        SetFlagColor();
        State = TransportState.Parking;
    }

    public TransportData? GetTransportData() => transportData;
    public TransportHouse? GetTransportHouse() => myHouse;

    TransportStationData Station =>
        (myHouse ?? throw new InvalidOperationException($"Vehicle '{name}' has no station")).GetTransportStationData();

    /// <summary>Sizes the colours on board to the seats, so boarding allocates nothing (run as seats are bought).</summary>
    public void MakeRoomForSeats()
    {
        int seats = Math.Max(1, transportData?.GetSeatNum() ?? 1);
        (passengerColors ??= new List<ColorRgba>(seats)).EnsureCapacity(seats);
    }

    /// <summary>Passengers on board.</summary>
    public int PassengerNum => passengerColors?.Count ?? 0;

    protected override void OnEnable()
    {
        boardingEvent = EventManager.GetEventObject<TransportInBoardingEvent>();
        Listen(EventManager.GetEventObject<PassGuideSignalToTransport>(), HandlePassGuideSignal);
        Listen(EventManager.GetEventObject<SpeedUpTransportEvent>(), OnReceiveSpeedUpEvent);
    }

    protected override void Start()
    {
        passengerColors ??= new List<ColorRgba>();
        guideHandObject?.SetActive(false);
    }

    // ---- state machine -------------------------------------------------------------------------

    /// <summary>The trip cycle's state, kept in the data; setting a new one runs its entry action and raises the data's update event.</summary>
    public TransportState State
    {
        get => transportData?.state ?? TransportState.NoData;
        set
        {
            TransportData? data = transportData;
            if (data == null || data.state == value) return;
            data.state = value;
            switch (value)
            {
                case TransportState.Parking:
                    data.potentialPassengerNum = 0;
                    data.parkingTime = 0f;
                    if (parkingSlot != null) SetDirectionAndAnimation(parkingSlot.direction, Configs.AnimationIdleName);
                    InvokeNextFrame(announceParked ??= AnnounceParked);
                    GameManager gm = GameManager.Instance;
                    shouldCountToShowHint = gm.IsFinishTutorial() && gm.GetPlayingTime() <= HINT_PERIOD;
                    timeCounter = 0f;
                    break;
                case TransportState.MovingToBoardingGate:
                    PrepareTripData(data);
                    break;
                case TransportState.OnTheWayAway:
                    AttachedEffects.TriggerAttached(Configs.VfxHashSmile, SmileOffset, gameObject);
                    break;
                case TransportState.StillFarAway:
                case TransportState.JustArrived:
                    timeCounter = 0f;
                    break;
            }
            data.dataUpdateEvent.Invoke();
        }
    }

    // The station checks for a vehicle to send out once the parking has settled.
    // One frame after parking the station hears of it (a routine of one frame, kept as a delegate).
    Action? announceParked;
    void AnnounceParked() => myHouse?.HandleTransportAtParking();

    void PrepareTripData(TransportData data)
    {
        TransportHouse house = myHouse ?? throw new InvalidOperationException($"Vehicle '{name}' has no station");
        data.boardingGateRoute = house.GetBoardingGateRoute(data.id, data.boardingGateId);
        IBoardingGateData gate = GameManager.Instance.GetBoardingGateDataById(data.boardingGateId);
        data.tripRoute = gate.GetTripRoute();
        float comeBack = data.comeBackRoute != null ? data.comeBackRoute.distance : 0f;
        data.totalTripTime = (data.boardingGateRoute.distance + data.tripRoute.distance + comeBack) / data.GetTransportSpeed()
            + house.GetTransportStationData().GetTripTime();
        data.elapsedTime = 0f;
    }

    protected override void Update()
    {
        TransportData? data = transportData;
        if (data == null) return;
        float dt = world.time.deltaTime;
        switch (data.state)
        {
            case TransportState.Parking:
                data.parkingTime += dt;
                if (shouldCountToShowHint)
                {
                    timeCounter += dt;
                    if (timeCounter >= HINT_DELAY)
                    {
                        shouldCountToShowHint = false;
                        ShowHint();
                    }
                }
                break;
            case TransportState.MovingToBoardingGate:
            case TransportState.OnTheWayAway:
            case TransportState.MoveBackToParkingSlot:
                MoveOnCurrentRoute(dt);
                break;
            case TransportState.StillFarAway:
                UpdateStillFarAway(dt);
                break;
            case TransportState.JustArrived:
                UpdateJustArrived(dt);
                break;
        }
    }

    /// <summary>True when parked and free to be sent to a gate.</summary>
    public bool IsReadyForNewTrip() => transportData != null && transportData.state == TransportState.Parking;

    // ---- legs ----------------------------------------------------------------------------------

    /// <summary>Leaves the parking slot for the gate.</summary>
    public void GoPickupPassenger(int gateId)
    {
        TransportData data = transportData ?? throw new InvalidOperationException($"Vehicle '{name}' has no data");
        HideHint();
        myHouse?.HandleTransportGoesToBoardingGate();
        data.boardingGateId = gateId;
        State = TransportState.MovingToBoardingGate;
        arrivedEvent.AddListener(arriveToBoardingGate ??= ArriveToBoardingGate);
        StartNewRoute(RouteOf(data.boardingGateRoute, "gate"));
    }

    void ArriveToBoardingGate()
    {
        TransportData data = transportData!;
        State = TransportState.Boarding;
        arrivedEvent.RemoveAllListeners();
        (boardingEvent ??= EventManager.GetEventObject<TransportInBoardingEvent>()).Invoke(data.boardingGateId, this);
        if (isTutorialObject)
        {
            isTutorialObject = false;
            EventManager.GetEventObject<GuideUpdate>().Invoke(GuideController.GUIDE_TEXT_PASSENGER_GO);
        }
    }

    /// <summary>Leaves the gate full, on the gate's trip route.</summary>
    public void StartNewTrip()
    {
        TransportData data = transportData ?? throw new InvalidOperationException($"Vehicle '{name}' has no data");
        State = TransportState.OnTheWayAway;
        arrivedEvent.AddListener(finishOnTheWayAway ??= FinishOnTheWayAway);
        StartNewRoute(RouteOf(data.tripRoute, "trip"));
    }

    void FinishOnTheWayAway()
    {
        State = TransportState.StillFarAway;
        arrivedEvent.RemoveAllListeners();
        // The passengers get off at the far end.
        passengerColors?.Clear();
        transportData!.potentialPassengerNum = 0;
        HideAllPassengerObjects();
    }

    void UpdateStillFarAway(float deltaTime)
    {
        TransportData data = transportData!;
        timeCounter += deltaTime;
        data.elapsedTime += deltaTime;
        if (timeCounter >= Station.GetTripTime())
        {
            Log.Debug("It's time to go back!");
            GotoParkingSlot();
        }
    }

    /// <summary>Drives back from the trip's end to the parking slot.</summary>
    public void GotoParkingSlot()
    {
        TransportData data = transportData ?? throw new InvalidOperationException($"Vehicle '{name}' has no data");
        State = TransportState.MoveBackToParkingSlot;
        arrivedEvent.AddListener(arrivedToParkingSlot ??= ArrivedToParkingSlot);
        StartNewRoute(RouteOf(data.comeBackRoute, "come back"));
    }

    void ArrivedToParkingSlot()
    {
        State = TransportState.JustArrived;
        arrivedEvent.RemoveAllListeners();
    }

    void UpdateJustArrived(float deltaTime)
    {
        timeCounter += deltaTime;
        if (timeCounter >= Station.GetTransportRestTime()) State = TransportState.Parking;
    }

    // ---- route driving -------------------------------------------------------------------------

    Vec3[] RouteOf(Route? r, string what) =>
        r?.route ?? throw new InvalidOperationException($"Vehicle {transportData?.id} of house {transportData?.houseId} has no {what} route");

    void StartNewRoute(Vec3[] route)
    {
        TransportData data = transportData!;
        data.currentRoute = route;
        data.destinationIndex = 1;
        if (route.Length > 0) gameObject.position = route[0];
        // The speed is fixed for the whole leg, even if a boost starts or ends on the way.
        Speed = data.GetTransportSpeed();
        StopOrContinueRoute();
    }

    void StopOrContinueRoute()
    {
        TransportData data = transportData!;
        Vec3[] route = data.currentRoute;
        if (data.destinationIndex < route.Length)
        {
            ContinueRoute();
        }
        else
        {
            Stop();
            arrivedEvent.Invoke();
        }
    }

    void ContinueRoute()
    {
        TransportData data = transportData!;
        Vec3[] route = data.currentRoute;
        nextDestination = route[Math.Clamp(data.destinationIndex, 0, route.Length - 1)];
        SetRunAnim();
    }

    void SetRunAnim() =>
        SetDirectionAndAnimation(Utils.GetTransportDirection(nextDestination - gameObject.position), Configs.AnimationRunName);

    /// <summary>One driving step: the frame's, or a tap's worth of seconds.</summary>
    void MoveOnCurrentRoute(float deltaTime)
    {
        TransportData data = transportData!;
        Vec3 before = gameObject.position;
        if (MoveAndArrive(deltaTime))
        {
            // Only the time the distance actually driven took; a tap that reaches the way point early
            // does not count the rest of its seconds.
            data.elapsedTime += CalculateMovingTime(Vec3.Distance(before, gameObject.position));
            data.destinationIndex++;
            StopOrContinueRoute();
        }
        else
        {
            data.elapsedTime += deltaTime;
        }
    }

    float CalculateMovingTime(float distance) => Speed > 0f ? distance / Speed : 0f;

    // ---- boarding ------------------------------------------------------------------------------

    /// <summary>True at the gate with a seat nobody was promised yet.</summary>
    public bool IsReadyForBoarding()
    {
        TransportData? data = transportData;
        if (data != null && data.state == TransportState.Boarding)
        {
            Log.Debug($"Checking IsReadyForBoarding: potentialPassengerNum = {data.potentialPassengerNum}");
            return data.potentialPassengerNum < data.GetSeatNum();
        }
        Log.Debug($"Current state of transport is: {StateName(State)}");
        return false;
    }

    // Names without an allocation per call.
    static string StateName(TransportState s) => s switch
    {
        TransportState.NoData => nameof(TransportState.NoData),
        TransportState.DataInit => nameof(TransportState.DataInit),
        TransportState.Parking => nameof(TransportState.Parking),
        TransportState.MovingToBoardingGate => nameof(TransportState.MovingToBoardingGate),
        TransportState.Boarding => nameof(TransportState.Boarding),
        TransportState.OnTheWayAway => nameof(TransportState.OnTheWayAway),
        TransportState.StillFarAway => nameof(TransportState.StillFarAway),
        TransportState.MoveBackToParkingSlot => nameof(TransportState.MoveBackToParkingSlot),
        TransportState.JustArrived => nameof(TransportState.JustArrived),
        _ => s.ToString(),
    };

    /// <summary>The gate promises one seat to the passenger it sends in.</summary>
    public void ReserveSeat()
    {
        if (transportData != null) transportData.potentialPassengerNum++;
    }

    /// <summary>Seats the passenger in its clothes colour and takes its fare; a full vehicle takes nobody.</summary>
    public void GetPassengerOnBoard(PassengerObject passenger)
    {
        TransportData data = transportData ?? throw new InvalidOperationException($"Vehicle '{name}' has no data");
        List<ColorRgba> colors = passengerColors ??= new List<ColorRgba>();
        int seats = data.GetSeatNum();
        if (colors.Count < seats)
        {
            ColorRgba color = passenger.controller != null ? passenger.controller.ClothesColor : ColorRgba.white;
            colors.Add(color);
            ShowPassengerObject(colors.Count - 1, color);
            ReceiveMoney();
        }
        else
        {
            Log.Debug($"The current passenger num {colors.Count} should be less than {seats}");
        }
    }

    /// <summary>Every seat is taken.</summary>
    public bool IsFullLoad() => transportData != null && PassengerNum >= transportData.GetSeatNum();

    FarePaidEvent? farePaidEvent;

    /// <summary>The fare of one passenger, paid as it boards.</summary>
    void ReceiveMoney()
    {
        double income = transportData!.GetCurrentIncome();
        GameManager.Instance.HandleUserMoneyChanged(MoneyChangeType.Earning, income);
        (farePaidEvent ??= EventManager.GetEventObject<FarePaidEvent>()).Invoke(income);
        PlacedEffects.TriggerAt(Configs.VfxHashEarningMoney, gameObject.position);
        if (audioSource != null && coinSfx != null) audioSource.PlayOneShot(coinSfx);
    }

    /// <summary>Idles facing the given way (at the gate).</summary>
    public void SetIdleWithDirection(LookingDirection direction) =>
        SetDirectionAndAnimation(direction, Configs.AnimationIdleName);

    /// <summary>Forgets the passengers on board (the station is being reset).</summary>
    public void FreePassengerObjects() => passengerColors?.Clear();

    // ---- figures and flags ---------------------------------------------------------------------

    void ShowPassengerObject(int index, ColorRgba color)
    {
        if (index < 0) return;
        ShowAt(upPassengerObjects, index);
        ShowAt(downPassengerObjects, index);
        TintAt(upClothesRenderers, index, color);
        TintAt(downClothesRenderers, index, color);
    }

    static void ShowAt(SceneObject?[]? objects, int index)
    {
        if (objects != null && objects.Length > index) objects[index]?.SetActive(true);
    }

    static void TintAt(SpriteRenderer?[]? renderers, int index, ColorRgba color)
    {
        if (renderers == null || renderers.Length <= index) return;
        SpriteRenderer? r = renderers[index];
        if (r == null) return;
        r.gameObject.SetActive(true);
        r.color = color;
    }

    void ShowAllPassengerObjects()
    {
        List<ColorRgba>? colors = passengerColors;
        if (colors == null) return;
        for (int i = 0; i < colors.Count; i++) ShowPassengerObject(i, colors[i]);
    }

    void HideAllPassengerObjects()
    {
        HideAll(upPassengerObjects);
        HideAll(downPassengerObjects);
        HideAll(upClothesRenderers);
        HideAll(downClothesRenderers);
    }

    static void HideAll(SceneObject?[]? objects)
    {
        if (objects == null) return;
        for (int i = 0; i < objects.Length; i++) objects[i]?.SetActive(false);
    }

    static void HideAll(SpriteRenderer?[]? renderers)
    {
        if (renderers == null) return;
        for (int i = 0; i < renderers.Length; i++) renderers[i]?.gameObject.SetActive(false);
    }

    void SetFlagColor()
    {
        SpriteRenderer?[]? flags = flagRenderers;
        if (flags == null || transportData == null) return;
        for (int i = 0; i < flags.Length; i++)
            if (flags[i] != null) flags[i]!.color = transportData.flagColor;
    }

    /// <summary>Turns the body and plays the animation, and the flag of the shown part plays it too.</summary>
    protected override void SetDirectionAndAnimation(LookingDirection lookDirection, string animationName)
    {
        base.SetDirectionAndAnimation(lookDirection, animationName);
        Animator?[] flags = flagAnimators;
        if (currentPartIndex < 0 || flags == null || currentPartIndex >= flags.Length) return;
        Animator? flag = flags[currentPartIndex];
        if (flag != null && !flag.IsDestroyed) flag.CrossFade(animationName, 0.1f, 0f);
    }

    void ShowHint() => guideHandObject?.SetActive(true);
    void HideHint() => guideHandObject?.SetActive(false);

    // ---- taps ----------------------------------------------------------------------------------

    /// <summary>A parked vehicle is sent out through its station; a driving or away one gains seconds.</summary>
    public override void HandleClick()
    {
        TransportData? data = transportData;
        if (data == null) return;
        if (data.state == TransportState.Parking)
        {
            myHouse?.HandleUserSelectTransport(this);
            return;
        }
        SpeedUp();
    }

    void OnReceiveSpeedUpEvent(int invokedHouseId)
    {
        if (transportData != null && invokedHouseId == transportData.houseId) SpeedUp();
    }

    void SpeedUp()
    {
        float seconds = GameManager.Instance.GetSecondsPerClick();
        switch (State)
        {
            case TransportState.MovingToBoardingGate:
            case TransportState.OnTheWayAway:
            case TransportState.MoveBackToParkingSlot:
                MoveOnCurrentRoute(seconds);
                break;
            case TransportState.StillFarAway:
                UpdateStillFarAway(seconds);
                break;
        }
    }

    // ---- tutorial ------------------------------------------------------------------------------

    void HandlePassGuideSignal()
    {
        if (UITutorialManager.showGuideHandForTransportFlag || GameManager.Instance.IsFinishTutorial()) return;
        if (transportData != null && transportData.state == TransportState.Parking)
        {
            isTutorialObject = true;
            ShowHint();
            EventManager.GetEventObject<GuideUpdate>().Invoke(GuideController.GUIDE_TEXT_PICK_UP);
        }
        UITutorialManager.showGuideHandForTransportFlag = true;
    }

    // ---- replacement ---------------------------------------------------------------------------

    /// <summary>Moves everything to a new object for this vehicle, which goes on with the same leg.</summary>
    public void TransferData(TransportController newTransportController)
    {
        TransportController n = newTransportController;
        n.myHouse = myHouse;
        n.transportData = transportData;
        n.parkingSlot = parkingSlot;
        n.timeCounter = timeCounter;
        n.nextDestination = nextDestination;
        n.Speed = Speed;
        n.passengerColors = passengerColors != null ? new List<ColorRgba>(passengerColors) : new List<ColorRgba>();
        n.MakeRoomForSeats();

        n.ShowAllPassengerObjects();
        n.TransferEventListener();
        n.UpdateLookDirectionAnim();
        n.SetFlagColor();
    }

    void TransferEventListener()
    {
        arrivedEvent.RemoveAllListeners();
        switch (State)
        {
            case TransportState.MovingToBoardingGate: arrivedEvent.AddListener(arriveToBoardingGate ??= ArriveToBoardingGate); break;
            case TransportState.OnTheWayAway: arrivedEvent.AddListener(finishOnTheWayAway ??= FinishOnTheWayAway); break;
            case TransportState.MoveBackToParkingSlot: arrivedEvent.AddListener(arrivedToParkingSlot ??= ArrivedToParkingSlot); break;
        }
    }

    void UpdateLookDirectionAnim()
    {
        switch (State)
        {
            case TransportState.MovingToBoardingGate:
            case TransportState.OnTheWayAway:
            case TransportState.MoveBackToParkingSlot:
                SetRunAnim();
                break;
            case TransportState.Parking:
            case TransportState.JustArrived:
                if (parkingSlot != null) SetDirectionAndAnimation(parkingSlot.direction, Configs.AnimationIdleName);
                break;
            case TransportState.Boarding:
                SetDirectionAndAnimation(GameManager.Instance.GetBoardingGateDataById(transportData!.boardingGateId).GetTransportLookingDirection(), Configs.AnimationIdleName);
                break;
        }
    }

    // ---- effects -------------------------------------------------------------------------------

    // The wired effects, else the scene's.
    IAttachedEffects AttachedEffects => GameServices.Pick(attachedEffects, GameServices.Of(world).attachedEffects);
    IPlacedEffects PlacedEffects => GameServices.Pick(placedEffects, GameServices.Of(world).placedEffects);
}
