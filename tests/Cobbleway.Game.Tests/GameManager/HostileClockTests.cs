using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.GameManagerTests;

/// <summary>The clock as a player (or a dead battery) moves it: the game clock never runs back, and never runs ahead of the latest time seen.</summary>
public sealed class HostileClockTests : IDisposable
{
    readonly MemorySink log = new();
    readonly MemoryPreferenceStore store = new();
    readonly GameScene scene;

    public HostileClockTests()
    {
        Log.AddSink(log);
        scene = new GameScene(store);
    }

    public void Dispose()
    {
        scene.Stop();
        Log.RemoveSink(log);
    }

    // Each step sets the device clock this many days off the true time, reads the game clock, then
    // lets ten seconds pass. At the end the device clock is put right.
    [Theory]
    [InlineData("back a day for ten seconds", new[] { -1.0 }, 0.0)]
    [InlineData("back a day, twice", new[] { -1.0, 0, -1 }, 0.0)]
    [InlineData("+10 y, -1 d, -30 y, back", new[] { 3652.5, -1, -10957.5 }, 3652.5)]
    [InlineData("a minute ahead, then right", new[] { 1.0 / 1440 }, 1.0 / 1440)]
    public void The_game_clock_goes_on_from_the_latest_time_seen_and_not_from_every_set_back(string what, double[] offsetsDays, double aheadDays)
    {
        scene.Start();
        DateTime truth = scene.clock.now;
        World world = scene.host.world;
        double previous = Utils.GameNow(world);
        foreach (double days in offsetsDays)
        {
            scene.clock.now = truth.AddDays(days);
            double now = Utils.GameNow(world);
            Assert.True(now >= previous, what);
            previous = now;
            truth = truth.AddSeconds(10);
            scene.clock.now = truth.AddDays(days);
            previous = Math.Max(previous, Utils.GameNow(world));
        }
        scene.clock.now = truth;
        double end = Utils.GameNow(world);
        Assert.True(end >= previous, what);
        // Ahead by what the device showed at its latest, never by the sum of the set-backs.
        double ahead = Utils.ElapsedSeconds(Utils.GetUnixTime(truth), end);
        Assert.InRange(ahead, aheadDays * 86400 - 60, aheadDays * 86400 + 30);
    }

    [Fact]
    public void Saved_then_reopened_after_a_set_back_and_put_right_pays_the_time_really_away()
    {
        scene.settings.maxHourOfIdleIncome = 48;
        scene.settings.idleCpsMultiplier = 1;
        scene.SeedUser("\"cps\":1");
        scene.Start();
        DateTime truth = scene.clock.now;
        scene.clock.now = truth.AddDays(-1);
        Utils.GameNow(scene.host.world);
        scene.clock.now = truth.AddSeconds(10);
        scene.gm.SaveData();
        scene.Stop();

        var again = new GameScene(store, new ManualClock(truth.AddHours(10)));
        again.settings.maxHourOfIdleIncome = 48;
        again.settings.idleCpsMultiplier = 1;
        again.Start();
        try { Assert.InRange(again.gm.CalculateIdleIncome(), 10 * 3600 - 20, 10 * 3600); }
        finally { again.Stop(); }
    }

    [Fact]
    public void A_headless_clock_past_the_last_date_stops_there_and_never_throws()
    {
        var clock = new ManualClock(new DateTime(9999, 12, 31, 23, 59, 50, DateTimeKind.Local));
        clock.AdvanceSeconds(100);
        Assert.Equal(DateTime.MaxValue.Ticks, clock.now.Ticks);
        clock.Advance(TimeSpan.FromDays(-4_000_000));
        Assert.Equal(DateTime.MinValue.Ticks, clock.now.Ticks);

        var late = new GameScene(store, new ManualClock(new DateTime(9999, 12, 31, 23, 59, 59, DateTimeKind.Local)));
        late.Start();
        try
        {
            late.host.RunFrames(120);
            late.gm.SaveData();
            Assert.True(double.IsFinite(Utils.GameNow(late.host.world)));
        }
        finally { late.Stop(); }
    }

    // Hours of frames at 60 per second: a float sum drifts by a percent or more, and from 145 hours on a frame adds nothing.
    [Theory]
    [InlineData(0f, 6)]
    [InlineData(145 * 3600f, 1)]
    public void Play_time_grows_by_every_frame_without_float_loss(float start, int hours)
    {
        scene.SeedUser(FormattableString.Invariant($"\"playingTime\":{start}"));
        scene.Start();
        float before = scene.gm.GetPlayingTime();
        int frames = hours * 3600 * 60;
        for (int i = 0; i < frames; i++) scene.host.Step();
        double expected = before + frames * (double)scene.host.frameTime;
        Assert.InRange(scene.gm.GetPlayingTime(), expected * 0.9999, expected * 1.0001);
    }
}
