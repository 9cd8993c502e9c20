namespace Halvex.Cobbleway;

/// <summary>The analytics a gate reports when its values are upgraded.</summary>
public interface IBoardingGateAnalytics
{
    void LogUpgradeBoarding(int gateId, int level, float playingTime);
    void LogUpgradeBoardingQueue(int gateId, int queueSize, float playingTime);
    void SetUPBoardingQueueSize(int gateId, int queueSize);
}
