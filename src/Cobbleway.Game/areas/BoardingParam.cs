namespace Halvex.Cobbleway;

/// <summary>A gate's boarding-speed row: passengers boarded per minute; its level is the boarding level.</summary>
public class BoardingParam : UpgradableParamData, IUpgradeData
{
    public readonly BoardingGateData gateData;

    public BoardingParam(BoardingGateData gateData, UpgradableParamMaster paramMaster) : base(paramMaster)
    {
        this.gateData = gateData;
    }

    public int GetLevel() => gateData.GetBoardingLevel();
    public int GetMaxLevel() => gateData.GetMaxLevel();
    public double CalculateUpgradeCost(int level) => gateData.CalculateUpgradeCost(level);
    public double GetOneLevelUpgradeCost() => gateData.GetBoardingUpgradeCost();
}
