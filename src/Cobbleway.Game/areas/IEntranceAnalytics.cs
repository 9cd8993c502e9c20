/*
 * LobbyArea reports through these once an upgrade is paid for and saved.
 */
namespace Halvex.Cobbleway;

/// <summary>The analytics calls of the entrance's upgrades.</summary>
public interface IEntranceAnalytics
{
    void LogUpgradeEntranceFame(int level, float playingTime);
    void LogUpgradeEntranceSecurity(int level, float playingTime);
    /// <summary>
    /// Here level is the new queue size, sent without the ShouldLogUpgrade filter.
    /// </summary>
    void LogUpgradeEntranceQueue(int level, float playingTime);
    void SetUPFame(int fameLevel);
    void SetUPEntranceQueueSize(int queueSize);
}
