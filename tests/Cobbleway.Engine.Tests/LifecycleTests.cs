/*
 * Pins down when the engine calls component hooks, timed calls and coroutines, and what happens to
 * them when objects are hidden, destroyed or replaced by a scene load. Small components write each
 * call to a log, the host is stepped by hand, and the log is compared with the expected order or
 * frame numbers. Probe and Faulty share one static log, so calls from several components can be
 * ordered against each other; it has to be emptied before each test that reads it. Timed keeps a
 * log of its own, stamped with the frame count.
 */
using System.Collections;
using Cobbleway.Engine;

namespace Cobbleway.Engine.Tests;

[Collection("World")]
public class LifecycleTests
{
    sealed class Probe : Component
    {
        /// <summary>
        /// Static, so it outlives a test and holds the calls of several probes in the order they
        /// happened. NewHost empties it.
        /// </summary>
        public static readonly List<string> calls = new();
        public string label = "";
        void Note(string hook) => calls.Add($"{label}.{hook}");
        protected internal override void Awake() => Note("Awake");
        protected internal override void OnEnable() => Note("OnEnable");
        protected internal override void Start() => Note("Start");
        protected internal override void Update() => Note("Update");
        protected internal override void LateUpdate() => Note("LateUpdate");
        protected internal override void OnDisable() => Note("OnDisable");
        protected internal override void OnDestroy() => Note("OnDestroy");
        protected internal override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");
        protected internal override void OnApplicationQuit() => Note("Quit");
    }

    static HeadlessHost NewHost()
    {
        // Must happen before any object is built, because adding a component to an active object
        // writes Awake and OnEnable straight away.
        Probe.calls.Clear();
        return new HeadlessHost();
    }

    [Fact]
    public void Hooks_run_in_the_documented_order()
    {
        var host = NewHost();
        var o = new SceneObject("a");
        o.AddComponent(new Probe { label = "a" });
        host.Step();
        host.Step();
        host.world.SetPaused(true);
        host.world.SetPaused(false);
        host.Quit();
        // Two steps give Update and LateUpdate twice but Start once. Quitting sends Quit first,
        // while the component is still enabled, and then disables and destroys it.
        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate",
            "a.Pause", "a.Resume", "a.Quit", "a.OnDisable", "a.OnDestroy",
        }, Probe.calls);
    }

    [Fact]
    public void Hiding_a_parent_disables_its_children_and_showing_enables_them_again()
    {
        var host = NewHost();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        var grandchild = new SceneObject("g", child);
        grandchild.SetActive(false);
        parent.SetActive(false);
        var probe = grandchild.AddComponent(new Probe { label = "g" });
        Assert.Empty(Probe.calls); // never active yet, so not even awake
        // The object is now active itself, but its root is still hidden, so nothing wakes until
        // the parent is shown as well.
        grandchild.SetActive(true);
        Assert.Empty(Probe.calls);
        parent.SetActive(true);
        Assert.Equal(new[] { "g.Awake", "g.OnEnable" }, Probe.calls);
        Probe.calls.Clear();
        parent.SetActive(false);
        Assert.False(grandchild.activeInHierarchy);
        // activeSelf keeps the object's own setting while an ancestor hides it; this is how
        // showing the parent can bring it back without touching a child set inactive on purpose.
        Assert.True(grandchild.activeSelf);
        Assert.False(probe.isActiveAndEnabled);
        parent.SetActive(true);
        // Awake belongs to the first activation only and doesn't come again. Start is missing too,
        // because no frame has run yet; the step below brings it.
        Assert.Equal(new[] { "g.OnDisable", "g.OnEnable" }, Probe.calls);
        host.Step();
        Assert.Contains("g.Start", Probe.calls);
    }

    [Fact]
    public void Destroying_marks_the_tree_destroyed_and_calls_disable_then_destroy()
    {
        var host = NewHost();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        child.AddComponent(new Probe { label = "c" });
        host.Step();
        Probe.calls.Clear();
        Component.Destroy(parent);
        // Destruction takes effect inside the call: flags, hooks and the list of roots are up to
        // date before another frame runs.
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Equal(new[] { "c.OnDisable", "c.OnDestroy" }, Probe.calls);
        Assert.DoesNotContain(parent, host.world.RootObjects);
        host.Step();
        // Still the two calls from above, so the destroyed component gets neither an update nor
        // its end hooks a second time.
        Assert.Equal(2, Probe.calls.Count);
    }

    [Fact]
    public void A_component_enabled_during_update_starts_next_frame()
    {
        var host = NewHost();
        var o = new SceneObject("o");
        var later = new Probe { label = "late" };
        var spawner = o.AddComponent(new Spawner { toAdd = later });
        host.Step();
        // Awake and OnEnable run inside AddComponent, in the middle of the spawner's Update.
        // Start, Update and even this frame's LateUpdate are held back until the next frame.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, Probe.calls);
        host.Step();
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.Update", "late.LateUpdate" }, Probe.calls);
    }

    /// <summary>
    /// Adds the given probe on a new object from within Update, once; clearing the field stops
    /// later frames from adding it again.
    /// </summary>
    sealed class Spawner : Component
    {
        public Probe? toAdd;
        protected internal override void Update()
        {
            if (toAdd == null) return;
            new SceneObject("spawned").AddComponent(toAdd);
            toAdd = null;
        }
    }

    sealed class Timed : Component
    {
        public readonly List<string> log = new();
        public void A() => log.Add($"A@{world.time.frameCount}");
        public int ticks;
        /// <summary>
        /// Only counts, because the formatted strings of A and B would allocate and spoil the
        /// allocation test.
        /// </summary>
        public void Tick() => ticks++;
        public void B() => log.Add($"B@{world.time.frameCount}");
        /// <summary>
        /// Two yields split the body into three parts, each logging the frame it ran in. It ends
        /// right after the third entry, without waiting for another frame.
        /// </summary>
        public IEnumerator Routine()
        {
            log.Add($"R0@{world.time.frameCount}");
            yield return null;
            log.Add($"R1@{world.time.frameCount}");
            yield return null;
            log.Add($"R2@{world.time.frameCount}");
        }
    }

    [Fact]
    public void Timed_calls_run_once_at_their_due_frame_and_can_be_cancelled()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var t = new SceneObject("t").AddComponent<Timed>();
        t.Invoke(t.A, 0.25f);
        t.Invoke(t.B, 0.25f);
        Assert.True(t.IsInvoking(t.B));
        // Each mention of t.B makes a new delegate, so pending calls must be matched by target and
        // method and not by reference.
        t.CancelInvoke(t.B); // a fresh delegate of the same method cancels it
        Assert.False(t.IsInvoking(t.B));
        host.RunFrames(5);
        // With frames of 0.1 s, a delay of 0.25 s is not yet over at 0.2 s, so the call comes in
        // frame 3 at 0.3 s. The two further frames don't repeat it.
        Assert.Equal(new[] { "A@3" }, t.log);
        t.Invoke(t.A, 1f);
        Component.Destroy(t.gameObject);
        // Destroying the owner drops its pending call at once, without waiting for the due time.
        Assert.Equal(0, host.world.timers.PendingCount);
    }

    [Fact]
    public void Routines_run_to_the_first_yield_at_once_then_resume_each_next_frame()
    {
        var host = NewHost();
        var t = new SceneObject("t").AddComponent<Timed>();
        host.Step();
        t.StartCoroutine(t.Routine());
        // The part up to the first yield runs inside StartCoroutine, so it carries the number of
        // the frame already finished.
        Assert.Equal(new[] { "R0@1" }, t.log);
        host.RunFrames(3);
        Assert.Equal(new[] { "R0@1", "R1@2", "R2@3" }, t.log);
        Assert.Equal(0, host.world.routines.RunningCount);
    }

    /// <summary>
    /// Starts the target's routine from inside the frame's update walk, once.
    /// </summary>
    sealed class StartsInUpdate : Component
    {
        public Timed? target;
        protected internal override void Update()
        {
            if (target == null) return;
            target.StartCoroutine(target.Routine());
            target = null;
        }
    }

    [Fact]
    public void A_routine_started_inside_update_resumes_on_the_next_frame_not_the_same_one()
    {
        var host = NewHost();
        var t = new SceneObject("t").AddComponent<Timed>();
        new SceneObject("starter").AddComponent(new StartsInUpdate { target = t });
        host.RunFrames(3);
        Assert.Equal(new[] { "R0@1", "R1@2", "R2@3" }, t.log);
    }

    [Fact]
    public void A_next_frame_call_runs_once_on_the_next_frame_and_not_for_a_hidden_owner()
    {
        var host = NewHost();
        var t = new SceneObject("t").AddComponent<Timed>();
        host.Step();
        t.InvokeNextFrame(t.A);
        Assert.Empty(t.log);
        host.RunFrames(3);
        // Asked for after frame 1, run in frame 2, and not repeated in the frames after it.
        Assert.Equal(new[] { "A@2" }, t.log);

        t.InvokeNextFrame(t.A);
        t.gameObject.SetActive(false);
        host.RunFrames(2);
        t.gameObject.SetActive(true);
        host.RunFrames(2);
        // The call asked for before hiding is dropped, not postponed: showing the owner again
        // doesn't bring it back.
        Assert.Equal(new[] { "A@2" }, t.log);
    }

    [Fact]
    public void A_handle_of_an_ended_routine_stops_nothing_once_its_object_is_reused()
    {
        var host = NewHost();
        var t = new SceneObject("t").AddComponent<Timed>();
        RoutineHandle first = t.StartCoroutine(t.Routine());
        host.RunFrames(3);
        // The routine finished within these frames, so its handle is out of date before the second
        // one starts.
        Assert.False(first.IsRunning);
        RoutineHandle second = t.StartCoroutine(t.Routine());
        // The second routine may occupy the same internal object as the first. The old handle must
        // recognise that its own run is over, or it would stop the wrong routine.
        t.StopCoroutine(first);
        Assert.True(second.IsRunning);
        host.RunFrames(3);
        // Three entries from each run show that the second one wasn't cut short.
        Assert.Equal(6, t.log.Count);
    }

    [Fact]
    public void Routines_and_next_frame_calls_allocate_nothing_once_warm()
    {
        var host = NewHost();
        var t = new SceneObject("t").AddComponent<Timed>();
        // Converted once and kept, since passing t.Tick in the loop would create a delegate each
        // time and count as an allocation.
        Action a = t.Tick;
        // Warm-up: lets one-time costs such as growing lists happen before measuring starts. The
        // counter covers the current thread only, which is where the steps run.
        for (int i = 0; i < 20; i++) { t.InvokeNextFrame(a); host.Step(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) { t.InvokeNextFrame(a); host.Step(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 20 warm-up calls and 200 measured ones, so no request was lost or run twice.
        Assert.Equal(220, t.ticks);
    }

    [Fact]
    public void A_routine_stops_when_its_object_is_hidden()
    {
        var host = NewHost();
        var t = new SceneObject("t").AddComponent<Timed>();
        t.StartCoroutine(t.Routine());
        t.gameObject.SetActive(false);
        host.RunFrames(3);
        // Started before the first step, hence frame 0. Hiding ends the routine for good, so the
        // parts after the first yield don't run.
        Assert.Equal(new[] { "R0@0" }, t.log);
    }

    [Fact]
    public void Instantiated_templates_wake_after_the_whole_tree_is_built()
    {
        var host = NewHost();
        SceneObject? seenChild = null;
        // The builder gets the new root and adds to it; the child is kept aside so that the test
        // can search upwards from it later.
        var template = new Template("Cart", root =>
        {
            root.AddComponent(new Probe { label = "root" });
            var seat = new SceneObject("Seat", root);
            seat.AddComponent(new Probe { label = "seat" });
            seenChild = seat;
        });
        var parent = new SceneObject("parent") { localPosition = new Vec3(10, 0) };
        var copy = host.world.Instantiate(template, new Vec3(12, 3), parent);
        Assert.Equal(new[] { "root.Awake", "root.OnEnable", "seat.Awake", "seat.OnEnable" }, Probe.calls);
        Assert.Same(parent, copy.Parent);
        Assert.Equal(new Vec3(12, 3), copy.position);
        // The position given to Instantiate is in world space, so under a parent at x = 10 the
        // local x becomes 12 - 10 = 2.
        Assert.Equal(new Vec3(2, 3), copy.localPosition);
        // The search from the seat has to begin on the seat itself and find its own probe. If it
        // found the root's probe or none, the expression would be null and the check would fail.
        Assert.Same(copy.GetComponent<Probe>(), seenChild!.GetComponentInParent<Probe>() is Probe p && p.label == "seat" ? copy.GetComponent<Probe>() : null);
    }

    sealed class Finder : Component
    {
        public Probe? found;
        /// <summary>
        /// Searches in Awake, so the result depends on which objects exist at that moment.
        /// </summary>
        protected internal override void Awake() => found = world.FindObjectOfType<Probe>();
    }

    [Fact]
    public void A_scene_load_replaces_the_scene_and_keeps_objects_marked_to_survive()
    {
        var host = NewHost();
        var w = host.world;
        Finder? finder = null;
        w.RegisterScene("One", world =>
        {
            finder = new SceneObject("finder").AddComponent<Finder>(); // created before the probe it looks for
            new SceneObject("probe").AddComponent(new Probe { label = "one" });
            var keep = new SceneObject("keep");
            keep.DontDestroyOnLoad();
        });
        w.RegisterScene("Two", world => new SceneObject("two"));
        host.LoadScene("One");
        // The finder was added before the probe, so it can only have found it if Awake waits until
        // the scene's builder has returned.
        Assert.NotNull(finder!.found);
        w.LoadScene("Two");
        // Loading through the world only requests the change. The old scene stays active until the
        // next step swaps it, so code that asks mid-frame doesn't lose its objects at once.
        Assert.Equal("One", w.activeSceneName);
        host.Step();
        Assert.Equal("Two", w.activeSceneName);
        Assert.NotNull(w.FindByName("keep"));
        Assert.NotNull(w.FindByName("two"));
        Assert.Null(w.FindByName("probe"));
        Assert.Contains("one.OnDestroy", Probe.calls);
    }

    /// <summary>
    /// Throws from both hooks after noting the call. With destroySelf it first destroys its own
    /// object, so that the error arises in a component that is already gone.
    /// </summary>
    sealed class Faulty : Component
    {
        public bool destroySelf;
        protected internal override void Update()
        {
            Probe.calls.Add("faulty.Update");
            if (destroySelf) Destroy(gameObject);
            throw new InvalidOperationException("update broke");
        }
        protected internal override void LateUpdate()
        {
            Probe.calls.Add("faulty.LateUpdate");
            throw new InvalidOperationException("late update broke");
        }
    }

    [Fact]
    public void A_hook_that_throws_is_logged_with_its_component_and_the_walk_goes_on_with_the_next()
    {
        var host = NewHost();
        var memory = new MemorySink();
        // The log is static, so the sink is swapped for this test and put back in the finally
        // block, even when a check fails.
        Log.SetSinks(memory);
        try
        {
            new SceneObject("a").AddComponent(new Probe { label = "a" });
            new SceneObject("broken").AddComponent(new Faulty());
            new SceneObject("c").AddComponent(new Probe { label = "c" });
            var last = new SceneObject("gone").AddComponent(new Faulty { destroySelf = true });
            new SceneObject("d").AddComponent(new Probe { label = "d" });
            host.Step();
            // Drops the Awake, OnEnable and Start entries; names ending in LateUpdate also end in
            // Update and stay.
            Probe.calls.RemoveAll(c => !c.EndsWith("Update", StringComparison.Ordinal));
            // Both faulty components throw in Update and the walk still reaches d. Only one faulty
            // LateUpdate follows, because the other object was destroyed during its Update.
            Assert.Equal(new[]
            {
                "a.Update", "faulty.Update", "c.Update", "faulty.Update", "d.Update",
                "a.LateUpdate", "faulty.LateUpdate", "c.LateUpdate", "d.LateUpdate",
            }, Probe.calls);
            Assert.True(memory.Contains("Faulty on 'broken': InvalidOperationException: update broke"));
            Assert.True(memory.Contains("Faulty on 'broken': InvalidOperationException: late update broke"));
            // The object was destroyed before the throw, so no name is left to report and a
            // question mark stands in for it.
            Assert.True(memory.Contains("Faulty on '?': InvalidOperationException: update broke"));
            Assert.True(last.IsDestroyed);
        }
        finally { Log.SetSinks(new StderrSink()); }
    }
}

