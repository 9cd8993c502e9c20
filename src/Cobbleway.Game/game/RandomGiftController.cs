using Cobbleway.Engine;
using Halvex.Ads;
using Halvex.Analytics;

namespace Halvex.Cobbleway;

/// <summary>
/// Offers the player a timed gift now and then: after a random wait a gift is drawn by weight and
/// offered for a while (the gift in the town and an icon with a countdown in the top bar). A free
/// gift is taken from its popup; any other needs a rewarded video. A gift pays coins at once or
/// sets one global coefficient for a time, and a running boost survives a restart through the
/// gift record.
/// </summary>
public class RandomGiftController : ClickHandlerBase
{
    // ---- wired by the scene builder ------------------------------------------------------------

    public GameSettings gameSettings = new();
    /// <summary>The gift designs, in draw order.</summary>
    public EffectMaster[] rewardMasters = Array.Empty<EffectMaster>();
    /// <summary>The gift in the town, tappable while a gift is offered.</summary>
    public SceneObject? giftImage;
    public UIRandomGift? randomGiftPopup;
    public UIFreeGift? freeGiftPopup;
    public CoreCoefficient coreCoefficient = new();
    /// <summary>The top bar; the scene's when not wired.</summary>
    public UITopBar? topBar;
    /// <summary>The ad manager; the shared one when not wired.</summary>
    public AAdManager? adManager;
    /// <summary>Where watched videos are reported; nowhere when not wired.</summary>
    public IGameAnalytics? analytics;

    // ---- runtime -------------------------------------------------------------------------------

    RewardPersistentData? rewardData;
    CostCoefficientChangedEvent? costCoefficientChangedEvent;
    RandomGiftState state;
    float checkingTimer;
    int seconds;
    RewardItem? waitingItem;
    RewardItem? spareOffer;
    int totalWeight;
    float totalTime;
    AAdManager? subscribedAds;
    // The popup waiting for the player's answer in ShowPopup or Receiving, if one was shown.
    UIRewardPopupBase? answerPopup;

    readonly EventHandler showPopupToConfirm;
    readonly EventHandler onRewardedBonusCoin;
    readonly EventHandler onVideoClosedOrFailed;

    public RandomGiftController()
    {
        showPopupToConfirm = ShowPopupToConfirm;
        onRewardedBonusCoin = OnRewardedBonusCoin;
        onVideoClosedOrFailed = OnVideoClosedOrFailed;
    }

    RewardPersistentData RewardData => rewardData ??= new RewardPersistentData(GameManager.Instance.IsResetMode());

    public RandomGiftState GetState() => state;
    /// <summary>Seconds left of the current timed state.</summary>
    public float GetRemainingTime() => totalTime - checkingTimer;

    UITopBar? TopBar => topBar != null && !topBar.IsDestroyed ? topBar : (topBar = UITopBar.Instance);
    AAdManager Ads => adManager ??= AdManagerFactory.GetAdManager();
    IGameAnalytics Analytics => GameServices.Pick(analytics, GameServices.Of(world).gameAnalytics);

    RandomGiftState State
    {
        get => state;
        set
        {
            state = value;
            checkingTimer = 0f;
            seconds = 0;
            answerPopup = null;
            switch (value)
            {
                case RandomGiftState.Waiting:
                    totalTime = world.random.Range(gameSettings.minRandomGiftTime, gameSettings.maxRandomGiftTime);
                    giftImage?.SetActive(false);
                    TopBar?.HideRandomGiftComponent();
                    if (randomGiftPopup != null && randomGiftPopup.IsShowing()) randomGiftPopup.Hide();
                    waitingItem = null;
                    ResetCoreCoefficient();
                    break;
                case RandomGiftState.Offering:
                    totalTime = gameSettings.giftWaitingTime;
                    GenerateRandomGift();
                    TopBar?.ShowUpRandomGiftOffer();
                    TopBar?.UpdateRandomGiftTime(Utils.GetRemainingTimeInMMSS(totalTime));
                    giftImage?.SetActive(true);
                    break;
                case RandomGiftState.Effecting:
                    UpdateCoreCoefficient();
                    if (randomGiftPopup != null && randomGiftPopup.IsShowing()) randomGiftPopup.Hide();
                    if (freeGiftPopup != null && freeGiftPopup.IsShowing()) freeGiftPopup.Hide();
                    giftImage?.SetActive(false);
                    if (waitingItem?.rewardMaster != null) TopBar?.ShowUpBooster(waitingItem.rewardMaster);
                    TopBar?.UpdateRandomGiftTime(Utils.GetRemainingTimeInMMSS(totalTime));
                    break;
            }
        }
    }

    // Entering ShowPopup or Receiving directly: the state and its timers, nothing else.
    void SetStateOnly(RandomGiftState value)
    {
        state = value;
        checkingTimer = 0f;
        seconds = 0;
        answerPopup = null;
    }

    // ---- lifecycle -----------------------------------------------------------------------------

    protected override void OnEnable()
    {
        costCoefficientChangedEvent = EventManager.GetEventObject<CostCoefficientChangedEvent>();
        InitRewardData();
        AAdManager ads = Ads;
        ads.RewardedGiftX2Income += showPopupToConfirm;
        ads.RewardedGiftX5Income += showPopupToConfirm;
        ads.RewardedGiftReduceCost += showPopupToConfirm;
        ads.RewardedGiftX2Speed += showPopupToConfirm;
        ads.RewardedGiftX3Fame += showPopupToConfirm;
        ads.RewardedGiftBonusCoin += onRewardedBonusCoin;
        ads.RewardedAdShowFailed += onVideoClosedOrFailed;
        ads.RewardedAdReady += onVideoClosedOrFailed;
        subscribedAds = ads;
        Listen(EventManager.GetEventObject<ReactOnRandomGiftEvent>(), OnUserReact);
        Listen(EventManager.GetEventObject<ClickRandomGiftInHudEvent>(), OnGiftIconClicked);
    }

    protected override void OnDisable()
    {
        if (subscribedAds != null)
        {
            subscribedAds.RewardedGiftX2Income -= showPopupToConfirm;
            subscribedAds.RewardedGiftX5Income -= showPopupToConfirm;
            subscribedAds.RewardedGiftReduceCost -= showPopupToConfirm;
            subscribedAds.RewardedGiftX2Speed -= showPopupToConfirm;
            subscribedAds.RewardedGiftX3Fame -= showPopupToConfirm;
            subscribedAds.RewardedGiftBonusCoin -= onRewardedBonusCoin;
            subscribedAds.RewardedAdShowFailed -= onVideoClosedOrFailed;
            subscribedAds.RewardedAdReady -= onVideoClosedOrFailed;
            subscribedAds = null;
        }
    }

    protected override void Start()
    {
        totalWeight = 0;
        for (int i = 0; i < rewardMasters.Length; i++) totalWeight += rewardMasters[i].Weight;
    }

    protected override void Update()
    {
        if (state is RandomGiftState.ShowPopup or RandomGiftState.Receiving)
        {
            // Another popup shown over the gift's hides it unanswered (one popup shows at a
            // time): taken as its close button, so the gift is not stuck waiting for an answer.
            if (answerPopup != null && !answerPopup.IsDestroyed && !answerPopup.IsShowing())
            {
                Log.Info("RandomGiftController - the gift popup was closed by another popup; taken as closed");
                OnUserReact(false);
            }
            return;
        }
        checkingTimer += world.time.deltaTime;
        if (checkingTimer >= totalTime)
        {
            switch (state)
            {
                case RandomGiftState.Effecting:
                    RewardData.Reset();
                    State = RandomGiftState.Waiting;
                    break;
                case RandomGiftState.Offering:
                    State = RandomGiftState.Waiting;
                    break;
                case RandomGiftState.Waiting:
                    State = RandomGiftState.Offering;
                    break;
            }
            return;
        }
        int whole = (int)checkingTimer;
        if (whole != seconds)
        {
            seconds = whole;
            TopBar?.UpdateRandomGiftTime(Utils.GetRemainingTimeInMMSS(totalTime - checkingTimer));
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) RewardData.Save();
    }

    protected override void OnApplicationQuit() => RewardData.Save();

    // ---- restoring -----------------------------------------------------------------------------

    void InitRewardData()
    {
        RewardPersistentData data = RewardData;
        data.Load();
        RewardItem? item = data.rewardItem;
        if (item == null || item.rewardId == 0 && item.finishTime == 0)
        {
            State = RandomGiftState.Waiting;
            return;
        }
        double remaining = item.finishTime - Utils.GetUnixTime(world.clock.Now);
        totalTime = (float)remaining;
        if ((float)remaining <= 0f)
        {
            data.Reset();
            State = RandomGiftState.Waiting;
            return;
        }
        EffectMaster? design = FindDesign(item.rewardId);
        if (design == null)
        {
            // A design this build does not ship: nothing to apply, so the record goes.
            Log.Warning($"RandomGiftController - the running gift {item.rewardId} has no design here; dropped");
            data.Reset();
            State = RandomGiftState.Waiting;
            return;
        }
        if (remaining > design.EffectTime)
        {
            // A clock set back since the save would stretch the boost: at most its own length.
            Log.Warning($"RandomGiftController - the running gift {item.rewardId} has {remaining} s left, more than its {design.EffectTime} s; cut to that");
            totalTime = design.EffectTime;
        }
        item.rewardMaster = design;
        waitingItem = item;
        State = RandomGiftState.Effecting;
        // The setter starts the timers over, so the remaining time counts down from here.
    }

    EffectMaster? FindDesign(int id)
    {
        for (int i = 0; i < rewardMasters.Length; i++)
            if (rewardMasters[i].Id == id) return rewardMasters[i];
        return null;
    }

    // ---- drawing -------------------------------------------------------------------------------

    void GenerateRandomGift()
    {
        EffectMaster design = GetRandomReward();
        // One item serves every offer, as one is on offer at a time; never the running gift's record.
        RewardItem offer = spareOffer != null && spareOffer != RewardData.rewardItem ? spareOffer : (spareOffer = new RewardItem());
        offer.rewardId = design.Id;
        offer.rewardMaster = design;
        offer.vanishTime = Utils.GetUnixTime(world.clock.Now) + gameSettings.giftWaitingTime;
        offer.finishTime = 0;
        waitingItem = offer;
    }

    /// <summary>A design drawn by weight: each one's chance is its weight over the total.</summary>
    public EffectMaster GetRandomReward()
    {
        if (totalWeight <= 0)
            for (int i = 0; i < rewardMasters.Length; i++) totalWeight += rewardMasters[i].Weight;
        int r = world.random.Range(0, totalWeight);
        int sum = 0;
        for (int i = 0; i < rewardMasters.Length; i++)
        {
            sum += rewardMasters[i].Weight;
            if (sum > r) return rewardMasters[i];
        }
        throw new InvalidOperationException("Something is going wrong");
    }

    // ---- taps and answers ----------------------------------------------------------------------

    public override void HandleClick()
    {
        if (state != RandomGiftState.Offering || waitingItem?.rewardMaster == null) return;
        SetStateOnly(RandomGiftState.ShowPopup);
        EffectMaster design = waitingItem.rewardMaster;
        if (design.CostType == CostType.RewardedAd)
        {
            randomGiftPopup?.Show(waitingItem, RandomGiftState.ShowPopup);
            answerPopup = randomGiftPopup;
        }
        else
        {
            freeGiftPopup?.Show(waitingItem);
            answerPopup = freeGiftPopup;
        }
        TopBar?.HideRandomGiftComponent();
    }

    public void OnGiftIconClicked()
    {
        if (state == RandomGiftState.Offering) HandleClick();
    }

    public void OnUserReact(bool accepted)
    {
        switch (state)
        {
            case RandomGiftState.ShowPopup when accepted:
                SetStateOnly(RandomGiftState.Receiving);
                bool started = ShowRewardedAdForGift();
                GameManager.Instance.IncreaseTapCount();
                // No video to add the bonus: the free gift is paid as it is rather than lost.
                if (!started && IsFreeGift()) ReceiveGift();
                break;
            case RandomGiftState.ShowPopup:
                if (waitingItem?.rewardMaster?.CostType == CostType.RewardedAd) State = RandomGiftState.Waiting;
                else ReceiveGift();
                break;
            case RandomGiftState.Receiving:
                ReceiveGift();
                break;
        }
    }

    bool ShowRewardedAdForGift()
    {
        EffectMaster? design = waitingItem?.rewardMaster;
        if (design == null) return false;
        string? placement;
        bool started;
        AAdManager ads = Ads;
        switch (design.EffectType)
        {
            case EffectType.IncomeBooster when design.Value >= 5:
                started = ads.ShowGiftX5Income();
                placement = AAdManager.RANDOM_GIFT_X5_INCOME;
                break;
            case EffectType.IncomeBooster:
                started = ads.ShowGiftX2Income();
                placement = AAdManager.RANDOM_GIFT_X2_INCOME;
                break;
            case EffectType.ReduceCost:
                started = ads.ShowGiftReduceCost90pc();
                placement = AAdManager.RANDOM_GIFT_REDUCE_COST_90PC;
                break;
            case EffectType.CarSpeedBooster:
                started = ads.ShowGiftX2Speed();
                placement = AAdManager.RANDOM_GIFT_X2_SPEED;
                break;
            case EffectType.FameBooster:
                started = ads.ShowGiftX3Fame();
                placement = AAdManager.RANDOM_GIFT_X3_FAME;
                break;
            case EffectType.MoneyByCPS:
                started = ads.ShowGiftBonusCoin();
                placement = AAdManager.RANDOM_GIFT_BONUS_COIN;
                break;
            default:
                placement = null;
                started = false;
                break;
        }
        if (placement != null) Analytics.LogWatchAd(placement);
        return started;
    }

    // ---- rewards -------------------------------------------------------------------------------

    public void ShowPopupToConfirm(object? sender, EventArgs e)
    {
        if (state != RandomGiftState.Receiving || waitingItem == null) return;
        randomGiftPopup?.Show(waitingItem, state);
        answerPopup = randomGiftPopup;
    }

    public void OnRewardedBonusCoin(object? sender, EventArgs e)
    {
        if (state != RandomGiftState.Receiving) return;
        ReceiveCoin(true);
        State = RandomGiftState.Waiting;
    }

    // A reward always arrives before the next video is ready. So a video that failed, or one
    // that was closed early (the next becomes ready without a reward having come), ends the wait
    // for a reward that will not come: a paid gift is given up, while a free gift was the player's
    // already and is paid plainly, since the video only adds its bonus.
    void OnVideoClosedOrFailed(object? sender, EventArgs e)
    {
        if (state != RandomGiftState.Receiving || (randomGiftPopup != null && randomGiftPopup.IsShowing())) return;
        if (IsFreeGift()) ReceiveGift();
        else State = RandomGiftState.Waiting;
    }

    bool IsFreeGift() => waitingItem?.rewardMaster is { } design && design.CostType != CostType.RewardedAd;

    public void ReceiveGift()
    {
        EffectMaster? design = waitingItem?.rewardMaster;
        if (design == null)
        {
            State = RandomGiftState.Waiting;
            return;
        }
        if (design.EffectType == EffectType.MoneyByCPS)
        {
            ReceiveCoin(false);
            State = RandomGiftState.Waiting;
            return;
        }
        totalTime = design.EffectTime;
        waitingItem!.finishTime = Utils.GetUnixTime(world.clock.Now) + totalTime;
        RewardPersistentData data = RewardData;
        data.rewardItem = waitingItem;
        // Written now, so a boost survives the game being killed, not only closed.
        data.Save();
        State = RandomGiftState.Effecting;
    }

    void ReceiveCoin(bool withBonus)
    {
        EffectMaster? design = waitingItem?.rewardMaster;
        if (design == null) return;
        GameManager gm = GameManager.Instance;
        double amount = gm.GetCps() * design.Value;
        if (withBonus) amount = Math.Round(amount * design.BonusMultiplier, Configs.ROUND_DIGITS, MidpointRounding.ToEven);
        gm.HandleUserMoneyChanged(MoneyChangeType.Earning, amount);
    }

    // ---- coefficients --------------------------------------------------------------------------

    void UpdateCoreCoefficient()
    {
        EffectMaster? design = waitingItem?.rewardMaster;
        if (design == null) return;
        int index = (int)design.EffectType;
        float[] c = coreCoefficient.coefficients;
        if (index < 0 || index >= Configs.CoefficientNum || index >= c.Length) return;
        c[index] = design.Value;
        if (design.EffectType == EffectType.ReduceCost) (costCoefficientChangedEvent ??= EventManager.GetEventObject<CostCoefficientChangedEvent>()).Invoke();
    }

    void ResetCoreCoefficient()
    {
        float[] c = coreCoefficient.coefficients;
        int costIndex = (int)EffectType.ReduceCost;
        float cost = costIndex < c.Length ? c[costIndex] : Configs.CoefficientDefaultValue;
        for (int i = 0; i < Configs.CoefficientNum && i < c.Length; i++) c[i] = Configs.CoefficientDefaultValue;
        if (cost != Configs.CoefficientDefaultValue) (costCoefficientChangedEvent ??= EventManager.GetEventObject<CostCoefficientChangedEvent>()).Invoke();
    }
}
