using System.Globalization;
using Cobbleway.Engine;
using Halvex.Ads;

namespace Halvex.Cobbleway;

/// <summary>
/// The strip along the top of the main scene: the player's money and income per second, the
/// random-gift area (an offer with its countdown, or the booster that runs) and the ad-watch
/// income multiplier. It keeps no game state: the game manager, the gift controller and the
/// ad-watch manager push every value in.
/// </summary>
public class UITopBar : Component, ITopBar
{
    /// <summary>Follows the income per second.</summary>
    public const string PER_SECOND = "/s";
    /// <summary>Beside the ad-watch multiplier: what it multiplies.</summary>
    public const string ADS_DOUBLES_TEXT = "fares";

    // One cache a thread: worlds on other threads have their own.
    [ThreadStatic] static UITopBar? instance;

    // ---- wired by the scene builder ------------------------------------------------------------

    public UIText? moneyText;
    public UIText? cpsText;
    /// <summary>The whole random-gift area.</summary>
    public SceneObject? randomGiftComponent;
    /// <summary>The tappable gift icon shown while a gift is offered.</summary>
    public SceneObject? giftIcon;
    public UIText? randomGiftTimer;
    /// <summary>The attention effect shown with the gift icon.</summary>
    public SceneObject? effect;
    public SceneObject? reduceCostComponent;
    public SceneObject? fameBoosterComponent;
    public SceneObject? speedBoosterComponent;
    public SceneObject? incomeBoosterComponent;
    public UIText? valueText;
    /// <summary>The running-booster group: the icon groups and the value.</summary>
    public SceneObject? rewardComponent;
    public UIText? adsIncomeValueText;
    public UIText? adsIncomeTimeText;
    /// <summary>The watch-an-ad button; its child "GreyCover" greys it out while no video is ready.</summary>
    public SceneObject? adsIncomeWatchAds;
    public SceneObject? adsIncomeComponent;
    /// <summary>Whether a rewarded video can be shown now; the shared ad manager is asked while this is not wired.</summary>
    public Func<bool>? isRewardedVideoAvailable;

    // ---- runtime -------------------------------------------------------------------------------

    /// <summary>The icon group of each booster kind; built on first use.</summary>
    public Dictionary<EffectType, SceneObject>? componentDictionary;
    /// <summary>The shared gift-icon event, fetched when the bar is enabled.</summary>
    public ClickRandomGiftInHudEvent? clickRandomGiftEvent;

    /// <summary>The cached bar, else the one in the loaded scene; null when the scene has none.</summary>
    public static UITopBar? Instance
    {
        get
        {
            // No running world: no scene to search.
            if (!World.HasCurrent) return null;
            if (instance != null && !instance.IsDestroyed && instance.world == World.Current) return instance;
            instance = World.Current.FindObjectOfType<UITopBar>();
            return instance;
        }
    }

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed || instance.world != world) instance = this;
    }

    protected override void OnEnable() => clickRandomGiftEvent = EventManager.GetEventObject<ClickRandomGiftInHudEvent>();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---- money ---------------------------------------------------------------------------------

    // Money changes with every fare, its text far less often: each amount is formatted on the
    // stack and becomes a new string only when the text it gives differs from the one shown.
    public void SetMoneyText(double money) => SetAmount(moneyText, money, "");

    public void SetCPSText(double cps) => SetAmount(cpsText, cps, PER_SECOND);

    static void SetAmount(UIText? label, double value, string suffix)
    {
        if (label == null) return;
        Span<char> text = stackalloc char[BigNumberUtils.MaxChars + 8];
        int n = NumberDisplay.Format(value, NumberDisplay.Mode, text);
        suffix.AsSpan().CopyTo(text[n..]);
        n += suffix.Length;
        if (!label.text.AsSpan().SequenceEqual(text[..n])) label.text = new string(text[..n]);
    }

    // ---- random gift ---------------------------------------------------------------------------

    public void ShowUpRandomGiftOffer()
    {
        randomGiftComponent?.SetActive(true);
        giftIcon?.SetActive(true);
        effect?.SetActive(true);
        rewardComponent?.SetActive(false);
    }

    public void UpdateRandomGiftTime(string timeString)
    {
        if (randomGiftTimer != null) randomGiftTimer.text = timeString;
    }

    public void HideRandomGiftComponent() => randomGiftComponent?.SetActive(false);

    public void ShowUpBooster(EffectMaster rewardMaster)
    {
        giftIcon?.SetActive(false);
        effect?.SetActive(false);
        UpdateBoosterInfo(rewardMaster);
        rewardComponent?.SetActive(true);
        randomGiftComponent?.SetActive(true);
    }

    public void OnRandomGiftClicked() => (clickRandomGiftEvent ??= EventManager.GetEventObject<ClickRandomGiftInHudEvent>()).Invoke();

    void UpdateBoosterInfo(EffectMaster rewardMaster)
    {
        if (componentDictionary == null) InitComponentDictionary();
        Utils.UpdateRewardImage(componentDictionary!, rewardMaster);
        Utils.UpdateValueText(valueText, rewardMaster);
    }

    void InitComponentDictionary()
    {
        componentDictionary = new Dictionary<EffectType, SceneObject>();
        // A group the scene left out has no entry; showing that kind then names it in the error.
        Add(EffectType.CarSpeedBooster, speedBoosterComponent);
        Add(EffectType.FameBooster, fameBoosterComponent);
        Add(EffectType.ReduceCost, reduceCostComponent);
        Add(EffectType.IncomeBooster, incomeBoosterComponent);
    }

    void Add(EffectType type, SceneObject? group)
    {
        if (group != null) componentDictionary!.Add(type, group);
    }

    // ---- ad-watch income multiplier ------------------------------------------------------------

    public void SetAdsIncomeValueText(float adsIncomeMultiplier)
    {
        if (adsIncomeValueText != null)
            adsIncomeValueText.text = "x" + adsIncomeMultiplier.ToString("0.##", CultureInfo.InvariantCulture);
    }

    public void UpdateAdsIncomeTimeText(string timeString)
    {
        if (adsIncomeTimeText != null) adsIncomeTimeText.text = timeString;
    }

    public void UpdateAdsIncomeWatchAdsImage(AdsIncomeMultipleState state)
    {
        switch (state)
        {
            case AdsIncomeMultipleState.Effecting:
                adsIncomeWatchAds?.SetActive(false);
                break;
            case AdsIncomeMultipleState.Offering:
                adsIncomeWatchAds?.SetActive(true);
                VisulizeAdsIncomeWatchImage(isRewardedVideoAvailable?.Invoke() ?? AdManagerFactory.GetAdManager().IsRewardedVideoAvailable());
                break;
        }
    }

    public void VisulizeAdsIncomeWatchImage(bool isActive)
    {
        SceneObject? cover = adsIncomeWatchAds?.Find("GreyCover");
        cover?.SetActive(!isActive);
    }

    public void OnAdsIncomeMultipleClicked() => GameManager.Instance.HandleAdsIncomeMultipleClicked();

    public void ToggleAdsIncomeComponent(bool isActive) => adsIncomeComponent?.SetActive(isActive);
}

/// <summary>The ad-watch income multiplier's two states: offering the video, or the multiplier running.</summary>
public enum AdsIncomeMultipleState
{
    Offering = 0,
    Effecting = 1,
}
