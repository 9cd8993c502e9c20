/*
 * Tests pools that reuse scene objects made from a template, in a plain form and in one whose Pop
 * passes data to WakeUp. A pool keeps handed-out entries in its list and marks them through
 * inPool, so the list shrinks only when a destroyed entry is dropped. The plain Pop searches from
 * the end and the one with data from the start; both create a new entry when none is free.
 * MakePool adds the pool and runs one frame, which fills it.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Core;

public class ObjectPoolTests
{
    /// <summary>
    /// Pool and entry name each other as type arguments, so Pop returns the concrete entry and
    /// objectPool has the concrete pool type without casts.
    /// </summary>
    sealed class PuffPool : ObjectPool<PuffPool, Puff> { }

    sealed class Puff : PoolObject<PuffPool, Puff>
    {
        /// <summary>
        /// Counted so the tests can tell that the pool calls each hook exactly once per change of
        /// state.
        /// </summary>
        public int wakes, sleeps;
        public SceneObject? body;
        /// <summary>
        /// Looks up the child that the template builds, so it must run after the copy exists.
        /// </summary>
        protected override void SetReferences() => body = instance.Find("Body");
        public override void WakeUp() { wakes++; instance.SetActive(true); }
        public override void Sleep() { sleeps++; instance.SetActive(false); }
    }

    sealed class TaggedPool : ObjectPool<TaggedPool, TaggedPuff, string> { }

    sealed class TaggedPuff : PoolObject<TaggedPool, TaggedPuff, string>
    {
        public string? info;
        public override void WakeUp(string info) { this.info = info; instance.SetActive(true); }
        public override void Sleep() => instance.SetActive(false);
    }

    static readonly Template puffTemplate = new("Puff", root => new SceneObject("Body", root));

    /// <summary>
    /// xunit creates the class anew for each test, so each one gets its own host and world.
    /// </summary>
    readonly HeadlessHost host = new();

    T MakePool<T>(int initialCount) where T : Component, new()
    {
        var owner = new SceneObject(host.world, typeof(T).Name);
        var p = new T();
        // Template and count are set before the component is added, so they are in place when the
        // first frame fills the pool. A pool type without a case here would be added without
        // either.
        switch (p)
        {
            case PuffPool pp: pp.templateObject = puffTemplate; pp.initialPoolCount = initialCount; break;
            case TaggedPool tp: tp.templateObject = puffTemplate; tp.initialPoolCount = initialCount; break;
        }
        owner.AddComponent(p);
        host.Step();
        return p;
    }

    [Fact]
    public void FirstFrame_CreatesSleepingChildCopies_AndFourPopsMakeAFourth()
    {
        var p = MakePool<PuffPool>(3);
        Assert.Equal(3, p.pool.Count);
        Assert.All(p.pool, e =>
        {
            Assert.True(e.inPool);
            Assert.Same(p, e.objectPool);
            Assert.Same(p.gameObject, e.instance.Parent);
            Assert.False(e.instance.activeSelf);
            Assert.NotNull(e.body);
            // A new entry is put to sleep once on creation, which is also what leaves its object
            // inactive.
            Assert.Equal(1, e.sleeps);
        });

        var out1 = p.Pop();
        var out2 = p.Pop();
        var out3 = p.Pop();
        // Popping does not take entries out of the list, so it still holds three although none is
        // free.
        Assert.Equal(3, p.pool.Count);
        var out4 = p.Pop();
        Assert.Equal(4, p.pool.Count);
        var handed = new[] { out1, out2, out3, out4 };
        // No entry was handed out twice, including the one created for the fourth request.
        Assert.Equal(4, handed.Distinct().Count());
        Assert.All(handed, e => { Assert.False(e.inPool); Assert.True(e.instance.activeSelf); Assert.Equal(1, e.wakes); });
    }

    [Fact]
    public void PushedBackEntry_IsTheNextPop()
    {
        var p = MakePool<PuffPool>(3);
        var a = p.Pop();
        p.Pop();
        a.ReturnToPool();
        Assert.True(a.inPool);
        Assert.False(a.instance.activeSelf);
        // The first Pop took the last entry in the list. Returned, it is again the first free one
        // met from the end, although the second is still out.
        Assert.Same(a, p.Pop());
    }

    [Fact]
    public void EntryDestroyedWhileHandedOut_IsDroppedOnPush()
    {
        var p = MakePool<PuffPool>(3);
        var a = p.Pop();
        Component.Destroy(a.instance);
        // Push notices the destroyed object and removes the entry instead of putting it to sleep,
        // so three become two.
        p.Push(a);
        Assert.Equal(2, p.pool.Count);
        Assert.DoesNotContain(a, p.pool);
    }

    [Fact]
    public void EntryDestroyedWhileSleeping_IsDroppedByThePopThatWalksOverIt()
    {
        var p = MakePool<PuffPool>(3);
        var last = p.pool[2];
        Component.Destroy(last.instance);
        var got = p.Pop();
        Assert.NotSame(last, got);
        // The search starts at index 2, drops the destroyed entry there and goes on to index 1.
        Assert.Same(p.pool[1], got);
        Assert.Equal(2, p.pool.Count);
        Assert.False(got.instance.IsDestroyed);
    }

    [Fact]
    public void PopWithInfo_ScansFromTheFirst_AndNeverHandsOutADestroyedEntry()
    {
        var p = MakePool<TaggedPool>(2);
        var first = p.pool[0];
        // Unlike the plain Pop, this one starts at index 0.
        Assert.Same(first, p.Pop("a"));
        Assert.Equal("a", first.info);

        first.ReturnToPool();
        Component.Destroy(first.instance);
        // The destroyed entry at index 0 is dropped on the way, so the second of the two original
        // entries is handed out.
        var got = p.Pop("b");
        Assert.NotSame(first, got);
        Assert.False(got.instance.IsDestroyed);
        Assert.Equal("b", got.info);
        Assert.DoesNotContain(first, p.pool);

        var created = p.Pop("c");
        // One entry was left and it is in use, so this Pop had to create another, bringing the
        // list back to two.
        Assert.Equal(2, p.pool.Count);
        Assert.Equal("c", created.info);
        Assert.False(created.inPool);
    }
}
