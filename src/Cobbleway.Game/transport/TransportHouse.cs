using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// One transport station in the scene: its building in the look of the station's state, one
/// vehicle per bought vehicle at that vehicle's parking slot, and everything the player does with
/// it (purchase, upgrade, unlock, prestige, hiring its manager). Keeps the station's income per
/// second in step with its vehicles and reports every change to the game manager. A station with a
/// manager sends its vehicles out by itself; without one a vehicle leaves when the player taps it.
/// </summary>
public partial class TransportHouse : Component, IManagerHiring, ITransportHouseManagerSpot
{
    static readonly ColorRgba LockedTint = new(0f, 0f, 0f, 0.7f);
    static readonly Vec3 BuyEffectOffset = new(0f, -0.3f, 0f);
    /// <summary>Seconds after the tutorial before the upgrade arrow is first checked.</summary>
    const float UPGRADE_ARROW_DELAY = 10f;

    // ---- wired by the scene builder ------------------------------------------------------------

    public Template? transport1SeatTemplate;
    public Template? transportManySeatsTemplate;
    /// <summary>Parking slots, one per vehicle id.</summary>
    public TransportSlot[] transportSlots = Array.Empty<TransportSlot>();
    /// <summary>One route per (vehicle id, gate id): parking slot to gate.</summary>
    public BoardingGateRoute[] boardingGateRoutes = Array.Empty<BoardingGateRoute>();
    /// <summary>One route per vehicle id: trip's end back to the parking slot.</summary>
    public ComeBackRoute[] comeBackRoutes = Array.Empty<ComeBackRoute>();
    public ITransportUpgradePopup? upgradePopup;
    public IManagerAssignPopup? managerAssignPopup;
    /// <summary>Price list of the manager; entry 0 is used.</summary>
    public ManagerCost? managerCostMaster;
    public TransportStationData houseData = null!;
    public ManagerController? managerController;
    /// <summary>The plain building's picture, tinted by state.</summary>
    public SpriteRenderer? mainBuildingRenderer;
    public SceneObject? mainBuilding;
    /// <summary>The animated building shown while working; optional.</summary>
    public SceneObject? animatedMainBuilding;
    public SceneObject? managerObject;
    public IPrestigePopup? prestigePopup;
    public ILockedHouseInfoPopup? lockedHouseInfoPopup;
    /// <summary>The price sign of a locked station; optional.</summary>
    public SceneObject? unlockCostCanvas;
    public UIText? unlockCostText;
    public SceneObject? upgradeArrow;
    public IStationOpenSoonPopup? openSoonPopup;
    /// <summary>The station's bird, shown only while working.</summary>
    public SceneObject? birdObject;
    /// <summary>Where the unlock effect plays; the station itself when not set.</summary>
    public SceneObject? effectContainer;
    /// <summary>When not wired, the scene's services'.</summary>
    public ITransportHouseAnalytics? analytics;
    /// <summary>The scene's services' when not wired.</summary>
    public IUpgradeSfx? upgradeSfx;
    public IUnlockSfx? unlockSfx;
    public IPlacedEffects? placedEffects;

    // ---- runtime -------------------------------------------------------------------------------

    /// <summary>The station's vehicle objects in vehicle-id order: vehicle id k is element k - 1.</summary>
    public List<SceneObject> transports = new();
    public bool isEnoughMoneyToUnlock;
    public bool isEnoughMoneyToUpgrade;

    // Shared events this station raises.
    TransportAvailableEvent? transportAvailableEvent;
    UnlockNewBoardingGateEvent? unlockNewBoardingGateEvent;
    PrestigeHouseEvent? prestigeHouseEvent;
    ActivateTransportStationEvent? activateTransportStationEvent;
    UpdateTransportObjectEvent? updateTransportObjectEvent;
    CarUnlockableChangedEvent? carUnlockableChangedEvent;

    // ---- lifecycle -----------------------------------------------------------------------------

    protected override void Awake() => InitParams();

    void InitParams()
    {
        transports ??= new List<SceneObject>();
        transports.Clear();
    }

    protected override void OnEnable()
    {
        transportAvailableEvent = EventManager.GetEventObject<TransportAvailableEvent>();
        unlockNewBoardingGateEvent = EventManager.GetEventObject<UnlockNewBoardingGateEvent>();
        prestigeHouseEvent = EventManager.GetEventObject<PrestigeHouseEvent>();
        activateTransportStationEvent = EventManager.GetEventObject<ActivateTransportStationEvent>();
        updateTransportObjectEvent = EventManager.GetEventObject<UpdateTransportObjectEvent>();
        carUnlockableChangedEvent = EventManager.GetEventObject<CarUnlockableChangedEvent>();

        Listen(EventManager.GetEventObject<UpdateHouseCpsEvent>(), OnReceivedUpdateCpsEvent);
        Listen(EventManager.GetEventObject<BuyTransportEvent>(), OnBuyNewTransport);
        Listen(EventManager.GetEventObject<OpenPrestigePopupEvent>(), OnOpenPrestigePopup);
        Listen(EventManager.GetEventObject<UnlockTransportHouseEvent>(), OnReceiveUnlockEvent);
        Listen(EventManager.GetEventObject<UserMoneyChangedEvent>(), OnUserMoneyChangedEvent);
        Listen(EventManager.GetEventObject<FinishTutorial>(), FinishTutorialHandle);
        Listen(EventManager.GetEventObject<TransportUpgradeEvent>(), OnReceiveUpgradeEvent);
        Listen(EventManager.GetEventObject<CostCoefficientChangedEvent>(), OnCostCoefficientChanged);
        Listen(EventManager.GetEventObject<ShowManagers>(), ShowManagerHandle);
        Listen(EventManager.GetEventObject<HideManagers>(), HideManagerHandle);

        if (houseData == null)
        {
            Log.Error($"TransportHouse - '{name}' has no station data");
            return;
        }
        houseData.LoadData();
        InitTransportHouse();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) houseData?.SaveData();
    }

    protected override void OnApplicationQuit() => houseData?.SaveData();

    /// <summary>The autosave: saved as on pause.</summary>
    protected override void OnApplicationSave() => houseData?.SaveData();

    // ---- identity and lookups ------------------------------------------------------------------

    public int GetHouseId() => houseData.GetId();
    public TransportStationData GetTransportStationData() => houseData;

    /// <summary>The agent of the vehicle with this id, if the station has it.</summary>
    public TransportController? GetTransportController(int transportId)
    {
        int index = transportId - 1;
        if (index < 0 || index >= transports.Count) return null;
        return transports[index].GetComponent<TransportController>();
    }

    public BoardingGateRoute GetBoardingGateRoute(int transportId, int gateId)
    {
        BoardingGateRoute[] routes = boardingGateRoutes;
        for (int i = 0; i < routes.Length; i++)
            if (routes[i].transportId == transportId && routes[i].boardingGateId == gateId) return routes[i];
        throw new ArgumentException("Cannot find a route from slot " + transportId + " of house " + GetHouseId() + " to gate " + gateId);
    }

    public ComeBackRoute GetComeBackRoute(int transportId)
    {
        ComeBackRoute[] routes = comeBackRoutes;
        for (int i = 0; i < routes.Length; i++)
            if (routes[i].transportId == transportId) return routes[i];
        throw new ArgumentException("Cannot find a come back route for transport " + transportId + " of house " + GetHouseId());
    }

    TransportSlot GetTransportSlot(int transportId)
    {
        TransportSlot[] slots = transportSlots;
        for (int i = 0; i < slots.Length; i++)
            if (slots[i].transportId == transportId) return slots[i];
        throw new ArgumentException("Cannot find a parking slot for transport " + transportId + " of house " + GetHouseId());
    }

    // ---- set-up and looks ----------------------------------------------------------------------

    /// <summary>Builds the station's scene state from its data: hidden, locked with its price, or working with its vehicles.</summary>
    public void InitTransportHouse()
    {
        if (houseData.IsInactive())
        {
            // Hiding disables this component: an inactive station listens to nothing.
            gameObject.SetActive(false);
            return;
        }
        // Showing a hidden station enables it, which loads and builds it once already.
        gameObject.SetActive(true);
        houseData.GetFreeTransport();
        AddAllTransports();

        ManagerHiring.Restore(houseData, managerController, ApplyManager);

        if (houseData.IsWorking())
        {
            VisualizeHouse();
            RecalculateStationCps();
        }
        else
        {
            managerController?.HideAdBoard();
            upgradeArrow?.SetActive(false);
            managerObject?.SetActive(false);
            animatedMainBuilding?.SetActive(false);
            if (mainBuilding != null)
            {
                mainBuilding.SetActive(true);
                if (mainBuildingRenderer != null) mainBuildingRenderer.color = LockedTint;
            }
            birdObject?.SetActive(false);
            if (unlockCostCanvas != null) UpdateUnlockCost();
        }
        CheckToHideManager();
    }

    void VisualizeHouse()
    {
        managerObject?.SetActive(true);
        if (animatedMainBuilding != null)
        {
            animatedMainBuilding.SetActive(true);
            mainBuilding?.SetActive(false);
        }
        else if (mainBuilding != null)
        {
            mainBuilding.SetActive(true);
            if (mainBuildingRenderer != null) mainBuildingRenderer.color = ColorRgba.white;
        }
        unlockCostCanvas?.SetActive(false);
        GameManager gm = GameManager.Instance;
        if (gm.IsFinishTutorial())
        {
            isEnoughMoneyToUpgrade = gm.GetUserMoney() >= houseData.GetMinUpgradeCost();
            upgradeArrow?.SetActive(isEnoughMoneyToUpgrade);
        }
        birdObject?.SetActive(true);
    }

    /// <summary>Hides the manager figure until the tutorial is over and the manager delay has passed.</summary>
    void CheckToHideManager()
    {
        GameManager gm = GameManager.Instance;
        if (!gm.IsFinishTutorial())
        {
            managerObject?.SetActive(false);
            return;
        }
        float t = gm.GetRemainTimeToShowManger();
        if (t > 0f)
        {
            managerObject?.SetActive(false);
            // Built again by an unlock or a prestige: one pending call is enough.
            CancelInvoke(ShowManagerHandle);
            Invoke(ShowManagerHandle, t);
        }
        else
        {
            ShowManagerHandle();
        }
    }

    // A locked station shows no manager corner, whatever the timing says.
    void ShowManagerHandle()
    {
        if (houseData != null && houseData.IsWorking()) managerObject?.SetActive(true);
    }

    void HideManagerHandle() => managerObject?.SetActive(false);
}
