/*
 * Draws one row of a station's vehicle list in one of two modes: for sale while its vehicle is
 * missing or locked, owned otherwise. InitData binds the vehicle and station and draws the whole
 * row; later events redraw only the parts they touch, and Update refreshes the trip timer.
 * Recompute caches the upgrade cost and level count, so the paths that show them call it first and
 * then judge the button from that cache and the player's money. A press hands the vehicle to an
 * event instead of changing it here.
 */
using System.Globalization;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// One vehicle row of the station popup. A bought vehicle shows its state, trip timer, speed,
/// seats, ticket, level and the Level Up xN button; the locked row at the bottom sells the next
/// vehicle ("Buy new car"), with the condition it waits for until it can be bought. Pressing the
/// button raises the buy or upgrade event the station carries out.
/// </summary>
public class UITransportItem : UIFunctionWithCostBase
{
    public UIText? titleText;
    public UIImage? transportPreviewImage;
    public UIImage? flagImage;
    public SceneObject? tieObjects;
    public SceneObject? unlockedComponent;
    public SceneObject? lockedComponent;
    public UIText? transportStateText;
    public UIText? timeValueText;
    public UIText? speedText;
    public UIText? seatText;
    public UIText? incomeText;
    public UIText? levelText;
    public UIText? costText;
    public UIText? functionLabel;
    public UIText? maxLabel;
    public UIText? conditionText;

    public TransportData? transportData;
    public TransportStationData? houseData;
    /// <summary>
    /// Seconds since Update last redrew the timer text, not the trip's own time.
    /// </summary>
    public float timeCounter;
    /// <summary>
    /// Seat count the preview was last loaded for; UpdateDisplayInfo compares it with the vehicle's
    /// to notice a change.
    /// </summary>
    public int seatNum;
    /// <summary>
    /// Levels asked for per press; a negative number asks for as many as possible.
    /// </summary>
    public int levelNum = UIMultipleBuy.BUY_X1_LEVEL_NUM;
    /// <summary>
    /// Levels the last Recompute arrived at, which can be fewer than levelNum; the button's caption
    /// shows this number.
    /// </summary>
    public int actualLevelNum;
    /// <summary>
    /// Price of all actualLevelNum levels together; it stays 0 until Recompute has run on an owned
    /// vehicle.
    /// </summary>
    public double upgradeCost;

    public BuyTransportEvent? buyTransportEvent;
    public TransportUpgradeEvent? upgradeEvent;
    public ToggleBuyModeEvent? toggleBuyModeEvent;
    public CostCoefficientChangedEvent? costCoefficientChangedEvent;
    public CarUnlockableChangedEvent? unlockableChangedEvent;

    /// <summary>
    /// A row without data counts as locked, so code that returns on this needs no null check of its
    /// own.
    /// </summary>
    bool IsLocked => transportData == null || transportData.isLocked;

    /// <summary>
    /// The fields are set before UpdateDisplayInfo, which reads them: houseData for the maximum
    /// level, and seatNum so that the preview loaded here is not looked up a second time.
    /// </summary>
    public void InitData(TransportData transportData, TransportStationData houseData, int levelNum)
    {
        this.transportData = transportData;
        this.houseData = houseData;
        this.levelNum = levelNum;
        seatNum = transportData.GetSeatNum();
        SetPreview();
        if (transportData.id == 1) tieObjects?.SetActive(false);
        if (flagImage != null) flagImage.color = transportData.flagColor;
        // The second value is the number of the vehicle before this one: the row of vehicle 3
        // passes its threshold level and 2.
        if (conditionText != null)
            conditionText.text = string.Format(CultureInfo.InvariantCulture, Strings.UnlockCarConditionText, transportData.GetUnlockThresholdLevel(), transportData.id - 1);
        timeCounter = 0f;
        UpdateDisplayInfo();
    }

    /// <summary>
    /// A vehicle without a sprite name keeps the picture already shown.
    /// </summary>
    void SetPreview()
    {
        if (transportPreviewImage == null || transportData == null) return;
        string sprite = transportData.GetCarPreviewSprite();
        if (!string.IsNullOrEmpty(sprite)) transportPreviewImage.sprite = world.sprites.Find(sprite);
    }

    /// <summary>
    /// The buy and upgrade events are only raised by this row, so they are kept without a listener;
    /// the other three call back into it.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        buyTransportEvent = EventManager.GetEventObject<BuyTransportEvent>();
        upgradeEvent = EventManager.GetEventObject<TransportUpgradeEvent>();
        toggleBuyModeEvent = EventManager.GetEventObject<ToggleBuyModeEvent>();
        costCoefficientChangedEvent = EventManager.GetEventObject<CostCoefficientChangedEvent>();
        unlockableChangedEvent = EventManager.GetEventObject<CarUnlockableChangedEvent>();
        transportData?.dataUpdateEvent.AddListener(OnTransportDataUpdated);
        Listen(toggleBuyModeEvent, OnToggleBuyMode);
        Listen(costCoefficientChangedEvent, OnCostCoefficientChanged);
        Listen(unlockableChangedEvent, OnUnlockableChanged);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // The row is the only listener of its vehicle's updates.
        transportData?.dataUpdateEvent.RemoveAllListeners();
    }

    /// <summary>
    /// A locked vehicle has its purchase price, read afresh on each call; an owned one has the
    /// cached upgradeCost, which is only as fresh as the last Recompute.
    /// </summary>
    public override double GetFunctionCost()
    {
        if (transportData == null) return 0;
        return transportData.isLocked ? transportData.GetTransportCost() : upgradeCost;
    }

    /// <summary>
    /// An unmet unlock condition turns the button off however much money there is. Otherwise money
    /// decides, and having exactly the cost is enough.
    /// </summary>
    public override void UpdateFunctionButtonState()
    {
        if (functionButton == null) return;
        if (transportData != null && transportData.isLocked && !transportData.isUnlockable)
        {
            functionButton.interactable = false;
            return;
        }
        functionButton.interactable = GetFunctionCost() <= GameManager.Instance.GetUserMoney();
    }

    /// <summary>
    /// The upgrade event carries levelNum, the count asked for, and not the actualLevelNum shown on
    /// the button.
    /// </summary>
    public override void OnFunctionButtonClicked()
    {
        if (transportData == null) return;
        if (transportData.isLocked) (buyTransportEvent ?? EventManager.GetEventObject<BuyTransportEvent>()).Invoke(transportData);
        else (upgradeEvent ?? EventManager.GetEventObject<TransportUpgradeEvent>()).Invoke(transportData, levelNum);
        base.OnFunctionButtonClicked();
        GameManager.Instance.IncreaseTapCount();
    }

    public override void UpdateDisplayInfo()
    {
        TransportData? d = transportData;
        // Must come first: the button state and the cost text below both read the upgradeCost it
        // sets.
        if (d != null && !d.isLocked) Recompute();
        UpdateFunctionButtonState();
        if (costText != null) costText.text = NumberDisplay.Format(GetFunctionCost());
        if (incomeText != null && d != null)
            incomeText.text = string.Format(CultureInfo.InvariantCulture, Strings.TransportIncomeText, NumberDisplay.Format(d.GetCurrentIncome()));
        if (d == null || d.isLocked)
        {
            unlockedComponent?.SetActive(false);
            lockedComponent?.SetActive(true);
            if (titleText != null) titleText.text = Strings.BuyNewCarText;
            if (functionLabel != null) functionLabel.text = Strings.BuyText;
            if (transportPreviewImage != null) transportPreviewImage.color = Configs.LockedCarColor;
            // The condition shows only while it is unmet; once the vehicle can be bought, the text
            // goes and the price alone decides.
            conditionText?.gameObject.SetActive(d != null && !d.isUnlockable);
            return;
        }
        if (titleText != null) titleText.text = string.Format(CultureInfo.InvariantCulture, Strings.TransportTitleText, d.id);
        unlockedComponent?.SetActive(true);
        lockedComponent?.SetActive(false);
        if (functionLabel != null) functionLabel.text = string.Format(CultureInfo.InvariantCulture, Strings.LevelUpText, actualLevelNum);
        UpdateStateText();
        UpdateTimeText();
        // At the maximum level the label takes the button's place, and nothing in this class
        // brings the button back.
        if (houseData != null && d.GetLevel() >= houseData.GetMaxLevel())
        {
            functionButton?.gameObject.SetActive(false);
            maxLabel?.gameObject.SetActive(true);
        }
        if (levelText != null) levelText.text = string.Format(CultureInfo.InvariantCulture, Strings.LevelText, d.GetLevel());
        if (speedText != null) speedText.text = string.Format(CultureInfo.InvariantCulture, Strings.TransportSpeedText, d.GetTransportSpeed());
        if (seatText != null) seatText.text = string.Format(CultureInfo.InvariantCulture, Strings.TransportSeatText, d.GetSeatNum());
        if (d.GetSeatNum() != seatNum)
        {
            seatNum = d.GetSeatNum();
            SetPreview();
        }
        // Takes off the tint the for-sale mode put on the picture, for a row whose vehicle has
        // since been bought.
        if (transportPreviewImage != null) transportPreviewImage.color = ColorRgba.white;
    }

    void UpdateStateText()
    {
        if (transportStateText == null || transportData == null) return;
        transportStateText.text = Utils.GetTransportStateDescription(transportData.state) ?? "";
    }

    /// <summary>
    /// Boarding is not among the excluded states, so it shows a remaining time, although Update
    /// does not refresh the text during it.
    /// </summary>
    void UpdateTimeText()
    {
        if (timeValueText == null) return;
        TransportData? d = transportData;
        bool timed = d != null && d.state is not (TransportState.NoData or TransportState.DataInit or TransportState.Parking or TransportState.JustArrived);
        timeValueText.text = timed ? Utils.GetRemainingTimeInMMSS(d!.totalTripTime - d.elapsedTime) : Strings.NAText;
    }

    /// <summary>
    /// Redraws the timer about once a second, and only in the states where it runs.
    /// </summary>
    protected override void Update()
    {
        TransportData? d = transportData;
        if (d == null || d.isLocked) return;
        if (d.state is TransportState.NoData or TransportState.DataInit or TransportState.Parking or TransportState.Boarding or TransportState.JustArrived) return;
        timeCounter += world.time.deltaTime;
        if (timeCounter < 1f) return;
        // The excess is dropped: frames of 0.4 s redraw at 1.2 s and start again from 0. The shown
        // time does not drift, as it is worked out from the trip's own elapsedTime.
        timeCounter = 0f;
        UpdateTimeText();
    }

    /// <summary>
    /// Covers the state and time texts only; level, speed, seats and cost wait for
    /// UpdateDisplayInfo.
    /// </summary>
    public void OnTransportDataUpdated()
    {
        UpdateStateText();
        UpdateTimeText();
    }

    public void OnToggleBuyMode(int newLevelNum)
    {
        if (IsLocked) return;
        levelNum = newLevelNum;
        CheckToUpdateUpgradeData();
    }

    public override void OnUserMoneyChanged() => UpdateMoneyDisplay();

    public void OnCostCoefficientChanged() => UpdateMoneyDisplay();

    /// <summary>
    /// The event names a station and a vehicle, so a row ignores calls meant for others, and
    /// repeated ones once isUnlockable is set. The flag is set before the button is judged, or the
    /// button would stay off.
    /// </summary>
    public void OnUnlockableChanged(int houseId, int transportId)
    {
        TransportData? d = transportData;
        if (d == null || d.houseId != houseId || d.id != transportId || !d.isLocked || d.isUnlockable) return;
        d.isUnlockable = true;
        conditionText?.gameObject.SetActive(false);
        UpdateFunctionButtonState();
    }

    public void CheckToUpdateUpgradeData()
    {
        Recompute();
        if (functionLabel != null) functionLabel.text = string.Format(CultureInfo.InvariantCulture, Strings.LevelUpText, actualLevelNum);
        if (costText != null) costText.text = NumberDisplay.Format(GetFunctionCost());
        UpdateFunctionButtonState();
    }

    /// <summary>
    /// A short count, say 4 levels when 10 were asked for, is worked out again because more money
    /// may raise it; a full 10 of 10 keeps its count and only the button is judged again.
    /// </summary>
    public void UpdateMoneyDisplay()
    {
        // Asking for as many as possible (Max), the count follows the money both ways.
        if (!IsLocked && (actualLevelNum < levelNum || levelNum < 0)) CheckToUpdateUpgradeData();
        else UpdateFunctionButtonState();
    }

    /// <summary>
    /// The count is the difference of two levels: going from level 7 to 11 gives 4. A locked
    /// vehicle leaves both cached values as they were.
    /// </summary>
    void Recompute()
    {
        if (transportData == null || transportData.isLocked) return;
        UpgradeResult r = Utils.GetUpgradeCost(transportData, levelNum);
        upgradeCost = r.totalCost;
        actualLevelNum = r.level - r.oldLevel;
    }
}
