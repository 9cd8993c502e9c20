using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The popup of a working station: its name and picture, one row per bought vehicle and the
/// row that sells the next one, the x1 / x10 toggle and the button to the prestige popup. The
/// station fills it (InitTransportData, AddTransportItem) before it shows; the rows go when it hides.
/// </summary>
public class UITransportUpgrade : UIPopupBase, ITransportUpgradePopup
{
    public UIText? titleText;
    public UIImage? stationPreviewImage;
    public SceneObject? contentContainer;
    /// <summary>The row template; its root carries a <see cref="UITransportItem"/>.</summary>
    public Template? transportItemTemplate;
    public UIScrollView? scrollRect;
    public UIButton? prestigeButton;
    public UIButton? buyMaxBtn;

    public OpenPrestigePopupEvent? openPrestigeEvent;
    public TransportStationData? stationData;
    /// <summary>The toggle, looked up on <see cref="buyMaxBtn"/> on first use.</summary>
    public UIMultipleBuy? multipleBuy;

    /// <summary>The Max button beside the toggle, if the popup has one.</summary>
    public UIBuyMax? buyMax;

    // The toggle's 1 or 10, or as many as possible while Max is on.
    int LevelNum
    {
        get
        {
            if (multipleBuy == null && buyMaxBtn != null) multipleBuy = buyMaxBtn.GetComponent<UIMultipleBuy>();
            return UIBuyMax.LevelNumOf(buyMax, multipleBuy);
        }
    }

    protected override void OnEnable() => openPrestigeEvent = EventManager.GetEventObject<OpenPrestigePopupEvent>();

    protected override void OnDisable() => ClearRows();

    public void InitTransportData(TransportStationData transportStationData)
    {
        ClearRows();
        stationData = transportStationData;
        List<TransportData> datas = transportStationData.GetTransportDatas();
        for (int i = 0; i < datas.Count; i++) AddTransportItem(datas[i]);
    }

    public void AddTransportItem(TransportData transportData)
    {
        if (contentContainer == null || transportItemTemplate == null || stationData == null) return;
        SceneObject o = world.Instantiate(transportItemTemplate, contentContainer);
        o.localPosition = Vec3.zero;
        UITransportItem? row = o.GetComponent<UITransportItem>();
        if (row == null)
        {
            Log.Error("UITransportUpgrade - the row template has no UITransportItem");
            Destroy(o);
            return;
        }
        row.InitData(transportData, stationData, LevelNum);
    }

    /// <summary>The rows shown, in list order.</summary>
    public void GetRows(List<UITransportItem> rows)
    {
        rows.Clear();
        if (contentContainer == null) return;
        IReadOnlyList<SceneObject> kids = contentContainer.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            UITransportItem? row = kids[i].IsDestroyed ? null : kids[i].GetComponent<UITransportItem>();
            if (row != null) rows.Add(row);
        }
    }

    public void UpdateDisplayInfo()
    {
        if (stationData == null) return;
        if (stationPreviewImage != null) stationPreviewImage.sprite = world.sprites.Find(stationData.GetStationSprite());
        if (titleText != null) titleText.text = stationData.GetStationName();
    }

    public void Show()
    {
        UpdateDisplayInfo();
        ShowSelf();
        PlayOpenSound();
        // The row for sale is at the bottom: lay the list out, then show its end.
        if (scrollRect != null)
        {
            GetComponentInParent<Canvas>()?.UpdateLayout();
            scrollRect.ScrollToBottom();
        }
    }

    public void OnPrestigeClicked()
    {
        if (stationData == null) return;
        (openPrestigeEvent ?? EventManager.GetEventObject<OpenPrestigePopupEvent>()).Invoke(stationData.GetId());
    }

    void ClearRows()
    {
        if (contentContainer == null) return;
        IReadOnlyList<SceneObject> kids = contentContainer.Children;
        for (int i = kids.Count - 1; i >= 0; i--) Destroy(kids[i]);
    }
}
