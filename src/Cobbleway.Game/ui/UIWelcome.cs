using Cobbleway.Engine;
using Halvex.Ads;

namespace Halvex.Cobbleway;

/// <summary>
/// Shown at start when money was earned while the game was closed: collect it, or watch a
/// rewarded video for a multiple of it (the game manager pays that one once the video was watched).
/// </summary>
public class UIWelcome : UIRewardPopupBase, IWelcomePopup
{
    public UIText? incomeText;
    public UIText? multiplierText;
    public UIButton? viewAdsButton;
    public GameSettings gameSettings = new();
    public ICoinReceiveSfx? coinSfx;
    public AAdManager? adManager;

    /// <summary>The offline income offered.</summary>
    public double incomeCoin;
    bool paid;
    AAdManager? subscribedAds;
    readonly EventHandler onRewardedAdReady;

    public UIWelcome() { onRewardedAdReady = OnRewardedAdReady; }

    AAdManager Ads => adManager ??= AdManagerFactory.GetAdManager();

    protected override void OnEnable()
    {
        subscribedAds = Ads;
        subscribedAds.RewardedAdReady += onRewardedAdReady;
    }

    protected override void OnDisable()
    {
        if (subscribedAds != null) subscribedAds.RewardedAdReady -= onRewardedAdReady;
        subscribedAds = null;
    }

    public void ShowPopup(double income)
    {
        incomeCoin = income;
        paid = false;
        if (incomeText != null) incomeText.text = NumberDisplay.Format(income);
        if (viewAdsButton != null) viewAdsButton.interactable = Ads.IsRewardedVideoAvailable();
        if (multiplierText != null) multiplierText.text = "X" + gameSettings.idleMultiplier.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ShowRoot();
    }

    /// <summary>The collect button: the plain offline income, once.</summary>
    public void OnExitButtonClicked()
    {
        HideRoot();
        // A second press in the same frame (or a stray call) must not pay twice.
        if (paid) return;
        paid = true;
        GameManager.Instance.HandleUserMoneyChanged(MoneyChangeType.Earning, incomeCoin);
        GameServices.Pick(coinSfx, GameServices.Of(world).coinReceiveSfx).TriggerCoinReceiveSfx();
    }

    /// <summary>The video button: the game manager asks for the video and pays the multiple when it was watched.</summary>
    public void OnViewAdsClicked()
    {
        HideRoot();
        Sfx.TriggerClosePopupSfx();
        if (paid) return;
        paid = true;
        EventManager.GetEventObject<MultipleWelcomeIncomeEvent>().Invoke();
    }

    public void OnRewardedAdReady(object? sender, EventArgs args)
    {
        if (viewAdsButton != null) viewAdsButton.interactable = true;
    }
}
