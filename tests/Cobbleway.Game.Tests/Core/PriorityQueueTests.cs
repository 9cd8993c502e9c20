/*
 * Checks the min-heap queue from four sides: the order of popped values, the layout of its items
 * list, the handling of equal ranks, and the failures on an empty queue. The int tests compare
 * against a sorted array or a plain list kept in step with the queue. The tie tests use Timed
 * objects, which can rank equal and still be told apart by reference.
 */
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Core;

public class PriorityQueueTests
{
    // Ranked by start time only; the name tells equal ranks apart.
    sealed class Timed : IComparable<Timed>
    {
        public readonly float time;
        public readonly string name;
        public Timed(float time, string name) { this.time = time; this.name = name; }
        /// <summary>
        /// A result of 0 means the same time, not the same object; Equals is not overridden, so
        /// equality stays by reference.
        /// </summary>
        public int CompareTo(Timed? other) => time.CompareTo(other!.time);
        public override string ToString() => $"{name}@{time}";
    }

    [Theory]
    [InlineData(new[] { 5, 3, 8, 3, 1 }, new[] { 1, 3, 3, 5, 8 })]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7 }, new[] { 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData(new[] { 7, 6, 5, 4, 3, 2, 1 }, new[] { 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData(new[] { 2, 2, 2, 1, 1 }, new[] { 1, 1, 2, 2, 2 })]
    [InlineData(new[] { 4 }, new[] { 4 })]
    public void PopsInAscendingOrder(int[] pushed, int[] popped)
    {
        var q = new Halvex.Cobbleway.PriorityQueue<int>();
        foreach (int v in pushed) q.Push(v);
        var result = new List<int>();
        while (!q.Empty) result.Add(q.Pop());
        Assert.Equal(popped, result);
    }

    [Fact]
    public void HeapOrderHolds_AfterEveryOperation()
    {
        // The fixed seed repeats the same run each time.
        var rnd = new Random(7);
        var q = new Halvex.Cobbleway.PriorityQueue<int>();
        var reference = new List<int>();
        for (int step = 0; step < 2000; step++)
        {
            // Two steps in three push, so the heap tends to grow while pops stay mixed in.
            if (reference.Count == 0 || rnd.Next(3) > 0)
            {
                // With 20 possible values, duplicates are frequent and ties get tested too.
                int v = rnd.Next(20);
                q.Push(v);
                reference.Add(v);
            }
            else
            {
                int min = reference.Min();
                Assert.Equal(min, q.Pop());
                reference.Remove(min);
            }
            // The parent of index i is (i - 1) / 2, so 4 has parent 1; the root has none, hence
            // the start at 1.
            for (int i = 1; i < q.items.Count; i++) Assert.True(q.items[(i - 1) / 2] <= q.items[i]);
        }
    }

    [Fact]
    public void EqualRank_FirstStaysTheEarlierItem()
    {
        var q = new Halvex.Cobbleway.PriorityQueue<Timed>();
        var early = new Timed(2f, "early");
        var tie = new Timed(2f, "tie");
        q.Push(new Timed(5f, "later"));
        q.Push(early);
        // An equal item does not climb past its parent, so early keeps the root.
        q.Push(tie);
        Assert.Same(early, q.First);
        Assert.True(q.Contains(tie));
        // Same time and name, yet not found: Contains does not go by rank.
        Assert.False(q.Contains(new Timed(2f, "tie")));
    }

    [Fact]
    public void EqualRank_OnPopTheRightChildMovesUp()
    {
        // Heap [a1, b3, c3, d5]: popping a1 puts d5 at the root; on the tie of b3 and c3 the right
        // child c3 moves up.
        var q = new Halvex.Cobbleway.PriorityQueue<Timed>();
        var b = new Timed(3f, "b");
        var c = new Timed(3f, "c");
        q.Push(new Timed(1f, "a"));
        q.Push(b);
        q.Push(c);
        q.Push(new Timed(5f, "d"));
        Assert.Equal("a", q.Pop().name);
        Assert.Same(c, q.First);
    }

    [Fact]
    public void EmptyQueue_FirstAndPopFailClearly()
    {
        var q = new Halvex.Cobbleway.PriorityQueue<int>();
        Assert.True(q.Empty);
        Assert.Throws<InvalidOperationException>(() => q.First);
        Assert.Throws<InvalidOperationException>(() => q.Pop());
    }
}
