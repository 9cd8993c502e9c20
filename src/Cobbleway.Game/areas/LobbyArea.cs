using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The entrance: spawns passengers at the rate fame gives, lines them up in the entry queue (or
/// turns them away when it is full), runs the security check that lets the head into town, sends
/// passengers leaving town to an escape point, applies the entrance's upgrades, hires its
/// manager and shows the upgrade arrow when an upgrade is affordable.
/// </summary>
public class LobbyArea : Component, IManagerHiring
{
    static readonly ColorRgba DefaultClothesColor = new(0.5f, 0.5f, 0.5f, 1f);

    // ---- wired by the scene builder ------------------------------------------------------------

    /// <summary>Where passengers appear.</summary>
    public SceneObject? spawnPoint;
    /// <summary>Where a new passenger walks first, before it is given a slot.</summary>
    public SceneObject? entryQueuePoint;
    /// <summary>Entry slot 0, the head of the queue.</summary>
    public SceneObject? firstSlot;
    public SceneObject? cityGateLowerPoint;
    public SceneObject? cityGateUpperPoint;
    public SceneObject? escapeLowerPoint;
    public SceneObject? escapeUpperPoint;
    public EntranceData lobbyData = null!;
    public ILobbyUpgradePopup? upgradePopup;
    public IManagerAssignPopup? managerAssignPopup;
    /// <summary>Element 0 is the entrance manager's price before the cost coefficient.</summary>
    public ManagerCost managerCostMaster = new();
    public ManagerController? managerController;
    /// <summary>The security check's ring.</summary>
    public UIRadialProgress? radialProgress;
    /// <summary>Shown when an upgrade is affordable.</summary>
    public SceneObject? upgradeArrow;
    /// <summary>Colours new passengers wear; grey when empty.</summary>
    public ColorRgba[]? clothesColors;
    /// <summary>The upgrade sound; the scene's services' when not wired.</summary>
    public IUpgradeSfx? sfxController;
    /// <summary>Upgrade analytics; the scene's services' when not wired.</summary>
    public IEntranceAnalytics? analytics;

    // ---- runtime -------------------------------------------------------------------------------

    ComponentState state;
    float spawnTimer;
    int lastPassengerId;
    bool doingSecurityCheck;
    readonly Queue<SceneObject> passengerQueue = new();
    /// <summary>Passengers in the entrance queue.</summary>
    public int QueueCount => passengerQueue.Count;
    Vec2 isoGateLower, isoGateUpper, isoEscapeLower, isoEscapeUpper;
    bool isEnoughMoneyToUpgrade;

    /// <summary>Whether spawning runs.</summary>
    public ComponentState State => state;
    /// <summary>Id of the last spawned passenger; 0 before the first.</summary>
    public int LastPassengerId => lastPassengerId;
    /// <summary>A security check is running.</summary>
    public bool DoingSecurityCheck => doingSecurityCheck;
    /// <summary>The entry queue, head first.</summary>
    public IReadOnlyCollection<SceneObject> PassengerQueue => passengerQueue;
    /// <summary>Last result of the affordability test of the upgrade arrow.</summary>
    public bool IsEnoughMoneyToUpgrade => isEnoughMoneyToUpgrade;

    // ---- lifecycle -----------------------------------------------------------------------------

    protected override void Awake()
    {
        state = ComponentState.Disabled;
        lastPassengerId = 0;
        passengerQueue.Clear();
        isoGateLower = ToIsometric(cityGateLowerPoint, nameof(cityGateLowerPoint));
        isoGateUpper = ToIsometric(cityGateUpperPoint, nameof(cityGateUpperPoint));
        isoEscapeLower = ToIsometric(escapeLowerPoint, nameof(escapeLowerPoint));
        isoEscapeUpper = ToIsometric(escapeUpperPoint, nameof(escapeUpperPoint));
        if (spawnPoint == null) MissingWiring(nameof(spawnPoint));
        if (entryQueuePoint == null) MissingWiring(nameof(entryQueuePoint));
        if (firstSlot == null) MissingWiring(nameof(firstSlot));
        if (radialProgress == null) MissingWiring(nameof(radialProgress));
        // The ring shows only while a check runs.
        else if (radialProgress.gameObject.activeSelf) radialProgress.gameObject.SetActive(false);
        if (lobbyData == null) throw new InvalidOperationException($"LobbyArea on '{name}' has no lobbyData");
    }

    void MissingWiring(string field) => Log.Error($"LobbyArea on '{name}' has no {field}");

    Vec2 ToIsometric(SceneObject? point, string field)
    {
        if (point == null)
        {
            MissingWiring(field);
            return Vec2.zero;
        }
        Vec3 p = point.position;
        return Utils.TransformCartesianToIsometric(new Vec2(p.x, p.y));
    }

    protected override void OnEnable()
    {
        Listen(EventManager.GetEventObject<PassengerAtEntryQueueEvent>(), OnPassengerArrivedEntryQueue);
        Listen(EventManager.GetEventObject<UserSelectPassengerInEntryQueueEvent>(), OnSelectPassengerStandingInQueue);
        Listen(EventManager.GetEventObject<EntranceUpgradeEvent>(), OnReceiveUpgradeEvent);
        Listen(EventManager.GetEventObject<PassengerReadyGetInsideEvent>(), OnPassengerReadyForSecurityCheck);
        Listen(EventManager.GetEventObject<PassengerAtCityExitEvent>(), OnPassengerAtCityExit);
        Listen(EventManager.GetEventObject<UserMoneyChangedEvent>(), CheckUpgradeArrow);
        Listen(EventManager.GetEventObject<CostCoefficientChangedEvent>(), CheckUpgradeArrow);
        Listen(EventManager.GetEventObject<FinishTutorial>(), OnFinishTutorial);
        // The ring is the entrance's own: it goes quiet altogether when the entrance stops.
        if (radialProgress != null) ListenAndClear(radialProgress.DoneEvent, OnFinishSecurityCheck);

        LoadData();
    }

    void LoadData()
    {
        lobbyData.LoadData();
        UpdateRingSpeed();
        ManagerHiring.Restore(lobbyData, managerController, ApplyManager);
        state = ComponentState.Enabled;

        GameManager gm = GameManager.Instance;
        isEnoughMoneyToUpgrade = gm.GetUserMoney() >= lobbyData.GetMinUpgradeCost();
        // The arrow stays out of the way until the tutorial is over.
        upgradeArrow?.SetActive(gm.IsFinishTutorial() && isEnoughMoneyToUpgrade);
    }

    protected override void Start()
    {
        spawnTimer = lobbyData.GetSpawnInterval();
        doingSecurityCheck = false;
    }

    protected override void OnDisable()
    {
        // A check cut short would never report its end; the next enable starts a new one.
        if (doingSecurityCheck)
        {
            doingSecurityCheck = false;
            if (radialProgress != null && !radialProgress.IsDestroyed) radialProgress.gameObject.SetActive(false);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) lobbyData.SaveData();
    }

    protected override void OnApplicationQuit() => lobbyData.SaveData();

    /// <summary>The autosave: saved as on pause.</summary>
    protected override void OnApplicationSave() => lobbyData.SaveData();

    // ---- spawning ------------------------------------------------------------------------------

    protected override void Update()
    {
        if (state != ComponentState.Enabled) return;
        spawnTimer += world.time.deltaTime;
        if (spawnTimer >= lobbyData.GetSpawnInterval()) SpawnPassenger();
    }

    void SpawnPassenger()
    {
        PassengerObject passenger = PassengerObjectManager.Instance.GetPassengerInstance();
        passenger.SetPosition(Position(spawnPoint));
        PassengerController? controller = passenger.controller;
        if (controller == null)
        {
            Log.Error("LobbyArea - the passenger template has no PassengerController");
            passenger.ReturnToPool();
        }
        else
        {
            controller.Init(GeneratePassengerId(), GetRandomColor(), passenger);
            controller.GoToEntryQueue(Position(entryQueuePoint));
        }
        spawnTimer = 0f;
    }

    int GeneratePassengerId() => ++lastPassengerId;

    ColorRgba GetRandomColor()
    {
        ColorRgba[]? colors = clothesColors;
        if (colors == null || colors.Length == 0) return DefaultClothesColor;
        return colors[world.random.Range(0, colors.Length)];
    }

    // ---- entry queue ---------------------------------------------------------------------------

    /// <summary>Where entry slot <paramref name="slot"/> lies: the queue runs down and to the left of the head.</summary>
    public Vec3 GetEntryQueueSlotPosition(int slot)
    {
        Vec3 first = Position(firstSlot);
        float p = lobbyData.GetPassengerOffsetInQueue();
        return new Vec3(first.x - p * slot * Configs.XOffset, first.y - p * slot * Configs.YOffset, 0f);
    }

    void OnPassengerArrivedEntryQueue(SceneObject passenger)
    {
        PassengerController? controller = passenger.GetComponent<PassengerController>();
        if (controller == null) return;
        if (passengerQueue.Count < lobbyData.GetQueueSize())
        {
            int slot = passengerQueue.Count;
            passengerQueue.Enqueue(passenger);
            controller.GoToEntryQueueSlot(slot, GetEntryQueueSlotPosition(slot));
        }
        else
        {
            controller.GotoEscapePoint(GenerateEscapePoint());
        }
    }

    void OnPassengerAtCityExit(SceneObject passenger) =>
        passenger.GetComponent<PassengerController>()?.GotoEscapePoint(GenerateEscapePoint());

    /// <summary>A random point of the city-gate area.</summary>
    public Vec3 GetCityEntryPoint() => RandomPointIn(isoGateLower, isoGateUpper);

    /// <summary>A random point of the escape area.</summary>
    public Vec3 GenerateEscapePoint() => RandomPointIn(isoEscapeLower, isoEscapeUpper);

    // Uniform in a rectangle of the isometric grid: a diamond on screen.
    Vec3 RandomPointIn(Vec2 lower, Vec2 upper)
    {
        IRandomSource random = world.random;
        var iso = new Vec2(random.Range(lower.x, upper.x), random.Range(lower.y, upper.y));
        Vec2 c = Utils.TransformIsometricToCartesian(iso);
        return new Vec3(c.x, c.y, 0f);
    }

    // ---- security check ------------------------------------------------------------------------

    /// <summary>
    /// A tap on a standing passenger, or the ready head with a manager: starts a check unless one
    /// runs. The check is for the head, so it starts only once the head stands at its slot; a head
    /// still walking up would leave the queue with its queue walk unfinished.
    /// </summary>
    void OnSelectPassengerStandingInQueue()
    {
        if (doingSecurityCheck || !HeadIsStanding()) return;
        StartSecurityCheck();
        GameManager.Instance.IncreaseTapCount();
    }

    void OnPassengerReadyForSecurityCheck()
    {
        if (lobbyData.HasManager()) OnSelectPassengerStandingInQueue();
    }

    bool HeadIsStanding()
    {
        if (passengerQueue.Count == 0) return false;
        PassengerController? head = passengerQueue.Peek().GetComponent<PassengerController>();
        return head != null && head.State == PassengerState.StandingInEntryQueue;
    }

    void StartSecurityCheck()
    {
        if (radialProgress == null) return;
        radialProgress.gameObject.SetActive(true);
        doingSecurityCheck = true;
    }

    void OnFinishSecurityCheck()
    {
        // A ring that fills without a check (shown by something else) lets nobody in.
        if (!doingSecurityCheck) return;
        if (lobbyData.HasManager() && managerController != null) managerController.State = ManagerState.Wave;
        SendPassengerToCity();
        doingSecurityCheck = false;
    }

    void SendPassengerToCity()
    {
        if (passengerQueue.Count == 0) return;
        SceneObject head = passengerQueue.Dequeue();
        head.GetComponent<PassengerController>()?.GotoCityGate(GetCityEntryPoint());
        foreach (SceneObject passenger in passengerQueue)
        {
            PassengerController? controller = passenger.GetComponent<PassengerController>();
            if (controller == null || controller.QueueSlot <= 0) continue;
            int slot = controller.QueueSlot - 1;
            controller.GoToEntryQueueSlot(slot, GetEntryQueueSlotPosition(slot));
        }
    }

    /// <summary>When a manager takes over: checks the standing head at once.</summary>
    void ApplyManagerForSecurityCheck()
    {
        if (!doingSecurityCheck && HeadIsStanding()) StartSecurityCheck();
    }

    void UpdateRingSpeed()
    {
        if (radialProgress != null) radialProgress.Speed = Utils.CalculateRadialProgressSpeed(lobbyData.GetSecurityCheckInterval());
    }

    // ---- taps on the building and the manager --------------------------------------------------

    /// <summary>A tap on the entrance building: the upgrade popup, once the tutorial is over.</summary>
    public void HandleOnLobbyClick()
    {
        if (!GameManager.Instance.IsFinishTutorial()) return;
        lobbyData.PrepareParamData();
        UpgradePopup.Show(lobbyData);
    }

    /// <summary>A tap on the entrance manager or its ad board: the manager popup.</summary>
    public void HandleOnManagerLobbyTouched() => ManagerAssignPopup.ShowPopup(this);

    // ---- upgrades ------------------------------------------------------------------------------

    void OnReceiveUpgradeEvent(UpgradableParamData row, int levelNum)
    {
        switch (row.paramMaster.ParamType)
        {
            case UpgradableParamType.Fame: UpgradeFame(row, levelNum); break;
            case UpgradableParamType.SecurityCheck: UpgradeSecurityCheck(row, levelNum); break;
            case UpgradableParamType.QueueSize: UpgradeQueueSize(row, levelNum); break;
        }
    }

    void UpgradeFame(UpgradableParamData row, int levelNum)
    {
        if (!TryBuy(row, levelNum, out UpgradeResult r)) return;
        lobbyData.UpdateFameLevel(row, r.level);
        GameManager gm = GameManager.Instance;
        gm.SaveData();
        if (!Utils.ShouldLogUpgrade(r.level, r.oldLevel)) return;
        IEntranceAnalytics a = Analytics;
        a.LogUpgradeEntranceFame(r.level, gm.GetPlayingTime());
        a.SetUPFame(r.level);
    }

    void UpgradeSecurityCheck(UpgradableParamData row, int levelNum)
    {
        if (!TryBuy(row, levelNum, out UpgradeResult r)) return;
        lobbyData.UpdateSecurityCheckLevel(row, r.level);
        UpdateRingSpeed();
        GameManager gm = GameManager.Instance;
        gm.SaveData();
        if (Utils.ShouldLogUpgrade(r.level, r.oldLevel)) Analytics.LogUpgradeEntranceSecurity(r.level, gm.GetPlayingTime());
    }

    void UpgradeQueueSize(UpgradableParamData row, int levelNum)
    {
        if (!TryBuy(row, levelNum, out UpgradeResult r)) return;
        lobbyData.UpdateQueueSize(row, r.level);
        GameManager gm = GameManager.Instance;
        gm.SaveData();
        IEntranceAnalytics a = Analytics;
        a.LogUpgradeEntranceQueue(r.level, gm.GetPlayingTime());
        a.SetUPEntranceQueueSize(r.level);
    }

    // Works out what the money buys; when anything, plays the sound and pays for it.
    bool TryBuy(UpgradableParamData row, int levelNum, out UpgradeResult result)
    {
        result = default;
        if (row is not IUpgradeData d)
        {
            Log.Error($"LobbyArea - the {row.paramMaster.ParamType} row is not an upgradable entrance row");
            return false;
        }
        result = Utils.CalculateUpgrade(d, Utils.GetThresholdLevel(d, levelNum));
        if (result.level <= result.oldLevel) return false;
        UpgradeSfx.TriggerUpgradeSfx();
        GameManager.Instance.HandleUserMoneyChanged(MoneyChangeType.Spending, -result.totalCost);
        return true;
    }

    // The wired service, else the scene's.
    GameServices Services => GameServices.Of(world);
    IUpgradeSfx UpgradeSfx => GameServices.Pick(sfxController, Services.upgradeSfx);
    IEntranceAnalytics Analytics => GameServices.Pick(analytics, Services.entranceAnalytics);
    ILobbyUpgradePopup UpgradePopup => GameServices.Pick(upgradePopup, Services.lobbyUpgradePopup);
    IManagerAssignPopup ManagerAssignPopup => GameServices.Pick(managerAssignPopup, Services.managerAssignPopup);

    // ---- upgrade arrow -------------------------------------------------------------------------

    /// <summary>Shows the arrow exactly when the cheapest open upgrade is affordable; nothing during the tutorial.</summary>
    public void CheckUpgradeArrow()
    {
        if (!GameManager.Instance.IsFinishTutorial()) return;
        RefreshUpgradeArrow();
    }

    // The game manager may hear the end of the tutorial after the entrance does.
    void OnFinishTutorial() => RefreshUpgradeArrow();

    void RefreshUpgradeArrow()
    {
        isEnoughMoneyToUpgrade = GameManager.Instance.GetUserMoney() >= lobbyData.GetMinUpgradeCost();
        upgradeArrow?.SetActive(isEnoughMoneyToUpgrade);
    }

    // ---- manager -------------------------------------------------------------------------------

    public void HireManager(int managerId) => ManagerHiring.Hire(this, lobbyData, managerController, managerId, ApplyManager);

    void ApplyManager()
    {
        managerController?.EnableManager();
        ApplyManagerForSecurityCheck();
    }

    public double GetManagerCost() =>
        Math.Round(managerCostMaster.GetCosts()[0] * GameManager.Instance.GetCostCoefficient(), Configs.ROUND_DIGITS, MidpointRounding.ToEven);

    public ManagerMaster GetManagerData() => lobbyData.GetManagerMaster();
    public int GetCurrentManagerId() => lobbyData.GetManagerId();
    public bool ActivateManagerEffect() => managerController != null && managerController.HandleEffectActivation();
    public UserManagerData? GetUserManagerData() => lobbyData.GetCurrentUserManagerData();
    public EffectState GetEffectState() => managerController?.GetEffectState() ?? EffectState.Locked;
    public string GetManagerAreaTag() => tag;

    static Vec3 Position(SceneObject? point) => point?.position ?? Vec3.zero;
}
