using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The main scene's screen-space UI on a 1280×720 reference canvas (the canvas scales it with the
/// window): the top bar with money and income, the gift and ad-watch areas (hidden until their
/// controllers show them), the bottom bar, the developer toolbar and the labels that float over
/// the town (the locked stations' prices).
/// </summary>
public static class HudBuilder
{
    static readonly ColorRgba Ink = ColorRgba.FromHex("#3b2416");
    static readonly ColorRgba Cream = ColorRgba.FromHex("#fff4dc");
    static readonly ColorRgba Income = ColorRgba.FromHex("#d8f5a2");

    public static void Build(World world, DesignData data, MainScene.Parts parts)
    {
        var canvasObject = new SceneObject(world, "HUD");
        parts.canvas = canvasObject.AddComponent<Canvas>();
        parts.canvas.narrowestWidth = UiKit.NarrowestWidth;
        // Labels over the town come first, so the bars draw over them.
        new SceneObject(world, WorldLabelsName, canvasObject).AddComponent<UIRect>().Stretch();
        parts.topBar = TopBar(world, canvasObject);
        BottomBar(world, canvasObject);
        parts.hud = DeveloperToolbar(world, canvasObject);
    }

    /// <summary>
    /// Build names the layer with this and WorldLabel looks it up by the same string. Should the
    /// two differ, new labels land directly on the canvas, after the bars, and draw over them.
    /// </summary>
    public const string WorldLabelsName = "WorldLabels";

    // ---- top bar -------------------------------------------------------------------------------

    static UITopBar TopBar(World world, SceneObject canvas)
    {
        var bar = new SceneObject(world, "TopBar", canvas);
        // Across the whole window, so the money sits in the top-left corner and the ad offer in the
        // top-right one whatever the window's shape.
        UIRect barRect = bar.AddComponent<UIRect>();
        barRect.anchorMin = Vec2.zero;
        barRect.anchorMax = new Vec2(1f, 0f);
        barRect.pivot = new Vec2(0.5f, 0f);
        barRect.sizeDelta = new Vec2(0f, 96f);
        UITopBar top = bar.AddComponent<UITopBar>();

        // Money: a wooden plank at the top left with a coin, the amount and the income under it.
        var money = Panel(world, bar, "Money", ArtNames.PanelWood, new Vec2(0f, 0f), new Vec2(16f, 12f), new Vec2(330f, 84f), new Vec2(0f, 0f));
        Image(world, money, "Coin", ArtNames.Icon("coin"), new Vec2(0f, 0.5f), new Vec2(14f, 0f), new Vec2(56f, 56f), new Vec2(0f, 0.5f));
        top.moneyText = Label(world, money, "MoneyText", "0", 36f, new Vec2(0f, 0f), new Vec2(80f, 6f), new Vec2(236f, 44f), TextAlign.Left, Cream);
        top.cpsText = Label(world, money, "CPSText", "0/s", 24f, new Vec2(0f, 0f), new Vec2(80f, 48f), new Vec2(236f, 30f), TextAlign.Left, Income);
        // Under the plank, small: what the fares really bring in, boosts included.
        UIText lately = Label(world, bar, "EarnedLately", "", 18f, new Vec2(0f, 0f), new Vec2(96f, 96f), new Vec2(300f, 24f), TextAlign.Left, Income);
        lately.gameObject.AddComponent<UIEarnedLately>().text = lately;

        // Random gift, in the middle: hidden until the gift controller offers one.
        var gift = new SceneObject(world, "RandomGift", bar);
        gift.AddComponent<UIRect>().Place(new Vec2(0.5f, 0f), new Vec2(0f, 10f), new Vec2(230f, 84f), new Vec2(0.5f, 0f));
        top.randomGiftComponent = gift;
        var giftIcon = Image(world, gift, "GiftIcon", ArtNames.Icon("gift"), new Vec2(0f, 0.5f), new Vec2(0f, 0f), new Vec2(76f, 76f), new Vec2(0f, 0.5f));
        UIButton giftButton = giftIcon.AddComponent<UIButton>();
        giftButton.onClick.AddListener(top.OnRandomGiftClicked);
        top.giftIcon = giftIcon;
        var glow = Image(world, gift, "Effect", ArtNames.Sparkle, new Vec2(0f, 0.5f), new Vec2(-8f, 0f), new Vec2(92f, 92f), new Vec2(0f, 0.5f));
        glow.GetComponent<UIImage>()!.raycastTarget = false;
        top.effect = glow;
        top.randomGiftTimer = Label(world, gift, "Timer", "", 26f, new Vec2(0f, 0.5f), new Vec2(84f, 0f), new Vec2(140f, 40f), TextAlign.Left, Cream);
        var reward = new SceneObject(world, "Reward", gift);
        reward.AddComponent<UIRect>().Place(new Vec2(0f, 0.5f), Vec2.zero, new Vec2(80f, 80f), new Vec2(0f, 0.5f));
        top.rewardComponent = reward;
        top.incomeBoosterComponent = Image(world, reward, "IncomeBooster", ArtNames.Icon("coin"), new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(64f, 64f));
        top.reduceCostComponent = Image(world, reward, "ReduceCost", ArtNames.Icon("ticket"), new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(64f, 64f));
        top.speedBoosterComponent = Image(world, reward, "SpeedBooster", ArtNames.Icon("speed"), new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(64f, 64f));
        top.fameBoosterComponent = Image(world, reward, "FameBooster", ArtNames.Icon("star"), new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(64f, 64f));
        top.valueText = Label(world, reward, "Value", "", 22f, new Vec2(0.5f, 1f), new Vec2(0f, -4f), new Vec2(80f, 26f), TextAlign.Center, Cream);
        gift.SetActive(false);

        // Ad-watch multiplier at the top right: hidden until the tutorial is over.
        var ads = Panel(world, bar, "AdsIncome", ArtNames.PanelStone, new Vec2(1f, 0f), new Vec2(-16f, 12f), new Vec2(250f, 84f), new Vec2(1f, 0f));
        top.adsIncomeComponent = ads;
        top.adsIncomeValueText = Label(world, ads, "Value", "x2", 34f, new Vec2(0f, 0f), new Vec2(14f, 6f), new Vec2(110f, 44f), TextAlign.Left, Cream);
        top.adsIncomeTimeText = Label(world, ads, "Time", "", 22f, new Vec2(0f, 0f), new Vec2(14f, 50f), new Vec2(110f, 28f), TextAlign.Left, Cream);
        // What the x2 doubles: the fares, not the income per second shown beside the money.
        Label(world, ads, "Doubles", UITopBar.ADS_DOUBLES_TEXT, 18f, new Vec2(0f, 0f), new Vec2(62f, 18f), new Vec2(70f, 24f), TextAlign.Left, Cream);
        var watch = Image(world, ads, "WatchAds", ArtNames.ButtonGreen, new Vec2(1f, 0.5f), new Vec2(-10f, 0f), new Vec2(104f, 62f), new Vec2(1f, 0.5f));
        watch.AddComponent<UIButton>().onClick.AddListener(top.OnAdsIncomeMultipleClicked);
        Image(world, watch, "Video", ArtNames.Icon("video"), new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(44f, 44f)).GetComponent<UIImage>()!.raycastTarget = false;
        var cover = Image(world, watch, "GreyCover", ArtNames.ButtonGrey, new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(104f, 62f));
        cover.GetComponent<UIImage>()!.color = new ColorRgba(1f, 1f, 1f, 0.75f);
        top.adsIncomeWatchAds = watch;
        ads.SetActive(false);

        SaveNotice(world, bar);
        return top;
    }

    // A plain stone strip just under the bar, shown once when saving is impossible.
    static void SaveNotice(World world, SceneObject bar)
    {
        var holder = new SceneObject(world, "SaveNotice", bar);
        // The anchor is the bar's bottom edge and the pivot the notice's top edge, so the notice
        // starts 4 units under the 96-unit bar, at y 100 of the canvas.
        holder.AddComponent<UIRect>().Place(new Vec2(0.5f, 1f), new Vec2(0f, 4f), new Vec2(760f, 44f), new Vec2(0.5f, 0f));
        UISaveNotice notice = holder.AddComponent<UISaveNotice>();
        var panel = Image(world, holder, "Panel", ArtNames.PanelStone, new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(760f, 44f));
        panel.GetComponent<UIImage>()!.raycastTarget = false;
        // The component sits on the holder and is given the child panel, so the panel can be
        // hidden without deactivating the component.
        notice.panel = panel;
        notice.text = Label(world, panel, "Text", UISaveNotice.NoticeText, 22f, new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(740f, 36f), TextAlign.Center, Cream);
    }

    static void BottomBar(World world, SceneObject canvas)
    {
        var bar = new SceneObject(world, "BottomBar", canvas);
        // Centred at the fixed reference width of 1280, unlike the stretched top bar, so on a
        // wider canvas it does not reach the sides.
        bar.AddComponent<UIRect>().Place(new Vec2(0.5f, 1f), Vec2.zero, new Vec2(1280f, 90f), new Vec2(0.5f, 1f));
        bar.AddComponent<UIBottomBar>();
    }

    // ---- developer toolbar ---------------------------------------------------------------------

    static UIHUDManager DeveloperToolbar(World world, SceneObject canvas)
    {
        var hudObject = new SceneObject(world, "HUDManager", canvas);
        hudObject.AddComponent<UIRect>().Stretch();
        var toolBar = new SceneObject(world, "ToolBar", hudObject);
        toolBar.AddComponent<UIRect>().Place(new Vec2(0f, 0.5f), new Vec2(12f, 20f), new Vec2(150f, 420f), new Vec2(0f, 0.5f));
        UIHUDManager hud = hudObject.AddComponent<UIHUDManager>();
        hud.toolBar = toolBar;
        (string label, Action click)[] buttons =
        [
            ("Reset", hud.OnResetButtonClicked),
            ("Money 0", hud.OnResetMoneyClicked),
            ("+1M", hud.OnAdd1MClicked),
            ("+1T", hud.OnAdd1TClicked),
            ("+1aa", hud.OnAdd1AAClicked),
            ("+1ab", hud.OnAdd1ABClicked),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            // Rows are 62 units apart and 54 high, leaving gaps of 8: the sixth button spans 310
            // to 364 and the version line starts at 6 * 62 + 4 = 376. A seventh button would push
            // that line to 438, past the toolbar's height of 420.
            var b = Image(world, toolBar, buttons[i].label, i == 0 ? ArtNames.ButtonOrange : ArtNames.ButtonGreen,
                new Vec2(0f, 0f), new Vec2(0f, i * 62f), new Vec2(150f, 54f), new Vec2(0f, 0f));
            b.AddComponent<UIButton>().onClick.AddListener(buttons[i].click);
            Label(world, b, "Label", buttons[i].label, 24f, new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(140f, 40f), TextAlign.Center, Cream).raycastTarget = false;
        }
        hud.versionText = Label(world, toolBar, "Version", "", 18f, new Vec2(0f, 0f), new Vec2(0f, buttons.Length * 62f + 4f), new Vec2(150f, 24f), TextAlign.Left, Cream);
        return hud;
    }

    // ---- labels over the town ------------------------------------------------------------------

    /// <summary>A label that stands over a scene object and shows only while that object does.</summary>
    public static UIText WorldLabel(World world, Canvas canvas, SceneObject target, Vec3 offset, string name)
    {
        // Falls back to the canvas itself when the layer is not found, so a label is still made,
        // but its draw order then depends on when it was added.
        SceneObject parent = canvas.gameObject.Find(WorldLabelsName) ?? canvas.gameObject;
        var holder = new SceneObject(world, name, parent);
        holder.AddComponent<UIRect>().Place(Vec2.zero, Vec2.zero, new Vec2(160f, 36f), new Vec2(0.5f, 0.5f));
        var labelObject = new SceneObject(world, "Text", holder);
        labelObject.AddComponent<UIRect>().Stretch();
        UIText text = labelObject.AddComponent<UIText>();
        text.fontSize = 26f;
        text.outline = Cream;
        text.raycastTarget = false;
        UIWorldAnchor anchor = holder.AddComponent<UIWorldAnchor>();
        anchor.target = target;
        anchor.offset = offset;
        // The anchor sits on the holder and switches only the text child. If it switched its own
        // object off, its LateUpdate would stop and the label could not come back.
        anchor.shown = labelObject;
        return text;
    }

    // ---- pieces --------------------------------------------------------------------------------

    internal static SceneObject Panel(World world, SceneObject parent, string name, string sprite, Vec2 anchor, Vec2 at, Vec2 size, Vec2 pivot)
    {
        SceneObject o = Image(world, parent, name, sprite, anchor, at, size, pivot);
        o.GetComponent<UIImage>()!.raycastTarget = true;
        return o;
    }

    internal static SceneObject Image(World world, SceneObject parent, string name, string sprite, Vec2 anchor, Vec2 at, Vec2 size, Vec2? pivot = null)
    {
        var o = new SceneObject(world, name, parent);
        // Without a pivot the anchor doubles as one: (0.5, 0.5) with offset zero centres the image
        // in its parent, while (1, 0.5) with x -10 puts its right edge 10 units inside the
        // parent's.
        o.AddComponent<UIRect>().Place(anchor, at, size, pivot ?? anchor);
        UIImage image = o.AddComponent<UIImage>();
        image.sprite = world.sprites.Find(sprite);
        // A sprite the registry lacks does not stop the build; the image keeps its place and size
        // and gets a partly see-through brown instead.
        if (image.sprite == null) image.color = new ColorRgba(0.35f, 0.22f, 0.12f, 0.85f);
        return o;
    }

    internal static UIText Label(World world, SceneObject parent, string name, string text, float size, Vec2 anchor, Vec2 at, Vec2 box, TextAlign align, ColorRgba color)
    {
        var o = new SceneObject(world, name, parent);
        o.AddComponent<UIRect>().Place(anchor, at, box, anchor);
        UIText t = o.AddComponent<UIText>();
        t.text = text;
        t.fontSize = size;
        t.alignment = align;
        t.color = color;
        t.outline = Ink;
        t.raycastTarget = false;
        return t;
    }
}

/// <summary>Keeps a HUD element over a point of the town, and shows its content only while the target object shows.</summary>
public sealed class UIWorldAnchor : Component
{
    public SceneObject? target;
    public Vec3 offset;
    public SceneObject? shown;
    UIRect? rect;
    Canvas? canvas;

    protected override void LateUpdate()
    {
        // Rect and canvas are looked up on first use and kept. While either is missing, the
        // label's visibility is still updated but its position is not.
        rect ??= GetComponent<UIRect>();
        canvas ??= gameObject.GetComponentInParent<Canvas>();
        // A null, destroyed or inactive target hides the label, and the order matters: a destroyed
        // target is ruled out before its active state or position is read.
        bool visible = target != null && !target.IsDestroyed && target.activeInHierarchy;
        // Beyond the composed view (the ground around it in a window of another shape) a label
        // would give away what the view hides.
        Camera? cam = world.mainCamera;
        // Tests the offset point, not the target's own position, so a label can vanish while its
        // object is still in view. With no main camera the test is skipped.
        if (visible && cam != null && !cam.InComposedView(target!.position + offset)) visible = false;
        if (shown != null && shown.activeSelf != visible) shown.SetActive(visible);
        if (!visible || rect == null || canvas == null) return;
        // The canvas point is used as it is because WorldLabel places the holder with anchor (0,
        // 0) and a centred pivot, so the label's middle lands on it. While hidden, the label keeps
        // its last position.
        rect.anchoredPosition = canvas.WorldToCanvasPoint(target!.position + offset);
    }
}
