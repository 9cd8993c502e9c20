namespace Halvex.Analytics;

/// <summary>The analytics calls the game manager makes.</summary>
public interface IGameAnalytics
{
    void SetUPPlayingTime(float playingTime);
    void SetUPCoinBalance(double coinBalance);
    void LogTapping(int tapCount, float playingTime);
    void LogWatchAd(string adPlacement);
}
