/*
 * Adapts EntranceData to the upgrade interface: level and single-step price come from its
 * security-check getters, while the level cap and cost curve are its general ones, so changing
 * those changes this row too.
 */
namespace Halvex.Cobbleway;

/// <summary>The entrance's security-check row: passengers checked per time unit, priced like fame.</summary>
public class SecurityCheckParam : UpgradableParamData, IUpgradeData
{
    readonly EntranceData entranceData;

    public SecurityCheckParam(EntranceData entranceData, UpgradableParamMaster paramMaster) : base(paramMaster)
    {
        this.entranceData = entranceData;
    }

    public int GetLevel() => entranceData.GetSecurityCheckLevel();
    public int GetMaxLevel() => entranceData.GetMaxLevel();
    public double CalculateUpgradeCost(int level) => entranceData.CalculateUpgradeCost(level);
    public double GetOneLevelUpgradeCost() => entranceData.GetSecurityCheckUpgradeCost();
}
