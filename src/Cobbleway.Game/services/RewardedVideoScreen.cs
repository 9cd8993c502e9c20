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
    // The cart's feet on the film's track, and the track's rise from left to right.
    const float CartY = 15f, TrackRise = 25f;

    RewardedVideoSdk? sdk;
    UIText? countdown;
    UIImage? progressFill;
    UIRect? cart;
    UIImage? cartImage;
    UIImage? cartFrontImage;
    readonly Sprite?[] cartFrames = new Sprite?[4];
    readonly Sprite?[] pullerFrames = new Sprite?[4];
    int shownSeconds = -1;
    float clock;

    /// <summary>The close button (tests and the simple player press it).</summary>
    public UIButton? closeButton;

    /// <summary>Builds the screen in the world, on top of every canvas there.</summary>
    public static RewardedVideoScreen Open(World world, RewardedVideoSdk sdk)
    {
        var root = new SceneObject(world, ObjectName);
        // Canvases draw in the order they were enabled: one made now draws last, over the HUD and popups.
        root.AddComponent<Canvas>().narrowestWidth = UiKit.NarrowestWidth;
        RewardedVideoScreen screen = root.AddComponent<RewardedVideoScreen>();
        screen.sdk = sdk;
        screen.Build(world, root);
        return screen;
    }

    void Build(World world, SceneObject root)
    {
        UiKit.Backdrop(world, root, "Backdrop", new ColorRgba(0.09f, 0.06f, 0.04f, 0.94f));
        var frame = UiKit.Image(world, root, "Frame", ArtNames.PanelWood, new Vec2(0.5f, 0.5f), new Vec2(0f, -10f), new Vec2(FilmWidth + 48f, FilmHeight + 48f)).gameObject;

        // The film: the land and its track, and a cart rolling across it.
        SceneObject film = UiKit.Image(world, frame, "Film", StoryArt.Film, new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(FilmWidth, FilmHeight)).gameObject;
        // The cart drives in from off the film and out past its edge: only the film shows it.
        film.AddComponent<UIClip>();
        for (int f = 0; f < cartFrames.Length; f++)
        {
            cartFrames[f] = world.sprites.Find(ArtNames.Cart(ArtNames.OneSeat, "DownRight", ArtNames.Run, f));
            pullerFrames[f] = world.sprites.Find(ArtNames.CartFront(ArtNames.OneSeat, "DownRight", ArtNames.Run, f));
        }
        cartImage = UiKit.Image(world, film, "Cart", null, new Vec2(0f, 1f), new Vec2(-160f, CartY), new Vec2(190f, 215f), new Vec2(0f, 1f));
        cartImage.color = ColorRgba.white;
        cart = cartImage.rectTransform;
        cartFrontImage = UiKit.Fill(world, cartImage.gameObject, "Front").AddComponent<UIImage>();
        cartFrontImage.raycastTarget = false;

        UiKit.Label(world, root, "Title", "A short film from the town", 34f, new Vec2(0.5f, 0f), new Vec2(0f, 40f), new Vec2(900f, 50f));
        countdown = UiKit.Label(world, root, "Countdown", "", 30f, new Vec2(0.5f, 1f), new Vec2(0f, -74f), new Vec2(900f, 44f));

        var bar = UiKit.Box(world, root, "Progress", new Vec2(0.5f, 1f), new Vec2(0f, -36f), new Vec2(FilmWidth, 22f)).AddComponent<UIImage>();
        bar.color = ColorRgba.FromHex("#5a3a24");
        bar.cornerRadius = 11f;
        bar.raycastTarget = false;
        progressFill = UiKit.Box(world, bar.gameObject, "Fill", new Vec2(0f, 0.5f), Vec2.zero, new Vec2(0f, 22f), new Vec2(0f, 0.5f)).AddComponent<UIImage>();
        progressFill.color = ColorRgba.FromHex("#6dbb3c");
        progressFill.cornerRadius = 11f;
        progressFill.raycastTarget = false;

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
        if (progressFill?.rectTransform is { } fill) fill.sizeDelta = new Vec2(MathF.Max(22f, FilmWidth * progress), 22f);
        int seconds = (int)MathF.Ceiling(sdk.RemainingSeconds);
        if (seconds != shownSeconds && countdown != null)
        {
            shownSeconds = seconds;
            countdown.text = string.Format(CultureInfo.InvariantCulture, "Watch to the end for your reward ({0} s)", seconds);
        }
        if (cart != null) cart.anchoredPosition = new Vec2(-160f + (FilmWidth + 160f) * progress, CartY - TrackRise * progress);
        if (cartImage != null)
        {
            int f = (int)(clock * 10f) % cartFrames.Length;
            cartImage.sprite = cartFrames[f];
            if (cartFrontImage != null) cartFrontImage.sprite = pullerFrames[f];
        }
    }
}
