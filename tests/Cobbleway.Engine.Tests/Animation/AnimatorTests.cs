/*
 * Checks how sprite and property clips play on scene objects, by stepping a headless host a known
 * number of frames and comparing the sprite, position, scale or colour that results. Most tests
 * make a host, build a figure in its world with NewFigure, start a state with Play or CrossFade,
 * run frames and then assert. A frame is 0.05 s unless a test makes its own host, so a time in a
 * test is the frame count times 0.05 times the speed. The last two tests drive a ClipAnimation on
 * a small effect object instead of an Animator on a figure.
 */
using Cobbleway.Engine;

namespace Cobbleway.Engine.Tests.Animation;

/// <summary>
/// xUnit runs the classes of one collection one after another, not in parallel. The scene objects
/// here are created without being handed a world, and each test creates its host before any of
/// them; keep that order in new tests.
/// </summary>
[Collection("World")]
public class AnimatorTests
{
    // 0.05 s frames keep the expected times exact enough to name frames by hand.
    static HeadlessHost NewHost() => new(frameTime: 0.05f);

    /// <summary>
    /// Registers n new 8 by 8 sprites named prefix0, prefix1 and so on, and returns them in frame
    /// order. Tests compare them by reference (Assert.Same), so an index into the array names the
    /// exact frame expected on a renderer.
    /// </summary>
    static Sprite[] Frames(World w, string prefix, int n)
    {
        var s = new Sprite[n];
        for (int i = 0; i < n; i++) s[i] = w.sprites.Register(new SpriteDef { name = $"{prefix}{i}", pixelWidth = 8, pixelHeight = 8 });
        return s;
    }

    /// <summary>
    /// What NewFigure built, kept so that tests can compare renderers with the frames behind them:
    /// body sits on the root, head on the child "Head".
    /// </summary>
    sealed class Figure
    {
        public SceneObject root = null!;
        public SpriteRenderer body = null!, head = null!;
        public Animator animator = null!;
        public Sprite[] run = null!, idle = null!, wave = null!, heads = null!;
    }

    // A figure as the game builds one: a root with the animator, a body and a head renderer.
    static Figure NewFigure(World w)
    {
        var f = new Figure();
        f.root = new SceneObject("Manager");
        f.body = f.root.AddComponent<SpriteRenderer>();
        var headObj = new SceneObject("Head", f.root);
        f.head = headObj.AddComponent<SpriteRenderer>();
        f.run = Frames(w, "run", 4);
        f.idle = Frames(w, "idle", 2);
        f.wave = Frames(w, "wave", 5);
        f.heads = Frames(w, "head", 2);
        f.animator = f.root.AddComponent<Animator>();
        // Idle is added first, which makes it the state that plays without any call to Play. Two
        // frames at 4 fps make it 0.5 s long, and the head track's single sprite holds for all of
        // it.
        f.animator.AddState("Idle", new AnimationClip("Idle", 4f, loop: true).AddSprites(f.idle).AddSprites("Head", f.heads[0]));
        // The head by index: the second sprite renderer of the figure, depth first.
        f.animator.AddState("Run", new AnimationClip("Run", 10f, loop: true).AddSprites(f.run).AddSpritesAt(1, f.heads));
        // Five frames at 10 fps: 0.5 s, without a loop, so its end comes on the tenth 0.05 s
        // frame. It has no head track. Many of the counts below rest on this length.
        f.animator.AddState("Wave", new AnimationClip("Wave", 10f).AddSprites(f.wave));
        return f;
    }

    /// <summary>
    /// Hiding stops the sampling, not the clock. Three frames and four hidden ones give 0.35 s; the
    /// eighth reaches 0.4 s, the length of Run, and wraps to 0. The body did not show run[0] while
    /// hidden, so finding it there at the end proves that it was sampled again.
    /// </summary>
    [Fact]
    public void A_part_hidden_by_zero_scale_keeps_its_time_and_shows_the_right_frame_when_shown_again()
    {
        var host = NewHost();
        var f = NewFigure(host.world);
        f.animator.Play("Run");
        host.RunFrames(3);                  // 0.15 s: frame 1
        f.root.localScale = Vec3.zero;      // hidden, as a figure hides the parts it does not face with
        host.RunFrames(4);                  // 0.35 s in
        Assert.Equal(0.35f, f.animator.stateTime, 3);
        Sprite shownWhileHidden = f.body.sprite!;
        f.root.localScale = Vec3.one;
        host.RunFrames(1);                  // 0.4 s: the loop starts over
        Assert.Equal(0f, f.animator.stateTime, 3);
        Assert.Same(f.run[0], f.body.sprite);
        Assert.NotSame(f.run[0], shownWhileHidden);
    }

    /// <summary>
    /// The scale changes while the animator is off, so it has to take in the new scale when it is
    /// enabled again. Turning it off and on keeps the state time: 0.05 s and three hidden frames
    /// make 0.2 s.
    /// </summary>
    [Fact]
    public void A_part_hidden_or_shown_while_its_animator_is_off_is_seen_as_it_stands_when_it_comes_back()
    {
        var host = NewHost();
        var f = NewFigure(host.world);
        f.animator.Play("Run");             // 10 fps, four frames, looping
        host.RunFrames(1);                  // 0.05 s: frame 0
        f.animator.enabled = false;
        f.root.localScale = Vec3.zero;      // hidden while off
        f.animator.enabled = true;
        host.RunFrames(3);
        Assert.Same(f.run[0], f.body.sprite);   // hidden: not sampled, though its time went on
        Assert.Equal(0.2f, f.animator.stateTime, 3);

        f.animator.enabled = false;
        f.root.localScale = Vec3.one;       // shown while off
        f.animator.enabled = true;
        host.RunFrames(2);
        Sprite shown = f.body.sprite!;
        Assert.NotSame(f.run[0], shown);
        // The time is 0.3 s here, so frame 3 is due. The added 1e-3 keeps a float just under a
        // frame boundary, such as 2.9999, from being cut down to the frame before.
        Assert.Same(f.run[(int)(f.animator.stateTime / 0.1f + 1e-3f) % 4], shown);

        // Hidden again it sleeps off the frame walk, and shown mirrored (facing left) it goes on on time.
        float before = f.animator.stateTime;
        f.root.localScale = Vec3.zero;
        host.RunFrames(2);
        f.root.localScale = new Vec3(-1f, 1f, 1f);
        host.RunFrames(1);
        // Two hidden frames and one shown add 0.15 s, and the remainder by 0.4 s wraps it as the
        // loop does: 0.3 + 0.15 = 0.45 gives 0.05 s, frame 0. The negative x scale must count as
        // shown.
        float expected = (before + 0.15f) % 0.4f;
        Assert.Equal(expected, f.animator.stateTime, 3);
        Assert.Same(f.run[(int)(expected / 0.1f + 1e-3f) % 4], f.body.sprite);
    }

    /// <summary>
    /// The listener is added after Play and still hears the end of the play under way. Eleven
    /// frames are 0.55 s, just past Wave's 0.5 s.
    /// </summary>
    [Fact]
    public void A_hidden_part_whose_clip_end_is_awaited_still_reports_the_end_on_time()
    {
        var host = NewHost();
        var f = NewFigure(host.world);
        int ends = 0;
        f.animator.Play("Wave");            // 0.5 s, no loop
        f.animator.AddClipEndListener("Wave", () => ends++);
        f.root.localScale = Vec3.zero;
        host.RunFrames(11);
        Assert.Equal(1, ends);
    }

    /// <summary>
    /// Each track spreads its own frames over the clip's 0.4 s: a body frame lasts 0.1 s, a head
    /// frame 0.2 s. After 21 frames, 1.05 s wraps to 0.25 s, which is body frame 2 and head frame
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(3, 1, 0)]
    [InlineData(5, 2, 1)]
    [InlineData(7, 3, 1)]
    [InlineData(9, 0, 0)]   // 0.45 s: second loop of a 0.4 s clip
    [InlineData(21, 2, 1)]  // 1.05 s
    public void Picks_the_frame_for_the_time_on_every_track(int frames, int bodyFrame, int headFrame)
    {
        var host = NewHost();
        var f = NewFigure(host.world);
        f.animator.Play("Run");
        host.RunFrames(frames);
        Assert.Same(f.run[bodyFrame], f.body.sprite);
        Assert.Same(f.heads[headFrame], f.head.sprite);
    }

    // A figure whose tracks all have as many frames is not sampled again while its frame holds:
    // every game frame, over many loops and at an uneven speed, it still shows what the clip gives
    // for its time, and a change to the playing clip shows at the next frame.
    [Theory]
    [InlineData(10f, 4, 1f)]
    [InlineData(7f, 3, 1.3f)]
    [InlineData(24f, 6, 0.7f)]
    public void A_figure_whose_frame_holds_still_shows_the_frame_of_its_time_every_game_frame(float fps, int n, float speed)
    {
        // At 1/60 s a frame, one clip frame spans several game frames: at 10 fps and speed 1 it
        // holds for about six. The 400 frames then last about 6.7 s, more than 16 loops of the 0.4
        // s clip.
        var host = new HeadlessHost(frameTime: 1f / 60f);
        World w = host.world;
        var root = new SceneObject("Figure");
        SpriteRenderer body = root.AddComponent<SpriteRenderer>();
        SpriteRenderer cloth = new SceneObject("Clothes", root).AddComponent<SpriteRenderer>();
        Sprite[] bodies = Frames(w, "body", n), cloths = Frames(w, "cloth", n);
        var clip = new AnimationClip("Run", fps, loop: true).AddSprites(bodies).AddSprites("Clothes", cloths);
        Animator animator = root.AddComponent<Animator>();
        animator.speed = speed;
        animator.AddState("Run", clip);
        for (int frame = 0; frame < 400; frame++)
        {
            host.RunFrames(1);
            // The expected sprite is worked out from the animator's own time, so this checks the
            // choice of frame and not the clock.
            float t = animator.stateTime;
            Assert.Same(SpriteTrack.FrameAt(bodies, t, clip.length), body.sprite);
            Assert.Same(SpriteTrack.FrameAt(cloths, t, clip.length), cloth.sprite);
        }
        Sprite other = Frames(w, "other", 1)[0];
        // The new track drives the same renderer as the body track and has to win over it.
        // Repeating the sprite n times keeps the frame counts of the tracks equal, and makes the
        // expected sprite the same at whatever time the clip has reached.
        clip.Add(new SpriteTrack("", 0, Enumerable.Repeat(other, n).ToArray()));
        host.RunFrames(1);
        Assert.Same(other, body.sprite);
    }

    /// <summary>
    /// The Idle asserts come before any frame is run, so the first sprites must be set without one.
    /// Thirty frames are 1.5 s, three times Wave's length, yet its normalized time stays at 1.
    /// </summary>
    [Fact]
    public void The_first_state_plays_on_enable_and_a_clip_that_does_not_loop_holds_its_last_frame()
    {
        var host = NewHost();
        var f = NewFigure(host.world);
        Assert.Equal("Idle", f.animator.currentStateName);
        Assert.Same(f.idle[0], f.body.sprite);
        Assert.Same(f.heads[0], f.head.sprite);
        f.animator.Play("Wave");
        host.RunFrames(30);
        Assert.Same(f.wave[^1], f.body.sprite);
        Assert.Equal(1f, f.animator.normalizedTime);
    }

    [Fact]
    public void A_cross_fade_cuts_to_the_new_frames_and_reaches_its_state_after_the_transition()
    {
        var host = NewHost();
        var f = NewFigure(host.world);
        f.animator.Play("Run");
        host.RunFrames(3);
        // Half of Wave's 0.5 s: the fade runs 0.25 s, five frames.
        f.animator.CrossFade("Wave", 0.5f);
        // The names and the sprite change within the CrossFade call itself, before another frame
        // runs.
        Assert.Equal("Wave", f.animator.currentStateName);
        Assert.Equal("Run", f.animator.fadingOutStateName);
        Assert.True(f.animator.IsInTransition);
        Assert.Same(f.wave[0], f.body.sprite);
        host.RunFrames(4);
        Assert.True(f.animator.IsInTransition);
        host.Step();
        Assert.False(f.animator.IsInTransition);
        Assert.Equal("", f.animator.fadingOutStateName);
        Assert.Equal("Wave", f.animator.currentStateName);
        // Wave's time runs from the start of the fade, not from its end: 0.25 s of 0.5 s is half
        // way, in frame 2.
        Assert.Equal(0.5f, f.animator.normalizedTime, 3);
        Assert.Same(f.wave[2], f.body.sprite);
    }

    /// <summary>
    /// Run has played 0.25 s and stands at frame 2, so a normalized time of 0 and run[0] show a
    /// true restart, at once. The unknown name "Fly" neither throws nor stops Run.
    /// </summary>
    [Fact]
    public void Cross_fading_into_the_current_state_starts_it_over_and_unknown_states_change_nothing()
    {
        var host = NewHost();
        var f = NewFigure(host.world);
        f.animator.Play("Run");
        host.RunFrames(5);
        f.animator.CrossFade("Run", 0.1f);
        Assert.Equal(0f, f.animator.normalizedTime);
        Assert.Same(f.run[0], f.body.sprite);
        f.animator.CrossFade("Fly", 0.1f);
        Assert.Equal("Run", f.animator.currentStateName);
    }

    [Fact]
    public void The_clip_end_fires_once_per_play_for_a_clip_that_does_not_loop_and_once_per_loop_otherwise()
    {
        var host = NewHost();
        var f = NewFigure(host.world);
        int waveEnds = 0, runEnds = 0;
        var events = new List<string>();
        f.animator.AddClipEndListener("Wave", () => waveEnds++);
        f.animator.AddClipEndListener("Run", () => runEnds++);
        // clipEnded passes the name of the clip and hears them all, where a clip end listener
        // hears one; the list at the end also checks their order.
        f.animator.clipEnded += events.Add;

        f.animator.CrossFade("Wave", 0.1f);
        host.RunFrames(9);
        Assert.Equal(0, waveEnds);       // 0.45 s of 0.5 s
        host.Step();
        Assert.Equal(1, waveEnds);
        host.RunFrames(40);
        Assert.Equal(1, waveEnds);
        f.animator.CrossFade("Wave", 0.1f);
        host.RunFrames(10);
        Assert.Equal(2, waveEnds);

        f.animator.Play("Run");
        host.RunFrames(24);              // 1.2 s of a 0.4 s loop
        Assert.Equal(3, runEnds);
        // For a loop the normalized time counts whole loops, 1.2 s / 0.4 s = 3, while stateTime
        // wraps at the clip's length.
        Assert.Equal(3f, f.animator.normalizedTime, 3);
        Assert.Equal(new[] { "Wave", "Wave", "Run", "Run", "Run" }, events);
    }

    [Fact]
    public void A_wave_that_returns_to_idle_from_its_end_callback_leaves_the_figure_idle()
    {
        // How the manager figure is wired: the end of "Wave" cross-fades back to "Idle".
        var host = NewHost();
        var f = NewFigure(host.world);
        int ends = 0;
        // The callback starts a fade from inside the animator's own end report, so the animator
        // must cope with its state changing there.
        f.animator.AddClipEndListener("Wave", () => { ends++; f.animator.CrossFade("Idle", 0.1f); });
        f.animator.CrossFade("Wave", 0.1f);
        host.RunFrames(3);
        f.animator.CrossFade("Wave", 0.1f);   // a second wave starts it over; the first never ends
        // Nine frames after the restart are 0.45 s. Had the first wave gone on, it would have
        // ended on the seventh of them, so zero ends shows that it was dropped.
        host.RunFrames(9);
        Assert.Equal(0, ends);
        host.Step();
        Assert.Equal(1, ends);
        Assert.Equal("Idle", f.animator.currentStateName);
        Assert.Same(f.idle[0], f.body.sprite);
        Assert.Same(f.heads[0], f.head.sprite);
        host.RunFrames(20);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_property_clip_bobs_a_child_blends_out_over_a_fade_and_leaves_it_at_rest()
    {
        var host = NewHost();
        var f = NewFigure(host.world);
        SceneObject headObj = f.root.Find("Head")!;
        // The rest height is set before Play. Bob's 0.2 is added to it, so the top is at 1.2.
        headObj.localPosition = new Vec3(0f, 1f, 0f);
        f.animator.AddState("Bob", AnimationClip.Bob("Bob", 0.2f, 0.4f, "Head"));
        f.animator.Play("Bob");
        host.Step();
        Assert.InRange(headObj.localPosition.y, 1.001f, 1.05f);
        host.RunFrames(3);                 // 0.2 s: the top of the bob
        Assert.Equal(1.2f, headObj.localPosition.y, 3);
        f.animator.CrossFade("Idle", 0.4f); // Idle lasts 0.5 s: a 0.2 s fade
        host.Step();
        Assert.InRange(headObj.localPosition.y, 1.05f, 1.195f);
        host.RunFrames(4);
        Assert.Equal(1f, headObj.localPosition.y, 4);
        headObj.localPosition = new Vec3(0f, 3f, 0f);
        host.RunFrames(3);
        Assert.Equal(3f, headObj.localPosition.y); // no longer driven
    }

    [Fact]
    public void Speed_scales_time_and_a_missing_child_is_skipped()
    {
        var host = NewHost();
        var f = NewFigure(host.world);
        // The figure has no "Tail" child. That track comes first, so the body track after it must
        // still be applied.
        f.animator.AddState("Odd", new AnimationClip("Odd", 10f, loop: true).AddSprites("Tail", f.run).AddSprites(f.run));
        f.animator.Play("Odd");
        f.animator.speed = 2f;
        host.RunFrames(2);                 // 0.2 s of clip time
        Assert.Same(f.run[2], f.body.sprite);
        f.animator.speed = 0f;
        host.RunFrames(5);
        Assert.Same(f.run[2], f.body.sprite);
    }

    /// <summary>
    /// The first clip added is the default and starts without a call to Play. Twelve frames are 0.6
    /// s, past Rise's 0.5 s: it ends once and holds its last pose, one unit up and fully
    /// transparent, until Stop puts back the position and the alpha.
    /// </summary>
    [Fact]
    public void Clip_animation_plays_its_default_clip_holds_the_end_and_stop_restores_the_rest_pose()
    {
        var host = NewHost();
        var fx = new SceneObject("Coin");
        var icon = new SceneObject("Icon", fx);
        var sr = icon.AddComponent<SpriteRenderer>();
        var anim = fx.AddComponent<ClipAnimation>();
        anim.AddClip(AnimationClip.FloatUp("Rise", 1f, 0.5f, "Icon"));
        anim.AddClip(AnimationClip.Pop("Pop", 0.2f, path: "Icon"));
        Assert.True(anim.isPlaying);
        Assert.True(anim.IsPlaying("Rise"));
        int ends = 0;
        anim.clipEnded += _ => ends++;
        host.RunFrames(12);
        Assert.False(anim.isPlaying);
        Assert.Equal(1, ends);
        Assert.Equal(1f, icon.localPosition.y, 3);
        Assert.Equal(0f, sr.color.a, 3);
        anim.Stop();
        Assert.Equal(Vec3.zero, icon.localPosition);
        Assert.Equal(1f, sr.color.a);

        Assert.True(anim.Play("Pop"));
        host.Step();
        Assert.InRange(icon.localScale.x, 0.5f, 0.95f);
        host.RunFrames(10);
        Assert.Equal(1f, icon.localScale.x, 3);
        // Play answers an unknown clip name with false rather than throwing.
        Assert.False(anim.Play("Nope"));
    }

    [Fact]
    public void Hiding_a_pooled_effect_puts_it_back_at_rest_and_showing_it_plays_again_from_the_new_place()
    {
        var host = NewHost();
        var fx = new SceneObject("Smile");
        var anim = fx.AddComponent<ClipAnimation>();
        // Without a path the clip moves the effect object itself, the same one whose position is
        // set below.
        anim.AddClip(AnimationClip.FloatUp("Rise", 1f, 0.5f));
        host.RunFrames(5);
        fx.SetActive(false);
        // Moved while inactive, after 0.25 s of the rise. The next play must start from y = 4, not
        // from the old place or the height reached there, and so end at 5.
        fx.localPosition = new Vec3(4f, 4f, 0f);
        fx.SetActive(true);
        anim.Rewind();
        anim.Play();
        host.Step();
        Assert.Equal(4f, fx.localPosition.x);
        Assert.InRange(fx.localPosition.y, 4.01f, 4.5f);
        host.RunFrames(10);
        Assert.Equal(5f, fx.localPosition.y, 3);
    }
}
