/*
 * Runs a two-state switch between offering the video and a running boost. The state is entered
 * from the saved end time when the game loads, from the end of the tutorial, or from the ad
 * manager's reward event, and Update returns it to Offering once the time is used up. Changes go
 * through the State property, which restarts the count and repaints the top bar, so totalTime has
 * to be set before a boost begins. GameManager passes the resulting multiplier on.
 */
using Cobbleway.Engine;
using Halvex.Ads;
using Halvex.Analytics;

namespace Halvex.Cobbleway;

/// <summary>
/// After the tutorial the top bar offers a video: watched to the end, every fare is multiplied
/// for a set time. The end time is kept in the user record, so the boost runs on while the game
/// is closed and resumes with what is left of it.
/// </summary>
public class AdsIncomeMultipleManager : Component, IAdsIncomeMultiplier
{
    public GameSettings gameSettings = new();
    /// <summary>The top bar; the scene's when not wired.</summary>
    public UITopBar? topBar;
    public AAdManager? adManager;
    public IGameAnalytics? analytics;

    float timer;
    AdsIncomeMultipleState state = AdsIncomeMultipleState.Offering;
    float totalTime;
    /// <summary>
    /// Whole second last handled by Update, so the text is rebuilt once a second instead of every
    /// frame.
    /// </summary>
    int seconds;
    /// <summary>
    /// The object OnEnable subscribed to, kept so that OnDisable detaches from that same one even
    /// if adManager has been reassigned since.
    /// </summary>
    AAdManager? subscribedAds;
    readonly EventHandler onRewardedAdsIncomeMultiple;
    readonly EventHandler onRewardedAdsReady;

    public AdsIncomeMultipleManager()
    {
        onRewardedAdsIncomeMultiple = OnRewardedAdsIncomeMultiple;
        onRewardedAdsReady = OnRewardedAdsReady;
    }

    UITopBar? TopBar => topBar != null && !topBar.IsDestroyed ? topBar : (topBar = UITopBar.Instance);
    AAdManager Ads => adManager ??= AdManagerFactory.GetAdManager();
    IGameAnalytics Analytics => GameServices.Pick(analytics, GameServices.Of(world).gameAnalytics);

    public AdsIncomeMultipleState GetState() => state;
    /// <summary>Seconds left of the running boost; 0 while offering.</summary>
    public float GetRemainingTime() => state == AdsIncomeMultipleState.Effecting ? MathF.Max(0f, totalTime - timer) : 0f;

    AdsIncomeMultipleState State
    {
        get => state;
        // Restarts the count even when the state stays the same. The state changes before the bar
        // is looked up, so the boost works without one. While offering, the text shows the full
        // length on offer.
        set
        {
            seconds = 0;
            timer = 0f;
            state = value;
            UITopBar? bar = TopBar;
            if (bar == null) return;
            bar.UpdateAdsIncomeTimeText(value == AdsIncomeMultipleState.Effecting
                ? Utils.GetRemainingTimeInMMSS(totalTime)
                : Utils.GetRemainingTimeInXmYs(gameSettings.adsIncomeTime));
            bar.UpdateAdsIncomeWatchAdsImage(value);
        }
    }

    protected override void OnEnable()
    {
        subscribedAds = Ads;
        subscribedAds.RewardedAdsIncomeMultiple += onRewardedAdsIncomeMultiple;
        subscribedAds.RewardedAdReady += onRewardedAdsReady;
    }

    protected override void OnDisable()
    {
        if (subscribedAds == null) return;
        subscribedAds.RewardedAdsIncomeMultiple -= onRewardedAdsIncomeMultiple;
        subscribedAds.RewardedAdReady -= onRewardedAdsReady;
        subscribedAds = null;
    }

    protected override void Start() => TopBar?.SetAdsIncomeValueText(gameSettings.adsIncomeMultiplier);

    protected override void Update()
    {
        if (state != AdsIncomeMultipleState.Effecting) return;
        timer += world.time.deltaTime;
        if (timer >= totalTime)
        {
            State = AdsIncomeMultipleState.Offering;
            return;
        }
        // With totalTime 1800, a step from 0.98 to 1.01 moves the whole second from 0 to 1 and
        // shows the 1798.99 s left.
        int whole = (int)timer;
        if (whole != seconds)
        {
            seconds = whole;
            TopBar?.UpdateAdsIncomeTimeText(Utils.GetRemainingTimeInMMSS(totalTime - timer));
        }
    }

    /// <summary>
    /// Takes the end as Unix seconds. With an end at 10000, a clock at 9400 resumes 600 s, while
    /// one at 10500 gives -500 and so the offer. Before the tutorial is finished it only hides the
    /// component.
    /// </summary>
    public void SetStateBySavedTime(double finishTime)
    {
        if (!GameManager.Instance.IsFinishTutorial())
        {
            TopBar?.ToggleAdsIncomeComponent(false);
            return;
        }
        double remaining = finishTime - Utils.GetUnixTime(world.clock.Now);
        // A clock set back since the save must not stretch the boost past its own length.
        if (remaining > gameSettings.adsIncomeTime) remaining = gameSettings.adsIncomeTime;
        // May be zero or negative here; totalTime is read only while Effecting.
        totalTime = (float)remaining;
        TopBar?.ToggleAdsIncomeComponent(true);
        State = (float)remaining > 0f ? AdsIncomeMultipleState.Effecting : AdsIncomeMultipleState.Offering;
    }

    public void HandleFinishTutorial()
    {
        State = AdsIncomeMultipleState.Offering;
        TopBar?.ToggleAdsIncomeComponent(true);
    }

    public void HandleClicked()
    {
        // A click during a boost is ignored, so boosts neither stack nor extend. Otherwise the
        // click only requests the video, and the boost waits for the reward event.
        if (state == AdsIncomeMultipleState.Effecting) return;
        Ads.ShowAdsIncomeMultiple();
        Analytics.LogWatchAd(AAdManager.WATCH_ADS_MULTIPLE_INCOME);
    }

    public float GetAdsIncomeMultiplier() =>
        state == AdsIncomeMultipleState.Effecting ? gameSettings.adsIncomeMultiplier : Configs.CoefficientDefaultValue;

    public void OnRewardedAdsIncomeMultiple(object? sender, EventArgs e)
    {
        totalTime = gameSettings.adsIncomeTime;
        // Stores an absolute end time and saves the user record at once, so the boost survives a
        // close right after the video.
        GameManager.Instance.SetAdsIncomeFinishTime(Utils.GetUnixTime(world.clock.Now) + totalTime);
        State = AdsIncomeMultipleState.Effecting;
    }

    public void OnRewardedAdsReady(object? sender, EventArgs e)
    {
        if (state == AdsIncomeMultipleState.Offering && TopBar != null) TopBar.VisulizeAdsIncomeWatchImage(true);
    }
}
