/*
 * Measures the managed bytes that animation code allocates on the current thread once it is warmed
 * up, and expects exactly zero. Both tests build a small scene in a HeadlessHost, run the paths
 * under test beforehand so that first-use costs are paid, then read the thread's allocation
 * counter before and after the measured work. The first test calls the components' frame methods
 * by hand, while the second steps the host and also captures the log to see when a broken state
 * warns.
 */
using Cobbleway.Engine;

namespace Cobbleway.Engine.Tests.Animation;

/// <summary>Counts bytes, not time: the same frames allocate the same, so this cannot flake.</summary>
[Collection("World")]
public class AllocationTests
{
    [Fact]
    public void Steady_frames_of_animators_clip_animations_emitters_and_tweens_allocate_nothing()
    {
        var host = new HeadlessHost(frameTime: 1f / 60f) { render = true };
        World w = host.world;
        var frames = new Sprite[4];
        for (int i = 0; i < frames.Length; i++) frames[i] = w.sprites.Register(new SpriteDef { name = $"f{i}", pixelWidth = 8, pixelHeight = 8 });

        var figure = new SceneObject("Figure");
        figure.AddComponent<SpriteRenderer>();
        var body = new SceneObject("Body", figure);
        body.AddComponent<SpriteRenderer>();
        var animator = figure.AddComponent<Animator>();
        animator.AddState("Idle", new AnimationClip("Idle", 8f, loop: true).AddSprites(frames).AddSprites("Body", frames));
        animator.AddState("Run", AnimationClip.Bob("Run", 0.1f, 0.3f, "Body").AddSprites(frames));
        animator.AddState("Wave", new AnimationClip("Wave", 20f).AddSprites(frames));
        // The listener starts a fade from inside the end callback, so the counted frames cover
        // that path too. Wave has four sprites at 20 fps and ends after 0.2 s.
        animator.AddClipEndListener("Wave", () => animator.CrossFade("Idle", 0.1f));

        var fx = new SceneObject("Fx");
        new SceneObject("Icon", fx).AddComponent<SpriteRenderer>();
        var clipAnim = fx.AddComponent<ClipAnimation>();
        var rise = AnimationClip.FloatUp("Rise", 1f, 0.4f, "Icon");
        // Without looping the clip would end after 0.4 s, and most of the counted frames would
        // measure an idle component.
        rise.loop = true;
        clipAnim.AddClip(rise);

        var emitter = new ParticleEmitter { sprite = frames[0], maxParticles = 40, emissionRate = 200f, loop = true, bursts = new[] { new ParticleBurst(0f, 5) } };
        new SceneObject("Sparks").AddComponent(emitter);

        var hand = new SceneObject("Hand");
        // Endless yoyo loops keep the sequence running through the count, and the empty callback
        // makes the callback step part of what is measured.
        Tweens.Sequence()
            .Append(hand.TweenLocalY(0.3f, 0.4f))
            .Append(hand.TweenLocalY(0f, 0.4f))
            .AppendCallback(() => { })
            .SetLoops(-1, LoopType.Yoyo);
        TweenRunner runner = TweenRunner.For(w);
        var list = new RenderList();

        void Frame(int i)
        {
            // Fades to Run at 0, 80, 160 and to Wave at 40, 120, so the counted 400 frames include
            // ten state changes and not only steady playback.
            if (i % 40 == 0) animator.CrossFade(i % 80 == 0 ? "Run" : "Wave", 0.2f);
            animator.LateUpdate();
            clipAnim.LateUpdate();
            emitter.LateUpdate();
            runner.Tick(w);
            list.Begin(w);  // the sort in End is the render list's business, not ours
            emitter.Render(list);
        }

        // Warm up: every path runs (and binds) once before counting.
        host.RunFrames(120);
        // These 200 uncounted frames go through the same hand-made calls as the counted ones and
        // already include both fades.
        for (int i = 0; i < 200; i++) Frame(i);

        // The counter is per thread, so allocations made by other threads do not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 400; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty pass: an emitter with no live particles would allocate nothing
        // without proving anything.
        Assert.True(emitter.particleCount > 0);
    }

    [Fact]
    public void A_figure_binds_every_state_with_its_first_so_later_first_plays_allocate_nothing_and_a_broken_state_warns_only_when_played()
    {
        var host = new HeadlessHost(frameTime: 1f / 60f);
        World w = host.world;
        var frames = new Sprite[2];
        for (int i = 0; i < frames.Length; i++) frames[i] = w.sprites.Register(new SpriteDef { name = $"g{i}", pixelWidth = 8, pixelHeight = 8 });
        var memory = new MemorySink();
        Log.SetSinks(memory);
        try
        {
            // Two walkers of one make, as a pool has them: the first runs every path once.
            Animator NewWalker()
            {
                var figure = new SceneObject("Walker");
                figure.AddComponent<SpriteRenderer>();
                new SceneObject("Body", figure).AddComponent<SpriteRenderer>();
                var animator = figure.AddComponent<Animator>();
                animator.AddState("Idle", new AnimationClip("Idle", 8f, loop: true).AddSprites(frames));
                animator.AddState("Run", AnimationClip.Bob("Run", 0.1f, 0.3f, "Body").AddSprites("Body", frames));
                animator.AddState("Wave", new AnimationClip("Wave", 8f).AddSprites(frames));
                // No child named "Tail" is ever made, so this state cannot bind fully. It has to
                // stay silent until it is played.
                animator.AddState("Tail", new AnimationClip("Tail", 8f, loop: true).AddSprites("Tail", frames));
                return animator;
            }
            void RunAndWave(Animator a)
            {
                a.CrossFade("Run", 0.1f);
                host.RunFrames(3);
                a.CrossFade("Wave", 0.1f);
                host.RunFrames(3);
            }
            // The first walker pays the one-time costs shared by the process, leaving only
            // per-figure costs to show up for the second.
            RunAndWave(NewWalker());
            Animator second = NewWalker();
            // The second walker plays only Idle here. Its Run and Wave have never been played, so
            // binding them late would show up in the count.
            host.RunFrames(3);
            // Drops what was logged while building and warming up, so the checks below see only
            // later messages.
            memory.Clear();

            long before = GC.GetAllocatedBytesForCurrentThread();
            RunAndWave(second);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

            Assert.False(memory.Contains("Tail"));
            second.Play("Tail");
            host.RunFrames(1);
            Assert.True(memory.Contains("cannot find child 'Tail'"));
        }
        finally { Log.SetSinks(new StderrSink()); }
    }
}
