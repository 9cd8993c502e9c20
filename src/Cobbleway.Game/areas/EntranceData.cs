using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Runtime state of the entrance: owns the entrance record and its manager record, turns the
/// saved levels into fame, the security check and the entry-queue size with their upgrade costs,
/// and builds the rows of the upgrade popup. The game manager and the entrance share one.
/// </summary>
public class EntranceData : IEntranceData, IManagerPlaceData
{
    /// <summary>The designer constants.</summary>
    public EntranceMaster masterData;

    LobbyPersistentData? persistentData;
    UserManagerData? userManagerData;
    float fame;
    double fameUpgradeCost;
    float checkingAmount;
    float checkingInterval;
    double securityCheckUpgradeCost;
    double queueSizeUpgradeCost;
    List<UpgradableParamData>? paramDatas;

    public EntranceData(EntranceMaster masterData)
    {
        this.masterData = masterData ?? throw new ArgumentNullException(nameof(masterData));
    }

    /// <summary>The entrance record, made on first use in the game manager's running mode.</summary>
    public LobbyPersistentData PersistentData =>
        persistentData ??= new LobbyPersistentData(masterData.Id, GameManager.Instance.IsResetMode());

    // ---- records -------------------------------------------------------------------------------

    /// <summary>
    /// Reads the entrance record and its manager record, then works out every derived value. The
    /// manager record object is kept while the manager id stays the same, so whoever holds it (the
    /// manager figure) keeps seeing the record that is saved and read for the fame boost.
    /// </summary>
    public void LoadData()
    {
        LobbyPersistentData record = PersistentData;
        record.Load();
        if (!record.LoadedFromStore) AdoptRecordOfAnotherId(record);
        ClampSavedLevels(record);
        if (record.managerId != 0)
        {
            if (userManagerData == null || userManagerData.managerId != record.managerId)
                userManagerData = new UserManagerData(ManagerType.LobbyManager, record.managerId, masterData.Id, GameManager.Instance.IsResetMode());
            userManagerData.Load();
        }
        else
        {
            userManagerData?.Load();
        }
        UpdateRelatedData();
    }

    // The entrance record's key carries the entrance id of entrance.json. When that id changes,
    // the player's entrance would silently start over: the record saved under the old id is read
    // instead (and kept as it is), with a warning naming both.
    void AdoptRecordOfAnotherId(LobbyPersistentData record)
    {
        for (int other = 0; other < 100; other++)
        {
            if (other == masterData.Id) continue;
            string otherKey = PersistentDataBase.BuildKey(LobbyPersistentData.KEY_PREFIX, other);
            if (!record.AdoptStored(otherKey)) continue;
            Log.Warning($"EntranceData - entrance.json gives the entrance id {masterData.Id}, but the save holds the entrance as {otherKey}; read it from there (it is saved as {record.StoredKey} from now on)");
            return;
        }
    }

    // A damaged or hand-edited save may hold levels the design cannot price; bring them into range.
    void ClampSavedLevels(LobbyPersistentData record)
    {
        int maxLevel = Math.Max(1, masterData.maxLevel);
        int maxQueue = Math.Max(1, masterData.MaxQueueSize);
        string key = record.StoredKey;
        record.fameLevel = SavedLevels.Clamp(key, nameof(record.fameLevel), record.fameLevel, maxLevel);
        record.securityCheckLevel = SavedLevels.Clamp(key, nameof(record.securityCheckLevel), record.securityCheckLevel, maxLevel);
        record.queueSize = SavedLevels.Clamp(key, nameof(record.queueSize), record.queueSize, maxQueue);
    }

    /// <summary>Saves the entrance record, then the manager record if there is one.</summary>
    public void SaveData()
    {
        PersistentData.Save();
        userManagerData?.Save();
    }

    /// <summary>Back to a new game's entrance: both records' keys deleted, defaults in memory.</summary>
    public void ResetData()
    {
        PersistentData.Reset();
        userManagerData?.Reset();
    }

    void UpdateRelatedData()
    {
        UpdateFameData();
        UpdateSecurityCheckData();
        UpdateQueueSizeData();
    }

    void UpdateFameData()
    {
        fame = masterData.FameInit + masterData.fameBase * masterData.FameMultiplier * PersistentData.fameLevel;
        fameUpgradeCost = CalculateUpgradeCost(PersistentData.fameLevel);
    }

    void UpdateSecurityCheckData()
    {
        checkingAmount = masterData.SecurityCheckInit + masterData.securityCheckBase * masterData.SecurityCheckMultiplier * PersistentData.securityCheckLevel;
        checkingInterval = masterData.timeUnit / checkingAmount;
        securityCheckUpgradeCost = CalculateUpgradeCost(PersistentData.securityCheckLevel);
    }

    void UpdateQueueSizeData()
    {
        queueSizeUpgradeCost = GetQueueSizeUpgradeCost(PersistentData.queueSize);
    }

    // ---- values --------------------------------------------------------------------------------

    /// <summary>Fame with the global fame coefficient and the manager's running fame boost.</summary>
    public float GetFame() => fame * GameManager.Instance.GetFameCoefficient() * GetManagerFameCoefficient();

    /// <summary>Seconds between two passengers; read every frame, so boosts act at once.</summary>
    public float GetSpawnInterval() => masterData.timeUnit / GetFame();

    public float GetSecurityCheckInterval() => checkingInterval;
    public float GetCheckingAmount() => checkingAmount;
    public float GetPassengerOffsetInQueue() => masterData.PassengerOffsetInQueue;
    public int GetQueueSize() => PersistentData.queueSize;
    public int GetMaxQueueSize() => masterData.MaxQueueSize;
    public int GetFameLevel() => PersistentData.fameLevel;
    public int GetSecurityCheckLevel() => PersistentData.securityCheckLevel;
    public int GetMaxLevel() => masterData.maxLevel;

    float GetManagerFameCoefficient()
    {
        UserManagerData? manager = GetCurrentUserManagerData();
        return manager == null ? 1f : GetManagerMaster().GetRunningBoost(manager, EffectType.FameBooster);
    }

    // ---- costs ---------------------------------------------------------------------------------

    /// <summary>
    /// Price of level to level + 1 of fame or the security check: inside a tier of jumpStep levels
    /// it grows by costGrowthRate per level; each new tier starts over from a base costBaseChange
    /// times the last one. 0 from the maximum level on.
    /// </summary>
    public double CalculateUpgradeCost(int level)
    {
        if (level >= masterData.maxLevel) return 0;
        int jumpStep = masterData.JumpStep;
        float tier = level / jumpStep;
        float exponent = level - tier * jumpStep;
        double cost = Math.Pow(masterData.CostBaseChange, tier) * masterData.CostBase * Math.Pow(masterData.CostGrowthRate, exponent);
        return Math.Round(cost, Configs.ROUND_DIGITS, MidpointRounding.ToEven);
    }

    public double GetFameUpgradeCost() => fameUpgradeCost;
    public double GetSecurityCheckUpgradeCost() => securityCheckUpgradeCost;

    /// <summary>Price of growing the entry queue from currentSize; sizes past the price list cost its last entry.</summary>
    public double GetQueueSizeUpgradeCost(int currentSize)
    {
        double[] costs = masterData.GetQueueSizeUnlockCosts();
        return costs[Math.Clamp(currentSize, 0, costs.Length - 1)];
    }

    public double GetOneQueueSizeUpgradeCost() => queueSizeUpgradeCost;

    /// <summary>
    /// The cheapest upgrade still open, with the cost coefficient, to cents; infinite when every
    /// value is at its maximum, so the upgrade arrow never shows for something that cannot be bought.
    /// </summary>
    public double GetMinUpgradeCost()
    {
        LobbyPersistentData record = PersistentData;
        double m = double.PositiveInfinity;
        if (record.fameLevel < masterData.maxLevel) m = Math.Min(m, fameUpgradeCost);
        if (record.securityCheckLevel < masterData.maxLevel) m = Math.Min(m, securityCheckUpgradeCost);
        if (record.queueSize < masterData.MaxQueueSize) m = Math.Min(m, queueSizeUpgradeCost);
        if (double.IsPositiveInfinity(m)) return m;
        return Math.Round(m * GameManager.Instance.GetCostCoefficient(), Configs.ROUND_DIGITS, MidpointRounding.ToEven);
    }

    // ---- manager -------------------------------------------------------------------------------

    public bool HasManager() => PersistentData.managerId > 0;
    public int GetManagerId() => PersistentData.managerId;

    /// <summary>Sets the saved manager id (the store is written by the next save); a nonzero id gets a fresh manager record.</summary>
    public void SetManagerId(int managerId)
    {
        PersistentData.managerId = managerId;
        if (managerId == 0) return;
        userManagerData = new UserManagerData(ManagerType.LobbyManager, managerId, masterData.Id, GameManager.Instance.IsResetMode());
        userManagerData.Reset();
    }

    public ManagerMaster GetManagerMaster() => masterData.GetManagers()[0];

    /// <summary>The manager record; none while the entrance has no manager.</summary>
    public UserManagerData? GetCurrentUserManagerData() => PersistentData.managerId <= 0 ? null : userManagerData;

    // ---- upgrades ------------------------------------------------------------------------------

    public void UpdateFameLevel(UpgradableParamData row, int newLevel)
    {
        PersistentData.fameLevel = newLevel;
        PersistentData.Save();
        UpdateFameData();
        UpdateFameUIParams(row);
    }

    public void UpdateSecurityCheckLevel(UpgradableParamData row, int newLevel)
    {
        PersistentData.securityCheckLevel = newLevel;
        PersistentData.Save();
        UpdateSecurityCheckData();
        UpdateSecurityCheckUIParams(row);
    }

    public void UpdateQueueSize(UpgradableParamData row, int newSize)
    {
        PersistentData.queueSize = newSize;
        PersistentData.Save();
        UpdateQueueSizeData();
        UpdateQueueSizeUIParams(row);
    }

    // ---- popup rows ----------------------------------------------------------------------------

    /// <summary>Builds the popup rows once per run, in the design's order; rows of other places' types are skipped.</summary>
    public void PrepareParamData()
    {
        if (paramDatas != null) return;
        paramDatas = new List<UpgradableParamData>();
        UpgradableParamMaster[] masters = masterData.GetParamMasters();
        for (int i = 0; i < masters.Length; i++)
        {
            UpgradableParamData? row = CreateRow(masters[i]);
            if (row != null) paramDatas.Add(row);
        }
    }

    UpgradableParamData? CreateRow(UpgradableParamMaster m)
    {
        switch (m.ParamType)
        {
            case UpgradableParamType.Fame:
                var fameRow = new FameParam(this, m);
                UpdateFameUIParams(fameRow);
                return fameRow;
            case UpgradableParamType.SecurityCheck:
                var checkRow = new SecurityCheckParam(this, m);
                UpdateSecurityCheckUIParams(checkRow);
                return checkRow;
            case UpgradableParamType.QueueSize:
                var queueRow = new EntranceQueueSize(this, m);
                UpdateQueueSizeUIParams(queueRow);
                return queueRow;
            default:
                // Boarding rows belong to the gates.
                return null;
        }
    }

    /// <summary>The popup rows (built on first use if the popup did not ask for them yet).</summary>
    public List<UpgradableParamData> GetParamDatas()
    {
        PrepareParamData();
        return paramDatas!;
    }

    void UpdateFameUIParams(UpgradableParamData row)
    {
        row.upgradeCost = fameUpgradeCost;
        row.floatValue = GetFame();
        row.level = PersistentData.fameLevel;
        row.isMax = PersistentData.fameLevel >= masterData.maxLevel;
    }

    void UpdateSecurityCheckUIParams(UpgradableParamData row)
    {
        row.upgradeCost = securityCheckUpgradeCost;
        row.floatValue = checkingAmount;
        row.level = PersistentData.securityCheckLevel;
        row.isMax = PersistentData.securityCheckLevel >= masterData.maxLevel;
    }

    void UpdateQueueSizeUIParams(UpgradableParamData row)
    {
        row.upgradeCost = queueSizeUpgradeCost;
        row.intValue = PersistentData.queueSize;
        row.level = PersistentData.queueSize;
        row.isMax = PersistentData.queueSize >= masterData.MaxQueueSize;
    }
}
