using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// What the entrance and gate upgrade popups share: one row per parameter of the place, built
/// from the row template just before the popup shows and destroyed when it hides, and the x1 /
/// x10 toggle whose count every new row and every upgrade request takes.
/// </summary>
public abstract class UIAreaUpgradePopup : UIPopupBase
{
    /// <summary>Holds the rows of a vertical list.</summary>
    public SceneObject? contentContainer;
    /// <summary>The row template; its root carries a <see cref="UIUpgradableItem"/>.</summary>
    public Template? upgradeItemTemplate;
    /// <summary>The toggle button; carries the <see cref="UIMultipleBuy"/>.</summary>
    public UIButton? buyMaxBtn;

    public UpgradeItemClickedEvent? upgradeItemClickedEvent;
    /// <summary>The toggle, looked up on <see cref="buyMaxBtn"/> on first use.</summary>
    public UIMultipleBuy? multipleBuy;

    /// <summary>The Max button beside the toggle, if the popup has one.</summary>
    public UIBuyMax? buyMax;

    /// <summary>Levels per purchase as the toggle stands (1 or 10), or as many as possible while Max is on.</summary>
    protected int LevelNum
    {
        get
        {
            if (multipleBuy == null && buyMaxBtn != null) multipleBuy = buyMaxBtn.GetComponent<UIMultipleBuy>();
            return UIBuyMax.LevelNumOf(buyMax, multipleBuy);
        }
    }

    protected override void OnEnable()
    {
        upgradeItemClickedEvent = EventManager.GetEventObject<UpgradeItemClickedEvent>();
        Listen(upgradeItemClickedEvent, OnUpgradeItemClicked);
    }

    protected override void OnDisable() => ClearRows();

    /// <summary>The rows shown, in list order.</summary>
    public void GetRows(List<UIUpgradableItem> rows)
    {
        rows.Clear();
        if (contentContainer == null) return;
        IReadOnlyList<SceneObject> kids = contentContainer.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            UIUpgradableItem? row = kids[i].IsDestroyed ? null : kids[i].GetComponent<UIUpgradableItem>();
            if (row != null) rows.Add(row);
        }
    }

    protected void BuildRows(List<UpgradableParamData> paramDatas)
    {
        ClearRows();
        if (contentContainer == null || upgradeItemTemplate == null) return;
        int levelNum = LevelNum;
        for (int i = 0; i < paramDatas.Count; i++)
        {
            SceneObject o = world.Instantiate(upgradeItemTemplate, contentContainer);
            o.localPosition = Vec3.zero;
            UIUpgradableItem? row = o.GetComponent<UIUpgradableItem>();
            if (row == null)
            {
                Log.Error($"{GetType().Name} - the row template has no UIUpgradableItem");
                Destroy(o);
                return;
            }
            row.InitData(paramDatas[i], i, levelNum);
        }
    }

    void ClearRows()
    {
        if (contentContainer == null) return;
        IReadOnlyList<SceneObject> kids = contentContainer.Children;
        for (int i = kids.Count - 1; i >= 0; i--) Destroy(kids[i]);
    }

    protected void ShowBuilt()
    {
        ShowSelf();
        PlayOpenSound();
    }

    public abstract void OnUpgradeItemClicked(UpgradableParamData paramData);
}
