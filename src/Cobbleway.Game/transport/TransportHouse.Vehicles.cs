using Cobbleway.Engine;

namespace Halvex.Cobbleway;

// TransportHouse's vehicles: creating and dispatching them, buying a new one, upgrading one.
public partial class TransportHouse
{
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
        if (data.GetSeatNum() > oldSeatNum) MakeRoomForSeats(data);
        UpdateTransportObject(oldSeatNum, data);
        CheckToUpdateUnlockable(data, result);
        if (Utils.ShouldLogUpgrade(result.level, result.oldLevel))
            Analytics.LogUpgradeTransport(data.houseId, data.id, result.level, houseData.GetPrestigeLevel(), gm.GetPlayingTime());
    }

    // New seats are bought: the vehicle's list of passengers grows now rather than as they board.
    void MakeRoomForSeats(TransportData data)
    {
        for (int i = 0; i < transports.Count; i++)
        {
            TransportController? agent = transports[i].GetComponent<TransportController>();
            if (agent != null && agent.GetTransportData() == data) agent.MakeRoomForSeats();
        }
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
}
