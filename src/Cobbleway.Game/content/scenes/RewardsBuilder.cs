/*
 * Builds the reward objects of the main scene and connects them to each other, to the ad manager
 * and to analytics. Build runs once per scene: it makes four popups on the popup layer's canvas,
 * then the income multiplier and the gift in the town, and last puts the shared instances into the
 * world's GameServices. Each popup method follows one path: Popup makes the window, a component is
 * added to its root, Window ties closing to one of that component's handlers, and the content is
 * laid on the panel. The popups come first because the gift controller and the services take them
 * from parts.
 */
using Cobbleway.Engine;
using Halvex.Ads;
using Halvex.Analytics;

namespace Halvex.Cobbleway;

/// <summary>
/// The main scene's rewards: the random gift (its object in the town and its two popups), the
/// ad-watch income multiplier, the welcome and rating popups, on a canvas of their own above the HUD.
/// </summary>
internal static class RewardsBuilder
{
    static readonly ColorRgba Dim = new(0.1f, 0.06f, 0.03f, 0.6f);
    /// <summary>
    /// The middle of a parent, used as the anchor for pictures and labels inside a group or a
    /// button.
    /// </summary>
    static readonly Vec2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Needs parts.topBar and parts.popups filled beforehand, since both are dereferenced straight
    /// away. It fills in popupCanvas, the four popups, adsIncome and giftController for the code
    /// that uses parts afterwards.
    /// </summary>
    public static void Build(World world, DesignData data, MainScene.Parts parts)
    {
        AAdManager ads = AdManagerFactory.GetAdManager();
        GameAnalytics analytics = GameAnalytics.Facade;
        parts.topBar.isRewardedVideoAvailable = ads.IsRewardedVideoAvailable;

        // On the popup layer's canvas, so one game popup shows at a time with the others.
        parts.popupCanvas = parts.popups.canvas;
        SceneObject canvasObject = parts.popupCanvas.gameObject;

        parts.randomGiftPopup = RandomGiftPopup(world, canvasObject, ads);
        parts.freeGiftPopup = FreeGiftPopup(world, canvasObject);
        parts.welcomePopup = WelcomePopup(world, canvasObject, data, ads);
        parts.ratingPopup = RatingPopup(world, canvasObject, data);

        var multiplierObject = new SceneObject(world, nameof(AdsIncomeMultipleManager));
        // The same instance goes into parts here and into GameServices below, so both routes reach
        // one multiplier and its state.
        AdsIncomeMultipleManager multiplier = parts.adsIncome = multiplierObject.AddComponent<AdsIncomeMultipleManager>();
        multiplier.gameSettings = data.GameSettings;
        multiplier.topBar = parts.topBar;
        multiplier.adManager = ads;
        multiplier.analytics = analytics;

        // The controller goes on this root and the picture on a child, so switching the picture
        // off leaves the controller's own object active.
        var giftRoot = new SceneObject(world, nameof(RandomGiftController));
        var giftImage = new SceneObject(world, "GiftImage", giftRoot) { position = data.Gifts.giftPosition };
        SpriteRenderer r = giftImage.AddComponent<SpriteRenderer>();
        r.sprite = world.sprites.Find(ArtNames.Icon("gift"));
        r.sortingLayer = SortingLayer.Overlay;
        giftImage.localScale = new Vec3(1.8f, 1.8f, 1f);
        giftImage.AddComponent<ClipAnimation>().clip = AnimationClip.Bob("GiftBob", 0.15f, 0.9f);
        ClickArea area = giftImage.AddComponent<ClickArea>();
        area.size = new Vec2(1.2f, 1.2f);
        // The gift starts hidden; the controller receives giftImage below and so has the object it
        // needs to show it.
        giftImage.SetActive(false);
        RandomGiftController gift = parts.giftController = giftRoot.AddComponent<RandomGiftController>();
        gift.gameSettings = data.GameSettings;
        gift.rewardMasters = data.Gifts.rewardMasters;
        gift.giftImage = giftImage;
        // Both popups must already be in parts, or the controller would be handed null.
        gift.randomGiftPopup = parts.randomGiftPopup;
        gift.freeGiftPopup = parts.freeGiftPopup;
        gift.coreCoefficient = data.CoreCoefficient;
        gift.topBar = parts.topBar;
        gift.adManager = ads;
        gift.analytics = analytics;

        // Other code finds the rewards through the world's services. One analytics object fills
        // all four analytics slots, so a replacement has to satisfy each slot's type.
        GameServices services = GameServices.Of(world);
        services.adService = ads;
        services.adsIncomeMultiplier = multiplier;
        services.welcomePopup = parts.welcomePopup;
        services.ratingPopup = parts.ratingPopup;
        services.gameAnalytics = analytics;
        services.entranceAnalytics = analytics;
        services.boardingGateAnalytics = analytics;
        services.transportHouseAnalytics = analytics;
    }

    // ---- pieces --------------------------------------------------------------------------------

    /// <summary>A popup window of the popup layer; its content goes on the hide panel inside the frame.</summary>
    static SceneObject Popup(World world, SceneObject canvas, string name, Vec2 size, string title, out SceneObject panel)
    {
        // The size callers give leaves out an extra 36 by 62, added here: the random gift's 620 by
        // 460 becomes a window of 656 by 522. Change this sum and all four popups change size.
        PopupKit.Window w = PopupKit.MakeWindow(world, canvas, name, size + new Vec2(36f, 62f), title);
        panel = w.panel;
        return w.root;
    }

    /// <summary>
    /// Shorthand for the offsets in the popup layouts. In canvas space y grows downwards: an anchor
    /// with y 0 is the top edge, and one with y 1 is the bottom edge, where offsets are negative to
    /// move up.
    /// </summary>
    static Vec2 Vector(float x, float y) => new(x, y);

    // Esc, the backdrop and the cross answer as the popup's own leaving button does.
    static UIPopup Window(SceneObject root, Action onClose)
    {
        // Relies on MakeWindow having put a UIPopup on the root; without one, the next line
        // throws.
        UIPopup window = root.GetComponent<UIPopup>()!;
        window.onClose = onClose;
        return window;
    }

    /// <summary>
    /// Wrapped, centred text placed from the top middle of its parent. The colour is nullable
    /// because a default argument must be a compile-time constant, so null stands for brown.
    /// </summary>
    static UIText Text(World world, SceneObject parent, string name, string text, float size, Vec2 at, Vec2 box, ColorRgba? color = null)
    {
        UIText t = UiKit.Label(world, parent, name, text, size, new Vec2(0.5f, 0f), at, box, TextAlign.Center, color ?? UiKit.Brown, ColorRgba.clear);
        t.overflow = TextOverflow.Wrap;
        return t;
    }

    // ---- random gift ---------------------------------------------------------------------------

    static UIRandomGift RandomGiftPopup(World world, SceneObject canvas, AAdManager ads)
    {
        SceneObject root = Popup(world, canvas, "RandomGiftPopup", new Vec2(620f, 460f), "A gift!", out SceneObject panel);
        // Added before the window and button wiring because their callbacks are methods of this
        // very instance.
        UIRandomGift popup = root.AddComponent<UIRandomGift>();
        popup.popupObject = root;
        popup.popup = Window(root, popup.OnCloseButtonClicked);
        popup.adManager = ads;

        // Hung by its top edge, the box covers y 70 to 220, which keeps it above the description
        // placed at 236.
        SceneObject pictures = UiKit.Box(world, panel, "Pictures", new Vec2(0.5f, 0f), Vector(-120f, 70f), new Vec2(150f, 150f), new Vec2(0.5f, 0f));
        // The five groups fill the same box and each starts inactive, so two switched on together
        // would draw over one another.
        popup.incomeBoosterComponent = Group(world, pictures, "IncomeBooster", "coin");
        popup.reduceCostComponent = Group(world, pictures, "ReduceCost", "ticket");
        popup.speedBoosterComponent = Group(world, pictures, "SpeedBooster", "speed");
        popup.fameBoosterComponent = Group(world, pictures, "FameBooster", "star");
        popup.coinByCpsComponent = Group(world, pictures, "CoinByCps", "coin");
        // A child of the income group, so it appears and disappears with it; ValueRight sits on
        // the panel and follows no group.
        popup.valueTextIncome = UiKit.Label(world, popup.incomeBoosterComponent, "Value", "", 40f, new Vec2(0.5f, 1f), Vector(0f, 6f), new Vec2(150f, 50f));
        popup.valueTextRightAligned = UiKit.Label(world, panel, "ValueRight", "", 54f, new Vec2(0.5f, 0f), Vector(110f, 110f), new Vec2(240f, 70f), TextAlign.Left);
        popup.effectDesc = Text(world, panel, "EffectDesc", "", 28f, Vector(0f, 236f), new Vec2(560f, 70f));
        Pair(panel, pictures, popup.valueTextRightAligned);

        // This box covers y 304 to 344, the same band as the well-done and confirm lines below.
        // The popup holds all three separately, since the watch line and the other two cannot be
        // read together.
        SceneObject watch = UiKit.Box(world, panel, "Watch", new Vec2(0.5f, 0f), Vector(0f, 304f), new Vec2(560f, 40f), new Vec2(0.5f, 0f));
        Text(world, watch, "WatchText", "Watch a short film to take it", 24f, Vector(0f, 0f), new Vec2(560f, 36f));
        popup.watchComponent = watch;
        popup.welldoneText = Text(world, panel, "WelldoneText", "Well done!", 34f, Vector(0f, 282f), new Vec2(560f, 40f), Art.GreenUiDark);
        popup.confirmText = Text(world, panel, "ConfirmText", "Your gift starts now.", 24f, Vector(0f, 318f), new Vec2(560f, 30f));
        // Hung from the panel's bottom edge by its own bottom edge, so -28 leaves 28 units beneath
        // it.
        popup.okButton = UiKit.Button(world, panel, "OkButton", ArtNames.ButtonGreen, "OK", new Vec2(0.5f, 1f), Vector(0f, -28f), new Vec2(220f, 70f),
            popup.OnOkButtonClicked, 32f, new Vec2(0.5f, 1f));
        return popup;
    }

    // The reward's picture and its amount, centred together in the popup.
    static void Pair(SceneObject panel, SceneObject picture, UIText amount)
    {
        // Goes on the panel, which is the direct parent of both picture and amount in all three
        // popups that use it. The picture must carry a UIRect.
        CentredPair pair = panel.AddComponent<CentredPair>();
        pair.picture = picture.GetComponent<UIRect>();
        pair.label = amount;
    }

    /// <summary>
    /// One kind of reward's picture, stretched over the parent box and returned inactive; the
    /// caller keeps the reference so that the popup can switch it on.
    /// </summary>
    static SceneObject Group(World world, SceneObject parent, string name, string icon)
    {
        SceneObject g = UiKit.Fill(world, parent, name);
        UiKit.Image(world, g, "Picture", ArtNames.Icon(icon), Centre, Vector(0f, -10f), new Vec2(130f, 130f));
        g.SetActive(false);
        return g;
    }

    static UIFreeGift FreeGiftPopup(World world, SceneObject canvas)
    {
        SceneObject root = Popup(world, canvas, "FreeGiftPopup", new Vec2(620f, 440f), "A free gift!", out SceneObject panel);
        UIFreeGift popup = root.AddComponent<UIFreeGift>();
        popup.popupObject = root;
        // Esc, the backdrop and the cross run the same handler as the "Take it" button, so a
        // change to that handler affects every one of these exits.
        popup.popup = Window(root, popup.OnExitButtonClicked);
        // The gift is paid in the coins the whole game counts in.
        UIImage picture = UiKit.Image(world, panel, "Picture", ArtNames.Icon("coin"), new Vec2(0.5f, 0f), Vector(-110f, 86f), new Vec2(126f, 126f), new Vec2(0.5f, 0f));
        popup.valueText = UiKit.Label(world, panel, "Value", "", 50f, new Vec2(0.5f, 0f), Vector(100f, 110f), new Vec2(260f, 70f), TextAlign.Left);
        Pair(panel, picture.gameObject, popup.valueText);
        popup.descriptionText = Text(world, panel, "Description", "", 28f, Vector(0f, 236f), new Vec2(560f, 70f));
        UiKit.Button(world, panel, "ExitButton", ArtNames.ButtonOrange, "Take it", new Vec2(0.5f, 1f), Vector(-130f, -28f), new Vec2(220f, 70f),
            popup.OnExitButtonClicked, 30f, new Vec2(0.5f, 1f));
        // The button's own caption is empty because an icon and a separate label fill it: the icon
        // covers x 14 to 58 of the 220 width, and the label is moved 22 right of centre to make
        // room.
        UIButton watch = UiKit.Button(world, panel, "WatchButton", ArtNames.ButtonGreen, "", new Vec2(0.5f, 1f), Vector(130f, -28f), new Vec2(220f, 70f),
            popup.OnWatchButtonClicked, 30f, new Vec2(0.5f, 1f));
        UiKit.Image(world, watch.gameObject, "Video", ArtNames.Icon("video"), new Vec2(0f, 0.5f), Vector(14f, 0f), new Vec2(44f, 44f), new Vec2(0f, 0.5f));
        popup.watchText = UiKit.Label(world, watch.gameObject, "WatchText", "", 30f, Centre, Vector(22f, 0f), new Vec2(150f, 60f));
        return popup;
    }

    // ---- welcome and rating --------------------------------------------------------------------

    static UIWelcome WelcomePopup(World world, SceneObject canvas, DesignData data, AAdManager ads)
    {
        SceneObject root = Popup(world, canvas, "WelcomePopup", new Vec2(640f, 450f), "Welcome back!", out SceneObject panel);
        UIWelcome popup = root.AddComponent<UIWelcome>();
        popup.popupObject = root;
        // Closing the window in any way runs the same handler as "Collect".
        popup.popup = Window(root, popup.OnExitButtonClicked);
        popup.gameSettings = data.GameSettings;
        popup.adManager = ads;
        Text(world, panel, "Caption", "While you were away, your company earned", 26f, Vector(0f, 84f), new Vec2(580f, 40f));
        UIImage coin = UiKit.Image(world, panel, "Coin", ArtNames.Icon("coin"), new Vec2(0.5f, 0f), Vector(-165f, 140f), new Vec2(80f, 80f), new Vec2(0.5f, 0f));
        popup.incomeText = UiKit.Label(world, panel, "Income", "", 56f, new Vec2(0.5f, 0f), Vector(30f, 140f), new Vec2(320f, 80f), TextAlign.Left);
        Pair(panel, coin.gameObject, popup.incomeText);
        UiKit.Button(world, panel, "CollectButton", ArtNames.ButtonOrange, "Collect", new Vec2(0.5f, 1f), Vector(-140f, -30f), new Vec2(230f, 74f),
            popup.OnExitButtonClicked, 30f, new Vec2(0.5f, 1f));
        // With centres at -140 and 140 and a width of 230, the two buttons leave a gap of 50
        // between them.
        UIButton video = UiKit.Button(world, panel, "ViewAdsButton", ArtNames.ButtonGreen, "", new Vec2(0.5f, 1f), Vector(140f, -30f), new Vec2(230f, 74f),
            popup.OnViewAdsClicked, 30f, new Vec2(0.5f, 1f));
        UiKit.Image(world, video.gameObject, "Video", ArtNames.Icon("video"), new Vec2(0f, 0.5f), Vector(16f, 0f), new Vec2(48f, 48f), new Vec2(0f, 0.5f));
        popup.multiplierText = UiKit.Label(world, video.gameObject, "Multiplier", "", 34f, Centre, Vector(24f, 0f), new Vec2(150f, 60f));
        // The popup keeps the button itself as well as its label, so it can act on the whole
        // button.
        popup.viewAdsButton = video;
        Text(world, panel, "VideoNote", "or watch a short film for more", 22f, Vector(0f, 240f), new Vec2(580f, 34f));
        return popup;
    }

    static UIRatingPopup RatingPopup(World world, SceneObject canvas, DesignData data)
    {
        SceneObject root = Popup(world, canvas, "RatingPopup", new Vec2(600f, 400f), "Enjoying the town?", out SceneObject panel);
        UIRatingPopup popup = root.AddComponent<UIRatingPopup>();
        popup.popupObject = root;
        // Leaving by Esc, the backdrop or the cross counts as "Not now"; only the "Rate" button
        // runs the yes handler.
        popup.popup = Window(root, popup.OnNoButtonClicked);
        popup.gameSettings = data.GameSettings;
        SceneObject stars = UiKit.Box(world, panel, "Stars", new Vec2(0.5f, 0f), Vector(0f, 90f), new Vec2(400f, 80f), new Vec2(0.5f, 0f));
        // Stars are placed by their left edges, 80 apart and 76 wide: the last starts at 320 and
        // ends at 396, inside the 400 box. Another star would need a wider box.
        for (int i = 0; i < 5; i++) UiKit.Image(world, stars, "Star" + i, ArtNames.Icon("star"), new Vec2(0f, 0.5f), Vector(i * 80f, 0f), new Vec2(76f, 76f), new Vec2(0f, 0.5f));
        Text(world, panel, "Question", "Would you rate Cobbleway on its page?", 28f, Vector(0f, 190f), new Vec2(540f, 70f));
        UiKit.Button(world, panel, "NoButton", ArtNames.ButtonGrey, "Not now", new Vec2(0.5f, 1f), Vector(-130f, -30f), new Vec2(220f, 70f),
            popup.OnNoButtonClicked, 30f, new Vec2(0.5f, 1f));
        UiKit.Button(world, panel, "YesButton", ArtNames.ButtonGreen, "Rate", new Vec2(0.5f, 1f), Vector(130f, -30f), new Vec2(220f, 70f),
            popup.OnYesButtonClicked, 30f, new Vec2(0.5f, 1f));
        return popup;
    }
}
