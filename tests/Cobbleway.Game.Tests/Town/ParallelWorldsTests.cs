/*
 * Plays two seeded games one after the other, then the same two at once on separate threads, and
 * compares the summary lines. Play builds a world, game and host of its own on each call.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Town;

/// <summary>Two games on two threads, as a balance simulator runs them, share nothing.</summary>
public class ParallelWorldsTests
{
    static string Play(int seed, int frames)
    {
        // The fixed seed and clock make a summary repeatable, which the comparison depends on.
        var world = new World(new SeededRandom(seed), new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)));
        var game = DeveloperGame.Create(autoplay: true);
        Assert.True(game.Configure(world));
        var host = new HeadlessHost(world);
        host.LoadScene(MainScene.SceneName);
        host.RunFrames(frames);
        string summary = game.Summary(world);
        host.Quit();
        return summary;
    }

    [Fact]
    public void Two_games_on_two_threads_end_as_each_does_alone()
    {
        string aloneA = Play(3, 3600), aloneB = Play(4, 5400);

        string? sideA = null, sideB = null;
        Exception? failed = null;
        void Run(int seed, int frames, Action<string> done)
        {
            // An exception that escaped a thread would end the process, so it is kept and checked
            // after both joins.
            try { done(Play(seed, frames)); }
            catch (Exception ex) { failed = ex; }
        }
        var a = new Thread(() => Run(3, 3600, s => sideA = s));
        var b = new Thread(() => Run(4, 5400, s => sideB = s));
        a.Start();
        b.Start();
        a.Join();
        b.Join();

        Assert.Null(failed);
        Assert.Equal(aloneA, sideA);
        Assert.Equal(aloneB, sideB);
        Assert.StartsWith("frames=3600 ", sideA, StringComparison.Ordinal);
    }
}
