namespace Halvex.Cobbleway;

/// <summary>
/// Deployment settings of the video and analytics layers: the application key, how long a video
/// runs and loads, and where analytics go. Every field has a default.
/// </summary>
[DataOptional]
public sealed class ServiceSettings : IDesignChecked
{
    /// <summary>The video layer's application key: 8 lowercase hexadecimal characters.</summary>
    public string adAppKey = "c0bb1e57";
    /// <summary>Seconds a rewarded video runs before its reward is granted.</summary>
    [DataAbove(0)] public float videoLength = 5f;
    /// <summary>Seconds until a video is ready, at start and again after each showing.</summary>
    [DataMin(0)] public float videoLoadTime = 3f;
    /// <summary>Whether analytics are collected (the player's own setting can still turn them off).</summary>
    public bool analyticsEnabled = true;
    /// <summary>Size at which analytics.jsonl is moved aside to analytics.jsonl.1 and started afresh.</summary>
    [DataMin(1024)] public int analyticsMaxBytes = 1 << 20;

    public void CheckDesign(DesignCheck check)
    {
        if (!Halvex.Ads.RewardedVideoSdk.IsValidAppKey(adAppKey))
            check.Fail(nameof(adAppKey), $"is \"{adAppKey}\", not 8 lowercase hexadecimal characters");
    }
}
