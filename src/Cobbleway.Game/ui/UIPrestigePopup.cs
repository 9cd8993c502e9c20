using System.Globalization;
using Cobbleway.Engine;
using Halvex.Ads;

namespace Halvex.Cobbleway;

/// <summary>
/// The prestige popup of a station: what resetting it would pay (the next multiplier and the
/// station's total income addition) and a larger multiplier for watching a rewarded video, or
/// the condition still to meet. The video offer goes through the ad service; while there is none,
/// or no video is ready, a note under the offer says so (a press is still the ad service's to refuse).
/// </summary>
public class UIPrestigePopup : UIPopupBase, IPrestigePopup
{
    public const string PrestigePlacement = "Prestige";

    public UIImage? stationImage;
    public UIText? nextCoefficientText;
    public UIText? boostedCoefficientText;
    public UIText? totalCoefficientText;
    public UIButton? prestigeButton;
    public UIButton? watchAdButton;
    /// <summary>Shown on the video offer while no video can be shown.</summary>
    public SceneObject? videoUnavailable;
    public SceneObject? canDoButtons;
    public SceneObject? canDoInfo;
    public SceneObject? canNotButtons;
    public SceneObject? canNotInfo;
    public UIText? conditionText;

    public TransportHouse? transportStation;
    public double nextMultiplier;
    public double boostedMultiplier;
    /// <summary>The ad service; the scene's services' when not wired.</summary>
    public IAdService? adManager;

    IAdService? subscribed;

    IAdService Ads => GameServices.Pick(adManager, GameServices.Of(world).adService);

    protected override void OnEnable()
    {
        subscribed = Ads;
        subscribed.RewardedPrestige += OnRewardedPrestige;
    }

    protected override void OnDisable()
    {
        if (subscribed != null) subscribed.RewardedPrestige -= OnRewardedPrestige;
        subscribed = null;
    }

    public void Show(TransportHouse station)
    {
        transportStation = station;
        UpdateInfo();
        ShowSelf();
        PlayOpenSound();
    }

    public void UpdateInfo()
    {
        if (transportStation == null) return;
        TransportStationData data = transportStation.GetTransportStationData();
        if (stationImage != null) stationImage.sprite = world.sprites.Find(data.GetStationSprite());
        if (data.CanDoPrestige())
        {
            nextMultiplier = data.GetNextPrestigeMultiplier();
            if (nextCoefficientText != null) nextCoefficientText.text = "x" + nextMultiplier.ToString("N1", CultureInfo.InvariantCulture);
            if (totalCoefficientText != null)
                totalCoefficientText.text = "+" + PercentText(data.GetTotalIncomeAddition()) + "%";
            boostedMultiplier = nextMultiplier * GameManager.Instance.gameSettings.prestigeMultiplierBoost;
            if (boostedCoefficientText != null) boostedCoefficientText.text = "x" + boostedMultiplier.ToString("N1", CultureInfo.InvariantCulture);
            canDoButtons?.SetActive(true);
            canDoInfo?.SetActive(true);
            canNotButtons?.SetActive(false);
            canNotInfo?.SetActive(false);
        }
        else
        {
            // Past the top level no car can reach the threshold: say the ladder is over instead.
            if (conditionText != null)
                conditionText.text = data.HasMadeLastPrestige() ? Strings.LastPrestigeText
                    : string.Format(CultureInfo.InvariantCulture, Strings.PrestigeConditionText, data.GetMaxTransportNum(), data.GetPrestigeThresholdLevel());
            canDoButtons?.SetActive(false);
            canDoInfo?.SetActive(false);
            canNotButtons?.SetActive(true);
            canNotInfo?.SetActive(true);
        }
        UpdateVideoOffer();
    }

    /// <summary>Whether the video offer can be taken now: an ad service is there and has a video ready.</summary>
    public bool IsVideoOfferAvailable()
    {
        IAdService ads = Ads;
        return GameServices.IsProvided(ads) && ads.IsRewardedVideoAvailable();
    }

    void UpdateVideoOffer() => videoUnavailable?.SetActive(!IsVideoOfferAvailable());

    /// <summary>
    /// A fraction as a percentage in plain number form; 15 significant digits, so the float noise
    /// of the product (0.07 × 100 = 7.000000000000001) does not reach the label.
    /// </summary>
    internal static string PercentText(double fraction) => (fraction * 100).ToString("G15", CultureInfo.InvariantCulture);

    /// <summary>The moment played after a prestige went through; none plays without it.</summary>
    public UIPrestigeCelebration? celebration;

    public void OnPrestigeClicked() => Prestige(nextMultiplier);

    // The station carries the prestige out; when it went through, the moment follows.
    void Prestige(double multiplier)
    {
        TransportHouse? station = transportStation;
        if (station == null) return;
        int before = station.GetTransportStationData().GetPrestigeLevel();
        station.HandlePrestige(multiplier);
        if (celebration != null && station.GetTransportStationData().GetPrestigeLevel() > before) celebration.Play(station, multiplier);
    }

    public void OnWatchAdClicked()
    {
        // The ad service refuses, with its own log line, when no video is ready.
        Ads.ShowPrestige();
        GameServices.Of(world).gameAnalytics.LogWatchAd(PrestigePlacement);
        UpdateVideoOffer();
    }

    public void OnRewardedPrestige(object? sender, EventArgs args) => Prestige(boostedMultiplier);

    public void OnCancelClicked() => transportStation?.OnCanceledPrestigePopup();

    public void Hide()
    {
        HideSelf();
        PlayCloseSound();
    }

    protected override void OnCloseRequested()
    {
        if (transportStation != null) OnCancelClicked();
        else Hide();
    }
}
