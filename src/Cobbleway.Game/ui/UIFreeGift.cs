using System.Globalization;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The popup of a free gift: the plain gift from its exit button, or the gift with its bonus
/// multiplier after a rewarded video. The answer goes out through <see cref="ReactOnRandomGiftEvent"/>.
/// </summary>
public class UIFreeGift : UIRewardPopupBase
{
    public const string WatchTextFormat = "Get x{0}";

    public UIText? descriptionText;
    public UIText? valueText;
    public UIText? watchText;

    ReactOnRandomGiftEvent? reactEvent;
    RewardItem? rewardItem;

    public RewardItem? GetRewardItem() => rewardItem;

    protected override void OnEnable() => reactEvent = EventManager.GetEventObject<ReactOnRandomGiftEvent>();

    public void Show(RewardItem item)
    {
        rewardItem = item;
        EffectMaster? m = item.rewardMaster;
        if (m != null)
        {
            if (descriptionText != null) descriptionText.text = m.EffectDesc;
            Utils.UpdateValueText(valueText, m);
            if (watchText != null) watchText.text = string.Format(CultureInfo.InvariantCulture, WatchTextFormat, m.BonusMultiplier.ToString("0.##", CultureInfo.InvariantCulture));
        }
        ShowRoot();
        Sfx.TriggerOpenPopupSfx();
    }

    public void OnWatchButtonClicked()
    {
        Hide();
        (reactEvent ??= EventManager.GetEventObject<ReactOnRandomGiftEvent>()).Invoke(true);
    }

    public void OnExitButtonClicked()
    {
        Hide();
        (reactEvent ??= EventManager.GetEventObject<ReactOnRandomGiftEvent>()).Invoke(false);
    }

    public void Hide()
    {
        HideRoot();
        Sfx.TriggerClosePopupSfx();
    }

}
