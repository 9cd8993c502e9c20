using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Plays a pooled effect as a child of an agent (an emotion icon over a passenger or vehicle).
/// The world's effect controller provides it; without one the icon is simply not shown.
/// </summary>
public interface IAttachedEffects
{
    /// <summary>Plays the effect <paramref name="hash"/> at once, unflipped, at <paramref name="offset"/> from <paramref name="owner"/>, moving and hiding with it.</summary>
    void TriggerAttached(int hash, Vec3 offset, SceneObject owner);
}

/// <summary>
/// A passenger on its road from the edge of town into a vehicle. It never decides where to go:
/// the entrance, the dispatcher and the gates call its Go… operations, and it reports each
/// arrival as a shared event.
/// </summary>
public class PassengerController : MovingObject
{
    public const float FIRST_CAMERA_FOLLOW_DELAY = 2f;

    // The guide's lines along the tutorial passenger's road.
    internal const string GUIDE_TEXT_COME_TO_ENTRY = GuideController.GUIDE_TEXT_COME_TO_ENTRY;
    internal const string GUIDE_TEXT_SECURITY = GuideController.GUIDE_TEXT_SECURITY;
    internal const string GUIDE_TEXT_BOARDING = GuideController.GUIDE_TEXT_BOARDING;

    static readonly Vec3 EmotionOffset = new(0f, 2f, 0f);

    /// <summary>The drawings tinted with the clothes colour.</summary>
    public SpriteRenderer?[] clothesObjects = Array.Empty<SpriteRenderer?>();
    /// <summary>Effect player for the angry icon; the scene's services' when not wired.</summary>
    public IAttachedEffects? effects;

    public float possibleSpeed;
    public int boardingGateId;
    PassengerState state;
    public float counter;
    public float waitTime;
    public bool isPlayingFunAnim;
    public bool isTutorialObject;
    public ColorRgba clothesColor = ColorRgba.white;
    public PassengerObject? passengerObject;

    /// <summary>Passenger number given by the entrance (1, 2, 3, … per app run).</summary>
    public int Id { get; set; }
    /// <summary>Queue slot the passenger was last sent to (0 = head).</summary>
    public int QueueSlot { get; set; }
    public ColorRgba ClothesColor => clothesColor;

    // Shared events, fetched each time the passenger is enabled.
    PassengerAtEntryQueueEvent passengerAtEntryQueueEvent = null!;
    PassengerReadyGetInsideEvent passengerReadyGetInsideEvent = null!;
    UserSelectPassengerInEntryQueueEvent userSelectPassengerInEntryQueueEvent = null!;
    PassengerArrivedCityGateEvent passengerArrivedCityGateEvent = null!;
    AskForNewWanderingPointEvent askForNewWanderingPointEvent = null!;
    PassengerAtCityExitEvent passengerAtCityExitEvent = null!;
    PassengerAtTicketQueueEvent passengerAtTicketQueueEvent = null!;
    PassengerAtFirstQueueSlotEvent passengerAtFirstQueueSlotEvent = null!;
    StartBoardingEvent startBoardingEvent = null!;
    PassengerGetInTransportEvent passengerGetInTransportEvent = null!;
    GuideShow guideShow = null!;
    GuideUpdate guideUpdate = null!;
    StartFollowTarget startFollowTarget = null!;
    StopFollowTarget stopFollowTarget = null!;
    PassGuideSignalToTransport passGuideSignalToTransport = null!;
    FinishTutorial finishTutorial = null!;

    // One arrival handler per leg, made with the passenger (a pooled one lives the whole run), so
    // starting a leg allocates nothing.
    readonly Action arriveToEntryQueue;
    readonly Action arrivedToEntryQueueSlot;
    readonly Action arrivedToExitPoint;
    readonly Action arriveToCityGate;
    readonly Action arriveWanderingPointInCity;
    readonly Action arriveToCityExitPoint;
    readonly Action arriveToTicketQueue;
    readonly Action arrivedToTicketQueueSlot;
    readonly Action getInTransport;

    public PassengerController()
    {
        arriveToEntryQueue = ArriveToEntryQueue;
        arrivedToEntryQueueSlot = ArrivedToEntryQueueSlot;
        arrivedToExitPoint = ArrivedToExitPoint;
        arriveToCityGate = ArriveToCityGate;
        arriveWanderingPointInCity = ArriveWanderingPointInCity;
        arriveToCityExitPoint = ArriveToCityExitPoint;
        arriveToTicketQueue = ArriveToTicketQueue;
        arrivedToTicketQueueSlot = ArrivedToTicketQueueSlot;
        getInTransport = GetInTransport;
    }

    /// <summary>
    /// Where the passenger is on its road. Setting the current value does nothing; entering a
    /// standing state plays "Idle" and restarts the fun-animation timer, entering
    /// <see cref="PassengerState.MovingToEscapePoint"/> shows the angry icon.
    /// </summary>
    public PassengerState State
    {
        get => state;
        set
        {
            if (state == value) return;
            state = value;
            switch (value)
            {
                case PassengerState.StandingInEntryQueue:
                case PassengerState.StandingInTicketQueue:
                    PlayAnimation(Configs.AnimationIdleName);
                    RestartIdle();
                    break;
                case PassengerState.MovingToEscapePoint:
                    ShowAngryIcon();
                    break;
            }
        }
    }

    // ---- lifecycle ---------------------------------------------------------------------------

    protected override void OnEnable()
    {
        passengerAtEntryQueueEvent = EventManager.GetEventObject<PassengerAtEntryQueueEvent>();
        passengerReadyGetInsideEvent = EventManager.GetEventObject<PassengerReadyGetInsideEvent>();
        userSelectPassengerInEntryQueueEvent = EventManager.GetEventObject<UserSelectPassengerInEntryQueueEvent>();
        passengerArrivedCityGateEvent = EventManager.GetEventObject<PassengerArrivedCityGateEvent>();
        askForNewWanderingPointEvent = EventManager.GetEventObject<AskForNewWanderingPointEvent>();
        passengerAtCityExitEvent = EventManager.GetEventObject<PassengerAtCityExitEvent>();
        passengerAtTicketQueueEvent = EventManager.GetEventObject<PassengerAtTicketQueueEvent>();
        passengerAtFirstQueueSlotEvent = EventManager.GetEventObject<PassengerAtFirstQueueSlotEvent>();
        startBoardingEvent = EventManager.GetEventObject<StartBoardingEvent>();
        passengerGetInTransportEvent = EventManager.GetEventObject<PassengerGetInTransportEvent>();
        guideShow = EventManager.GetEventObject<GuideShow>();
        guideUpdate = EventManager.GetEventObject<GuideUpdate>();
        startFollowTarget = EventManager.GetEventObject<StartFollowTarget>();
        stopFollowTarget = EventManager.GetEventObject<StopFollowTarget>();
        passGuideSignalToTransport = EventManager.GetEventObject<PassGuideSignalToTransport>();
        finishTutorial = EventManager.GetEventObject<FinishTutorial>();
    }

    // Runs once per scene object: the first passenger of an unfinished tutorial leads the guide.
    protected override void Start()
    {
        if (Id > 1 || IsFinishTutorial()) return;
        isTutorialObject = true;
        Invoke(ShowGuide, FIRST_CAMERA_FOLLOW_DELAY);
    }

    // The states that walk and those that stand, as bit sets: one test a frame instead of a jump
    // through a table that every passenger of another state sends somewhere else.
    const uint WalkingStates =
        1u << (int)PassengerState.MovingToEntryQueue | 1u << (int)PassengerState.MovingInEntryQueue |
        1u << (int)PassengerState.MovingToEscapePoint | 1u << (int)PassengerState.MovingToCityGate |
        1u << (int)PassengerState.WanderingInsideCity | 1u << (int)PassengerState.MovingToCityExitPoint |
        1u << (int)PassengerState.MovingToTicketQueue | 1u << (int)PassengerState.MovingInTicketQueue |
        1u << (int)PassengerState.Boarding;
    const uint StandingStates = 1u << (int)PassengerState.StandingInEntryQueue | 1u << (int)PassengerState.StandingInTicketQueue;

    protected override void Update()
    {
        // A state outside the 32 bits (none today) does nothing, as an unlisted one does.
        uint bit = (uint)state < 32u ? 1u << (int)state : 0u;
        if ((bit & WalkingStates) != 0)
        {
            if (MoveAndArrive(world.time.deltaTime))
            {
                Stop();
                arrivedEvent.Invoke();
            }
        }
        else if ((bit & StandingStates) != 0) UpdateFunAnimation(world.time.deltaTime);
    }

    // ---- operations for the entrance, the dispatcher and the gates ---------------------------

    public void Init(int passengerId, ColorRgba color, PassengerObject? passenger)
    {
        Id = passengerId;
        State = PassengerState.JustSpawn;
        GameSettings settings = Settings;
        possibleSpeed = world.random.Range(settings.passengerMinSpeed, settings.passengerMaxSpeed);
        SetClothesColor(color);
        passengerObject = passenger;
    }

    public void GoToEntryQueue(Vec3 queuePosition)
    {
        State = PassengerState.MovingToEntryQueue;
        arrivedEvent.AddListener(arriveToEntryQueue);
        nextDestination = queuePosition;
        StartMoving(possibleSpeed);
    }

    public void GoToEntryQueueSlot(int slot, Vec3 slotPosition)
    {
        // Moving up inside the queue keeps the handler of the walk already under way.
        if (state != PassengerState.MovingInEntryQueue)
        {
            State = PassengerState.MovingInEntryQueue;
            arrivedEvent.AddListener(arrivedToEntryQueueSlot);
        }
        QueueSlot = slot;
        nextDestination = slotPosition;
        StartMoving(Settings.passengerHighSpeed);
    }

    public void GotoEscapePoint(Vec3 escapePoint)
    {
        State = PassengerState.MovingToEscapePoint;
        arrivedEvent.AddListener(arrivedToExitPoint);
        nextDestination = escapePoint;
        StartMoving(possibleSpeed);
    }

    public void GotoCityGate(Vec3 entryPoint)
    {
        State = PassengerState.MovingToCityGate;
        arrivedEvent.AddListener(arriveToCityGate);
        nextDestination = entryPoint;
        StartMoving(possibleSpeed);
        if (isTutorialObject && !IsFinishTutorial()) guideUpdate.Invoke(GuideController.GUIDE_TEXT_BOARDING);
    }

    public void WanderInsideCity(Vec3 destination)
    {
        State = PassengerState.WanderingInsideCity;
        arrivedEvent.AddListener(arriveWanderingPointInCity);
        nextDestination = destination;
        StartMoving(possibleSpeed);
    }

    public void GetOutOfCity(Vec3 cityExitPoint)
    {
        State = PassengerState.MovingToCityExitPoint;
        arrivedEvent.AddListener(arriveToCityExitPoint);
        nextDestination = cityExitPoint;
        StartMoving(possibleSpeed);
    }

    public void GoToTicketQueue(int gateId, Vec3 queuePosition)
    {
        State = PassengerState.MovingToTicketQueue;
        boardingGateId = gateId;
        arrivedEvent.AddListener(arriveToTicketQueue);
        nextDestination = queuePosition;
        StartMoving(possibleSpeed);
    }

    public void GoToQueueSlot(int slot, Vec3 slotPosition, float speedInGate)
    {
        if (state != PassengerState.MovingInTicketQueue)
        {
            State = PassengerState.MovingInTicketQueue;
            arrivedEvent.AddListener(arrivedToTicketQueueSlot);
        }
        QueueSlot = slot;
        nextDestination = slotPosition;
        StartMoving(speedInGate);
    }

    public void GotoBoardingGate(Vec3 gatePosition, float speedInGate)
    {
        State = PassengerState.Boarding;
        arrivedEvent.AddListener(getInTransport);
        nextDestination = gatePosition;
        StartMoving(speedInGate);
    }

    /// <summary>Taps: a queued passenger starts the security check or a boarding step.</summary>
    public override void HandleClick()
    {
        switch (state)
        {
            case PassengerState.StandingInEntryQueue:
                userSelectPassengerInEntryQueueEvent.Invoke();
                break;
            case PassengerState.StandingInTicketQueue:
            case PassengerState.ReadyForBoarding:
                startBoardingEvent.Invoke(boardingGateId);
                break;
        }
    }

    // ---- arrivals: each ends one leg ---------------------------------------------------------

    void ArriveToEntryQueue()
    {
        Log.Debug($"Passenger {Id} arrived to entry queue!");
        State = PassengerState.ArrivedEntryQueue;
        arrivedEvent.RemoveAllListeners();
        passengerAtEntryQueueEvent.Invoke(gameObject);
    }

    void ArrivedToEntryQueueSlot()
    {
        State = PassengerState.StandingInEntryQueue;
        arrivedEvent.RemoveAllListeners();
        if (QueueSlot == 0) passengerReadyGetInsideEvent.Invoke();
        if (isTutorialObject && !IsFinishTutorial()) guideUpdate.Invoke(GuideController.GUIDE_TEXT_SECURITY);
    }

    void ArrivedToExitPoint()
    {
        State = PassengerState.ExitedOffCity;
        arrivedEvent.RemoveAllListeners();
        if (passengerObject != null) passengerObject.ReturnToPool();
        else gameObject.SetActive(false);
    }

    void ArriveToCityGate()
    {
        Log.Debug($"Passenger {Id} arrived at city gate.");
        State = PassengerState.ArrivedAtCityGate;
        arrivedEvent.RemoveAllListeners();
        passengerArrivedCityGateEvent.Invoke(passengerObject!);
    }

    void ArriveWanderingPointInCity()
    {
        State = PassengerState.WaitInsideCity;
        arrivedEvent.RemoveAllListeners();
        askForNewWanderingPointEvent.Invoke(gameObject);
    }

    void ArriveToCityExitPoint()
    {
        State = PassengerState.ArrivedCityExitPoint;
        arrivedEvent.RemoveAllListeners();
        passengerAtCityExitEvent.Invoke(gameObject);
    }

    void ArriveToTicketQueue()
    {
        Log.Debug($"Passenger {Id} arrived to ticket queue!");
        State = PassengerState.ArrivedTicketQueue;
        arrivedEvent.RemoveAllListeners();
        passengerAtTicketQueueEvent.Invoke(passengerObject!, boardingGateId);
    }

    void ArrivedToTicketQueueSlot()
    {
        Log.Debug($"Passenger {Id} stands in queue slot!");
        State = PassengerState.StandingInTicketQueue;
        arrivedEvent.RemoveAllListeners();
        if (QueueSlot == 0) passengerAtFirstQueueSlotEvent.Invoke(boardingGateId);
        if (isTutorialObject)
        {
            stopFollowTarget.Invoke();
            passGuideSignalToTransport.Invoke();
        }
    }

    void GetInTransport()
    {
        State = PassengerState.InTransport;
        arrivedEvent.RemoveAllListeners();
        passengerGetInTransportEvent.Invoke(boardingGateId, passengerObject!);
        if (isTutorialObject)
        {
            isTutorialObject = false;
            finishTutorial.Invoke();
        }
    }

    // ---- helpers -----------------------------------------------------------------------------

    static GameSettings Settings => GameManager.Instance.gameSettings;

    static bool IsFinishTutorial() => GameManager.Instance.IsFinishTutorial();

    void StartMoving(float moveSpeed)
    {
        Speed = moveSpeed;
        Vec3 d = nextDestination - gameObject.position;
        Vec2 look = new Vec2(d.x, d.y).normalized;
        SetDirectionAndAnimation(Utils.GetLookingDirection(look), Configs.AnimationRunName);
    }

    void SetClothesColor(ColorRgba color)
    {
        clothesColor = color;
        SpriteRenderer?[]? sprites = clothesObjects;
        if (sprites == null) return;
        for (int i = 0; i < sprites.Length; i++)
        {
            SpriteRenderer? s = sprites[i];
            if (s != null && !s.IsDestroyed) s.color = color;
        }
    }

    void RestartIdle()
    {
        counter = 0f;
        isPlayingFunAnim = false;
        GameSettings settings = Settings;
        waitTime = world.random.Range(settings.funAnimMinWaitTime, settings.funAnimMaxWaitTime);
    }

    void UpdateFunAnimation(float deltaTime)
    {
        counter += deltaTime;
        if (counter < waitTime) return;
        if (isPlayingFunAnim)
        {
            PlayAnimation(Configs.AnimationIdleName);
            RestartIdle();
            return;
        }
        string[] names = Configs.FunAnimNames;
        PlayAnimation(names[world.random.Range(0, names.Length)]);
        counter = 0f;
        isPlayingFunAnim = true;
        waitTime = Settings.funAnimLength;
    }

    void ShowGuide()
    {
        guideShow.Invoke();
        Log.Info("Guide Show Invoke");
        guideUpdate.Invoke(GuideController.GUIDE_TEXT_COME_TO_ENTRY);
        startFollowTarget.Invoke(gameObject);
    }

    void ShowAngryIcon() =>
        GameServices.Pick(effects, GameServices.Of(world).attachedEffects).TriggerAttached(Configs.VfxHashAngry, EmotionOffset, gameObject);
}
