using System.Globalization;
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Halvex.Ads;

/// <summary>
/// The full-screen sequence the game draws as a rewarded "video": a little film of a cart rolling
/// through the town, the seconds left until the reward, and a close button that gives the reward
/// up. It lies over everything else and blocks the town while it runs.
/// </summary>
public sealed class RewardedVideoScreen : Component
{
    public const string ObjectName = "RewardedVideo";
    public const string CloseButtonName = "CloseButton";

    const float FilmWidth = 760f, FilmHeight = 380f;

    RewardedVideoSdk? sdk;
    UIText? countdown;
    UIImage? progressFill;
    UIRect? cart;
    UIImage? cartImage;
    UIImage? cartFrontImage;
    readonly Sprite?[] cartFrames = new Sprite?[4];
    readonly Sprite?[] pullerFrames = new Sprite?[4];
    UIImage? sun;
    int shownSeconds = -1;
    float clock;

    /// <summary>The close button (tests and the simple player press it).</summary>
    public UIButton? closeButton;

    /// <summary>Builds the screen in the world, on top of every canvas there.</summary>
    public static RewardedVideoScreen Open(World world, RewardedVideoSdk sdk)
    {
        var root = new SceneObject(world, ObjectName);
        // Canvases draw in the order they were enabled: one made now draws last, over the HUD and popups.
        root.AddComponent<Canvas>();
        RewardedVideoScreen screen = root.AddComponent<RewardedVideoScreen>();
        screen.sdk = sdk;
        screen.Build(world, root);
        return screen;
    }

    void Build(World world, SceneObject root)
    {
        UiKit.Backdrop(world, root, "Backdrop", new ColorRgba(0.09f, 0.06f, 0.04f, 0.94f));
        var frame = UiKit.Image(world, root, "Frame", ArtNames.PanelWood, new Vec2(0.5f, 0.5f), new Vec2(0f, -10f), new Vec2(FilmWidth + 48f, FilmHeight + 48f)).gameObject;

        // The film: sky, hills, road, a palm and the sun, and a cart that rolls across.
        SceneObject film = UiKit.Box(world, frame, "Film", new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(FilmWidth, FilmHeight));
        var sky = UiKit.Fill(world, film, "Sky").AddComponent<UIImage>();
        sky.color = ColorRgba.FromHex("#f6cf8a");
        sky.raycastTarget = false;
        sun = UiKit.Image(world, film, "Sun", ArtNames.Coin, new Vec2(0f, 0f), new Vec2(560f, 40f), new Vec2(90f, 90f));
        sun.color = new ColorRgba(1f, 0.93f, 0.7f, 1f);
        UiKit.Image(world, film, "Volcano", ArtNames.Volcano, new Vec2(0f, 1f), new Vec2(20f, -120f), new Vec2(300f, 210f), new Vec2(0f, 1f));
        var ground = UiKit.Box(world, film, "Ground", new Vec2(0.5f, 1f), Vec2.zero, new Vec2(FilmWidth, 140f), new Vec2(0.5f, 1f)).AddComponent<UIImage>();
        ground.color = ColorRgba.FromHex("#94b04b");
        ground.raycastTarget = false;
        var road = UiKit.Box(world, film, "Road", new Vec2(0.5f, 1f), new Vec2(0f, -40f), new Vec2(FilmWidth, 46f), new Vec2(0.5f, 1f)).AddComponent<UIImage>();
        road.color = ColorRgba.FromHex("#c99b62");
        road.raycastTarget = false;
        UiKit.Image(world, film, "Palm", ArtNames.Palm, new Vec2(1f, 1f), new Vec2(-40f, -70f), new Vec2(150f, 230f), new Vec2(1f, 1f));
        UiKit.Image(world, film, "Station", ArtNames.Station(1), new Vec2(0f, 1f), new Vec2(250f, -66f), new Vec2(210f, 180f), new Vec2(0f, 1f));
        for (int f = 0; f < cartFrames.Length; f++)
        {
            cartFrames[f] = world.sprites.Find(ArtNames.Cart(ArtNames.OneSeat, "DownRight", ArtNames.Run, f));
            pullerFrames[f] = world.sprites.Find(ArtNames.CartFront(ArtNames.OneSeat, "DownRight", ArtNames.Run, f));
        }
        cartImage = UiKit.Image(world, film, "Cart", null, new Vec2(0f, 1f), new Vec2(-160f, -28f), new Vec2(190f, 150f), new Vec2(0f, 1f));
        cartImage.color = ColorRgba.white;
        cart = cartImage.rectTransform;
        cartFrontImage = UiKit.Fill(world, cartImage.gameObject, "Front").AddComponent<UIImage>();
        cartFrontImage.raycastTarget = false;

        UiKit.Label(world, root, "Title", "A short film from the town", 34f, new Vec2(0.5f, 0f), new Vec2(0f, 40f), new Vec2(900f, 50f));
        countdown = UiKit.Label(world, root, "Countdown", "", 30f, new Vec2(0.5f, 1f), new Vec2(0f, -74f), new Vec2(900f, 44f));

        var bar = UiKit.Image(world, root, "Progress", ArtNames.BarBack, new Vec2(0.5f, 1f), new Vec2(0f, -36f), new Vec2(FilmWidth, 26f));
        progressFill = UiKit.Image(world, bar.gameObject, "Fill", ArtNames.BarFill, new Vec2(0f, 0.5f), Vec2.zero, new Vec2(FilmWidth, 26f), new Vec2(0f, 0.5f));
        progressFill.fillMethod = FillMethod.Horizontal;
        progressFill.fillAmount = 0f;

        closeButton = UiKit.Button(world, root, CloseButtonName, ArtNames.ButtonGrey, "Close (no reward)", new Vec2(1f, 0f), new Vec2(-24f, 24f),
            new Vec2(250f, 58f), OnCloseClicked, 24f);
        Refresh();
    }

    void OnCloseClicked() => sdk?.CloseVideo();

    /// <summary>Removes the screen (the layer calls this when the video ends or is closed).</summary>
    public void Close()
    {
        if (!IsDestroyed) world.Destroy(gameObject);
    }

    protected override void Update()
    {
        clock += world.time.deltaTime;
        Refresh();
    }

    void Refresh()
    {
        if (sdk == null) return;
        float progress = sdk.Progress;
        if (progressFill != null) progressFill.fillAmount = progress;
        int seconds = (int)MathF.Ceiling(sdk.RemainingSeconds);
        if (seconds != shownSeconds && countdown != null)
        {
            shownSeconds = seconds;
            countdown.text = string.Format(CultureInfo.InvariantCulture, "Watch to the end for your reward: {0}", seconds);
        }
        if (cart != null) cart.anchoredPosition = new Vec2(-160f + (FilmWidth + 160f) * progress, -28f);
        if (cartImage != null)
        {
            int f = (int)(clock * 10f) % cartFrames.Length;
            cartImage.sprite = cartFrames[f];
            if (cartFrontImage != null) cartFrontImage.sprite = pullerFrames[f];
        }
        if (sun != null) sun.rectTransform!.anchoredPosition = new Vec2(560f, 40f + 20f * progress);
    }
}
