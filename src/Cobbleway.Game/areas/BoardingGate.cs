using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// One boarding gate in the scene: keeps the gate queue and lines it up in slots, holds at most
/// one vehicle, and runs the boarding step (a ring that fills in the gate's boarding time, then
/// the head walks into the vehicle and the queue moves up). It also applies gate upgrades, hires
/// the gate manager, is unlocked with its station, resets itself when the station is prestiged,
/// and shows an arrow while an upgrade is affordable. The dispatcher decides who comes to the
/// gate and when boarding may begin; the gate carries it out.
/// </summary>
public partial class BoardingGate : Component, IManagerHiring, IBoardingManagerSpot
{
    /// <summary>Seconds after the tutorial ends before the arrow first shows.</summary>
    public const float ARROW_DELAY_AFTER_TUTORIAL = 10f;

    // ---- wired by the scene builder ----------------------------------------------------------

    /// <summary>Where a passenger sent to this gate walks first.</summary>
    public SceneObject? queueStartPoint;
    /// <summary>Position of slot 0, the head of the queue.</summary>
    public SceneObject? firstSlot;
    /// <summary>The boarding progress ring.</summary>
    public UIRadialProgress? radialProgress;
    public IBoardingGateUpgradePopup? upgradePopup;
    public IManagerAssignPopup? managerAssignPopup;
    /// <summary>Manager prices; the first is the gate manager's price before the cost coefficient.</summary>
    public ManagerCost managerCostMaster = new(0);
    public BoardingGateData gateData = null!;
    public ManagerController? managerController;
    /// <summary>The manager's corner of the gate; hidden while the gate is locked.</summary>
    public SceneObject? managerObject;
    /// <summary>The check-in figure; carries the mammoth; hidden while the gate is locked.</summary>
    public SceneObject? checkinObject;
    /// <summary>Shown while an upgrade is affordable.</summary>
    public SceneObject? upgradeArrow;
    /// <summary>The gate's hut; dimmed and untappable while the gate is locked.</summary>
    public SceneObject? hutObject;
    static readonly ColorRgba LockedHutTint = new(0f, 0f, 0f, 0.7f);
    /// <summary>The upgrade sound; the scene's services' when not wired.</summary>
    public IUpgradeSfx? sfxController;
    /// <summary>Where upgrades are reported; the scene's services' when not wired.</summary>
    public IBoardingGateAnalytics? analytics;

    // ---- runtime -----------------------------------------------------------------------------

    // Shared events this gate raises.
    AssignBoardingManagerEvent assignBoardingManagerEvent = null!;
    UpdateHouseCpsEvent updateHouseCpsEvent = null!;
    FinishBoardingEvent finishBoardingEvent = null!;

    Queue<PassengerObject> passengerQueue = new();
    TransportController? transport;
    int potentialQueueSize;
    MammothController? mammothController;
    bool isEnoughMoneyToUpgrade;

    /// <summary>Saved gate id.</summary>
    public int Id => gateData.GetId();

    /// <summary>The vehicle at, or driving to, this gate. A second one may only be set after clearing the first.</summary>
    public TransportController? Transport
    {
        get => transport;
        set
        {
            if (value != null && transport != null)
                throw new ArgumentException("Transport should be null before setting new value!");
            transport = value;
        }
    }

    /// <summary>The head stands at slot 0 and no boarding step has taken it yet; set by the dispatcher.</summary>
    public bool HasPassengerWaitingForBoarding { get; set; }

    /// <summary>Passengers in the queue, head first.</summary>
    public int QueueCount => passengerQueue.Count;

    /// <summary>Passengers sent to this gate and not yet boarded (reserved or queued).</summary>
    public int PotentialQueueSize => potentialQueueSize;

    /// <summary>The queue, head first (read only: the gate alone changes it).</summary>
    public IReadOnlyCollection<PassengerObject> PassengerQueue => passengerQueue;

    public BoardingGateData GetBoardingGateData() => gateData;

    /// <summary>Where a passenger sent here walks first.</summary>
    public Vec3 GetQueueStartPosition() => queueStartPoint != null ? queueStartPoint.position : gameObject.position;

    // ---- lifecycle ---------------------------------------------------------------------------

    protected override void Awake()
    {
        if (queueStartPoint == null) Log.Error($"BoardingGate on '{name}' has no queueStartPoint; passengers queue from the gate itself");
        if (firstSlot == null) Log.Error($"BoardingGate on '{name}' has no firstSlot; the queue starts at the gate itself");
        if (radialProgress == null) Log.Error($"BoardingGate on '{name}' has no radialProgress; nobody can board here");
    }

    protected override void OnEnable()
    {
        if (gateData == null) throw new InvalidOperationException($"BoardingGate on '{name}' has no gateData");
        assignBoardingManagerEvent = EventManager.GetEventObject<AssignBoardingManagerEvent>();
        updateHouseCpsEvent = EventManager.GetEventObject<UpdateHouseCpsEvent>();
        finishBoardingEvent = EventManager.GetEventObject<FinishBoardingEvent>();

        Listen(EventManager.GetEventObject<BoardingGateUpgradeEvent>(), OnReceiveUpgradeEvent);
        Listen(EventManager.GetEventObject<UnlockNewBoardingGateEvent>(), OnUnlockBoardingGate);
        Listen(EventManager.GetEventObject<UserMoneyChangedEvent>(), CheckUpgradeArrow);
        Listen(EventManager.GetEventObject<CostCoefficientChangedEvent>(), CheckUpgradeArrow);
        Listen(EventManager.GetEventObject<FinishTutorial>(), FinishTutorialHandle);
        // The ring is the gate's own: it goes quiet altogether when the gate stops.
        if (radialProgress != null) ListenAndClear(radialProgress.DoneEvent, OnRadialProgressDone);

        gateData.LoadData();
        InitGate();
        CheckUpgradeArrow();
    }

    protected override void Start()
    {
        if (checkinObject != null)
            mammothController = checkinObject.GetComponent<MammothController>() ?? checkinObject.GetComponentInChildren<MammothController>(true);
        InitParams();
    }

    protected override void OnDisable()
    {
        CancelInvoke(CheckUpgradeArrow);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) gateData?.SaveData();
    }

    protected override void OnApplicationQuit() => gateData?.SaveData();

    /// <summary>The autosave: saved as on pause.</summary>
    protected override void OnApplicationSave() => gateData?.SaveData();

    void InitParams()
    {
        passengerQueue ??= new Queue<PassengerObject>();
        potentialQueueSize = 0;
        transport = null;
        HasPassengerWaitingForBoarding = false;
    }

    void InitGate()
    {
        SetRingSpeed();
        ManagerHiring.Restore(gateData, managerController, ApplyManager);

        if (gateData.IsUnlocked())
        {
            VisualizeGate();
        }
        else
        {
            managerObject?.SetActive(false);
            checkinObject?.SetActive(false);
            upgradeArrow?.SetActive(false);
            ShowHutLocked(true);
        }
    }

    void VisualizeGate()
    {
        managerObject?.SetActive(true);
        checkinObject?.SetActive(true);
        ShowHutLocked(false);
        CheckUpgradeArrow();
    }

    // A locked gate's hut is dimmed like a locked station and takes no taps.
    void ShowHutLocked(bool locked)
    {
        if (hutObject == null) return;
        SpriteRenderer? r = hutObject.GetComponent<SpriteRenderer>();
        if (r != null) r.color = locked ? LockedHutTint : ColorRgba.white;
        ClickArea? tap = hutObject.GetComponent<ClickArea>();
        if (tap != null) tap.enabled = !locked;
    }

    void SetRingSpeed()
    {
        if (radialProgress != null) radialProgress.Speed = Utils.CalculateRadialProgressSpeed(gateData.GetBoardingTime());
    }
}
