/*
 * Shows one reward in two stages, chosen by the state passed to Show: an offer to watch a video,
 * or a confirmation that it is being received. Show stores the reward, fills in the labels and
 * icon group, then opens the root with a sound. Either button hides the popup and then raises the
 * shared event with true or false. The state is not kept here, so listeners must know which stage
 * an answer belongs to.
 */
using Cobbleway.Engine;
using Halvex.Ads;

namespace Halvex.Cobbleway;

/// <summary>
/// The popup of a gift paid with a rewarded video: first it asks the player to watch the video,
/// then, once the video was watched, it confirms the reward. It decides nothing: the answer goes
/// out through <see cref="ReactOnRandomGiftEvent"/>.
/// </summary>
public class UIRandomGift : UIRewardPopupBase
{
    // ---- wired by the scene builder ------------------------------------------------------------

    public UIText? effectDesc;
    public SceneObject? incomeBoosterComponent;
    public SceneObject? reduceCostComponent;
    public SceneObject? speedBoosterComponent;
    public SceneObject? fameBoosterComponent;
    public SceneObject? coinByCpsComponent;
    public UIText? valueTextIncome;
    public UIText? valueTextRightAligned;
    public SceneObject? watchComponent;
    public UIButton? okButton;
    public UIText? welldoneText;
    public UIText? confirmText;
    public AAdManager? adManager;

    ReactOnRandomGiftEvent? reactEvent;
    RewardItem? rewardItem;
    Dictionary<EffectType, SceneObject>? componentDictionary;

    /// <summary>
    /// A wired manager wins; otherwise the factory's is fetched on first use and kept.
    /// </summary>
    AAdManager Ads => adManager ??= AdManagerFactory.GetAdManager();

    public RewardItem? GetRewardItem() => rewardItem;

    protected override void OnEnable() => reactEvent = EventManager.GetEventObject<ReactOnRandomGiftEvent>();

    public void Show(RewardItem rewardItem, RandomGiftState state)
    {
        // Must run before UpdateDisplayInfo, which uses the dictionary without a null check.
        if (componentDictionary == null) InitComponentDictionary();
        this.rewardItem = rewardItem;
        UpdateDisplayInfo(state);
        ShowRoot();
        Sfx.TriggerOpenPopupSfx();
    }

    public void OnOkButtonClicked()
    {
        // Hiding comes before the event, so a listener that calls Show again from its handler is
        // not hidden straight afterwards.
        Hide();
        (reactEvent ??= EventManager.GetEventObject<ReactOnRandomGiftEvent>()).Invoke(true);
    }

    public void OnCloseButtonClicked()
    {
        Hide();
        (reactEvent ??= EventManager.GetEventObject<ReactOnRandomGiftEvent>()).Invoke(false);
    }

    public void Hide()
    {
        HideRoot();
        Sfx.TriggerClosePopupSfx();
    }

    /// <summary>
    /// Runs once, on the first Show, so groups wired later are not picked up; an unwired group gets
    /// no entry.
    /// </summary>
    void InitComponentDictionary()
    {
        componentDictionary = new Dictionary<EffectType, SceneObject>();
        Add(EffectType.CarSpeedBooster, speedBoosterComponent);
        Add(EffectType.FameBooster, fameBoosterComponent);
        Add(EffectType.ReduceCost, reduceCostComponent);
        Add(EffectType.IncomeBooster, incomeBoosterComponent);
        Add(EffectType.MoneyByCPS, coinByCpsComponent);
    }

    void Add(EffectType type, SceneObject? group)
    {
        if (group != null) componentDictionary!.Add(type, group);
    }

    void UpdateDisplayInfo(RandomGiftState state)
    {
        EffectMaster? m = rewardItem?.rewardMaster;
        // Without a reward master the texts, groups and button stay as they were, though Show
        // still opens the popup.
        if (m == null) return;
        if (effectDesc != null) effectDesc.text = m.EffectDesc;
        Utils.UpdateRewardImage(componentDictionary!, m);
        UIText? valueLabel;
        if (m.EffectType == EffectType.IncomeBooster)
        {
            valueTextRightAligned?.gameObject.SetActive(false);
            valueLabel = valueTextIncome;
        }
        else
        {
            valueTextRightAligned?.gameObject.SetActive(true);
            valueLabel = valueTextRightAligned;
        }
        Utils.UpdateValueText(valueLabel, m);
        bool receiving = state == RandomGiftState.Receiving;
        welldoneText?.gameObject.SetActive(receiving);
        confirmText?.gameObject.SetActive(receiving);
        watchComponent?.SetActive(!receiving);
        // While receiving, the button is enabled without asking the ad manager; an offer needs a
        // video ready at this moment, and later changes are not followed until the next Show.
        if (okButton != null) okButton.interactable = receiving || Ads.IsRewardedVideoAvailable();
    }
}
