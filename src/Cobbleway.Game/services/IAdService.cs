namespace Halvex.Ads;

/// <summary>The part of the ad manager the game uses: the welcome income and prestige videos and the pause hook.</summary>
public interface IAdService
{
    /// <summary>Raised when the welcome income video was watched and its reward granted.</summary>
    event EventHandler? RewardedMultipleWelcomeIncome;
    /// <summary>Raised when a rewarded video went away, watched or not (after its reward, if any); none by default.</summary>
    event EventHandler? RewardedAdClosed { add { } remove { } }
    /// <summary>Shows the welcome income video; false when none could be started.</summary>
    bool ShowMultipleIncome();
    // The prestige video and the availability came later; a service without them offers no video.
    /// <summary>Raised when the prestige video was watched: the boosted prestige is due.</summary>
    event EventHandler? RewardedPrestige { add { } remove { } }
    /// <summary>Shows the prestige video; false when none could be started.</summary>
    bool ShowPrestige() => false;
    /// <summary>Whether a rewarded video is ready to show.</summary>
    bool IsRewardedVideoAvailable() => false;
    /// <summary>Tells the advertising SDK that the app went to the background or came back.</summary>
    void OnApplicationPause(bool isPaused);
}
