using Cobbleway.Engine;

namespace Halvex.Ads;

/// <summary>The placement record a reward comes back with.</summary>
public sealed class SdkPlacement
{
    public readonly string placementName;
    public readonly string rewardName;
    public readonly int rewardAmount;

    public SdkPlacement(string placementName, string rewardName, int rewardAmount)
    {
        this.placementName = placementName;
        this.rewardName = rewardName;
        this.rewardAmount = rewardAmount;
    }
}

/// <summary>Why a video could not be shown.</summary>
public sealed class SdkError
{
    public readonly int code;
    public readonly string description;

    public SdkError(int code, string description)
    {
        this.code = code;
        this.description = description;
    }

    public override string ToString() => $"{code}: {description}";
}

/// <summary>
/// The rewarded-video layer under the ad manager. There is no advertising network on the
/// desktop: a "video" is a short full-screen sequence the game draws itself (see
/// <see cref="RewardedVideoScreen"/>). One becomes ready a short load after start and after each
/// showing; it grants its reward only when it runs to the end, and nothing when it is closed
/// early. Nothing is fetched from the network. Callbacks run on the main thread, from the frame
/// loop of the world the layer was started in.
/// </summary>
public sealed class RewardedVideoSdk
{
    /// <summary>The ad unit of rewarded videos.</summary>
    public const string REWARDED_VIDEO = "rewardedVideo";
    /// <summary>What a granted reward is called, and how much of it.</summary>
    public const string REWARD_NAME = "Reward";
    public const int REWARD_AMOUNT = 1;

    public const int ERROR_NOT_READY = 509;
    public const int ERROR_NOT_STARTED = 510;

    public event Action? onRewardedVideoAdOpenedEvent;
    public event Action? onRewardedVideoAdClosedEvent;
    public event Action<bool>? onRewardedVideoAvailabilityChangedEvent;
    public event Action? onRewardedVideoAdStartedEvent;
    public event Action? onRewardedVideoAdEndedEvent;
    public event Action<SdkPlacement>? onRewardedVideoAdRewardedEvent;
    public event Action<SdkError>? onRewardedVideoAdShowFailedEvent;

    /// <summary>Seconds a video runs.</summary>
    public float videoLength = 5f;
    /// <summary>Seconds until the next video is ready.</summary>
    public float loadTime = 3f;

    string appKey = "";
    bool started;
    bool available;
    bool loading;
    float loadTimer;
    bool paused;
    World? world;
    Driver? driver;

    string? showingPlacement;
    float shownFor;
    RewardedVideoScreen? screen;

    public bool IsShowing => showingPlacement != null;
    /// <summary>The placement being shown, or null.</summary>
    public string? ShowingPlacement => showingPlacement;
    /// <summary>Seconds left of the video being shown.</summary>
    public float RemainingSeconds => showingPlacement == null ? 0f : MathF.Max(0f, videoLength - shownFor);
    public float Progress => showingPlacement == null || videoLength <= 0f ? 0f : Mathf.Clamp01(shownFor / videoLength);
    public bool IsPaused => paused;
    /// <summary>The screen of the video being shown, or null.</summary>
    public RewardedVideoScreen? Screen => screen;

    public static bool IsValidAppKey(string? key)
    {
        if (key == null || key.Length != 8) return false;
        foreach (char c in key)
            if (!(c is >= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }

    /// <summary>
    /// Starts the layer with the application key for the given ad units, in the current world.
    /// A malformed key leaves it stopped (no video is ever ready) with one error line. Starting
    /// again in another world moves the layer there and loads afresh.
    /// </summary>
    public void Init(string key, string[] adUnits)
    {
        if (!IsValidAppKey(key))
        {
            Log.Error($"RewardedVideoSdk - the application key \"{key}\" is not 8 lowercase hexadecimal characters; no videos this run");
            return;
        }
        if (Array.IndexOf(adUnits, REWARDED_VIDEO) < 0)
        {
            Log.Warning("RewardedVideoSdk - started without the rewarded video unit; no videos this run");
            return;
        }
        appKey = key;
        started = true;
        if (World.HasCurrent) AttachTo(World.Current);
    }

    /// <summary>Runs the layer in this world's frame loop; a video of another world is dropped.</summary>
    public void AttachTo(World w)
    {
        if (!started || (world == w && driver != null)) return;
        world = w;
        driver = w.GetSystem<Driver>();
        if (driver == null)
        {
            driver = new Driver(this);
            w.AddLateSystem(driver);
        }
        else driver.sdk = this;
        showingPlacement = null;
        screen = null;
        SetAvailable(false);
        StartLoading();
    }

    /// <summary>The network is not used; kept for the start-up sequence.</summary>
    public void ShouldTrackNetworkState(bool track) { }

    /// <summary>Logs what the layer runs with, for development builds.</summary>
    public void ValidateIntegration() =>
        Log.Info($"RewardedVideoSdk - integration: key {appKey}, unit {REWARDED_VIDEO}, video {videoLength:0.##} s, load {loadTime:0.##} s, drawn by the game, no network");

    public void OnApplicationPause(bool isPaused) => paused = isPaused;

    public bool IsRewardedVideoAvailable() => started && available && world != null && World.HasCurrent && world == World.Current;

    /// <summary>Shows a video for the placement; without a ready one reports a show failure.</summary>
    public void ShowRewardedVideo(string placementName)
    {
        if (!IsRewardedVideoAvailable() || showingPlacement != null)
        {
            onRewardedVideoAdShowFailedEvent?.Invoke(new SdkError(ERROR_NOT_READY, "no video is ready"));
            return;
        }
        showingPlacement = placementName ?? "";
        shownFor = 0f;
        SetAvailable(false);
        screen = RewardedVideoScreen.Open(world!, this);
        onRewardedVideoAdOpenedEvent?.Invoke();
        onRewardedVideoAdStartedEvent?.Invoke();
    }

    /// <summary>The player closed the video before its end: no reward; the next one starts loading.</summary>
    public void CloseVideo()
    {
        if (showingPlacement == null) return;
        Finish(false);
    }

    void Tick(World w)
    {
        if (w != world || paused) return;
        float dt = w.time.deltaTime;
        if (showingPlacement != null)
        {
            if (screen == null || screen.IsDestroyed)
            {
                // The screen went with its scene: as if closed.
                Finish(false);
                return;
            }
            shownFor += dt;
            if (shownFor >= videoLength) Finish(true);
            return;
        }
        if (!loading) return;
        loadTimer += dt;
        if (loadTimer >= loadTime)
        {
            loading = false;
            SetAvailable(true);
        }
    }

    void Finish(bool watched)
    {
        string placement = showingPlacement!;
        showingPlacement = null;
        RewardedVideoScreen? s = screen;
        screen = null;
        if (s != null && !s.IsDestroyed) s.Close();
        if (watched)
        {
            onRewardedVideoAdEndedEvent?.Invoke();
            onRewardedVideoAdRewardedEvent?.Invoke(new SdkPlacement(placement, REWARD_NAME, REWARD_AMOUNT));
        }
        onRewardedVideoAdClosedEvent?.Invoke();
        StartLoading();
    }

    void StartLoading()
    {
        loading = true;
        loadTimer = 0f;
    }

    void SetAvailable(bool value)
    {
        if (available == value) return;
        available = value;
        onRewardedVideoAvailabilityChangedEvent?.Invoke(value);
    }

    /// <summary>Runs the layer's clock after the frame's updates.</summary>
    sealed class Driver : IWorldSystem
    {
        public RewardedVideoSdk sdk;
        public Driver(RewardedVideoSdk sdk) { this.sdk = sdk; }
        public void Tick(World world) => sdk.Tick(world);
    }
}
