/*
 * Registers the demo's content with a World and builds its two scenes, which differ only in how
 * many cavemen they hold. Register must run first on the same world, because Build fetches
 * sprites, the click sound and the caveman template by name. Build then creates the camera,
 * ground, decor, walkers and UI in turn, placing ground objects through IsoToWorld. The moving
 * parts are left to the DemoWalker, DemoClickCounter and DemoRadialLoop components, which get
 * their settings and references here.
 */
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The platform demo: cavemen pacing an isometric meadow crossed by cobbled paths, a button that
/// counts clicks, a ring that fills in a loop and a title label. It proves the hosts and is
/// replaced by the game's own scenes.
/// </summary>
public static class DemoScene
{
    public const string SceneName = "Demo";
    /// <summary>The same scene with a crowd of walkers, for frame-cost measurements.</summary>
    public const string CrowdSceneName = "DemoCrowd";
    public const string CavemanTemplate = "DemoCaveman";
    public const string ClickSound = "click";
    public const int DefaultWalkers = 6;
    public const int CrowdWalkers = 500;

    /// <summary>Tiles from the centre to the edge of the ground diamond.</summary>
    public const int GroundRadius = 4;
    // One isometric step: half a tile across and a quarter down, in world units.
    public static readonly Vec2 IsoU = new(0.64f, 0.32f);
    /// <summary>
    /// Mirrors IsoU in x. The steps are half of a 1.28 by 0.64 tile, so a change to the tile's
    /// pixel size or to DemoArt.PixelsPerUnit has to be matched here.
    /// </summary>
    public static readonly Vec2 IsoV = new(-0.64f, 0.32f);
    /// <summary>
    /// World position of grid point (0, 0); changing it moves the tiles, decor and walkers
    /// together, since all are placed through IsoToWorld.
    /// </summary>
    public static readonly Vec2 GroundCentre = new(0f, -0.35f);

    /// <summary>
    /// Adds u steps of IsoU and v steps of IsoV to the centre, with z left at 0. Fractions are
    /// allowed, and whole numbers are tile centres: (4, 1) gives x = 2.56 - 0.64 = 1.92 and y =
    /// -0.35 + 1.28 + 0.32 = 1.25.
    /// </summary>
    public static Vec3 IsoToWorld(float u, float v) =>
        new(GroundCentre.x + u * IsoU.x + v * IsoV.x, GroundCentre.y + u * IsoU.y + v * IsoV.y, 0f);

    /// <summary>Registers the demo's art, template, sound and both scenes.</summary>
    public static void Register(World world)
    {
        // The art has to come first, as the walk frames are fetched from the registry a few lines
        // below.
        DemoArt.Register(world.sprites);
        AudioLibrary.For(world).Register(ClickSound, 0.045f);
        var frames = new Sprite?[DemoArt.WalkFrames];
        for (int i = 0; i < frames.Length; i++) frames[i] = world.sprites.Get(DemoArt.WalkFrame(i));
        // The clips are made once and captured by the template's callback, so spawning a crowd
        // does not build new ones for each caveman.
        var walk = new AnimationClip(DemoWalker.WalkState, 8f, loop: true).AddSprites(frames);
        // Standing still reuses walk frame 0, so there is no separate idle drawing.
        var idle = new AnimationClip(DemoWalker.IdleState, 2f, loop: true).AddSprites(frames[0]);
        world.RegisterTemplate(new Template(CavemanTemplate, root => BuildCaveman(root, walk, idle)));
        world.RegisterScene(SceneName, w => Build(w, DefaultWalkers));
        world.RegisterScene(CrowdSceneName, w => Build(w, CrowdWalkers));
    }

    /// <summary>
    /// Assembles one caveman on the template's root. The route, speed and rest time are not set
    /// here; BuildWalkers fills them in on each instance.
    /// </summary>
    static void BuildCaveman(SceneObject root, AnimationClip walk, AnimationClip idle)
    {
        var sr = root.AddComponent<SpriteRenderer>();
        // Gives the renderer a picture from the outset. It relies on the walk clip having at least
        // one track with one frame.
        sr.sprite = walk.SpriteTracks[0].frames[0];
        var animator = root.AddComponent<Animator>();
        animator.AddState(DemoWalker.WalkState, walk);
        animator.AddState(DemoWalker.IdleState, idle);
        root.AddComponent<DemoWalker>();
    }

    /// <summary>
    /// Adds to the world without clearing anything already there. A walker count of zero still
    /// creates the empty "People" parent.
    /// </summary>
    public static void Build(World world, int walkers)
    {
        var cameraObject = new SceneObject(world, "Main Camera");
        cameraObject.position = new Vec3(0f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 3.8f;
        camera.backgroundColor = ColorRgba.FromHex("#6f8a45");

        BuildGround(world);
        BuildDecor(world);
        BuildWalkers(world, walkers);
        BuildUi(world);
    }

    /// <summary>
    /// Lays 9 by 9 tiles, with u and v both running from -4 to 4 inclusive.
    /// </summary>
    static void BuildGround(World world)
    {
        var ground = new SceneObject(world, "Ground");
        Sprite grassA = world.sprites.Get(DemoArt.TileGrassA);
        Sprite grassB = world.sprites.Get(DemoArt.TileGrassB);
        Sprite path = world.sprites.Get(DemoArt.TilePath);
        for (int u = -GroundRadius; u <= GroundRadius; u++)
        {
            for (int v = -GroundRadius; v <= GroundRadius; v++)
            {
                var tile = new SceneObject(world, "Tile", ground);
                tile.position = IsoToWorld(u, v);
                // A hair bigger than the grid so antialiased edges do not leave seams.
                tile.localScale = new Vec3(1.02f, 1.02f, 1f);
                var sr = tile.AddComponent<SpriteRenderer>();
                // The column u = 0 and the row v = 1 become paths that cross at (0, 1). Elsewhere
                // the test picks grassB when u + v is a multiple of 4, which forms diagonal bands:
                // (1, 3) gives 16 & 3 = 0 and grassB, while (1, 2) gives 13 & 3 = 1 and grassA.
                // The mask works for negative sums as well.
                sr.sprite = u == 0 || v == 1 ? path : ((u * 7 + v * 3) & 3) == 0 ? grassB : grassA;
                // Only the tiles are given the Ground layer; decor and cavemen keep the renderer's
                // default.
                sr.sortingLayer = SortingLayer.Ground;
            }
        }
    }

    static void BuildDecor(World world)
    {
        var decor = new SceneObject(world, "Decor");
        // The last two arguments are grid coordinates. All six spots keep clear of the path tiles,
        // which cover u from -0.5 to 0.5 and v from 0.5 to 1.5.
        Place(world, decor, DemoArt.Tree, 3.2f, -3.3f);
        Place(world, decor, DemoArt.Tree, -3.3f, 3.1f);
        Place(world, decor, DemoArt.Tree, 3.4f, 3.3f);
        Place(world, decor, DemoArt.Rock, -2.6f, -3.2f);
        Place(world, decor, DemoArt.Rock, 2.2f, 3.6f);
        Place(world, decor, DemoArt.Rock, -3.5f, -0.4f);
    }

    /// <summary>
    /// The sprite key doubles as the object's name, so the trees share one name and so do the
    /// rocks.
    /// </summary>
    static void Place(World world, SceneObject parent, string sprite, float u, float v)
    {
        var o = new SceneObject(world, sprite, parent);
        o.position = IsoToWorld(u, v);
        o.AddComponent<SpriteRenderer>().sprite = world.sprites.Get(sprite);
    }

    static void BuildWalkers(World world, int count)
    {
        // Fails with a clear message when Register has not run on this world, before any walker is
        // created.
        Template template = world.FindTemplate(CavemanTemplate) ?? throw new InvalidOperationException($"Cannot find template: {CavemanTemplate}");
        var people = new SceneObject(world, "People");
        // Works out at 3.6, which keeps the ends of each route and the outermost lanes on the
        // tiles.
        float edge = GroundRadius - 0.4f;
        for (int i = 0; i < count; i++)
        {
            // Half walk the paths' one axis, half the other, on lanes spread over the meadow.
            float lane = world.random.Range(-edge, edge);
            // Even indexes walk along u at a fixed v and odd ones the other way round, so the
            // default 6 split into 3 and 3.
            bool alongU = (i & 1) == 0;
            Vec3 a = alongU ? IsoToWorld(-edge, lane) : IsoToWorld(lane, -edge);
            Vec3 b = alongU ? IsoToWorld(edge, lane) : IsoToWorld(lane, edge);
            SceneObject man = world.Instantiate(template, a, people);
            // The null-forgiving mark relies on BuildCaveman adding a DemoWalker to the template's
            // root.
            var walker = man.GetComponent<DemoWalker>()!;
            walker.from = a;
            walker.to = b;
            // These draws, like the lane above, come from the world's shared generator, so adding
            // or reordering one changes the values that later draws receive.
            walker.speed = world.random.Range(0.6f, 1.1f);
            walker.restSeconds = world.random.Range(0.4f, 1.4f);
            // A random starting point along the route keeps the walkers from moving in step.
            walker.progress = world.random.Range(0f, 1f);
            walker.towardsEnd = world.random.Range(0, 2) == 0;
        }
    }

    static void BuildUi(World world)
    {
        var canvasObject = new SceneObject(world, "Canvas");
        canvasObject.AddComponent<Canvas>();

        var title = new SceneObject(world, "Title", canvasObject);
        // Offsets point inwards from the anchor: positive from an edge at 0, as here, and negative
        // from an edge at 1, as for the button and the ring's x.
        title.AddComponent<UIRect>().Place(new Vec2(0f, 0f), new Vec2(24f, 24f), new Vec2(440f, 64f));
        title.AddComponent<UIImage>().sprite = world.sprites.Get(DemoArt.Panel);
        var titleText = new SceneObject(world, "Label", title);
        titleText.AddComponent<UIRect>().Stretch(16f, 0f, 16f, 0f);
        var label = titleText.AddComponent<UIText>();
        label.text = "Cobbleway — platform demo";
        label.fontSize = 26f;
        label.outline = ColorRgba.FromHex("#3b2416");

        var buttonObject = new SceneObject(world, "ClickButton", canvasObject);
        buttonObject.AddComponent<UIRect>().Place(new Vec2(0.5f, 1f), new Vec2(0f, -28f), new Vec2(280f, 80f));
        buttonObject.AddComponent<UIImage>().sprite = world.sprites.Get(DemoArt.Button);
        var button = buttonObject.AddComponent<UIButton>();
        var sound = buttonObject.AddComponent<AudioSource>();
        // Keeps the source silent when the scene starts; the click counter is given it below.
        sound.playOnAwake = false;
        var buttonText = new SceneObject(world, "Label", buttonObject);
        buttonText.AddComponent<UIRect>().Stretch(8f, 0f, 8f, 6f);
        // No text is set here, as the label is handed to DemoClickCounter.
        var buttonLabel = buttonText.AddComponent<UIText>();
        buttonLabel.fontSize = 30f;
        buttonLabel.outline = ColorRgba.FromHex("#3b2416");
        // Added once the button, label and sound exist, so that all its references can be filled
        // in straight away.
        var counter = buttonObject.AddComponent<DemoClickCounter>();
        counter.button = button;
        counter.label = buttonLabel;
        counter.sound = sound;
        counter.clickClip = AudioLibrary.For(world).Get(ClickSound);

        var ringObject = new SceneObject(world, "Ring", canvasObject);
        ringObject.AddComponent<UIRect>().Place(new Vec2(1f, 0f), new Vec2(-28f, 20f), new Vec2(112f, 112f));
        var back = ringObject.AddComponent<UIImage>();
        back.sprite = world.sprites.Get(DemoArt.RingBack);
        // Takes the ring's images out of pointer hit testing, since they are only for display.
        back.raycastTarget = false;
        var fillObject = new SceneObject(world, "Fill", ringObject);
        // Stretched over the parent so that the filled band lies exactly on the backing ring.
        fillObject.AddComponent<UIRect>().Stretch();
        var fill = fillObject.AddComponent<UIImage>();
        fill.sprite = world.sprites.Get(DemoArt.Ring);
        fill.fillMethod = FillMethod.Radial360;
        // Starts empty; DemoRadialLoop receives this image and the percent label below.
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        var percentObject = new SceneObject(world, "Percent", ringObject);
        percentObject.AddComponent<UIRect>().Stretch();
        var percent = percentObject.AddComponent<UIText>();
        percent.fontSize = 24f;
        percent.outline = ColorRgba.FromHex("#3b2416");
        var loop = ringObject.AddComponent<DemoRadialLoop>();
        loop.ring = fill;
        loop.label = percent;
    }
}
