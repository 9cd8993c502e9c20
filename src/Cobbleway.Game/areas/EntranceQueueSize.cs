namespace Halvex.Cobbleway;

/// <summary>The entrance's entry-queue row: how many passengers may wait in line; its level is the size.</summary>
public class EntranceQueueSize : UpgradableParamData, IUpgradeData
{
    readonly EntranceData entranceData;

    public EntranceQueueSize(EntranceData entranceData, UpgradableParamMaster paramMaster) : base(paramMaster)
    {
        this.entranceData = entranceData;
    }

    public int GetLevel() => entranceData.GetQueueSize();
    public int GetMaxLevel() => entranceData.GetMaxQueueSize();
    public double CalculateUpgradeCost(int level) => entranceData.GetQueueSizeUpgradeCost(level);
    public double GetOneLevelUpgradeCost() => entranceData.GetOneQueueSizeUpgradeCost();
}
