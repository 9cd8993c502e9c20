/*
 * Runs the story that opens the game on a headless host and checks its pages, buttons, layout and
 * way into the main scene. StartRun seeds the store, builds the world, registers both scenes and
 * loads the start scene; the tests then step frames and send taps through the scripted input. Most
 * checks depend on the text speed of 15 letters a second and on taps meaning two things: finish
 * the current text, or turn the page once it is finished.
 */
using Cobbleway.Engine;
using Cobbleway.Testing;
using Cobbleway.Game.Tests.Town;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Tutorial;

/// <summary>The start scene from the shipped data on the headless host, taps through the event system.</summary>
sealed class StartRun
{
    public readonly MemoryPreferenceStore store = new();
    public readonly HeadlessHost host;
    public readonly ScriptedInput input;

    public StartRun(Action<MemoryPreferenceStore>? seed = null)
    {
        // Seeding comes before the world is built, so that the start scene already finds the saved
        // player when it loads.
        seed?.Invoke(store);
        BuiltTown town = new TownBuilder().Seed(2).Clock(TownBuilder.StartClock(hour: 9)).Store(store).Input().Host();
        host = town.host;
        input = town.input;
        World world = town.world;
        StartScene.Register(world, TownRun.Data);
        // The story leaves for the main scene by name, so that scene has to be known to the world
        // as well.
        MainScene.Register(world, TownRun.Data);
        host.LoadScene(StartScene.SceneName);
    }

    public World World => host.world;
    /// <summary>
    /// Searched for on each use and present only while the start scene is loaded; do not read it
    /// after the change to the main scene.
    /// </summary>
    public UITutorialManager Story => World.FindObjectOfType<UITutorialManager>()!;
    public string Text => Story.content!.text;

    /// <summary>
    /// Taps the centre of the object on screen, so it needs a UIRect. The two frames let the tap be
    /// handled before the caller checks its effect.
    /// </summary>
    public void Tap(SceneObject o)
    {
        input.Tap(o.GetComponent<UIRect>()!.GetScreenCenter());
        host.Step();
        host.Step();
    }

    /// <summary>A tap on the picture's frame, away from the buttons.</summary>
    public void TapPage()
    {
        input.Tap(new Vec2(200f, 200f));
        host.Step();
        host.Step();
    }
}

public sealed class StartSceneTests
{
    /// <summary>
    /// Tries a small 4:3 window and two wide ones, because the layout scales with the window.
    /// </summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_story_stays_inside_the_window_with_its_text_readable(int width, int height)
    {
        var run = new StartRun();
        // The size is set before the first frame, so the scene is laid out for it from the start.
        run.World.screenWidth = width;
        run.World.screenHeight = height;
        run.host.RunSeconds(1);
        var graphics = new List<UIGraphic>();
        run.World.FindObjectsOfType(graphics);
        foreach (UIGraphic g in graphics)
        {
            // The backdrop and the invisible tap catcher cover the window on purpose.
            if (!g.isActiveAndEnabled || g.rectTransform == null || g.gameObject.name == "Backdrop" || g.color.a < 0.01f) continue;
            Rect r = g.rectTransform.screenRect;
            // Half a pixel of slack on each side takes up rounding in the scaled layout.
            Assert.True(r.x >= -0.5f && r.y >= -0.5f && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f, $"{g.gameObject.name} at {r} in {width}x{height}");
            // Font size times pixel scale is the height in real pixels: size 14 at scale 0.8 gives
            // 11.2 and passes.
            if (g is UIText t && t.displayedText.Length > 0)
                Assert.True(t.displayedFontSize * g.rectTransform.pixelScale >= 11f, $"'{t.text}' under 11 px in {width}x{height}");
        }
    }

    /// <summary>
    /// Walks through all three pages, with taps in mid text, after the text has ended and on the
    /// last page.
    /// </summary>
    [Fact]
    public void A_tap_completes_the_page_text_the_next_turns_the_page_and_the_last_page_brings_the_start_button()
    {
        var run = new StartRun();
        run.host.Step();
        UITutorialManager story = run.Story;
        string[] texts = story.tutorialTexts;
        Assert.Equal(3, story.tutorialSprites.Length);
        Assert.Equal("A long time ago, humans were seeking for the progressive civilization.\nThey traveled anywhere by many unique and creative vehicles.", texts[0]);
        Assert.Equal(StoryArt.Page(0), story.TutorialImage!.sprite!.name);
        // One frame has run, and the first letter shows at once.
        Assert.Equal("A", run.Text);
        Assert.True(story.skipButton!.activeSelf);
        Assert.False(story.startButton!.activeSelf);

        // Fifteen letters a second.
        run.host.RunSeconds(1.0);
        // The letter from the first frame and fifteen more from this second make 16.
        Assert.Equal(texts[0][..16], run.Text);
        run.TapPage();
        Assert.Equal(texts[0], run.Text);
        Assert.True(story.IsTextFinished);
        // The index already points to the next page: it is 1 while page 0 is shown, and this tap
        // only completed the text.
        Assert.Equal(1, story.TutorialIndex);

        run.TapPage();
        Assert.Equal(StoryArt.Page(1), story.TutorialImage!.sprite!.name);
        Assert.Equal(2, story.TutorialIndex);
        Assert.Equal(texts[1][..1], run.Text);
        // Left alone, the text completes in length / 15 seconds.
        run.host.RunSeconds(texts[1].Length / 15.0 + 0.1);
        Assert.Equal(texts[1], run.Text);
        Assert.True(story.skipButton.activeSelf);

        // The text had run to its end by itself, so one tap is enough to turn the page.
        run.TapPage();
        Assert.Equal(StoryArt.Page(2), story.TutorialImage!.sprite!.name);
        // The start button takes the place of the skip button as soon as the last page opens,
        // before its text is complete.
        Assert.True(story.startButton.activeSelf);
        Assert.False(story.skipButton.activeSelf);
        run.TapPage();
        Assert.Equal(texts[2], run.Text);
        // Further taps on the finished last page change nothing; only the button leaves the story.
        run.TapPage();
        run.TapPage();
        Assert.Equal(StartScene.SceneName, run.World.activeSceneName);
        Assert.Equal(texts[2], run.Text);

        run.Tap(story.startButton);
        Assert.Equal(MainScene.SceneName, run.World.activeSceneName);
    }

    /// <summary>
    /// Also covers a single frame that lasts longer than the whole text.
    /// </summary>
    [Fact]
    public void Skip_goes_to_the_game_and_a_long_frame_still_ends_with_the_whole_text()
    {
        var run = new StartRun();
        run.host.Step();
        // The first text takes under 10 seconds at 15 letters a second, so one frame of 30 seconds
        // runs far past its end. The text must stop at its last letter.
        run.host.frameTime = 30f;
        run.host.Step();
        Assert.Equal(run.Story.tutorialTexts[0], run.Text);
        Assert.True(run.Story.IsTextFinished);
        // Back to a normal frame, so that the tap and the scene change run at the usual pace.
        run.host.frameTime = 1f / 60f;
        run.Tap(run.Story.skipButton!);
        Assert.Equal(MainScene.SceneName, run.World.activeSceneName);
    }

    [Fact]
    public void A_returning_player_goes_straight_to_the_game_and_the_services_start_with_the_scene()
    {
        // The key uses the version from the shipped settings, the one the scene looks under.
        string key = UserPersistentData.KEY_PREFIX + TownRun.Data.GameSettings.persistentDataVersion;
        var run = new StartRun(s => s.SetString(key, "{\"finishTutorial\":true,\"lastActionTime\":1}"));
        run.host.Step();
        run.host.Step();
        Assert.Equal(MainScene.SceneName, run.World.activeSceneName);
        Assert.NotNull(MainScene.Current(run.World));
        // The analytics check completes off the main thread and the video layer runs in this world.
        Assert.True(SpinWait.SpinUntil(() => Configs.AnalyticsAppIsReady, 5000));
        // The video becomes available in game time, so here frames are run instead of waiting.
        run.host.RunSeconds(4);
        Assert.True(Halvex.Ads.AdManagerFactory.GetAdManager().IsRewardedVideoAvailable());
    }

    [Fact]
    public void The_window_keys_work_on_the_story_pages_and_Home_leaves_the_story_alone()
    {
        // A folder of its own for each run, so that runs at the same time do not meet; the finally
        // block removes it with all it holds.
        string dir = Path.Combine(Path.GetTempPath(), "cobbleway-story-keys-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var run = new StartRun();
            var shell = new DesktopShell(null, dir);
            DesktopShell.Install(run.World, shell);
            run.host.Step();
            run.input.PressKey(KeyCode.F12);
            run.host.Step();
            // Taking the request proves that F12 was noticed on the story page, and its path must
            // lie in the folder given to the shell.
            Assert.Equal(dir, Path.GetDirectoryName(shell.TakeScreenshotRequest()));
            run.input.PressKey(KeyCode.Home);
            run.host.Step();
            Assert.Equal(StartScene.SceneName, run.World.activeSceneName);
            // No GameManager means that the Home key did not bring up the game behind the story.
            Assert.Null(run.World.FindObjectOfType<GameManager>());
        }
        finally { Directory.Delete(dir, true); }
    }
}
