using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// One transport station in the scene: its building in the look of the station's state, one
/// vehicle per bought vehicle at that vehicle's parking slot, and everything the player does with
/// it (purchase, upgrade, unlock, prestige, hiring its manager). Keeps the station's income per
/// second in step with its vehicles and reports every change to the game manager. A station with a
/// manager sends its vehicles out by itself; without one a vehicle leaves when the player taps it.
/// </summary>
public class TransportHouse : Component, IManagerHiring, ITransportHouseManagerSpot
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

    // ---- vehicles ------------------------------------------------------------------------------

    /// <summary>Creates the bought vehicles from the records, as many as there are parking slots.</summary>
    void AddAllTransports()
    {
        houseData.InitTransportDatas();
        // Vehicles already in the scene (the station was shown again) keep their objects and data.
        for (int i = 0; i < transports.Count; i++)
        {
            TransportData? existing = transports[i].GetComponent<TransportController>()?.GetTransportData();
            if (existing != null) houseData.AddTransportData(existing);
        }
        while (CanAddTransport() && transports.Count < houseData.GetBoughtTransportNum())
        {
            int id = GenerateTransportId();
            var data = new TransportData
            {
                id = id,
                houseId = houseData.GetId(),
                isLocked = false,
                comeBackRoute = GetComeBackRoute(id),
                HouseData = houseData,
                flagColor = houseData.GetFlagColor(id),
            };
            AddTransport(data);
            houseData.AddTransportData(data);
        }
        houseData.CurrentTransportNum = transports.Count;
    }

    bool CanAddTransport() => transports.Count < transportSlots.Length;
    int GenerateTransportId() => transports.Count + 1;

    /// <summary>Creates the vehicle's object at its parking slot and parks it there.</summary>
    public SceneObject AddTransport(TransportData data)
    {
        TransportSlot slot = GetTransportSlot(data.id);
        // Known before the record is read, so an income per second worked out on load already
        // includes the drive around the slot's cycle (a purchase adds that first value).
        data.distanceOfCycle = slot.distanceOfCycle;
        data.LoadData();
        Template template = (data.GetSeatNum() > 1 ? transportManySeatsTemplate : transport1SeatTemplate ?? transportManySeatsTemplate)
            ?? throw new InvalidOperationException($"TransportHouse - '{name}' has no vehicle template for {data.GetSeatNum()} seats");
        SceneObject copy = world.Instantiate(template, slot.position);
        TransportController agent = copy.GetComponent<TransportController>()
            ?? throw new InvalidOperationException($"TransportHouse - the vehicle template {template.name} has no TransportController");
        agent.Init(this, data, slot);
        transports.Add(copy);
        return copy;
    }

    /// <summary>Enables the manager figure and announces every parked vehicle.</summary>
    void ApplyManager()
    {
        managerController?.EnableManager();
        TransportAvailableEvent e = transportAvailableEvent ??= EventManager.GetEventObject<TransportAvailableEvent>();
        for (int i = 0; i < transports.Count; i++)
        {
            TransportController? agent = transports[i].GetComponent<TransportController>();
            if (agent != null && agent.State == TransportState.Parking) e.Invoke(agent);
        }
    }

    /// <summary>True when the station works and serves the request's gate.</summary>
    public bool CanServeTransportRequest(TransportRequest request) =>
        houseData.IsWorking() && Array.IndexOf(houseData.GetBelongingBoardingGates(), request.BoardingGateId) >= 0;

    /// <summary>The vehicle to send out by itself: with a manager, the ready vehicle parked longest (the lower id on a tie).</summary>
    public TransportController? GetAvailableTransport()
    {
        Log.Info($"Number of transports in this house: {transports.Count}");
        if (transports.Count == 0 || !houseData.HasManager()) return null;
        TransportController? best = null;
        for (int i = 0; i < transports.Count; i++)
        {
            TransportController? agent = transports[i].GetComponent<TransportController>();
            if (agent == null || !agent.IsReadyForNewTrip()) continue;
            if (best == null || agent.GetTransportData()!.parkingTime > best.GetTransportData()!.parkingTime) best = agent;
        }
        return best;
    }

    /// <summary>A vehicle has just parked: offer the station's longest-parked ready vehicle.</summary>
    public void HandleTransportAtParking()
    {
        TransportController? agent = GetAvailableTransport();
        if (agent != null) (transportAvailableEvent ??= EventManager.GetEventObject<TransportAvailableEvent>()).Invoke(agent);
    }

    /// <summary>The player tapped a parked vehicle: it is offered, and the tap counted.</summary>
    public void HandleUserSelectTransport(TransportController transport)
    {
        (transportAvailableEvent ??= EventManager.GetEventObject<TransportAvailableEvent>()).Invoke(transport);
        GameManager.Instance.IncreaseTapCount();
    }

    public void HandleTransportGoesToBoardingGate()
    {
        if (houseData.HasManager() && managerController != null) managerController.State = ManagerState.Wave;
    }

    // ---- taps and popups -----------------------------------------------------------------------

    /// <summary>Opens the popup that fits the station's state, once the tutorial is over.</summary>
    public void HandleOnHouseClicked()
    {
        if (!GameManager.Instance.IsFinishTutorial()) return;
        if (houseData.IsWorking())
        {
            ITransportUpgradePopup popup = UpgradePopup;
            popup.InitTransportData(houseData);
            TransportData? next = GetNextTransportData();
            if (next != null) popup.AddTransportItem(next);
            popup.Show();
        }
        else if (transportSlots != null && transportSlots.Length > 0)
        {
            LockedHouseInfoPopup.ShowPopup(houseData.GetId(), houseData.GetStationName(), houseData.GetUnlockCost());
        }
        else
        {
            OpenSoonPopup.ShowPopup(houseData);
        }
    }

    /// <summary>The vehicle offered for sale, at level 1; none when the station is full.</summary>
    public TransportData? GetNextTransportData()
    {
        if (!CanAddTransport() || transports.Count >= houseData.GetMaxTransportNum()) return null;
        int id = GenerateTransportId();
        var data = new TransportData
        {
            id = id,
            houseId = houseData.GetId(),
            isLocked = true,
            comeBackRoute = GetComeBackRoute(id),
            HouseData = houseData,
            flagColor = houseData.GetFlagColor(id),
            isUnlockable = houseData.IsTransportUnlockable(id),
        };
        data.SetLevel(Configs.TRANSPORT_START_LEVEL);
        data.ResetData();
        return data;
    }

    public void HandleOnTransportHouseManagerTouched() => ManagerAssignPopup.ShowPopup(this);

    void OnOpenPrestigePopup(int houseId)
    {
        if (houseId != houseData.GetId()) return;
        PrestigePopup.Show(this);
        UpgradePopup.OnExitButtonClicked();
    }

    public void OnCanceledPrestigePopup()
    {
        HandleOnHouseClicked();
        PrestigePopup.Hide();
    }

    // ---- purchase ------------------------------------------------------------------------------

    void OnBuyNewTransport(TransportData data)
    {
        if (data.houseId != houseData.GetId() || !data.isUnlockable) return;
        GameManager gm = GameManager.Instance;
        double price = data.GetTransportCost();
        if (price > gm.GetUserMoney()) return;
        // The same offer bought twice would make a second vehicle with the same id.
        if (data.id != GenerateTransportId() || !CanAddTransport())
        {
            Log.Warning($"TransportHouse - station {houseData.GetId()} cannot take vehicle {data.id} now; it has {transports.Count} of {transportSlots.Length}");
            return;
        }

        gm.HandleUserMoneyChanged(MoneyChangeType.Spending, -price);
        data.isLocked = false;
        SceneObject created = AddTransport(data);
        houseData.AddTransportData(data);
        houseData.CurrentTransportNum = transports.Count;
        houseData.SetBoughtTransportNum(houseData.CurrentTransportNum);
        UpdateStationCps(data.GetCps());
        houseData.SaveData();

        ITransportHouseAnalytics a = Analytics;
        a.LogUnlockCar(houseData.GetId(), data.id, houseData.GetPrestigeLevel(), gm.GetPlayingTime());
        a.SetUPStationCarNum(houseData.GetId(), houseData.CurrentTransportNum);
        UpgradePopup.OnExitButtonClicked();
        Effects.TriggerAt(Configs.VfxHashBuyNewTransport, created.position + BuyEffectOffset);
        UnlockSfx.TriggerUnlockSfx();
        gm.CheckToShowRatingPopup(data);
    }

    // ---- upgrade -------------------------------------------------------------------------------

    void OnReceiveUpgradeEvent(TransportData data, int levelNum)
    {
        if (data.houseId != houseData.GetId() || !houseData.IsWorking()) return;
        Upgrade(data, Utils.GetThresholdLevel(data, levelNum));
    }

    /// <summary>Buys as many levels up to the threshold as the money pays for, one by one.</summary>
    public void Upgrade(TransportData data, int thresholdLevel)
    {
        UpgradeResult result = Utils.CalculateUpgrade(data, thresholdLevel);
        if (result.level <= result.oldLevel) return;
        GameManager gm = GameManager.Instance;
        UpgradeSfx.TriggerUpgradeSfx();
        gm.HandleUserMoneyChanged(MoneyChangeType.Spending, -result.totalCost);

        int oldSeatNum = data.GetSeatNum();
        double oldCps = data.GetCps();
        data.SetLevel(result.level);
        double newCps = data.GetCps();
        if (newCps != oldCps) UpdateStationCps(newCps - oldCps);

        data.SaveData();
        houseData.SaveHouseData();
        gm.SaveData();
        UpdateTransportObject(oldSeatNum, data);
        CheckToUpdateUnlockable(data, result);
        if (Utils.ShouldLogUpgrade(result.level, result.oldLevel))
            Analytics.LogUpgradeTransport(data.houseId, data.id, result.level, houseData.GetPrestigeLevel(), gm.GetPlayingTime());
    }

    /// <summary>The newest bought vehicle reaching the unlock level opens the next one for sale.</summary>
    void CheckToUpdateUnlockable(TransportData data, UpgradeResult result)
    {
        int bought = houseData.GetBoughtTransportNum();
        if (bought >= houseData.GetMaxTransportNum()) return;
        if (data.id != bought) return;
        int t = houseData.GetUnlockThresholdLevel();
        if (result.oldLevel < t && result.level >= t)
            (carUnlockableChangedEvent ??= EventManager.GetEventObject<CarUnlockableChangedEvent>()).Invoke(houseData.GetId(), data.id + 1);
    }

    /// <summary>A one-seat vehicle that got its second seat gets the bigger vehicle's object.</summary>
    void UpdateTransportObject(int oldSeatNum, TransportData data)
    {
        if (oldSeatNum != 1 || data.GetSeatNum() < 2 || transport1SeatTemplate == null || transportManySeatsTemplate == null) return;
        int index = -1;
        TransportController? oldAgent = null;
        for (int i = transports.Count - 1; i >= 0; i--)
        {
            TransportController? agent = transports[i].GetComponent<TransportController>();
            if (agent != null && agent.GetTransportData() == data)
            {
                index = i;
                oldAgent = agent;
                break;
            }
        }
        if (oldAgent == null) return;

        SceneObject oldObject = transports[index];
        SceneObject copy = world.Instantiate(transportManySeatsTemplate, oldObject.position);
        TransportController newAgent = copy.GetComponent<TransportController>()
            ?? throw new InvalidOperationException($"TransportHouse - the vehicle template {transportManySeatsTemplate.name} has no TransportController");
        oldAgent.TransferData(newAgent);
        (updateTransportObjectEvent ??= EventManager.GetEventObject<UpdateTransportObjectEvent>()).Invoke(data, newAgent);
        transports.RemoveAt(index);
        Destroy(oldObject);
        transports.Insert(index, copy);
    }

    // ---- income per second ---------------------------------------------------------------------

    void OnReceivedUpdateCpsEvent() => RecalculateStationCps();

    /// <summary>Recomputes every vehicle's cps and reports the difference to the station's last total.</summary>
    public void RecalculateStationCps()
    {
        double sum = 0;
        List<TransportData> datas = houseData.GetTransportDatas();
        for (int i = 0; i < datas.Count; i++)
        {
            datas[i].CalculateCps();
            sum += datas[i].GetCps();
        }
        double diff = sum - houseData.GetHouseCPS();
        if (diff != 0) UpdateStationCps(diff);
    }

    void UpdateStationCps(double offset)
    {
        GameManager.Instance.HandleHouseCPSUpdated(offset);
        houseData.SetHouseCPS(houseData.GetHouseCPS() + offset);
    }

    // ---- unlock --------------------------------------------------------------------------------

    void OnReceiveUnlockEvent(int houseId)
    {
        if (houseId != houseData.GetId() || !houseData.IsLocked()) return;
        if (GameManager.Instance.GetUserMoney() < houseData.GetUnlockCost()) return;
        UnlockHouse();
        (activateTransportStationEvent ??= EventManager.GetEventObject<ActivateTransportStationEvent>()).Invoke(houseData.GetId() + 1);
    }

    void UnlockHouse()
    {
        GameManager gm = GameManager.Instance;
        gm.HandleUserMoneyChanged(MoneyChangeType.Spending, -houseData.GetUnlockCost());
        houseData.SetStationState(StationState.Working);
        InitTransportHouse();
        (unlockNewBoardingGateEvent ??= EventManager.GetEventObject<UnlockNewBoardingGateEvent>()).Invoke(houseData.GetBelongingBoardingGates());
        houseData.SaveData();
        gm.SaveData();
        Analytics.LogUnlockStation(houseData.GetId(), gm.GetPlayingTime());
        gm.IncreaseTapCount();
        Effects.TriggerAt(Configs.VfxHashUnlockStation, (effectContainer ?? gameObject).position);
        UnlockSfx.TriggerUnlockSfx();
    }

    void UpdateUnlockCost()
    {
        if (unlockCostCanvas == null) return;
        unlockCostCanvas.SetActive(true);
        double cost = houseData.GetUnlockCost();
        isEnoughMoneyToUnlock = cost <= GameManager.Instance.GetUserMoney();
        if (unlockCostText != null)
        {
            unlockCostText.text = NumberDisplay.Format(cost);
            unlockCostText.color = isEnoughMoneyToUnlock ? Configs.EnoughMoneyColor : Configs.NotEnoughMoneyColor;
        }
    }

    void ShowUnlockCost()
    {
        if (!houseData.IsWorking() && unlockCostCanvas != null) UpdateUnlockCost();
    }

    // ---- money and arrows ----------------------------------------------------------------------

    void CheckUpgradeArrow()
    {
        GameManager gm = GameManager.Instance;
        if (!gm.IsFinishTutorial() || !houseData.IsWorking()) return;
        isEnoughMoneyToUpgrade = gm.GetUserMoney() >= houseData.GetMinUpgradeCost();
        upgradeArrow?.SetActive(isEnoughMoneyToUpgrade);
    }

    void OnUserMoneyChangedEvent()
    {
        CheckUpgradeArrow();
        ShowUnlockCost();
    }

    void OnCostCoefficientChanged()
    {
        CheckUpgradeArrow();
        ShowUnlockCost();
    }

    void FinishTutorialHandle() => Invoke(CheckUpgradeArrow, UPGRADE_ARROW_DELAY);

    // ---- prestige ------------------------------------------------------------------------------

    /// <summary>Resets the station to its free first vehicle for a higher income multiplier.</summary>
    public void HandlePrestige(double prestigeMultiplier)
    {
        if (!houseData.CanDoPrestige()) return;
        // The gates and requests let go of the vehicles while they still exist.
        (prestigeHouseEvent ??= EventManager.GetEventObject<PrestigeHouseEvent>()).Invoke(houseData.GetBelongingBoardingGates());
        houseData.Prestige(prestigeMultiplier);
        FreeAllTransports();
        InitParams();
        InitTransportHouse();
        PrestigePopup.Hide();
        houseData.SaveData();
        GameManager gm = GameManager.Instance;
        gm.SaveData();
        ITransportHouseAnalytics a = Analytics;
        a.LogPrestige(houseData.GetId(), houseData.GetPrestigeLevel(), gm.GetPlayingTime());
        a.SetUPStationPrestigeLevel(houseData.GetId(), houseData.GetPrestigeLevel());
        gm.IncreaseTapCount();
    }

    void FreeAllTransports()
    {
        for (int i = transports.Count - 1; i >= 0; i--)
        {
            SceneObject o = transports[i];
            o.GetComponent<TransportController>()?.FreePassengerObjects();
            transports.RemoveAt(i);
            Destroy(o);
        }
    }

    // ---- manager -------------------------------------------------------------------------------

    public void HireManager(int managerId) => ManagerHiring.Hire(this, houseData, managerController, managerId, ApplyManager);

    public double GetManagerCost()
    {
        double[] costs = managerCostMaster?.GetCosts() ?? Array.Empty<double>();
        if (costs.Length == 0)
        {
            Log.Error($"TransportHouse - station {houseData.GetId()} has no manager price");
            return double.PositiveInfinity;
        }
        return Math.Round(costs[0] * GameManager.Instance.GetCostCoefficient(), Configs.ROUND_DIGITS, MidpointRounding.ToEven);
    }

    public ManagerMaster GetManagerData() => houseData.GetManagerMaster();
    public int GetCurrentManagerId() => houseData.GetManagerId();
    public bool ActivateManagerEffect() => managerController != null && managerController.HandleEffectActivation();
    public UserManagerData? GetUserManagerData() => houseData.GetCurrentUserManagerData();
    public EffectState GetEffectState() => managerController?.GetEffectState() ?? EffectState.Locked;
    public string GetManagerAreaTag() => tag;

    // ---- services ------------------------------------------------------------------------------

    // The wired service, else the scene's.
    GameServices Services => GameServices.Of(world);
    ITransportHouseAnalytics Analytics => GameServices.Pick(analytics, Services.transportHouseAnalytics);
    IUpgradeSfx UpgradeSfx => GameServices.Pick(upgradeSfx, Services.upgradeSfx);
    IUnlockSfx UnlockSfx => GameServices.Pick(unlockSfx, Services.unlockSfx);
    IPlacedEffects Effects => GameServices.Pick(placedEffects, Services.placedEffects);
    ITransportUpgradePopup UpgradePopup => GameServices.Pick(upgradePopup, Services.transportUpgradePopup);
    IManagerAssignPopup ManagerAssignPopup => GameServices.Pick(managerAssignPopup, Services.managerAssignPopup);
    IPrestigePopup PrestigePopup => GameServices.Pick(prestigePopup, Services.prestigePopup);
    ILockedHouseInfoPopup LockedHouseInfoPopup => GameServices.Pick(lockedHouseInfoPopup, Services.lockedHouseInfoPopup);
    IStationOpenSoonPopup OpenSoonPopup => GameServices.Pick(openSoonPopup, Services.stationOpenSoonPopup);
}
