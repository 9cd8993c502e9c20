/*
 * Ties the placement names, the ad notifications and the abstract load and show calls together,
 * while MediationAdManager supplies the behaviour. A show method passes its placement name to the
 * video layer; when a reward comes back, HandleRewarded matches the reported name against the same
 * constants and calls the On method that raises the event. Init comes first, because it registers
 * the layer callbacks from which the notifications start.
 */
namespace Halvex.Ads;

/// <summary>
/// The one way game code reaches rewarded videos: whether one is ready, show one for a named
/// placement, and notifications when one became ready, opened, failed or was watched to the end.
/// Rewards arrive only through the reward notifications; a show call says nothing about them.
/// </summary>
public abstract class AAdManager : IAdService
{
    /// <summary>
    /// The text of these names is shared: the show methods pass it to the video layer,
    /// HandleRewarded switches on it, and GameAnalytics.PlaceCode turns it into a number. Both
    /// switches use the names as case labels, so they must stay compile-time constants with
    /// distinct values.
    /// </summary>
    public const string RANDOM_GIFT_X2_INCOME = "RandomGiftX2Income";
    public const string RANDOM_GIFT_X5_INCOME = "RandomGiftX5Income";
    public const string RANDOM_GIFT_REDUCE_COST_90PC = "RandomGiftReduceCost90pc";
    public const string RANDOM_GIFT_X2_SPEED = "RandomGiftX2Speed";
    public const string RANDOM_GIFT_X3_FAME = "RandomGiftX3Fame";
    public const string RANDOM_GIFT_BONUS_COIN = "RandomGiftBonusCoin";
    public const string WELCOME_INCOME_MULTIPLE = "WelcomeMultipleIncome";
    public const string PRESTIGE = "Prestige";
    public const string WATCH_ADS_MULTIPLE_INCOME = "WatchAdMultipleIncome";

    // Field-like events: adding and removing a handler is one atomic swap of the handler list.
    public event EventHandler? InterstitialAdReady;
    public event EventHandler? InterstitialAdNotAvailable;
    public event EventHandler? InterstitialAdOpening;
    public event EventHandler? InterstitialAdShowFailed;
    public event EventHandler? InterstitialAdClosed;
    public event EventHandler? RewardedAdReady;
    public event EventHandler? RewardedAdShowFailed;
    public event EventHandler? RewardedAdOpened;
    /// <summary>
    /// HandleRewarded passes an AdPlacement as the event arguments here, so a handler can cast to
    /// it for the reward name and amount. The ready, opened and failed notifications carry
    /// EventArgs.Empty instead.
    /// </summary>
    public event EventHandler? RewardedGiftX2Income;
    public event EventHandler? RewardedGiftX5Income;
    public event EventHandler? RewardedGiftReduceCost;
    public event EventHandler? RewardedGiftX2Speed;
    public event EventHandler? RewardedGiftX3Fame;
    public event EventHandler? RewardedGiftBonusCoin;
    public event EventHandler? RewardedMultipleWelcomeIncome;
    /// <summary>
    /// Takes the place of the default event in IAdService, whose accessors discard their handlers.
    /// </summary>
    public event EventHandler? RewardedPrestige;
    /// <summary>
    /// Raised after the placement's own event, and also for a placement name that matches none of
    /// the constants.
    /// </summary>
    public event EventHandler? RewardedForCount;
    public event EventHandler? RewardedAdsIncomeMultiple;

    /// <summary>
    /// A derived class cannot raise an event declared here, so each event has a protected raiser.
    /// With no handler attached the call does nothing; otherwise the handlers run one after another
    /// on the calling thread, and an exception from one skips the rest.
    /// </summary>
    protected virtual void OnInterstitialAdReady(EventArgs e) => InterstitialAdReady?.Invoke(this, e);

    protected virtual void OnInterstitialAdNotAvailable(EventArgs e) => InterstitialAdNotAvailable?.Invoke(this, e);

    protected virtual void OnInterstitialAdOpening(EventArgs e) => InterstitialAdOpening?.Invoke(this, e);

    protected virtual void OnInterstitialAdShowFailed(EventArgs e) => InterstitialAdShowFailed?.Invoke(this, e);

    protected virtual void OnInterstitialAdClosed(EventArgs e) => InterstitialAdClosed?.Invoke(this, e);

    protected virtual void OnRewardedAdReady(EventArgs e) => RewardedAdReady?.Invoke(this, e);

    protected virtual void OnRewardedAdShowFailed(EventArgs e) => RewardedAdShowFailed?.Invoke(this, e);

    protected virtual void OnRewardedAdOpened(EventArgs e) => RewardedAdOpened?.Invoke(this, e);

    protected virtual void OnRewardedGiftX2Income(EventArgs e) => RewardedGiftX2Income?.Invoke(this, e);

    protected virtual void OnRewardedGiftX5Income(EventArgs e) => RewardedGiftX5Income?.Invoke(this, e);

    protected virtual void OnRewardedGiftReduceCost(EventArgs e) => RewardedGiftReduceCost?.Invoke(this, e);

    protected virtual void OnRewardedGiftX2Speed(EventArgs e) => RewardedGiftX2Speed?.Invoke(this, e);

    protected virtual void OnRewardedGiftX3Fame(EventArgs e) => RewardedGiftX3Fame?.Invoke(this, e);

    protected virtual void OnRewardedGiftBonusCoin(EventArgs e) => RewardedGiftBonusCoin?.Invoke(this, e);

    protected virtual void OnRewardedMultipleWelcomeIncome(EventArgs e) => RewardedMultipleWelcomeIncome?.Invoke(this, e);

    protected virtual void OnRewardedPrestige(EventArgs e) => RewardedPrestige?.Invoke(this, e);

    protected virtual void OnRewardedForCount(EventArgs e) => RewardedForCount?.Invoke(this, e);

    protected virtual void OnRewardedAdsIncomeMultiple(EventArgs e) => RewardedAdsIncomeMultiple?.Invoke(this, e);

    /// <summary>
    /// MediationAdManager copies its settings into the video layer here, so they must be in place
    /// before the call. Calling again repeats the layer's set-up but does not register the
    /// callbacks twice.
    /// </summary>
    public abstract void Init();

    public abstract bool IsInterstitialAdAvailable();

    public abstract bool IsRewardedVideoAvailable();

    public abstract void LoadInterstitialAd();

    public abstract void LoadRewardedVideoAd();

    /// <summary>
    /// True means only that the request went to the video layer; false means no video was ready and
    /// nothing was started.
    /// </summary>
    public abstract bool ShowGiftX2Income();

    public abstract bool ShowGiftX5Income();

    public abstract bool ShowGiftReduceCost90pc();

    public abstract bool ShowGiftX2Speed();

    public abstract bool ShowGiftX3Fame();

    public abstract bool ShowGiftBonusCoin();

    public abstract bool ShowMultipleIncome();

    public abstract bool ShowPrestige();

    public abstract bool ShowAdsIncomeMultiple();

    /// <summary>The SDK's pause hook, set by the concrete manager; none by default.</summary>
    protected Action<bool>? pauseHook;

    /// <summary>Tells the SDK that the app went to the background or came back.</summary>
    public void OnApplicationPause(bool isPaused) => pauseHook?.Invoke(isPaused);
}
