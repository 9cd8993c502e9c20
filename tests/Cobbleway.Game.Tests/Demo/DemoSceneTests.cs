/*
 * Runs the demo scene without a window and checks what a player would see and hear. A Fixture
 * builds the world, configures it through DeveloperGame, swaps in recorded audio and scripted
 * input, and loads the scene. The tests then queue input, step the host frame by frame and read
 * components, the audio log or the render list. Nothing happens between steps, so input has an
 * effect only once frames have been run. A frame lasts a sixtieth of a second, which the tests use
 * to turn seconds into frame counts.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Demo;

/// <summary>The demo scene as the hosts run it: built by the bootstrap, stepped headless, clicked through the event system.</summary>
public class DemoSceneTests
{
    /// <summary>
    /// The seed and the clock are fixed so that every run plays out the same way. The recorder is
    /// set after Configure, so it is the audio in use when the scene loads.
    /// </summary>
    sealed class Fixture
    {
        public readonly HeadlessHost host;
        public readonly World world;
        public readonly ScriptedInput input;
        public readonly RecordingAudio audio = new();

        public Fixture()
        {
            world = new World(new SeededRandom(7), new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)));
            DeveloperGame.Create().Configure(world);
            world.audio = audio;
            input = ScriptedInput.Install(world);
            host = new HeadlessHost(world);
            host.LoadScene(DemoScene.SceneName);
        }

        /// <summary>
        /// Throws at once with the type's name, which reads better in a failed test than a null
        /// reference some lines later.
        /// </summary>
        public T Find<T>() where T : class => world.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");

        public List<T> FindAll<T>() where T : class
        {
            var list = new List<T>();
            world.FindObjectsOfType(list);
            return list;
        }

        public Vec2 ScreenCentre(string objectName) =>
            (world.FindByName(objectName) ?? throw new InvalidOperationException($"no object {objectName}")).GetComponent<UIRect>()!.GetScreenCenter();
    }

    // Isometric tile coordinates of a world point on the demo ground.
    static (float u, float v) ToIso(Vec3 p)
    {
        // Undoes the isometric projection. In units of IsoU a point has x = u - v and y = u + v,
        // so half the sum gives u and half the difference gives v: x = 1 and y = 3 lead to u = 2
        // and v = 1.
        float x = (p.x - DemoScene.GroundCentre.x) / DemoScene.IsoU.x;
        float y = (p.y - DemoScene.GroundCentre.y) / DemoScene.IsoU.y;
        return ((x + y) * 0.5f, (y - x) * 0.5f);
    }

    [Fact]
    public void Walkers_pace_their_lanes_inside_the_ground_with_a_walk_cycle_and_face_where_they_go()
    {
        var f = new Fixture();
        Assert.Equal(DemoScene.SceneName, f.world.activeSceneName);
        var walkers = f.FindAll<DemoWalker>();
        Assert.Equal(DemoScene.DefaultWalkers, walkers.Count);

        var start = walkers.ConvertAll(w => w.gameObject.position);
        var framesSeen = walkers.ConvertAll(_ => new HashSet<string>());
        var turned = new bool[walkers.Count];
        var wasTowardsEnd = walkers.ConvertAll(w => w.towardsEnd);
        // 1200 frames, or 20 seconds of play.
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            f.host.Step();
            for (int i = 0; i < walkers.Count; i++)
            {
                DemoWalker w = walkers[i];
                var sr = w.GetComponent<SpriteRenderer>()!;
                framesSeen[i].Add(sr.sprite!.name);
                (float u, float v) = ToIso(w.gameObject.position);
                Assert.InRange(u, -DemoScene.GroundRadius, DemoScene.GroundRadius);
                Assert.InRange(v, -DemoScene.GroundRadius, DemoScene.GroundRadius);
                // Facing: the art looks right, so a walker heading left is mirrored.
                bool headingRight = (w.to.x - w.from.x >= 0f) == w.towardsEnd;
                // A walker heads right on a lane that runs right while going towards its end, and
                // also on a lane that runs left while coming back. Comparing the two conditions
                // for equality covers both.
                Assert.Equal(!headingRight, sr.flipX);
                if (w.towardsEnd != wasTowardsEnd[i]) turned[i] = true;
            }
        }
        for (int i = 0; i < walkers.Count; i++)
        {
            Assert.NotEqual(start[i], walkers[i].gameObject.position);
            Assert.True(framesSeen[i].Count >= 3, $"walker {i} showed only {string.Join(", ", framesSeen[i])}");
            Assert.True(turned[i], $"walker {i} never turned round in 20 s");
        }
    }

    [Fact]
    public void A_click_on_the_button_counts_and_plays_the_click_while_a_press_dragged_off_it_does_not()
    {
        var f = new Fixture();
        f.host.Step();
        var counter = f.Find<DemoClickCounter>();
        Assert.Equal("Clicks: 0", counter.label!.text);
        Vec2 button = f.ScreenCentre("ClickButton");

        f.input.Tap(button);
        f.host.RunFrames(3);
        Assert.Equal(1, counter.clicks);
        Assert.Equal("Clicks: 1", counter.label.text);
        Assert.Single(f.audio.log, p => p.clip.name == DemoScene.ClickSound && p.oneShot);

        // The release is 300 pixels away from the button in y, so the press begins on it and ends
        // outside.
        f.input.Press(button).Release(new Vec2(button.x, button.y - 300f));
        f.host.RunFrames(3);
        Assert.Equal(1, counter.clicks);

        f.input.Tap(button).Tap(button);
        f.host.RunFrames(5);
        Assert.Equal(3, counter.clicks);
        Assert.Equal("Clicks: 3", counter.label.text);
    }

    [Fact]
    public void The_ring_fills_over_its_period_and_starts_again()
    {
        var f = new Fixture();
        var loop = f.Find<DemoRadialLoop>();
        Assert.Equal(FillMethod.Radial360, loop.ring!.fillMethod);
        // Lies below any fill, so the first frame is never counted as a wrap.
        float previous = -1f;
        int wraps = 0;
        // Two and a half periods contain two restarts. The extra half keeps the end of the run
        // well away from a third, so rounding can't change the count.
        int frames = (int)(loop.period * 60f * 2.5f);
        for (int i = 0; i < frames; i++)
        {
            f.host.Step();
            float fill = loop.ring.fillAmount;
            Assert.InRange(fill, 0f, 1f);
            if (fill < previous) wraps++;
            // The label cuts the percentage off and does not round it, so a fill of 0.999 reads
            // 99%.
            Assert.Equal(((int)(fill * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%", loop.label!.text);
            previous = fill;
        }
        Assert.Equal(2, wraps);
    }

    [Fact]
    public void A_frame_draws_the_ground_the_figures_and_the_ui_and_the_summary_tells_the_run()
    {
        var f = new Fixture();
        f.host.RunFrames(60);
        var list = new RenderList();
        f.world.Render(list);

        // The tiles run from -GroundRadius to GroundRadius on both axes with 0 included: a radius
        // of 3 would give 7 by 7, or 49.
        int tiles = (2 * DemoScene.GroundRadius + 1) * (2 * DemoScene.GroundRadius + 1);
        int ground = 0, figures = 0;
        foreach (ref readonly SpriteCommand c in list.World)
        {
            if (c.layer == SortingLayer.Ground) ground++;
            else figures++;
        }
        Assert.Equal(tiles, ground);
        Assert.Equal(DemoScene.DefaultWalkers + 6, figures);
        // Back to front: the ground first, then the figures from far (high y) to near.
        var cmds = list.World.ToArray();
        // Starts at the second figure, so figures are compared with each other and never with the
        // last ground tile.
        for (int i = tiles + 1; i < cmds.Length; i++) Assert.True(cmds[i - 1].depth >= cmds[i].depth);

        var texts = new List<string>();
        bool radial = false;
        foreach (ref readonly UiCommand c in list.Ui)
        {
            if (c.kind == UiCommandKind.Text) texts.Add(c.text!);
            if (c.fillMethod == FillMethod.Radial360) radial = true;
        }
        Assert.Contains("Clicks: 0", texts);
        Assert.Contains("Cobbleway — platform demo", texts);
        Assert.True(radial);

        // Summary is asked of a new DeveloperGame, so the numbers have to come from the world
        // passed in.
        Assert.Equal("frames=60 seconds=1.00 scene=Demo", DeveloperGame.Create().Summary(f.world));
    }
}
