/*
 * Checks the whole-number and float overloads of SeededRandom.Range for their bounds, and that two
 * generators with one seed produce the same run.
 */
using Cobbleway.Engine;

namespace Cobbleway.Engine.Tests;

public class RandomTests
{
    [Fact]
    public void Integer_draws_cover_the_lower_bound_and_never_the_upper()
    {
        var r = new SeededRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(r.Range(3, 7));
        Assert.Equal(new HashSet<int> { 3, 4, 5, 6 }, seen);
        // An empty or reversed span does not throw: (5, 5) and (5, 2) both give the lower bound,
        // 5.
        Assert.Equal(5, r.Range(5, 5));
        Assert.Equal(5, r.Range(5, 2));
    }

    [Fact]
    public void Float_draws_stay_within_both_bounds_and_a_seed_repeats_its_run()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        for (int i = 0; i < 1000; i++)
        {
            float x = a.Range(-2f, 3f);
            Assert.InRange(x, -2f, 3f);
            Assert.Equal(x, b.Range(-2f, 3f));
        }
        Assert.Equal(1.5f, a.Range(1.5f, 1.5f));
    }
}
