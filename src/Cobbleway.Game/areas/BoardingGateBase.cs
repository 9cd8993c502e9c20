namespace Halvex.Cobbleway;

/// <summary>
/// What every boarding gate shares: the level and queue limits, the spacing of the queue slots,
/// the gate manager and the rows of the gate upgrade popup. Read-only to the game; the loader
/// fills the fields, code and tests may use the init setters.
/// </summary>
public sealed class BoardingGateBase : IDesignChecked
{
    /// <summary>Highest boarding level.</summary>
    [DataMin(1)] int maxLevel;
    /// <summary>Largest gate-queue size.</summary>
    [DataMin(1)] int maxQueueSize;
    /// <summary>Spacing between gate-queue slots, in whole isometric steps.</summary>
    [DataOptional, DataMin(1)] int passengerOffsetInQueue = 1;
    /// <summary>The gate managers; only the first is used.</summary>
    [DataMinLength(1)] ManagerMaster[] managers = [];
    /// <summary>Rows of the gate upgrade popup, in display order.</summary>
    UpgradableParamMaster[] paramMasters = [];

    public BoardingGateBase() { }

    public int MaxLevel { get => maxLevel; init => maxLevel = value; }
    public int MaxQueueSize { get => maxQueueSize; init => maxQueueSize = value; }
    public int PassengerOffsetInQueue { get => passengerOffsetInQueue; init => passengerOffsetInQueue = value; }
    public ManagerMaster[] Managers { init => managers = value; }
    public UpgradableParamMaster[] ParamMasters { init => paramMasters = value; }

    public ManagerMaster[] GetManagerMasters() => managers;
    public UpgradableParamMaster[] GetParamMasters() => paramMasters;

    public void CheckDesign(DesignCheck check)
    {
        if (managers.Length > 0 && managers[0].Type != ManagerType.BoardingManager)
            check.Fail(nameof(managers) + "[0]", $"names manager {managers[0].Id} of type {managers[0].Type}; a gate needs a {ManagerType.BoardingManager}");
    }
}
