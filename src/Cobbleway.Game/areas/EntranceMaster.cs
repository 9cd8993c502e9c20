namespace Halvex.Cobbleway;

/// <summary>
/// Design of the entrance: base values and growth of fame and of the security check, the cost
/// curve of their levels, the entry-queue limits and prices, its manager and its upgrade rows.
/// Read-only to the game; the loader fills the fields, code and tests may use the init setters.
/// </summary>
public sealed class EntranceMaster : IDesignChecked
{
    /// <summary>Key of the entrance record and place id of its manager record.</summary>
    [DataOptional, DataMin(0)] int id;
    /// <summary>Seconds in one time unit: spawn interval = timeUnit / fame, one check = timeUnit / checking amount.</summary>
    [DataAbove(0)] public float timeUnit;
    /// <summary>Highest level of fame and of the security check.</summary>
    [DataMin(1)] public int maxLevel;
    /// <summary>Levels in one cost tier.</summary>
    [DataOptional, DataMin(1)] int jumpStep = 100;
    /// <summary>Growth of the cost base from one tier to the next.</summary>
    [DataOptional, DataMin(0)] int costBaseChange = 150;
    [DataMin(0)] float fameInit;
    [DataMin(0)] public float fameBase;
    [DataOptional, DataMin(0)] float fameMultiplier = 1f;
    [DataMin(0)] float securityCheckInit;
    [DataMin(0)] public float securityCheckBase;
    [DataOptional, DataMin(0)] float securityCheckMultiplier = 1f;
    [DataOptional, DataMin(1)] int maxQueueSize = 10;
    [DataMin(0)] double costBase;
    /// <summary>At 1 or below every level would cost the same or less; 0 would make them free.</summary>
    [DataAbove(0)] double costGrowthRate;
    /// <summary>Spacing of the entry-queue slots, in isometric steps.</summary>
    [DataOptional, DataAbove(0)] float passengerOffsetInQueue = 1f;
    /// <summary>Only the first is used.</summary>
    [DataMinLength(1)] ManagerMaster[] managers = [];
    /// <summary>Rows of the upgrade popup, in display order.</summary>
    [DataMinLength(1)] UpgradableParamMaster[] paramMasters = [];
    /// <summary>Price of one more place in the entry queue, by the current size; sizes past the end cost the last entry.</summary>
    [DataMinLength(1), DataMin(0)] double[] queueSizeUnlockCosts = [];

    public EntranceMaster() { }

    public int Id { get => id; init => id = value; }
    public int JumpStep { get => jumpStep; init => jumpStep = value; }
    public int CostBaseChange { get => costBaseChange; init => costBaseChange = value; }
    public float FameInit { get => fameInit; init => fameInit = value; }
    public float FameMultiplier { get => fameMultiplier; init => fameMultiplier = value; }
    public float SecurityCheckInit { get => securityCheckInit; init => securityCheckInit = value; }
    public float SecurityCheckMultiplier { get => securityCheckMultiplier; init => securityCheckMultiplier = value; }
    public double CostBase { get => costBase; init => costBase = value; }
    public double CostGrowthRate { get => costGrowthRate; init => costGrowthRate = value; }
    public int MaxQueueSize { get => maxQueueSize; init => maxQueueSize = value; }
    public float PassengerOffsetInQueue { get => passengerOffsetInQueue; init => passengerOffsetInQueue = value; }
    public ManagerMaster[] Managers { get => managers; init => managers = value; }
    public UpgradableParamMaster[] ParamMasters { get => paramMasters; init => paramMasters = value; }
    public double[] QueueSizeUnlockCosts { get => queueSizeUnlockCosts; init => queueSizeUnlockCosts = value; }

    public ManagerMaster[] GetManagers() => managers;
    public UpgradableParamMaster[] GetParamMasters() => paramMasters;
    public double[] GetQueueSizeUnlockCosts() => queueSizeUnlockCosts;

    public void CheckDesign(DesignCheck check)
    {
        // Level 1 is where every game starts; a zero there would mean no passenger ever comes or is checked.
        if (!(fameInit + fameBase * fameMultiplier > 0f))
            check.Fail(nameof(fameInit), "fameInit + fameBase × fameMultiplier must be above 0, or no passenger ever arrives");
        if (!(securityCheckInit + securityCheckBase * securityCheckMultiplier > 0f))
            check.Fail(nameof(securityCheckInit), "securityCheckInit + securityCheckBase × securityCheckMultiplier must be above 0, or no check ever ends");
        if (managers.Length > 0 && managers[0].Type != ManagerType.LobbyManager)
            check.Fail(nameof(managers) + "[0]", $"names manager {managers[0].Id} of type {managers[0].Type}; the entrance needs a {ManagerType.LobbyManager}");
    }
}
