using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Builds the start scene: the story's picture in a wooden frame (a tap anywhere completes the
/// text or turns the page), the page text on a hide banner under it, and the skip and start
/// buttons, both leading to the game.
/// </summary>
public static class StartScene
{
    public const string SceneName = "StartScene";

    static readonly ColorRgba Backdrop = ColorRgba.FromHex("#4a2c1a");

    public static void Register(World world, DesignData data)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(data);
        TownArt.Register(world.sprites);
        StoryArt.Register(world.sprites);
        world.RegisterScene(SceneName, w => Build(w, data));
    }

    public static UITutorialManager Build(World world, DesignData data)
    {
        var cameraObject = new SceneObject(world, "Main Camera");
        cameraObject.AddComponent<Camera>().backgroundColor = Backdrop;

        // The window's own keys (fullscreen, screenshot) work from the first picture on.
        new SceneObject(world, nameof(DesktopHotkeys)).AddComponent<DesktopHotkeys>();

        var canvasObject = new SceneObject(world, "StartCanvas");
        canvasObject.AddComponent<Canvas>();
        UIImage back = UiKit.Backdrop(world, canvasObject, "Backdrop", Backdrop);
        back.raycastTarget = false;

        var top = new Vec2(0.5f, 0f);
        UiKit.Image(world, canvasObject, "Frame", ArtNames.PanelWood, top, new Vec2(0f, 18f), new Vec2(StoryArt.PageWidth + 44f, StoryArt.PageHeight + 44f), top);

        // The manager sits on the picture; a clear cover over the whole screen takes every tap for it.
        UIImage picture = UiKit.Image(world, canvasObject, "Tutorial", StoryArt.Page(0), top, new Vec2(0f, 40f), new Vec2(StoryArt.PageWidth, StoryArt.PageHeight), top);
        UITutorialManager manager = picture.gameObject.AddComponent<UITutorialManager>();
        var cover = new SceneObject(world, "TapArea", picture.gameObject);
        cover.AddComponent<UIRect>().Stretch(-400f, -100f, -400f, -400f);
        UIImage coverImage = cover.AddComponent<UIImage>();
        coverImage.color = ColorRgba.clear;
        coverImage.raycastTarget = true;

        SceneObject banner = UiKit.Image(world, canvasObject, "TextPanel", ArtNames.PanelHide, new Vec2(0.5f, 1f), new Vec2(-90f, -24f), new Vec2(960f, 150f), new Vec2(0.5f, 1f)).gameObject;
        UIText text = UiKit.Label(world, banner, "Content", "", 30f, new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(900f, 120f), TextAlign.Left, UiKit.Brown, ColorRgba.clear);
        text.overflow = TextOverflow.Wrap;

        UIButton skip = UiKit.Button(world, canvasObject, "SkipButton", ArtNames.ButtonGrey, "Skip", new Vec2(1f, 1f), new Vec2(-40f, -60f),
            new Vec2(180f, 76f), manager.LoadGameScene, 32f);
        UIButton start = UiKit.Button(world, canvasObject, "StartButton", ArtNames.ButtonGreen, "Start", new Vec2(1f, 1f), new Vec2(-40f, -60f),
            new Vec2(180f, 76f), manager.LoadGameScene, 34f);

        // Once a page's text is whole, a soft line tells a new player how to go on.
        UIText hint = UiKit.Label(world, banner, "TapHint", StoryTapHint.Text, 20f, new Vec2(1f, 1f), new Vec2(-24f, -10f), new Vec2(300f, 28f),
            TextAlign.Right, UiKit.Brown, ColorRgba.clear);
        hint.raycastTarget = false;
        StoryTapHint tapHint = hint.gameObject.AddComponent<StoryTapHint>();
        tapHint.story = manager;
        tapHint.label = hint;

        manager.gameSettings = data.GameSettings;
        manager.content = text;
        manager.startButton = start.gameObject;
        manager.skipButton = skip.gameObject;
        var pages = new Sprite?[StoryArt.PageCount];
        for (int i = 0; i < pages.Length; i++) pages[i] = world.sprites.Find(StoryArt.Page(i));
        manager.tutorialSprites = pages;
        return manager;
    }
}
