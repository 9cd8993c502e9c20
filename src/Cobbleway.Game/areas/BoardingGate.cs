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
public class BoardingGate : Component, IManagerHiring, IBoardingManagerSpot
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

    // ---- queue -------------------------------------------------------------------------------

    public bool HasTransport() => transport != null;

    /// <summary>The vehicle stands here with a free seat. Without a vehicle: a log line and false.</summary>
    public bool IsTransportReady()
    {
        if (transport == null)
        {
            Log.Debug("There is no transport at boarding gate at this moment.");
            return false;
        }
        if (transport is IBoardingVehicle vehicle) return vehicle.IsReadyForBoarding();
        Log.Error($"BoardingGate {Id}: the vehicle '{transport.name}' cannot take passengers");
        return false;
    }

    /// <summary>Unlocked, and both the places promised and the queue are below the queue size.</summary>
    public bool CanAcceptPassenger()
    {
        int size = gateData.GetQueueSize();
        return gateData.IsUnlocked() && potentialQueueSize < size && passengerQueue.Count < size;
    }

    /// <summary>Unlocked and the queue is below the queue size.</summary>
    public bool CanAddMorePassengerToQueue() => gateData.IsUnlocked() && passengerQueue.Count < gateData.GetQueueSize();

    public bool IsUnlocked() => gateData.IsUnlocked();

    /// <summary>Promises a place to a passenger the dispatcher sends here.</summary>
    public void ReserveSlot() => potentialQueueSize += 1;

    /// <summary>Position of queue slot k: down and to the left of the head along one isometric axis.</summary>
    public Vec3 GetQueueSlotPosition(int k)
    {
        Vec3 first = firstSlot != null ? firstSlot.position : gameObject.position;
        int steps = k * gateData.GetPassengerOffsetInQueue();
        return new Vec3(first.x - Configs.XOffset * steps, first.y - Configs.YOffset * steps, 0f);
    }

    /// <summary>A passenger sent here reached the queue start point: it joins the end of the queue and walks to its slot.</summary>
    public void AcceptPassenger(PassengerObject passenger)
    {
        ArgumentNullException.ThrowIfNull(passenger);
        int slot = passengerQueue.Count;
        passengerQueue.Enqueue(passenger);
        PassengerController c = ControllerOf(passenger);
        Log.Debug($"Accept passenger {c.Id}. Queue count: {passengerQueue.Count}");
        c.GoToQueueSlot(slot, GetQueueSlotPosition(slot), gateData.GetWalkingSpeedInGate());
    }

    /// <summary>The head becomes ready to board.</summary>
    public void SetPassengerReadyForBoarding()
    {
        if (passengerQueue.Count == 0) return;
        ControllerOf(passengerQueue.Peek()).State = PassengerState.ReadyForBoarding;
    }

    /// <summary>
    /// Starts a boarding step when no step runs, someone queues and the head is ready. A tap
    /// (manually) counts as a player action even when the head is not ready yet.
    /// </summary>
    public void StartLoading(bool manually)
    {
        if (radialProgress == null) return;
        if (radialProgress.gameObject.activeSelf || passengerQueue.Count == 0) return;
        if (manually) GameManager.Instance.IncreaseTapCount();
        if (ControllerOf(passengerQueue.Peek()).State != PassengerState.ReadyForBoarding) return;
        // The speed of the level in force when the step starts: an upgrade during a step counts from the next one.
        SetRingSpeed();
        radialProgress.gameObject.SetActive(true);
    }

    void OnRadialProgressDone()
    {
        if (mammothController != null) mammothController.State = MammothState.Open;
        if (gateData.HasManager() && managerController != null) managerController.State = ManagerState.Wave;
        DoBoarding();
        MoveUpPassengerQueue();
        finishBoardingEvent.Invoke(this);
    }

    /// <summary>The head walks into the vehicle, with a seat promised to it. Nothing without a vehicle.</summary>
    public void DoBoarding()
    {
        if (transport == null) return;
        HasPassengerWaitingForBoarding = false;
        if (passengerQueue.Count == 0) return;
        if (transport is IBoardingVehicle vehicle) vehicle.ReserveSeat();
        // Never below 0: passengers that were on their way when the gate was reset were not counted.
        if (potentialQueueSize > 0) potentialQueueSize -= 1;
        PassengerObject head = passengerQueue.Dequeue();
        ControllerOf(head).GotoBoardingGate(gameObject.position, gateData.GetWalkingSpeedInGate());
    }

    /// <summary>
    /// Every queued passenger steps up to the slot of its place in the queue. After the head left
    /// that is one slot forward; when no one left, nobody moves onto the head's slot.
    /// </summary>
    public void MoveUpPassengerQueue()
    {
        float speed = gateData.GetWalkingSpeedInGate();
        int index = 0;
        foreach (PassengerObject p in passengerQueue)
        {
            PassengerController c = ControllerOf(p);
            if (c.QueueSlot > index) c.GoToQueueSlot(index, GetQueueSlotPosition(index), speed);
            index++;
        }
    }

    /// <summary>The boarding passenger is seated: the mammoth closes its mouth.</summary>
    public void HandlePassengerGetInTransport()
    {
        if (mammothController != null) mammothController.State = MammothState.Closing;
    }

    PassengerController ControllerOf(PassengerObject p) =>
        p.controller ?? throw new InvalidOperationException($"BoardingGate {Id}: a queued passenger object '{p.instance?.name}' has no PassengerController");

    // ---- taps --------------------------------------------------------------------------------

    /// <summary>A tap on the mammoth: the upgrade popup of an unlocked gate.</summary>
    public void HandleOnBoardingGateClick()
    {
        if (!gateData.IsUnlocked()) return;
        gateData.PrepareParamData();
        UpgradePopup.Show(gateData);
    }

    /// <summary>A tap on the gate manager: the manager popup for this gate.</summary>
    public void HandleOnBoardingManagerTouched() => ManagerAssignPopup.ShowPopup(this);

    // ---- upgrades ----------------------------------------------------------------------------

    /// <summary>The popup bought levels of a row; only rows of this gate, while it is unlocked.</summary>
    public void OnReceiveUpgradeEvent(UpgradableParamData row, int gateId, int levelNum)
    {
        if (row == null || gateId != Id || !gateData.IsUnlocked()) return;
        switch (row.paramMaster.ParamType)
        {
            case UpgradableParamType.QueueSize:
                if (row is BoardingQueueSize q && q.gateData == gateData) UpgradeQueueSize(q, levelNum);
                else Log.Warning($"BoardingGate {gateId}: the queue-size row is not this gate's; ignored");
                break;
            case UpgradableParamType.Boarding:
                if (row is BoardingParam b && b.gateData == gateData) UpgradeBoarding(b, levelNum);
                else Log.Warning($"BoardingGate {gateId}: the boarding row is not this gate's; ignored");
                break;
        }
    }

    void UpgradeBoarding(BoardingParam row, int levelNum)
    {
        if (!Purchase(row, levelNum, out UpgradeResult r)) return;
        GameManager gm = GameManager.Instance;
        gateData.UpdateBoardingLevel(row, r.level);
        // A step under way keeps its speed; the next one starts with the new speed.
        if (radialProgress != null && !radialProgress.gameObject.activeSelf) SetRingSpeed();
        gm.SaveData();
        updateHouseCpsEvent.Invoke();
        if (Utils.ShouldLogUpgrade(r.level, r.oldLevel)) Analytics.LogUpgradeBoarding(Id, r.level, gm.GetPlayingTime());
        // The money event came before the new level; the arrow must follow the new prices.
        CheckUpgradeArrow();
    }

    void UpgradeQueueSize(BoardingQueueSize row, int levelNum)
    {
        if (!Purchase(row, levelNum, out UpgradeResult r)) return;
        GameManager gm = GameManager.Instance;
        gateData.UpdateQueueSize(row, r.level);
        gm.SaveData();
        Analytics.LogUpgradeBoardingQueue(Id, r.level, gm.GetPlayingTime());
        Analytics.SetUPBoardingQueueSize(Id, r.level);
        CheckUpgradeArrow();
    }

    // What the money buys of the levels asked; when at least one level, the sound plays and the money goes.
    bool Purchase(IUpgradeData row, int levelNum, out UpgradeResult r)
    {
        r = Utils.CalculateUpgrade(row, Utils.GetThresholdLevel(row, levelNum));
        if (r.level <= r.oldLevel) return false;
        UpgradeSfx.TriggerUpgradeSfx();
        GameManager.Instance.HandleUserMoneyChanged(MoneyChangeType.Spending, -r.totalCost);
        return true;
    }

    // The wired service, else the scene's.
    GameServices Services => GameServices.Of(world);
    IUpgradeSfx UpgradeSfx => GameServices.Pick(sfxController, Services.upgradeSfx);
    IBoardingGateAnalytics Analytics => GameServices.Pick(analytics, Services.boardingGateAnalytics);
    IBoardingGateUpgradePopup UpgradePopup => GameServices.Pick(upgradePopup, Services.boardingGateUpgradePopup);
    IManagerAssignPopup ManagerAssignPopup => GameServices.Pick(managerAssignPopup, Services.managerAssignPopup);

    /// <summary>Shows the arrow exactly while the cheapest open upgrade is affordable; nothing during the tutorial or while locked.</summary>
    public void CheckUpgradeArrow()
    {
        GameManager gm = GameManager.Instance;
        if (!gm.IsFinishTutorial() || !gateData.IsUnlocked()) return;
        isEnoughMoneyToUpgrade = gm.GetUserMoney() >= gateData.GetMinUpgradeCost();
        upgradeArrow?.SetActive(isEnoughMoneyToUpgrade);
    }

    void FinishTutorialHandle() => Invoke(CheckUpgradeArrow, ARROW_DELAY_AFTER_TUTORIAL);

    // ---- manager -----------------------------------------------------------------------------

    /// <summary>Buys the gate manager; nothing when the gate has one or the player cannot pay.</summary>
    public void HireManager(int managerId) => ManagerHiring.Hire(this, gateData, managerController, managerId, ApplyManager);

    void ApplyManager()
    {
        managerController?.EnableManager();
        assignBoardingManagerEvent.Invoke(Id);
    }

    /// <summary>The gate manager's price with the cost coefficient, to cents.</summary>
    public double GetManagerCost()
    {
        double[] costs = managerCostMaster.GetCosts();
        if (costs.Length == 0)
        {
            Log.Error($"BoardingGate {Id} has no manager price");
            return double.PositiveInfinity;
        }
        return Math.Round(costs[0] * GameManager.Instance.GetCostCoefficient(), Configs.ROUND_DIGITS, MidpointRounding.ToEven);
    }

    public bool HasManager() => gateData.HasManager();
    public ManagerMaster GetManagerData() => gateData.GetManagerMaster();
    public int GetCurrentManagerId() => gateData.GetManagerId();
    public bool ActivateManagerEffect() => managerController != null && managerController.HandleEffectActivation();
    public UserManagerData? GetUserManagerData() => gateData.GetCurrentUserManagerData();
    public EffectState GetEffectState() => managerController != null ? managerController.GetEffectState() : EffectState.Locked;
    public string GetManagerAreaTag() => Configs.TagBoardingGate;

    // ---- unlock and prestige -----------------------------------------------------------------

    /// <summary>A station was unlocked: its locked gates open with fresh records.</summary>
    public void OnUnlockBoardingGate(int[] gateIds)
    {
        if (gateIds == null || Array.IndexOf(gateIds, Id) < 0 || gateData.IsUnlocked()) return;
        gateData.ResetData();
        gateData.SetIsUnlocked(true);
        gateData.SaveData();
        if (gateData.HasManager()) ManagerHiring.HandOver(gateData, managerController);
        VisualizeGate();
    }

    /// <summary>
    /// The gate's station was prestiged: levels back to 1 with a fresh manager, the queue's
    /// passengers back to the pool, no vehicle; saved at once. Passengers walking towards the gate
    /// or into a vehicle are left alone.
    /// </summary>
    public void Prestige()
    {
        gateData.Prestige();
        // The step under way was for a passenger who is gone now.
        radialProgress?.gameObject.SetActive(false);
        while (passengerQueue.Count > 0)
        {
            PassengerObject p = passengerQueue.Dequeue();
            // A passenger taken mid-walk keeps its arrival handler; it must not fire on its next road.
            p.controller?.arrivedEvent.RemoveAllListeners();
            if (p.objectPool != null) p.ReturnToPool();
            else p.Sleep();
        }
        InitParams();
        InitGate();
        gateData.SaveData();
    }
}
