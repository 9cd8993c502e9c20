/*
 * Fixes the contract of the event bus: how listeners are added, matched, removed and raised, and
 * which world a shared event belongs to. A raise walks the listeners as they stood when it began,
 * so handlers may change the list while it runs. Most tests create their own event object and so
 * stay apart from the shared ones that EventManager hands out per class and world. Two tests also
 * hold the bus to raising without allocating memory.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Core;

public class EventBusTests
{
    sealed class NoPayloadEvent : AZentEvent { }
    sealed class IntEvent : AZentEvent<int> { }
    sealed class PairEvent : AZentEvent<int, string> { }
    sealed class TripleEvent : AZentEvent<int, string, bool> { }

    /// <summary>
    /// Writes its name once per call, so the length of the list is the number of times it ran.
    /// </summary>
    sealed class Recorder
    {
        public readonly List<string> calls = new();
        readonly string name;
        public Recorder(string name) { this.name = name; }
        public void OnEvent() => calls.Add(name);
    }

    class PopupBase
    {
        public readonly List<string> calls = new();
        public virtual void OnUserMoneyChanged() => calls.Add("base");
        // Adds and removes from inside the base, as every cost-button popup does.
        public void Subscribe(AZentEvent e) => e.AddListener(OnUserMoneyChanged);
        /// <summary>
        /// The method group creates a new delegate here, unlike the one added. Removal still works
        /// because delegates compare by receiver and method, not by reference.
        /// </summary>
        public void Unsubscribe(AZentEvent e) => e.RemoveListener(OnUserMoneyChanged);
    }

    sealed class UpgradePopup : PopupBase
    {
        public override void OnUserMoneyChanged() => calls.Add("override");
    }

    [Fact]
    public void GetEventObject_GivesOneSharedInstancePerClass()
    {
        var a = EventManager.GetEventObject<UserMoneyChangedEvent>();
        var b = EventManager.GetEventObject<UserMoneyChangedEvent>();
        var other = EventManager.GetEventObject<CostCoefficientChangedEvent>();
        Assert.Same(a, b);
        Assert.NotSame(a, (object)other);

        // An event made with new is private to its owner and is not the shared object of the same
        // class.
        var ownArrival = new ArrivedEvent();
        Assert.NotSame(EventManager.GetEventObject<ArrivedEvent>(), ownArrival);
    }

    [Fact]
    public void DuplicatesCountAndRunTwice_AndOneRemoveLeavesOne()
    {
        var e = new NoPayloadEvent();
        var r = new Recorder("A");
        Assert.Equal(0, e.ListenerCount());
        // Raising with no listeners must be harmless.
        e.Invoke();

        e.AddListener(r.OnEvent);
        e.AddListener(r.OnEvent);
        Assert.Equal(2, e.ListenerCount());
        e.Invoke();
        Assert.Equal(2, r.calls.Count);

        e.RemoveListener(r.OnEvent);
        Assert.Equal(1, e.ListenerCount());
        e.Invoke();
        // Two calls from the first raise and one from this one make three.
        Assert.Equal(3, r.calls.Count);
    }

    [Fact]
    public void RemoveListener_TakesTheLastEqualEntry_ByReceiverAndMethod()
    {
        var e = new NoPayloadEvent();
        var a = new Recorder("A");
        var b = new Recorder("B");
        var lookalike = new Recorder("A");
        // Separate delegate objects are created on purpose, so a match can only come from equal
        // receiver and method.
        e.AddListener(new Action(a.OnEvent));
        e.AddListener(new Action(b.OnEvent));
        e.AddListener(new Action(a.OnEvent));

        // Same method on another receiver is a different listener.
        e.RemoveListener(new Action(lookalike.OnEvent));
        Assert.Equal(3, e.ListenerCount());

        e.RemoveListener(new Action(a.OnEvent));
        e.Invoke();
        // One of the two entries for a is gone, so a single raise reaches a and b once each.
        Assert.Equal(new[] { "A" }, a.calls);
        Assert.Equal(new[] { "B" }, b.calls);
        Assert.Equal(2, e.ListenerCount());

        // Removing more often than added stops at none left for that receiver.
        e.RemoveListener(new Action(a.OnEvent));
        e.RemoveListener(new Action(a.OnEvent));
        // The first extra removal takes the last entry of a, the second finds none and changes
        // nothing, and b remains.
        Assert.Equal(1, e.ListenerCount());
    }

    [Fact]
    public void RemoveListener_KeepsOrderOfTheRest()
    {
        var log = new List<string>();
        var e = new IntEvent();
        var a = new Tagged("A", log);
        var b = new Tagged("B", log);
        e.AddListener(a.On);
        e.AddListener(b.On);
        e.AddListener(a.On);
        e.RemoveListener(a.On);
        e.Invoke(7);
        // The list was A, B, A. Dropping the last A leaves A, B; dropping the first would have
        // logged B7 before A7.
        Assert.Equal(new[] { "A7", "B7" }, log);
    }

    /// <summary>
    /// Logs tag and payload into a list shared between listeners, which makes the order across them
    /// visible.
    /// </summary>
    sealed class Tagged
    {
        readonly string tag;
        readonly List<string> log;
        public Tagged(string tag, List<string> log) { this.tag = tag; this.log = log; }
        public void On(int v) => log.Add(tag + v);
    }

    [Fact]
    public void VirtualListener_RunsTheOverride_AndIsRemovedFromTheBase()
    {
        var e = new NoPayloadEvent();
        var popup = new UpgradePopup();
        popup.Subscribe(e);
        e.Invoke();
        // The delegate was made inside the base class, yet a virtual method binds to the override
        // of the actual object.
        Assert.Equal(new[] { "override" }, popup.calls);

        // Made from outside through the derived type, this delegate equals the one the base added,
        // as both have the same receiver and resolve to the same override.
        e.RemoveListener(popup.OnUserMoneyChanged);
        Assert.Equal(0, e.ListenerCount());
        popup.Subscribe(e);
        popup.Unsubscribe(e);
        Assert.Equal(0, e.ListenerCount());
    }

    [Fact]
    public void LegHandler_ThatClearsAndAddsTheNextLeg_DoesNotRunItInTheSameRaise()
    {
        var arrived = new ArrivedEvent();
        var legs = new List<string>();
        void SecondLeg() => legs.Add("second");
        void FirstLeg()
        {
            legs.Add("first");
            // Clears the list that is being raised, then puts in the follow-up. Without a snapshot
            // the raise could go on into SecondLeg at once and skip a leg.
            arrived.RemoveAllListeners();
            arrived.AddListener(SecondLeg);
        }

        arrived.AddListener(FirstLeg);
        arrived.Invoke();
        Assert.Equal(new[] { "first" }, legs);
        // The new leg is registered but waits for the next arrival.
        Assert.Equal(1, arrived.ListenerCount());

        arrived.Invoke();
        Assert.Equal(new[] { "first", "second" }, legs);
    }

    [Fact]
    public void ChangesDuringARaise_TakeEffectFromTheNextRaise()
    {
        var e = new IntEvent();
        var log = new List<string>();
        var late = new Tagged("late", log);
        var victim = new Tagged("victim", log);
        void Meddler(int v)
        {
            log.Add("meddler" + v);
            e.RemoveListener(victim.On);
            e.AddListener(late.On);
        }
        e.AddListener(Meddler);
        e.AddListener(victim.On);

        e.Invoke(1);
        // The victim was removed before its turn and still runs, and the late listener was added
        // and does not: the running raise keeps its starting list.
        Assert.Equal(new[] { "meddler1", "victim1" }, log);

        log.Clear();
        e.Invoke(2);
        // The second raise starts from the changed list, so the victim is gone and the late
        // listener answers after the meddler.
        Assert.Equal(new[] { "meddler2", "late2" }, log);
    }

    [Fact]
    public void ThrowingListener_EndsTheRaise_AndReachesTheRaiser()
    {
        var e = new NoPayloadEvent();
        var after = new Recorder("after");
        e.AddListener(() => throw new InvalidOperationException("boom"));
        e.AddListener(after.OnEvent);
        // The exception is not swallowed by the event, so whoever raises it must expect a
        // listener's failure and the listeners after it to be missed.
        Assert.Throws<InvalidOperationException>(() => e.Invoke());
        Assert.Empty(after.calls);
    }

    [Fact]
    public void RemoveAllListeners_DropsEveryonesListeners()
    {
        var prestige = new PrestigeHouseEvent();
        var houses = new List<int>();
        var dispatcher = new List<int>();
        // Two unrelated owners listen to one event, to show that clearing is not limited to the
        // caller's own listeners.
        prestige.AddListener(ids => houses.AddRange(ids));
        prestige.AddListener(ids => dispatcher.AddRange(ids));
        prestige.RemoveAllListeners();
        // Clearing an empty list and removing an unknown listener must both pass without an error.
        prestige.RemoveAllListeners();
        prestige.RemoveListener(_ => { });
        prestige.Invoke(new[] { 1, 2 });
        Assert.Empty(houses);
        Assert.Empty(dispatcher);
        Assert.Equal(0, prestige.ListenerCount());
    }

    [Fact]
    public void PayloadsArriveInOrder_ForEveryArity()
    {
        var log = new List<string>();
        var pair = new PairEvent();
        var triple = new TripleEvent();
        pair.AddListener((a, b) => log.Add($"{a}{b}"));
        triple.AddListener((a, b, c) => log.Add($"{a}{b}{c}"));
        pair.Invoke(1, "x");
        triple.Invoke(2, "y", true);
        Assert.Equal(new[] { "1x", "2yTrue" }, log);
    }

    /// <summary>
    /// The overloads let the same c.On fit events with zero to three payloads; the delegate type
    /// picks the one that is used.
    /// </summary>
    sealed class Counter
    {
        public int n;
        public void On() => n++;
        public void On(int v) => n += v;
        public void On(int v, string s) => n += v;
        public void On(int v, string s, bool b) => n += v;
    }

    [Fact]
    public void Raise_AllocatesNothing()
    {
        var c = new Counter();
        var e0 = new NoPayloadEvent();
        var e1 = new IntEvent();
        var e2 = new PairEvent();
        var e3 = new TripleEvent();
        // Three entries per event make the raise walk a real list, not just a single delegate.
        for (int i = 0; i < 3; i++)
        {
            e0.AddListener(c.On);
            e1.AddListener(c.On);
            e2.AddListener(c.On);
            e3.AddListener(c.On);
        }
        void RaiseAll()
        {
            for (int i = 0; i < 1000; i++)
            {
                e0.Invoke();
                e1.Invoke(i);
                e2.Invoke(i, "s");
                e3.Invoke(i, "s", true);
            }
        }
        // A warm-up run, so that one-time costs such as buffers made on first use fall outside the
        // measurement.
        RaiseAll();
        // Counts only this thread's allocations, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        RaiseAll();
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }

    // A walker's legs: each arrival handler clears the event and adds the next leg's handler.
    sealed class Walker
    {
        public readonly NoPayloadEvent arrived = new();
        public int legs;
        /// <summary>
        /// Both delegates are created once and reused. Passing LegA or LegB directly at each step
        /// would create a new delegate and spoil the allocation test.
        /// </summary>
        readonly Action toA, toB;
        public Walker() { toA = LegA; toB = LegB; }
        public void Start() => arrived.AddListener(toA);
        /// <summary>
        /// The order matters: clear first, then add, or the next leg would be wiped out with the
        /// old one.
        /// </summary>
        void LegA() { legs++; arrived.RemoveAllListeners(); arrived.AddListener(toB); }
        void LegB() { legs++; arrived.RemoveAllListeners(); arrived.AddListener(toA); }
    }

    [Fact]
    public void Changing_the_list_inside_a_raise_allocates_nothing_once_warm()
    {
        var w = new Walker();
        w.Start();
        // Lets the event settle any internal storage it needs for changes made during a raise
        // before counting starts.
        for (int i = 0; i < 10; i++) w.arrived.Invoke();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) w.arrived.Invoke();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Ten warm-up raises plus 1000 measured ones, each running exactly one leg.
        Assert.Equal(1010, w.legs);
        Assert.Equal(1, w.arrived.ListenerCount());
    }

    [Fact]
    public void A_listener_that_raises_the_same_event_again_sees_each_raise_keep_its_own_snapshot()
    {
        var e = new IntEvent();
        var seen = new List<string>();
        void Outer(int n)
        {
            seen.Add($"outer{n}");
            // Only the first raise changes the list; without this stop, a nested raise that
            // reached Outer would recurse.
            if (n > 0) return;
            e.RemoveAllListeners();
            e.AddListener(Inner);
            e.Invoke(1);              // the nested raise sees only the new list
            e.AddListener(Late);      // changed again while the outer raise still walks its list
        }
        void Inner(int n) => seen.Add($"inner{n}");
        void Late(int n) => seen.Add($"late{n}");
        e.AddListener(Outer);
        e.AddListener(Late);
        e.Invoke(0);
        // The outer raise began with Outer and Late. The nested raise sees only Inner, and
        // afterwards the outer one still reaches Late from its own snapshot, with its own payload
        // 0.
        Assert.Equal(new[] { "outer0", "inner1", "late0" }, seen);
        seen.Clear();
        e.Invoke(2);
        // The list left behind is Inner, Late, in the order they were added during the first
        // raise.
        Assert.Equal(new[] { "inner2", "late2" }, seen);
    }

    [Fact]
    public void Shared_events_belong_to_the_running_world_kept_across_scene_loads_and_fresh_in_a_new_world()
    {
        Assert.Same(EventManager.GetEventObject<IntEvent>(), EventManager.GetEventObject<IntEvent>());

        // MakeCurrent returns the world, and from here on EventManager answers for it when no
        // world is named.
        var first = new World().MakeCurrent();
        first.RegisterScene("A", _ => { });
        first.RegisterScene("B", _ => { });
        first.LoadSceneNow("A");
        IntEvent e = EventManager.GetEventObject<IntEvent>();
        var heard = new List<int>();
        e.AddListener(heard.Add);
        first.LoadSceneNow("B");
        Assert.Same(e, EventManager.GetEventObject<IntEvent>());
        // Naming the world explicitly gives the same object as asking for the current one.
        Assert.Same(e, EventManager.GetEventObject<IntEvent>(first));

        // Changing the current world is enough to get fresh events; the first world is neither
        // cleared nor destroyed.
        new World().MakeCurrent();
        IntEvent other = EventManager.GetEventObject<IntEvent>();
        Assert.NotSame(e, other);
        Assert.Equal(0, other.ListenerCount());
        other.Invoke(7);                 // the first world's listener does not hear the second's raise
        Assert.Empty(heard);
    }
}
