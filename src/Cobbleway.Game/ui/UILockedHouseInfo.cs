using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The popup of a locked station: its name and unlock price, "Unlock" while the player can pay
/// and "Ok" otherwise, switching with every money change while it shows. Unlocking is the
/// station's: the popup only raises <see cref="UnlockTransportHouseEvent"/>.
/// </summary>
public class UILockedHouseInfo : UIPopupBase, ILockedHouseInfoPopup
{
    public UIText? title;
    public UIText? costText;
    public UIText? description;
    public UIText? confirmText;
    public UIButton? confirmButton;

    public UserMoneyChangedEvent? userMoneyChangedEvent;
    public double unlockCost;
    public int houseId;

    protected override void OnEnable()
    {
        userMoneyChangedEvent = EventManager.GetEventObject<UserMoneyChangedEvent>();
        Listen(userMoneyChangedEvent, UpdateInfoWithUserMoney);
    }

    public void ShowPopup(int id, string houseName, double unlockCost)
    {
        if (title != null) title.text = houseName;
        houseId = id;
        this.unlockCost = unlockCost;
        if (costText != null) costText.text = NumberDisplay.Format(unlockCost);
        UpdateInfoWithUserMoney();
        ShowSelf();
    }

    public void UpdateInfoWithUserMoney()
    {
        bool enough = GameManager.Instance.GetUserMoney() >= unlockCost;
        if (costText != null) costText.color = enough ? Configs.EnoughMoneyColor : Configs.NotEnoughMoneyColor;
        if (confirmText != null) confirmText.text = enough ? Strings.UnlockText : Strings.OkText;
        if (description != null) description.text = enough ? Strings.UnlockStationConfirmText : Strings.EarnMoneyToUnlockStationText;
        if (confirmButton != null)
        {
            // Green to unlock, the plain stone of an "Ok" otherwise; both can be pressed.
            confirmButton.normalSprite = enough ? unlockSprite : okSprite;
            confirmButton.RefreshLook();
        }
    }

    /// <summary>The confirm button's looks; set by the scene builder.</summary>
    public Sprite? unlockSprite, okSprite;

    public void OnOkButtonClicked()
    {
        if (GameManager.Instance.GetUserMoney() >= unlockCost)
            EventManager.GetEventObject<UnlockTransportHouseEvent>().Invoke(houseId);
        HideSelf();
    }

    public void OnCloseButtonClicked() => HideSelf();

    protected override void OnCloseRequested() => OnCloseButtonClicked();
}
