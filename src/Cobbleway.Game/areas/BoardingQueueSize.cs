namespace Halvex.Cobbleway;

/// <summary>A gate's queue-size row: how many passengers may wait in the gate queue; its level is the size.</summary>
public class BoardingQueueSize : UpgradableParamData, IUpgradeData
{
    public readonly BoardingGateData gateData;

    public BoardingQueueSize(BoardingGateData gateData, UpgradableParamMaster paramMaster) : base(paramMaster)
    {
        this.gateData = gateData;
    }

    public int GetLevel() => gateData.GetQueueSize();
    public int GetMaxLevel() => gateData.GetMaxQueueSize();
    public double CalculateUpgradeCost(int level) => gateData.GetQueueSizeUpgradeCost(level);
    public double GetOneLevelUpgradeCost() => gateData.GetOneQueueSizeUpgradeCost();
}
