namespace Halvex.Ads;

/// <summary>The part of the ad manager the game manager uses: the welcome income video and the pause hook.</summary>
public interface IAdService
{
    /// <summary>Raised when the welcome income video was watched and its reward granted.</summary>
    event EventHandler? RewardedMultipleWelcomeIncome;
    /// <summary>Shows the welcome income video; false when none could be started.</summary>
    bool ShowMultipleIncome();
    /// <summary>Tells the advertising SDK that the app went to the background or came back.</summary>
    void OnApplicationPause(bool isPaused);
}
