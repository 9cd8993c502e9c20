using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Halvex.Ads;

/// <summary>The ad manager over the game's own rewarded-video layer (<see cref="RewardedVideoSdk"/>).</summary>
public class MediationAdManager : AAdManager, IAdService
{
    /// <summary>The video layer; tests drive its callbacks directly.</summary>
    public readonly RewardedVideoSdk sdk = new();
    /// <summary>Deployment settings; the start scene hands in the loaded ones before <see cref="Init"/>.</summary>
    public ServiceSettings settings = new();
    /// <summary>Whether the game runs in production mode; without a game manager in the scene, read from here.</summary>
    public bool? isProductionMode;

    bool callbacksRegistered;

    public MediationAdManager() { pauseHook = sdk.OnApplicationPause; }

    public override void Init()
    {
        sdk.videoLength = settings.videoLength;
        sdk.loadTime = settings.videoLoadTime;
        sdk.Init(settings.adAppKey, new[] { RewardedVideoSdk.REWARDED_VIDEO });
        if (!callbacksRegistered)
        {
            // The callbacks stay registered for the life of the process.
            callbacksRegistered = true;
            sdk.onRewardedVideoAdOpenedEvent += RewardedVideoAdOpenedEvent;
            sdk.onRewardedVideoAdClosedEvent += RewardedVideoAdClosedEvent;
            sdk.onRewardedVideoAvailabilityChangedEvent += RewardedVideoAvailabilityChangedEvent;
            sdk.onRewardedVideoAdStartedEvent += RewardedVideoAdStartedEvent;
            sdk.onRewardedVideoAdEndedEvent += RewardedVideoAdEndedEvent;
            sdk.onRewardedVideoAdRewardedEvent += RewardedVideoAdRewardedEvent;
            sdk.onRewardedVideoAdShowFailedEvent += RewardedVideoAdShowFailedEvent;
        }
        sdk.ShouldTrackNetworkState(true);
        if (!IsProduction()) sdk.ValidateIntegration();
    }

    bool IsProduction()
    {
        if (isProductionMode is bool b) return b;
        if (!World.HasCurrent) return false;
        GameManager? gm = World.Current.FindObjectOfType<GameManager>();
        return gm != null && gm.IsProductionMode();
    }

    public override bool IsInterstitialAdAvailable() => false;

    public override bool IsRewardedVideoAvailable() => sdk.IsRewardedVideoAvailable();

    public override void LoadInterstitialAd()
    {
        if (IsInterstitialAdAvailable()) return;
        Log.Info("LoadInterstitialAd");
        // The layer has no interstitials: the request is logged and never completes.
    }

    // The layer keeps a rewarded video loaded by itself.
    public override void LoadRewardedVideoAd() { }

    public override bool ShowGiftX2Income() => Show(RANDOM_GIFT_X2_INCOME);
    public override bool ShowGiftX5Income() => Show(RANDOM_GIFT_X5_INCOME);
    public override bool ShowGiftReduceCost90pc() => Show(RANDOM_GIFT_REDUCE_COST_90PC);
    public override bool ShowGiftX2Speed() => Show(RANDOM_GIFT_X2_SPEED);
    public override bool ShowGiftX3Fame() => Show(RANDOM_GIFT_X3_FAME);
    public override bool ShowGiftBonusCoin() => Show(RANDOM_GIFT_BONUS_COIN);
    public override bool ShowMultipleIncome() => Show(WELCOME_INCOME_MULTIPLE);
    public override bool ShowPrestige() => Show(PRESTIGE);
    public override bool ShowAdsIncomeMultiple() => Show(WATCH_ADS_MULTIPLE_INCOME);

    bool Show(string placementName)
    {
        if (!IsRewardedVideoAvailable())
        {
            Log.Info("Rewarded video is not loaded.");
            return false;
        }
        sdk.ShowRewardedVideo(placementName);
        return true;
    }

    // ---- layer callbacks -------------------------------------------------------------------

    void RewardedVideoAdOpenedEvent()
    {
        Log.Info("Rewarded Video Ad opened.");
        OnRewardedAdOpened(EventArgs.Empty);
    }

    EventHandler? rewardedAdClosed;

    // Only the game manager needs to hear of a video going away (a welcome video closed early
    // brings its popup back); the placement notifications above stay as they are.
    event EventHandler? IAdService.RewardedAdClosed
    {
        add => rewardedAdClosed += value;
        remove => rewardedAdClosed -= value;
    }

    void RewardedVideoAdClosedEvent() => rewardedAdClosed?.Invoke(this, EventArgs.Empty);

    void RewardedVideoAdStartedEvent() { }

    void RewardedVideoAdEndedEvent() { }

    void RewardedVideoAvailabilityChangedEvent(bool available)
    {
        Log.Info("Rewarded Video Ad availability changed: " + (available ? "True" : "False"));
        if (available) OnRewardedAdReady(EventArgs.Empty);
    }

    void RewardedVideoAdRewardedEvent(SdkPlacement placement) => HandleRewarded(placement);

    /// <summary>A reward arrived: the placement's own notification when the name is one of ours, then the counting one in every case.</summary>
    public void HandleRewarded(SdkPlacement placement)
    {
        var args = new AdPlacement(placement.placementName, placement.rewardName, placement.rewardAmount);
        switch (placement.placementName)
        {
            case RANDOM_GIFT_X2_INCOME: OnRewardedGiftX2Income(args); break;
            case RANDOM_GIFT_X5_INCOME: OnRewardedGiftX5Income(args); break;
            case RANDOM_GIFT_REDUCE_COST_90PC: OnRewardedGiftReduceCost(args); break;
            case RANDOM_GIFT_X2_SPEED: OnRewardedGiftX2Speed(args); break;
            case RANDOM_GIFT_X3_FAME: OnRewardedGiftX3Fame(args); break;
            case RANDOM_GIFT_BONUS_COIN: OnRewardedGiftBonusCoin(args); break;
            case WELCOME_INCOME_MULTIPLE: OnRewardedMultipleWelcomeIncome(args); break;
            case PRESTIGE: OnRewardedPrestige(args); break;
            case WATCH_ADS_MULTIPLE_INCOME: OnRewardedAdsIncomeMultiple(args); break;
        }
        OnRewardedForCount(args);
    }

    /// <summary>The layer's availability callback, for tests.</summary>
    public void HandleAvailabilityChanged(bool available) => RewardedVideoAvailabilityChangedEvent(available);

    void RewardedVideoAdShowFailedEvent(SdkError error)
    {
        Log.Info("Rewarded Video Ad show failed.");
        OnRewardedAdShowFailed(EventArgs.Empty);
    }
}
