using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Tuning shared by the stations that point to it: vehicle speed and levels, the cost growth, how
/// many vehicles a station owns, the seat milestones, the manager, the prestige formula and the
/// level thresholds for the next vehicle and for prestige. Read-only to the game; the loader fills
/// the fields, code and tests may use the init setters.
/// </summary>
public sealed class TransportHouseBase : IDesignChecked
{
    /// <summary>Vehicle speed at level 0, scene units per second.</summary>
    [DataAbove(0)] float baseSpeed;
    /// <summary>Speed added per vehicle level.</summary>
    [DataOptional, DataMin(0)] float acceleration;
    /// <summary>Highest vehicle level; from it on the next level costs 0.</summary>
    [DataMin(1)] int maxLevel;
    [DataOptional, DataAbove(0)] double costGrowthRate = 1.06;
    /// <summary>Most vehicles one station can own.</summary>
    [DataMin(1)] int maxTransportNum;
    /// <summary>Vehicle levels at which one more seat is added, ascending.</summary>
    [DataMinLength(1), DataMin(0)] int[] unlockSeatMilestones = [];
    /// <summary>Seconds a vehicle rests at its slot after coming back, before it counts as parked.</summary>
    [DataOptional, DataMin(0)] float restTime;
    /// <summary>The station manager; only the first is used.</summary>
    [DataMinLength(1)] ManagerMaster[] managers = [];
    [DataOptional, DataAbove(0)] double minPrestigeMultiplier = 5.0;
    [DataOptional, DataAbove(0)] float prestigeCalMultiplier = 1f;
    /// <summary>Added to the player's total income coefficient at every prestige of a station.</summary>
    [DataOptional, DataMin(0)] double totalIncomeAddition = 0.02;
    /// <summary>Flag colour of vehicle id k at index k − 1; vehicles past the end fly white.</summary>
    ColorRgba[] flagColors = [];
    /// <summary>Weight of vehicle id k at index k − 1 in the prestige formula.</summary>
    [DataMinLength(nameof(maxTransportNum)), DataMin(0)] int[] prestigeMultiplierWeights = [];
    [DataOptional, DataAbove(0)] double carUnlockBase = 70.0;
    [DataOptional, DataMin(0)] int unlockCarMinLevel = 1;
    [DataOptional, DataMin(0)] int unlockCarLevelStep;
    [DataOptional, DataMin(0)] int prestigeCarMinLevel = 30;
    [DataOptional, DataMin(0)] int prestigeCarLevelStep = 5;

    public TransportHouseBase() { }

    public float BaseSpeed { get => baseSpeed; init => baseSpeed = value; }
    public float Acceleration { get => acceleration; init => acceleration = value; }
    public int MaxLevel { get => maxLevel; init => maxLevel = value; }
    public double CostGrowthRate { get => costGrowthRate; init => costGrowthRate = value; }
    public int MaxTransportNum { get => maxTransportNum; init => maxTransportNum = value; }
    public int[] UnlockSeatMilestones { init => unlockSeatMilestones = value; }
    public float RestTime { get => restTime; init => restTime = value; }
    public ManagerMaster[] Managers { init => managers = value; }
    public double MinPrestigeMultiplier { get => minPrestigeMultiplier; init => minPrestigeMultiplier = value; }
    public float PrestigeCalMultiplier { get => prestigeCalMultiplier; init => prestigeCalMultiplier = value; }
    public double TotalIncomeAddition { get => totalIncomeAddition; init => totalIncomeAddition = value; }
    public ColorRgba[] FlagColors { init => flagColors = value; }
    public int[] PrestigeMultiplierWeights { init => prestigeMultiplierWeights = value; }
    public double CarUnlockBase { get => carUnlockBase; init => carUnlockBase = value; }
    public int UnlockCarMinLevel { get => unlockCarMinLevel; init => unlockCarMinLevel = value; }
    public int UnlockCarLevelStep { get => unlockCarLevelStep; init => unlockCarLevelStep = value; }
    public int PrestigeCarMinLevel { get => prestigeCarMinLevel; init => prestigeCarMinLevel = value; }
    public int PrestigeCarLevelStep { get => prestigeCarLevelStep; init => prestigeCarLevelStep = value; }

    public int[] GetUnlockSeatMilestones() => unlockSeatMilestones;
    public ManagerMaster[] GetManagerMasters() => managers;
    public ColorRgba[] GetFlagColors() => flagColors;
    public int[] GetPrestigeMultiplierWeights() => prestigeMultiplierWeights;

    public void CheckDesign(DesignCheck check)
    {
        // The seat walk stops at the first milestone above the level, so a milestone below an
        // earlier one would never be reached.
        for (int i = 1; i < unlockSeatMilestones.Length; i++)
            if (unlockSeatMilestones[i] < unlockSeatMilestones[i - 1])
                check.Fail($"{nameof(unlockSeatMilestones)}[{i}]",
                    $"is {unlockSeatMilestones[i]}, below the milestone before it ({unlockSeatMilestones[i - 1]}); milestones must be ascending");
        if (managers.Length > 0 && managers[0].Type != ManagerType.TransportHouseManager)
            check.Fail(nameof(managers) + "[0]", $"names manager {managers[0].Id} of type {managers[0].Type}; a station needs a {ManagerType.TransportHouseManager}");
    }
}
