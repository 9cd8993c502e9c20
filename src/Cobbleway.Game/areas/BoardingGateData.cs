using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Runtime state of one boarding gate: owns the gate record and its manager record, turns the
/// saved levels into the boarding speed and time, the queue size and their upgrade costs, and
/// builds the rows of the gate upgrade popup. The game manager and the gate component share one.
/// </summary>
public class BoardingGateData : IBoardingGateData, IManagerPlaceData
{
    /// <summary>Seconds in a minute: the boarding amount is passengers per minute.</summary>
    const float SECONDS_PER_MINUTE = 60f;

    /// <summary>The gate's designer constants.</summary>
    public BoardingGateMaster masterData;

    BoardingGatePersistent? persistentData;
    UserManagerData? userManagerData;
    float boardingAmount;
    float boardingTime;
    double boardingUpgradeCost;
    double queueSizeUpgradeCost;
    List<UpgradableParamData>? paramDatas;

    public BoardingGateData(BoardingGateMaster masterData)
    {
        this.masterData = masterData ?? throw new ArgumentNullException(nameof(masterData));
    }

    /// <summary>The gate record, made on first use in the game manager's running mode.</summary>
    public BoardingGatePersistent PersistentData =>
        persistentData ??= new BoardingGatePersistent(masterData.Id, GameManager.Instance.IsResetMode());

    BoardingGateBase Common => masterData.CommonData;

    // ---- records -------------------------------------------------------------------------------

    /// <summary>
    /// Reads the gate record and its manager record, then works out the boarding and queue values.
    /// The manager record object is kept while the manager id stays the same, so the manager figure
    /// that holds it keeps seeing the record that is saved and read for the walking boost.
    /// </summary>
    public void LoadData()
    {
        BoardingGatePersistent record = PersistentData;
        record.Load();
        ClampSavedLevels(record);
        if (record.managerId != 0)
        {
            if (userManagerData == null || userManagerData.managerId != record.managerId)
                userManagerData = NewManagerRecord(record.managerId);
            userManagerData.Load();
        }
        else
        {
            userManagerData?.Load();
        }
        UpdateRelatedData();
    }

    // A damaged or hand-edited save may hold levels the design cannot price; bring them into range.
    void ClampSavedLevels(BoardingGatePersistent record)
    {
        string key = record.StoredKey;
        record.boardingLevel = SavedLevels.Clamp(key, nameof(record.boardingLevel), record.boardingLevel, Math.Max(1, Common.MaxLevel));
        record.queueSize = SavedLevels.Clamp(key, nameof(record.queueSize), record.queueSize, Math.Max(1, Common.MaxQueueSize));
    }

    /// <summary>Saves the gate record, then the manager record if there is one.</summary>
    public void SaveData()
    {
        PersistentData.Save();
        userManagerData?.Save();
    }

    /// <summary>Back to a new game's gate: both records' keys deleted, defaults in memory.</summary>
    public void ResetData()
    {
        BoardingGatePersistent record = PersistentData;
        record.Reset();
        // The defaults name a manager; a gate that had none yet needs that manager's record too.
        if (userManagerData == null && record.managerId != 0) userManagerData = NewManagerRecord(record.managerId);
        userManagerData?.Reset();
        UpdateRelatedData();
        // Rows built before would show the old levels.
        paramDatas?.Clear();
    }

    UserManagerData NewManagerRecord(int managerId) =>
        new(ManagerType.BoardingManager, managerId, masterData.Id, GameManager.Instance.IsResetMode());

    void UpdateRelatedData()
    {
        UpdateBoardingData();
        UpdateQueueSizeData();
    }

    void UpdateBoardingData()
    {
        int level = PersistentData.boardingLevel;
        double amount = masterData.BoardingInit + masterData.BoardingMultiplier * masterData.BoardingBase * level;
        boardingAmount = (float)amount;
        if (!(boardingAmount > 0f))
            Log.Error($"BoardingGateData - gate {masterData.Id} boards {boardingAmount} passengers per minute at level {level}; boarding never ends");
        boardingTime = SECONDS_PER_MINUTE / boardingAmount;
        boardingUpgradeCost = CalculateUpgradeCost(level);
    }

    void UpdateQueueSizeData()
    {
        queueSizeUpgradeCost = GetQueueSizeUpgradeCost(PersistentData.queueSize);
    }

    // ---- values --------------------------------------------------------------------------------

    public int GetId() => PersistentData.id;
    public string GetGateName() => masterData.GateName;
    /// <summary>Seconds one boarding step takes.</summary>
    public float GetBoardingTime() => boardingTime;
    /// <summary>Passengers boarded per minute.</summary>
    public float GetBoardingAmount() => boardingAmount;
    public int GetBoardingLevel() => PersistentData.boardingLevel;
    public int GetMaxLevel() => Common.MaxLevel;
    public int GetQueueSize() => PersistentData.queueSize;
    public int GetMaxQueueSize() => Common.MaxQueueSize;
    public int GetPassengerOffsetInQueue() => Common.PassengerOffsetInQueue;
    public TripRoute GetTripRoute() => masterData.AwayRoute;
    public LookingDirection GetTransportLookingDirection() => masterData.TransportDirection;

    public bool IsUnlocked() => PersistentData.isUnlocked;

    /// <summary>Sets the unlock flag in memory; the next save stores it.</summary>
    public void SetIsUnlocked(bool value) => PersistentData.isUnlocked = value;

    /// <summary>Walking speed inside the gate queue: the high queue speed, times the manager's walking boost while it runs.</summary>
    public float GetWalkingSpeedInGate() => GameManager.Instance.gameSettings.passengerHighSpeed * GetWalkingSpeedCoefficient();

    float GetWalkingSpeedCoefficient()
    {
        UserManagerData? manager = GetCurrentUserManagerData();
        return manager == null ? 1f : GetManagerMaster().GetRunningBoost(manager, EffectType.WalkSpeedBooster);
    }

    // ---- costs ---------------------------------------------------------------------------------

    /// <summary>Price of boarding level to level + 1: costBase × costGrowthRate^level, to cents; 0 from the maximum level on.</summary>
    public double CalculateUpgradeCost(int level)
    {
        if (level >= Common.MaxLevel) return 0;
        double cost = masterData.CostBase * Math.Pow(masterData.CostGrowthRate, level);
        return Math.Round(cost, Configs.ROUND_DIGITS, MidpointRounding.ToEven);
    }

    public double GetBoardingUpgradeCost() => boardingUpgradeCost;

    /// <summary>Price of growing the gate queue from currentSize; sizes past the price list cost its last entry.</summary>
    public double GetQueueSizeUpgradeCost(int currentSize)
    {
        double[] costs = masterData.GetQueueSizeUnlockCosts();
        if (costs.Length == 0) throw new InvalidOperationException($"Boarding gate {masterData.Id} has no queueSizeUnlockCosts");
        return costs[Math.Clamp(currentSize, 0, costs.Length - 1)];
    }

    public double GetOneQueueSizeUpgradeCost() => queueSizeUpgradeCost;

    /// <summary>
    /// The cheapest upgrade still open, with the cost coefficient, to cents; infinite when both
    /// values are at their maximum, so the upgrade arrow never shows for something that cannot be bought.
    /// </summary>
    public double GetMinUpgradeCost()
    {
        BoardingGatePersistent record = PersistentData;
        bool boardingOpen = record.boardingLevel < Common.MaxLevel;
        bool queueOpen = record.queueSize < Common.MaxQueueSize;
        double m;
        if (boardingOpen && queueOpen) m = Utils.GetLowerCost(boardingUpgradeCost, queueSizeUpgradeCost);
        else if (boardingOpen) m = boardingUpgradeCost;
        else if (queueOpen) m = queueSizeUpgradeCost;
        else return double.PositiveInfinity;
        return Math.Round(m * GameManager.Instance.GetCostCoefficient(), Configs.ROUND_DIGITS, MidpointRounding.ToEven);
    }

    // ---- manager -------------------------------------------------------------------------------

    public bool HasManager() => PersistentData.managerId > 0;
    public int GetManagerId() => PersistentData.managerId;

    /// <summary>Sets the saved manager id (the store is written by the next save); a nonzero id gets a fresh, reset manager record.</summary>
    public void SetManagerId(int managerId)
    {
        PersistentData.managerId = managerId;
        if (managerId == 0) return;
        userManagerData = NewManagerRecord(managerId);
        userManagerData.Reset();
    }

    public ManagerMaster GetManagerMaster()
    {
        ManagerMaster[] managers = Common.GetManagerMasters();
        if (managers.Length == 0) throw new InvalidOperationException($"Boarding gate {masterData.Id} has no manager in its common data");
        return managers[0];
    }

    /// <summary>The manager record; none while the gate has no manager.</summary>
    public UserManagerData? GetCurrentUserManagerData() => PersistentData.managerId <= 0 ? null : userManagerData;

    // ---- upgrades ------------------------------------------------------------------------------

    /// <summary>Stores a new boarding level and saves the gate record at once, then refreshes the values and the row.</summary>
    public void UpdateBoardingLevel(UpgradableParamData? row, int newLevel)
    {
        PersistentData.boardingLevel = newLevel;
        PersistentData.Save();
        UpdateBoardingData();
        if (row != null) UpdateBoardingUIParams(row);
    }

    /// <summary>Stores a new queue size and saves the gate record at once, then refreshes the values and the row.</summary>
    public void UpdateQueueSize(UpgradableParamData? row, int newSize)
    {
        PersistentData.queueSize = newSize;
        PersistentData.Save();
        UpdateQueueSizeData();
        if (row != null) UpdateQueueSizeUIParams(row);
    }

    /// <summary>
    /// Back to level 1 for a station prestige, with a fresh manager record; the popup rows are
    /// dropped so the next opening builds them anew. The unlock flag stays and nothing is saved
    /// here (the gate component saves right after).
    /// </summary>
    public void Prestige()
    {
        SetManagerId(Configs.DEFAULT_BOARDING_MANAGER_ID);
        PersistentData.boardingLevel = 1;
        UpdateBoardingData();
        PersistentData.queueSize = 1;
        UpdateQueueSizeData();
        paramDatas?.Clear();
    }

    // ---- popup rows ----------------------------------------------------------------------------

    /// <summary>Builds the popup rows in the design's order if there are none; rows of other places' types are skipped.</summary>
    public void PrepareParamData()
    {
        paramDatas ??= new List<UpgradableParamData>();
        if (paramDatas.Count > 0) return;
        UpgradableParamMaster[] masters = Common.GetParamMasters();
        for (int i = 0; i < masters.Length; i++)
        {
            UpgradableParamMaster m = masters[i];
            switch (m.ParamType)
            {
                case UpgradableParamType.QueueSize:
                    {
                        var row = new BoardingQueueSize(this, m);
                        UpdateQueueSizeUIParams(row);
                        paramDatas.Add(row);
                        break;
                    }
                case UpgradableParamType.Boarding:
                    {
                        var row = new BoardingParam(this, m);
                        UpdateBoardingUIParams(row);
                        paramDatas.Add(row);
                        break;
                    }
            }
        }
    }

    /// <summary>The popup rows (built on first use if the popup did not ask for them yet).</summary>
    public List<UpgradableParamData> GetParamDatas()
    {
        PrepareParamData();
        return paramDatas!;
    }

    void UpdateBoardingUIParams(UpgradableParamData row)
    {
        row.upgradeCost = boardingUpgradeCost;
        row.floatValue = boardingAmount;
        row.level = PersistentData.boardingLevel;
        row.isMax = PersistentData.boardingLevel >= Common.MaxLevel;
    }

    void UpdateQueueSizeUIParams(UpgradableParamData row)
    {
        row.upgradeCost = queueSizeUpgradeCost;
        row.intValue = PersistentData.queueSize;
        row.level = PersistentData.queueSize;
        row.isMax = PersistentData.queueSize >= Common.MaxQueueSize;
    }
}
