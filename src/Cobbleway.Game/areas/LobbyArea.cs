using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The entrance: spawns passengers at the rate fame gives, lines them up in the entry queue (or
/// turns them away when it is full), runs the security check that lets the head into town, sends
/// passengers leaving town to an escape point, applies the entrance's upgrades, hires its
/// manager and shows the upgrade arrow when an upgrade is affordable.
/// </summary>
public partial class LobbyArea : Component, IManagerHiring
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
}
