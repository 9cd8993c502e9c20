using System.Globalization;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// One row of an upgrade popup: a parameter's title, icon, description, value and level, the cost
/// of the next purchase and the Level Up xN button, where N is how many levels the money covers
/// of the levels asked for (1 or 10). Pressing the button only raises the row's event; the
/// entrance or gate buys. A parameter at its maximum shows the max label instead of the button.
/// </summary>
public class UIUpgradableItem : UIFunctionWithCostBase
{
    public UIText? title;
    public UIImage? iconImage;
    public UIText? description;
    public UIText? valueText;
    public UIText? levelText;
    public UIText? costText;
    public UIText? functionLabel;
    /// <summary>Shown at the maximum level; the template holds it hidden.</summary>
    public UIText? maxLabel;
    /// <summary>Joins the row to the one above; hidden on the first row.</summary>
    public SceneObject? tieObjects;

    public UpgradableParamData? paramData;
    public int levelNum = UIMultipleBuy.BUY_X1_LEVEL_NUM;
    public int actualLevelNum;
    public double upgradeCost;

    public UpgradeItemClickedEvent? itemClickedEvent;
    public ToggleBuyModeEvent? toggleBuyModeEvent;
    public CostCoefficientChangedEvent? costCoefficientChangedEvent;

    public void InitData(UpgradableParamData paramData, int index, int levelNum)
    {
        this.paramData = paramData;
        UpgradableParamMaster m = paramData.paramMaster;
        if (title != null) title.text = m.Title;
        if (iconImage != null && !string.IsNullOrEmpty(m.IconSprite)) iconImage.sprite = world.sprites.Find(m.IconSprite);
        if (description != null) description.text = m.Description;
        if (index == 0) tieObjects?.SetActive(false);
        this.levelNum = levelNum;
        UpdateDisplayInfo();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        itemClickedEvent = EventManager.GetEventObject<UpgradeItemClickedEvent>();
        toggleBuyModeEvent = EventManager.GetEventObject<ToggleBuyModeEvent>();
        costCoefficientChangedEvent = EventManager.GetEventObject<CostCoefficientChangedEvent>();
        Listen(toggleBuyModeEvent, OnToggleBuyMode);
        Listen(costCoefficientChangedEvent, OnCostCoefficientChanged);
    }

    public override double GetFunctionCost() => upgradeCost;

    public override void OnFunctionButtonClicked()
    {
        if (paramData == null) return;
        (itemClickedEvent ?? EventManager.GetEventObject<UpgradeItemClickedEvent>()).Invoke(paramData);
        base.OnFunctionButtonClicked();
        GameManager.Instance.IncreaseTapCount();
    }

    public override void UpdateDisplayInfo()
    {
        if (paramData == null) return;
        Recompute();
        UpdateFunctionButtonState();
        if (valueText != null) valueText.text = ValueText(paramData);
        if (costText != null) costText.text = NumberDisplay.Format(upgradeCost);
        if (levelText != null) levelText.text = string.Format(CultureInfo.InvariantCulture, Strings.LevelText, paramData.level);
        if (functionLabel != null) functionLabel.text = string.Format(CultureInfo.InvariantCulture, Strings.LevelUpText, actualLevelNum);
        if (paramData.isMax)
        {
            maxLabel?.gameObject.SetActive(true);
            functionButton?.gameObject.SetActive(false);
        }
    }

    /// <summary>The value in its unit format; a format the value cannot fill shows the bare value.</summary>
    static string ValueText(UpgradableParamData row)
    {
        UpgradableParamMaster m = row.paramMaster;
        string value = m.HasIntValue
            ? row.intValue.ToString(CultureInfo.InvariantCulture)
            : row.floatValue.ToString("N2", CultureInfo.InvariantCulture);
        if (string.IsNullOrEmpty(m.UnitFormat)) return value;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, m.UnitFormat, value);
        }
        catch (FormatException)
        {
            Log.Warning($"UIUpgradableItem - the unit format \"{m.UnitFormat}\" of \"{m.Title}\" is not a format of one value; the bare value is shown");
            return value;
        }
    }

    public void OnToggleBuyMode(int newLevelNum)
    {
        levelNum = newLevelNum;
        CheckToUpdateUpgradeData();
    }

    public override void OnUserMoneyChanged() => UpdateMoneyDisplay();

    public void OnCostCoefficientChanged() => UpdateMoneyDisplay();

    /// <summary>After a mode or money change: the purchase, its caption, its cost and the button.</summary>
    public void CheckToUpdateUpgradeData()
    {
        if (paramData == null) return;
        Recompute();
        if (functionLabel != null) functionLabel.text = string.Format(CultureInfo.InvariantCulture, Strings.LevelUpText, actualLevelNum);
        if (costText != null) costText.text = NumberDisplay.Format(upgradeCost);
        UpdateFunctionButtonState();
    }

    public void UpdateMoneyDisplay()
    {
        if (!gameObject.activeInHierarchy) return;
        // Asking for as many as possible (Max), the count follows the money both ways.
        if (actualLevelNum < levelNum || levelNum < 0) CheckToUpdateUpgradeData();
        else UpdateFunctionButtonState();
    }

    void Recompute()
    {
        if (paramData is not IUpgradeData d)
        {
            upgradeCost = 0;
            actualLevelNum = 0;
            return;
        }
        UpgradeResult r = Utils.GetUpgradeCost(d, levelNum);
        upgradeCost = r.totalCost;
        actualLevelNum = r.level - r.oldLevel;
    }
}
