/*
 * Answers fame's level and price questions live from EntranceData, which also fills the row's
 * inherited display fields in UpdateFameUIParams.
 */
namespace Halvex.Cobbleway;

/// <summary>The entrance's fame row: how many passengers arrive per time unit.</summary>
public class FameParam : UpgradableParamData, IUpgradeData
{
    readonly EntranceData entranceData;

    public FameParam(EntranceData entranceData, UpgradableParamMaster paramMaster) : base(paramMaster)
    {
        this.entranceData = entranceData;
    }

    public int GetLevel() => entranceData.GetFameLevel();
    public int GetMaxLevel() => entranceData.GetMaxLevel();
    /// <summary>
    /// Uses the same curve as the security check, without the cost coefficient; 0 from the maximum
    /// level on.
    /// </summary>
    public double CalculateUpgradeCost(int level) => entranceData.CalculateUpgradeCost(level);
    public double GetOneLevelUpgradeCost() => entranceData.GetFameUpgradeCost();
}
