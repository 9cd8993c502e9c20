/*
 * Steps a VFXController holding two pooled effects, Spark (1 s) and Ring (0.5 s), and follows
 * instances from trigger to return. A delayed trigger waits in m_PendingFx, a playing one sits in
 * m_RunningFx, and an expired one goes back hidden to its pool. The tests mostly build a Rig,
 * trigger effects by name or hash, then move the world clock with RunTo and look at the queues and
 * pools. Times are checked against the world clock, so the order of triggers, steps and asserts
 * matters.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Presentation;

/// <summary>The town's effect controller with two small effects, stepped on the headless host.</summary>
public class EffectQueueTests
{
    sealed class Rig
    {
        public readonly HeadlessHost host = new();
        public readonly VFXController vfx;

        /// <summary>
        /// Only Spark's pool size follows initNum; Ring's is 1. The constructor already takes one
        /// step, so the clock is past zero when a test begins.
        /// </summary>
        public Rig(int initNum = 2)
        {
            World w = host.world;
            var spark = new Template("Spark", root => root.AddComponent<SpriteRenderer>());
            var ring = new Template("Ring", root => root.AddComponent<SpriteRenderer>());
            // Filled in by the lambda below. BuildDeferred has to run that lambda before it
            // returns, or vfx would be null for the whole test.
            VFXController? made = null;
            // Built as a scene is, so the effect list is in place when the controller wakes.
            w.BuildDeferred(() =>
            {
                made = new SceneObject(w, "VFXController").AddComponent<VFXController>();
                made.vfxConfig = [new VFX { templateObject = spark, lifetime = 1f, initNum = initNum }, new VFX { templateObject = ring, lifetime = 0.5f, initNum = 1 }];
            });
            vfx = made!;
            host.Step();
        }

        public VFXInstancePool Pool(string name) => vfx.m_FxPools[TextHash.StringToHash(name)].pool!;
        /// <summary>
        /// Counts instances that are out of their pool. A delayed effect takes no instance until it
        /// starts, so it counts as 0 while it is pending.
        /// </summary>
        public int Awake(string name) => Pool(name).pool.Count(e => !e.inPool);
        /// <summary>
        /// Stops on the first frame at or after the clock value, and takes no step if that is
        /// already past. The 1e-6 margin keeps rounding in the summed frame times from costing an
        /// extra frame: 10.9999999 counts as 11.
        /// </summary>
        public void RunTo(double clock) { while (host.world.time.time < clock - 1e-6) host.Step(); }
    }

    [Fact]
    public void An_effect_goes_back_to_its_pool_on_the_first_frame_at_or_after_its_expiry_hidden_and_reused()
    {
        var rig = new Rig();
        Assert.Equal(2, rig.Pool("Spark").pool.Count);
        rig.RunTo(10.0);
        rig.vfx.Trigger("Spark", new Vec3(3f, 4f, 0f), 0f, false, null, ParentDependency.Independent);
        VFXInstance fx = rig.vfx.m_RunningFx.First;
        Assert.Equal(11f, fx.expires, 3);
        Assert.True(fx.instance.activeSelf);
        Assert.Equal(new Vec3(3f, 4f, 0f), fx.instance.position);
        // At 60 frames a second this stops at about 10.983, the last frame before the expiry at
        // 11.
        rig.RunTo(10.98);
        Assert.False(fx.inPool, $"back at {rig.host.world.time.time}, expires {fx.expires}");
        rig.RunTo(11.0);
        // RunTo may stop a hair short of 11 and expires is a float, so one more step makes sure a
        // frame at or after the expiry has been handled.
        rig.host.Step();
        Assert.True(fx.inPool);
        Assert.False(fx.instance.activeSelf);
        Assert.True(rig.vfx.m_RunningFx.Empty);
        // Nothing is made while the pool has a sleeper.
        rig.vfx.Trigger("Spark", Vec3.zero, 0f, false, null, ParentDependency.Independent);
        Assert.Equal(2, rig.Pool("Spark").pool.Count);
    }

    [Fact]
    public void Delayed_effects_start_on_time_in_order_of_their_start_whatever_order_they_were_made_in()
    {
        var rig = new Rig();
        var started = new List<string>();
        // Spark is queued first but has the longer delay, so a queue kept in order of insertion
        // would hold Ring back behind it.
        rig.vfx.Trigger("Spark", Vec3.zero, 0.5f, false, null, ParentDependency.Independent);
        rig.vfx.Trigger("Ring", Vec3.zero, 0.25f, false, null, ParentDependency.Independent);
        double t0 = rig.host.world.time.time;
        Assert.Equal(0, rig.Awake("Spark") + rig.Awake("Ring"));
        // The checks stand 0.02 s either side of a start, a little more than one frame (about
        // 0.0167 s). RunTo stops at about 0.233 here, before Ring's 0.25, and at about 0.283 on
        // the next call.
        rig.RunTo(t0 + 0.23);
        Assert.True(0 == rig.Awake("Ring"), $"ring out at {rig.host.world.time.time - t0}");
        rig.RunTo(t0 + 0.27);
        Assert.Equal(1, rig.Awake("Ring"));
        Assert.Equal(0, rig.Awake("Spark"));
        rig.RunTo(t0 + 0.52);
        Assert.Equal(1, rig.Awake("Spark"));
        Assert.True(rig.vfx.m_PendingFx.Empty);
    }

    [Fact]
    public void A_pool_with_every_instance_out_grows_by_one_per_trigger()
    {
        var rig = new Rig(initNum: 1);
        // No step runs between the triggers, so nothing can return. The first takes the only
        // instance and the next two each add one: 1, 2, 3.
        for (int i = 0; i < 3; i++) rig.vfx.Trigger("Spark", Vec3.zero, 0f, false, null, ParentDependency.Independent);
        Assert.Equal(3, rig.Pool("Spark").pool.Count);
        Assert.Equal(3, rig.Awake("Spark"));
        Assert.Equal(3, rig.vfx.m_RunningFx.items.Count);
    }

    [Fact]
    public void An_effect_belonging_to_an_agent_moves_with_it_and_comes_home_hidden_and_a_following_one_tracks_its_parent()
    {
        var rig = new Rig();
        var agent = new SceneObject(rig.host.world, "Agent") { position = new Vec3(5f, 5f, 0f) };
        var walker = new SceneObject(rig.host.world, "Walker") { position = new Vec3(-2f, 0f, 0f) };
        rig.host.Step();
        // The position is an offset from the agent. With the agent moved to (8, 1), the offset (0,
        // 2) puts the icon at (8, 3).
        rig.vfx.TriggerAttached(TextHash.StringToHash("Spark"), new Vec3(0f, 2f, 0f), agent);
        // A following effect takes its parent's position with no offset, so the (9, 9) given here
        // is gone once the walker has been tracked.
        rig.vfx.Trigger("Ring", new Vec3(9f, 9f, 0f), 0f, false, walker, ParentDependency.Following);
        VFXInstance icon = rig.Pool("Spark").pool.First(e => !e.inPool);
        VFXInstance ring = rig.Pool("Ring").pool.First(e => !e.inPool);
        agent.position = new Vec3(8f, 1f, 0f);
        walker.position = new Vec3(-3f, 1f, 0f);
        rig.host.Step();
        Assert.Equal(new Vec3(8f, 3f, 0f), icon.instance.position);
        Assert.Equal(new Vec3(-3f, 1f, 0f), ring.instance.position);
        // Just longer than Spark's lifetime of 1 s. On its return the instance is parented to the
        // controller's object again, no longer to the agent.
        rig.RunTo(rig.host.world.time.time + 1.1);
        Assert.True(icon.inPool);
        Assert.Same(rig.vfx.gameObject, icon.instance.Parent);
        Assert.False(icon.instance.activeSelf);
    }

    [Fact]
    public void A_delayed_effect_whose_parent_is_gone_by_its_start_follows_in_place_but_belongs_nowhere()
    {
        var rig = new Rig();
        var gone = new SceneObject(rig.host.world, "Gone") { position = new Vec3(4f, 4f, 0f) };
        rig.host.Step();
        rig.vfx.Trigger("Ring", new Vec3(1f, 2f, 0f), 0.1f, false, gone, ParentDependency.Following);
        rig.vfx.Trigger("Spark", new Vec3(0f, 2f, 0f), 0.1f, false, gone, ParentDependency.BelongTo);
        // The parent goes while both effects are still pending. At their start the following Ring
        // plays at its own position, and the Spark that belonged to the parent is dropped without
        // taking an instance.
        rig.host.world.Destroy(gone);
        // Past the 0.1 s delay but well inside Ring's 0.5 s lifetime, so Ring must still be
        // running.
        rig.RunTo(rig.host.world.time.time + 0.2);
        Assert.True(rig.vfx.m_PendingFx.Empty);
        Assert.Equal(0, rig.Awake("Spark"));
        VFXInstance ring = Assert.Single(rig.vfx.m_RunningFx.items);
        Assert.Equal(new Vec3(1f, 2f, 0f), ring.instance.position);
    }

    [Fact]
    public void A_scene_without_a_controller_gets_one_from_its_template_with_the_templates_effects()
    {
        var host = new HeadlessHost();
        World w = host.world;
        var spark = new Template("Spark", root => root.AddComponent<SpriteRenderer>());
        w.RegisterTemplate(new Template(VFXController.TemplateName, root =>
            root.AddComponent<VFXController>().vfxConfig = [new VFX { templateObject = spark }]));
        // No controller was built, so the first read of Instance makes one from the registered
        // template. The second read must return that same one and not make another.
        VFXController made = VFXController.Instance;
        Assert.Same(made, VFXController.Instance);
        host.Step();
        made.Trigger("Spark", Vec3.zero);
        VFXInstance fx = Assert.Single(made.m_RunningFx.items);
        // The template's effect sets no lifetime, so the 1 s seen here is the default of VFX.
        Assert.Equal(1f, fx.expires - (float)w.time.time, 3);
    }

    [Fact]
    public void An_unknown_effect_logs_one_error_and_plays_nothing()
    {
        var rig = new Rig();
        var lines = new Cobbleway.Game.Tests.Areas.Gate.LogLines();
        Log.AddSink(lines);
        // The sink is removed in a finally block because Log is static: a sink left behind would
        // go on collecting lines from later tests.
        try { rig.vfx.Trigger("Fireworks", Vec3.zero, 0f, false, null, ParentDependency.Independent); }
        finally { Log.RemoveSink(lines); }
        Assert.Single(lines.lines, l => l == "VFX does not exist.");
        Assert.True(rig.vfx.m_RunningFx.Empty && rig.vfx.m_PendingFx.Empty);
    }
}
