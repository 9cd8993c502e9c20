using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Runtime data of one transport station: joins the station's design with its saved record, its
/// manager's record and its vehicles' data, and works out every economic number of the station
/// and its vehicles. The game manager and the station's scene component share one instance.
/// </summary>
public class TransportStationData : ITransportStationData, IManagerPlaceData
{
    /// <summary>The station's design.</summary>
    public TransportStationMaster masterData;

    TransportHousePersistent? persistentData;
    UserManagerData? userManagerData;
    List<TransportData> transportDatas = new();

    public TransportStationData() : this(new TransportStationMaster()) { }

    public TransportStationData(TransportStationMaster masterData)
    {
        this.masterData = masterData ?? throw new ArgumentNullException(nameof(masterData));
    }

    /// <summary>Number of vehicle objects the station has in the scene; kept by the station component.</summary>
    public int CurrentTransportNum { get; set; }

    TransportHousePersistent PersistentData =>
        persistentData ??= new TransportHousePersistent(masterData.Id, GameManager.Instance.IsResetMode());

    TransportHouseBase Common => masterData.CommonData;

    // ---- records -------------------------------------------------------------------------------

    /// <summary>
    /// Reads the station record, then its manager record when the station has a manager. The
    /// manager record object is kept while the manager id stays the same, so whoever holds it
    /// (the manager figure) keeps seeing the record that is saved and read for the speed boost.
    /// </summary>
    public void LoadData()
    {
        TransportHousePersistent record = PersistentData;
        record.Load();
        RepairRecord(record);
        if (record.managerId > 0 && TryAdoptOlderManager(record)) return;
        if (record.managerId != 0 && (userManagerData == null || userManagerData.managerId != record.managerId))
            userManagerData = new UserManagerData(ManagerType.TransportHouseManager, record.managerId, masterData.Id, GameManager.Instance.IsResetMode());
        userManagerData?.Load();
    }

    // Saves from before each station had a manager of its own hired the one every station shared:
    // that hire is this station's manager now, with its boost timer carried over.
    bool TryAdoptOlderManager(TransportHousePersistent record)
    {
        if (masterData.GetManagerMasters() is not { Length: > 0 } own || own[0].Id == record.managerId) return false;
        int older = record.managerId, id = own[0].Id;
        bool reset = GameManager.Instance.IsResetMode();
        var moved = new UserManagerData(ManagerType.TransportHouseManager, id, masterData.Id, reset);
        moved.Load();
        if (!moved.LoadedFromStore && moved.AdoptStored(new UserManagerData(ManagerType.TransportHouseManager, older, masterData.Id, reset).StoredKey))
            moved.managerId = id;
        else if (!moved.LoadedFromStore)
        {
            moved.isUnlocked = true;
            moved.isActive = true;
        }
        record.managerId = id;
        userManagerData = moved;
        Log.Info($"TransportStationData - station {masterData.Id}: the manager hired in an older version (id {older}) is now the station's own (id {id})");
        return true;
    }

    // The record repairs its own numbers; the number of vehicles bought is bounded by the design.
    void RepairRecord(TransportHousePersistent record)
    {
        record.transportNum = SavedValues.Clamp(record.StoredKey, nameof(record.transportNum), record.transportNum, 0, Math.Max(0, Common.MaxTransportNum));
    }

    void Warn(string problem) => Log.Warning($"TransportStationData - station {masterData.Id}: {problem}");

    /// <summary>Saves the station record, the manager record if there is one, and every vehicle record.</summary>
    public void SaveData()
    {
        PersistentData.Save();
        userManagerData?.Save();
        for (int i = 0; i < transportDatas.Count; i++) transportDatas[i].SaveData();
    }

    /// <summary>Saves the station record only.</summary>
    public void SaveHouseData() => PersistentData.Save();

    /// <summary>Resets the station record, the manager record if there is one, and every vehicle record. Nothing is written.</summary>
    public void ResetData()
    {
        PersistentData.Reset();
        userManagerData?.Reset();
        for (int i = 0; i < transportDatas.Count; i++) transportDatas[i].ResetData();
    }

    /// <summary>Empties the vehicle list.</summary>
    public void InitTransportDatas() => (transportDatas ??= new()).Clear();

    public void AddTransportData(TransportData transportData) => transportDatas.Add(transportData);

    /// <summary>The bought vehicles' data, in vehicle-id order.</summary>
    public List<TransportData> GetTransportDatas() => transportDatas;

    // ---- state and identity --------------------------------------------------------------------

    public int GetId() => PersistentData.id;

    public bool IsWorking() => PersistentData.state == StationState.Working;
    public bool IsLocked() => PersistentData.state == StationState.Locked;
    public bool IsInactive() => PersistentData.state == StationState.Inactive;

    /// <summary>Sets the state in memory; <see cref="SaveHouseData"/> stores it.</summary>
    public void SetStationState(StationState state) => PersistentData.state = state;
    public StationState GetStationState() => PersistentData.state;

    public int GetBoughtTransportNum() => PersistentData.transportNum;
    public void SetBoughtTransportNum(int transportNum) => PersistentData.transportNum = transportNum;

    /// <summary>A working station without vehicles gets its first one free, when the design prices it at 0. Not saved here.</summary>
    public void GetFreeTransport()
    {
        TransportHousePersistent record = PersistentData;
        double[] costs = masterData.transportCosts;
        if (record.transportNum == 0 && record.state == StationState.Working && costs.Length > 0 && costs[0] == 0)
            record.transportNum = 1;
    }

    /// <summary>The station's income per second as last added to the player's; a damaged negative value is repaired to 0 and saved.</summary>
    public double GetHouseCPS()
    {
        TransportHousePersistent record = PersistentData;
        if (record.houseCps < 0 || !double.IsFinite(record.houseCps))
        {
            Warn($"the record holds income per second {record.houseCps}; using 0");
            record.houseCps = 0;
            SaveHouseData();
        }
        return record.houseCps;
    }

    /// <summary>Stores the station's income per second; a negative value (or one that is not a number) is ignored.</summary>
    public void SetHouseCPS(double houseCps)
    {
        if (houseCps >= 0 && double.IsFinite(houseCps)) PersistentData.houseCps = houseCps;
    }

    public int[] GetBelongingBoardingGates() => masterData.GetBoardingGates();
    public string GetStationName() => masterData.HouseName;
    public string GetStationSprite() => masterData.HouseImage;
    public string[] GetCarPreviews() => masterData.GetCarPreviewSprites();
    public float GetTripTime() => masterData.TripTime;
    public float GetTransportRestTime() => Common.RestTime;
    public int GetMaxLevel() => Common.MaxLevel;
    public int GetMaxTransportNum() => Common.MaxTransportNum;
    public double GetTotalIncomeAddition() => Common.TotalIncomeAddition;
    public int GetPrestigeLevel() => PersistentData.prestigeLevel;
    public double GetCurrentPrestigeMultiplier() => PersistentData.prestigeMultiplier;

    // ---- economy -------------------------------------------------------------------------------

    static double ToCents(double value) => Math.Round(value, Configs.ROUND_DIGITS, MidpointRounding.ToEven);

    /// <summary>
    /// Income of one seat of a vehicle at a level, with the station's prestige multiplier and the
    /// player's total income coefficient, before the fare coefficients. Ids past the table use its
    /// last row, ids below 1 the first.
    /// </summary>
    public double CalculateOneSeatIncome(int transportId, int level)
    {
        int k = Math.Clamp(transportId, 1, Math.Max(1, Common.MaxTransportNum)) - 1;
        double baseIncome = Row(masterData.productionInits, k, nameof(masterData.productionInits))
            + Row(masterData.productionBases, k, nameof(masterData.productionBases)) * level;
        return ToCents(PersistentData.prestigeMultiplier * GameManager.Instance.GetTotalIncomeCoefficient() * baseIncome);
    }

    /// <summary>Vehicle speed at a level, before the speed coefficients.</summary>
    public float CalculateTransportSpeed(int level) => Common.BaseSpeed + Common.Acceleration * level;

    /// <summary>Seats at a level: 1 plus each milestone reached in order, up to the first one above the level, at most maxTransportSeat, never below 1.</summary>
    public int CalculateSeatNum(int level)
    {
        int seats = 1;
        int[] milestones = Common.GetUnlockSeatMilestones();
        if (milestones == null) return seats;
        int maxSeats = masterData.MaxTransportSeat;
        for (int i = 0; i < milestones.Length; i++)
        {
            if (milestones[i] > level || seats >= maxSeats) break;
            seats++;
        }
        return seats;
    }

    /// <summary>Cost from level to level + 1, times the station's prestige multiplier, before the cost coefficient; 0 from the maximum level on.</summary>
    public double CalculateUpgradeCost(int transportId, int level)
    {
        if (level >= Common.MaxLevel) return 0;
        double costBase = Row(masterData.costBases, transportId - 1, nameof(masterData.costBases));
        return Priced(ToCents(costBase * Math.Pow(Common.CostGrowthRate, level) * PrestigeMultiplierOfPrices()));
    }

    // A station's level and vehicle prices grow with its own prestige multiplier, as its fares do:
    // levelling a station again after a prestige costs what it now earns, not a few taps.
    double PrestigeMultiplierOfPrices()
    {
        double m = PersistentData.prestigeMultiplier;
        return double.IsFinite(m) && m > 1 ? m : 1;
    }

    // A price too large for a double (a save with a huge multiplier) is one no money pays.
    static double Priced(double price) => double.IsFinite(price) ? price : double.PositiveInfinity;

    /// <summary>Purchase price of a vehicle, times the station's prestige multiplier, cost coefficient included. Ids outside the price list use its nearest end.</summary>
    public double GetTransportCost(int transportId)
    {
        double[] costs = masterData.transportCosts;
        if (costs.Length == 0) throw MissingRow(nameof(masterData.transportCosts), transportId);
        int k = Math.Clamp(transportId, 1, costs.Length) - 1;
        return Priced(costs[k] * PrestigeMultiplierOfPrices() * (double)GameManager.Instance.GetCostCoefficient());
    }

    /// <summary>Price of unlocking the station, cost coefficient included.</summary>
    public double GetUnlockCost() => masterData.unlockStationCost * (double)GameManager.Instance.GetCostCoefficient();

    /// <summary>
    /// The cheapest next level among the bought vehicles, cost coefficient included: the first
    /// vehicle's price whatever it is (0 when maxed), then any later one that is cheaper but not free.
    /// </summary>
    public double GetMinUpgradeCost()
    {
        if (transportDatas == null || transportDatas.Count == 0) return 0;
        double m = transportDatas[0].GetRawUpgradeCost();
        for (int i = 1; i < transportDatas.Count; i++)
        {
            double cost = transportDatas[i].GetRawUpgradeCost();
            if (cost > 0 && cost < m) m = cost;
        }
        return ToCents(m * (double)GameManager.Instance.GetCostCoefficient());
    }

    /// <summary>Speed factor of the manager's running speed boost; 1 when there is no manager or no boost runs.</summary>
    public float GetManagerSpeedCoefficient()
    {
        UserManagerData? manager = GetCurrentUserManagerData();
        if (manager == null) return 1f;
        ManagerMaster[] own = masterData.GetManagerMasters();
        ManagerMaster[] managers = own != null && own.Length > 0 ? own : Common.GetManagerMasters();
        if (managers == null || managers.Length == 0) return 1f;
        return managers[0].GetRunningBoost(manager, EffectType.CarSpeedBooster);
    }

    // ---- prestige and unlocking ----------------------------------------------------------------

    /// <summary>Level the newest bought vehicle needs before the next one can be bought.</summary>
    public int GetUnlockThresholdLevel() => WithinTopLevel(Common.UnlockCarMinLevel + Common.UnlockCarLevelStep * PersistentData.prestigeLevel);

    /// <summary>
    /// Level every vehicle needs before the station can prestige. It is not held to the top level:
    /// once it passes it, the station has made the last prestige its ladder allows.
    /// </summary>
    public int GetPrestigeThresholdLevel() => (int)Math.Clamp(Common.PrestigeCarMinLevel + (long)Common.PrestigeCarLevelStep * PersistentData.prestigeLevel, int.MinValue, int.MaxValue);

    /// <summary>True once the prestige threshold is above the vehicles' top level: no prestige is left.</summary>
    public bool HasMadeLastPrestige() => Common.MaxLevel > 0 && GetPrestigeThresholdLevel() > Common.MaxLevel;

    /// <summary>How many prestiges the ladder allows in all; -1 when it has no end (no top level or no step).</summary>
    public int GetPrestigeLadderLength()
    {
        int top = Common.MaxLevel, min = Common.PrestigeCarMinLevel, step = Common.PrestigeCarLevelStep;
        if (top <= 0 || step <= 0) return -1;
        return min > top ? 0 : (top - min) / step + 1;
    }

    // An unlock threshold past the vehicles' top level would leave a station that can never buy
    // its next vehicle: the top level itself is then enough.
    int WithinTopLevel(int level)
    {
        int top = Common.MaxLevel;
        return top > 0 && level > top ? top : level;
    }

    /// <summary>Whether a vehicle not yet bought can be bought: the vehicle just before it has reached the unlock threshold. Vehicle 1 never is; it comes free.</summary>
    public bool IsTransportUnlockable(int transportId)
    {
        for (int i = 0; i < transportDatas.Count; i++)
        {
            TransportData t = transportDatas[i];
            if (t.id + 1 == transportId) return t.GetLevel() >= GetUnlockThresholdLevel();
        }
        return false;
    }

    /// <summary>A station may prestige once it owns every vehicle and each is at the prestige threshold.</summary>
    public bool CanDoPrestige()
    {
        if (PersistentData.transportNum < Common.MaxTransportNum) return false;
        int threshold = GetPrestigeThresholdLevel();
        for (int i = 0; i < transportDatas.Count; i++)
            if (transportDatas[i].GetLevel() < threshold) return false;
        return true;
    }

    /// <summary>
    /// The multiplier a prestige now would give: √(Σ level × weight) ÷ (√carUnlockBase ×
    /// prestigeCalMultiplier), at least minPrestigeMultiplier, times the current multiplier so that
    /// prestiges compound. minPrestigeMultiplier alone while the station cannot prestige.
    /// </summary>
    public double GetNextPrestigeMultiplier()
    {
        if (!CanDoPrestige()) return Common.MinPrestigeMultiplier;
        int[] weights = Common.GetPrestigeMultiplierWeights();
        // Summed wide: levels times weights never wrap around to a negative sum.
        long sum = 0;
        for (int i = 0; i < transportDatas.Count; i++)
        {
            TransportData t = transportDatas[i];
            int k = t.id - 1;
            if (weights == null || k < 0 || k >= weights.Length) throw MissingRow(nameof(TransportHouseBase.GetPrestigeMultiplierWeights), t.id);
            sum += (long)t.GetLevel() * weights[k];
        }
        double raw = Math.Sqrt(Math.Max(0, sum)) / (Math.Sqrt(Common.CarUnlockBase) * Common.PrestigeCalMultiplier);
        return Math.Max(Common.MinPrestigeMultiplier, raw) * PersistentData.prestigeMultiplier;
    }

    /// <summary>
    /// Takes the station back to its first vehicle for a higher income multiplier: the manager
    /// leaves, every vehicle record is reset and the list emptied, the prestige level goes up, the
    /// multiplier becomes the one given, and the player's total income coefficient grows. Not saved here.
    /// </summary>
    public void Prestige(double prestigeMultiplier)
    {
        TransportHousePersistent record = PersistentData;
        SetManagerId(0);
        record.transportNum = 0;
        for (int i = 0; i < transportDatas.Count; i++) transportDatas[i].ResetData();
        transportDatas.Clear();
        record.prestigeLevel++;
        // A multiplier that is not a positive number would wipe out the station's income for good.
        if (prestigeMultiplier > 0 && double.IsFinite(prestigeMultiplier)) record.prestigeMultiplier = prestigeMultiplier;
        else Log.Error($"TransportStationData - station {masterData.Id}: prestige with multiplier {prestigeMultiplier}; keeping {record.prestigeMultiplier}");
        GameManager.Instance.UpdateTotalIncomeCoefficient(Common.TotalIncomeAddition);
    }

    /// <summary>Flag colour of a vehicle; white when the design has none for it.</summary>
    public ColorRgba GetFlagColor(int transportId)
    {
        ColorRgba[] colors = Common.GetFlagColors();
        if (colors != null && colors.Length > 0 && transportId >= 1 && colors.Length >= transportId) return colors[transportId - 1];
        return new ColorRgba(1f, 1f, 1f, 1f);
    }

    // ---- manager -------------------------------------------------------------------------------

    public bool HasManager() => PersistentData.managerId > 0;

    public int GetManagerId() => PersistentData.managerId;

    /// <summary>
    /// Records the hired manager; a manager other than 0 gets a fresh record. With 0 the old
    /// record object stays in memory but is no longer reported.
    /// </summary>
    public void SetManagerId(int managerId)
    {
        PersistentData.managerId = managerId;
        if (managerId == 0) return;
        userManagerData = new UserManagerData(ManagerType.TransportHouseManager, managerId, masterData.Id, GameManager.Instance.IsResetMode());
        userManagerData.Reset();
    }

    /// <summary>The hired manager's record, or null when the station has no manager.</summary>
    public UserManagerData? GetCurrentUserManagerData() => PersistentData.managerId > 0 ? userManagerData : null;

    /// <summary>The station manager's design (the first listed).</summary>
    /// <summary>The station's manager: the one its own design names, else the one every station shares.</summary>
    public ManagerMaster GetManagerMaster()
    {
        ManagerMaster[] own = masterData.GetManagerMasters();
        if (own != null && own.Length > 0) return own[0];
        ManagerMaster[] managers = Common.GetManagerMasters();
        if (managers == null || managers.Length == 0)
            throw new InvalidOperationException($"Cannot find a manager for house {masterData.Id}: its commonData lists none");
        return managers[0];
    }

    // ---- design rows ---------------------------------------------------------------------------

    double Row(double[] rows, int k, string field)
    {
        if (rows == null || k < 0 || k >= rows.Length) throw MissingRow(field, k + 1);
        return rows[k];
    }

    ArgumentOutOfRangeException MissingRow(string field, int transportId) =>
        new(nameof(transportId), $"Cannot find {field} of transport {transportId} of house {masterData.Id}");
}
