/*
 * Checks the target table from its text form to its verdicts. Targets.Read turns JSON rows into
 * targets, Targets.Check sets them against played runs, and the tests look at which rows are
 * judged, which hold and what their lines say. One test plays short real games; the growth and
 * prestige tests feed in runs made by hand, whose right answers can be worked out on paper. Tables
 * written by the tests go through Table into a folder that lives as long as the test instance.
 */
using Halvex.Cobbleway;

namespace Cobbleway.Simulator.Tests;

/// <summary>The target table: read from the simulator's data file, checked against runs, misses named.</summary>
public sealed class TargetTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "cobbleway-targets-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder is made for each test, also for those that write nothing, so Dispose can delete
    /// it without looking first.
    /// </summary>
    public TargetTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Puts a comment line before the array, and callers may end their rows with a comma, so the
    /// reader has to accept both. The path is the same at each call: a new table replaces the one
    /// before.
    /// </summary>
    string Table(string rows)
    {
        string path = Path.Combine(dir, "targets.json");
        File.WriteAllText(path, "// a test table\n[" + rows + "]");
        return path;
    }

    [Fact]
    public void A_short_run_is_checked_against_the_table_the_misses_named_and_rows_that_need_longer_runs_left_unjudged()
    {
        List<Target> targets = Targets.Read(Table("""
            { "profile": "active", "measure": "station 2", "min": "5m", "max": "10m" },
            { "profile": "active", "measure": "first manager", "max": "1m" },
            { "profile": "active", "measure": "money", "max": 1e15 },
            { "profile": "active", "measure": "offline/real", "min": 0 },
            { "profile": "active", "measure": "first prestige", "min": "2h", "max": "4h", "hours": 4 },
            { "profile": "idle", "measure": "station 2", "max": "30m" },
            """));
        // Twelve minutes is long enough to judge a window of 5 to 10 minutes and far too short for
        // the row that asks for 4 hours.
        SimOptions o = SimOptions.Parse(["--runs", "2", "--hours", "0.2", "--profiles", "active", "--threads", "2"], out _)!;
        o.offline = true;
        List<RunResult> results = Simulation.PlayAll(o, DesignData.FindDataDir(), showProgress: false);
        Assert.All(results, r => Assert.Null(r.error));
        // The offline/real row below needs both sides: income while the game was open, and a
        // credit for closed time that is not negative.
        Assert.All(results, r => Assert.True(r.openEarned > 0 && r.offlineCredit >= 0, $"closed {r.offlineCredit}, open {r.openEarned}"));

        List<TargetResult> check = Targets.Check(targets, results, o.hours);
        // The idle profile was not played: its row is left out.
        Assert.Equal(["station 2", "first manager", "money", "offline/real", "first prestige"], check.Select(r => r.Target.Measure));
        Assert.True(check[0].Judged && check[0].Holds, check[0].Line());
        // No run gets its first manager within one minute, so this row is judged and fails on
        // purpose.
        Assert.True(check[1].Judged && !check[1].Holds, check[1].Line());
        Assert.StartsWith("MISS", check[1].Line());
        Assert.Contains("first manager", check[1].Line());
        Assert.True(check[2].Holds && check[3].Judged && check[3].Holds);
        // A row that needs longer runs stays in the list without a verdict, unlike the idle row,
        // which is dropped.
        Assert.False(check[4].Judged);
        Assert.Contains("needs runs of 4 h", check[4].Line());
        // Money in the report reads as the game shows it.
        Assert.Contains(BigNumberUtils.FormatNumber(check[2].Median), check[2].Line());

        // Twelve minutes: no whole hour yet, so no growth line.
        Assert.Empty(Targets.HourlyGrowth(results));
        List<string> offline = Output.OfflineLines(o.profiles, results);
        // The pattern takes only digits and a decimal point, so NaN or a decimal comma would fail.
        Assert.Matches(@"^offline/real active: \d+(\.\d+)?$", Assert.Single(offline));
    }

    [Fact]
    public void The_shipped_table_reads_and_a_broken_row_is_named()
    {
        List<Target> shipped = Targets.Read(Path.Combine(AppContext.BaseDirectory, Targets.FileName));
        // Durations are stored in seconds: 14 days x 86,400 = 1,209,600.
        Assert.Contains(shipped, t => t.Profile == "casual" && t.Measure == "last prestige" && t.Min == 14 * 86400);
        Assert.Contains(shipped, t => t.Measure == "offline/real" && t.Min == 0.25 && t.Max == 0.5);

        // Each broken row comes with a word its error must contain. The last row has no bound at
        // all, hence "neither".
        foreach ((string row, string named) in new[]
        {
            ("""{ "profile": "speedy", "measure": "money", "max": 1 }""", "speedy"),
            ("""{ "profile": "active", "measure": "fun", "max": 1 }""", "fun"),
            ("""{ "profile": "active", "measure": "station 2", "max": "soon" }""", "soon"),
            ("""{ "profile": "active", "measure": "money" }""", "neither"),
        })
        {
            var ex = Assert.Throws<FormatException>(() => Targets.Read(Table(row)));
            // Rows are counted from 1, and each table here has just one.
            Assert.Contains("row 1", ex.Message);
            Assert.Contains(named, ex.Message);
        }
    }

    [Theory]
    [InlineData("45s", 45.0)]
    [InlineData("8m", 480.0)]
    [InlineData("2.5h", 9000.0)]
    [InlineData("14d", 1209600.0)]
    [InlineData("8", null)]
    [InlineData("-1m", null)]
    [InlineData("m", null)]
    public void Durations_read_in_seconds_minutes_hours_and_days(string text, double? seconds) =>
        Assert.Equal(seconds, Targets.ParseDuration(text));

    [Fact]
    public void Income_growth_is_read_hour_by_hour_and_after_the_first_prestige_over_any_hour()
    {
        // The shown income per second doubles every hour from nothing at the start; a jump x5 in hour 3.
        var samples = new List<BalanceSample>();
        // On the hours the income is 0, 2, 4, 8 x 5 = 40 and 16 x 5 = 80. The ratios are then NaN
        // (nothing to divide by), 2, 10 and 2.
        for (int m = 0; m <= 240; m++)
            samples.Add(new BalanceSample(m, true, 0, m == 0 ? 0 : Math.Pow(2, m / 60.0) * (m >= 150 ? 5 : 1), 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0));
        // The prestige at 3600 seconds is minute 60 of the samples. An hour that starts after it
        // and crosses minute 150 grows by 2 x 5 = 10, the largest growth there is.
        var run = new RunResult { profile = PlayerProfile.Find("active")!, index = 0, seed = 1, samples = samples, firstPrestigeAt = 60 * 60 };
        List<double> growth = Targets.HourlyGrowth([run]);
        Assert.Equal(4, growth.Count);
        Assert.True(double.IsNaN(growth[0]));
        Assert.Equal(2, growth[1], 6);
        Assert.Equal(10, growth[2], 6);
        Assert.Equal(2, growth[3], 6);
        Assert.Equal(10, Targets.IncomeGrowth(run), 6);
        // Without a first prestige there is no hour to measure, so the answer is NaN and not zero.
        Assert.True(double.IsNaN(Targets.IncomeGrowth(new RunResult { profile = run.profile, index = 0, seed = 1, samples = samples })));
    }

    [Fact]
    public void Later_prestiges_of_a_station_must_take_at_least_as_long_as_the_one_before()
    {
        // Builds a run from prestige times in seconds. The third value numbers the prestiges over
        // all stations in the order given.
        RunResult Run(params (double at, int station)[] p) => new()
        {
            profile = PlayerProfile.Find("active")!,
            index = 0,
            seed = 1,
            prestiges = [.. p.Select((x, i) => new PrestigeMade(x.at, x.station, i + 1))],
        };
        // Gaps of 1 h then 2 h at station 1, and station 2 on its own clock.
        Assert.True(Targets.LaterPrestigesSlower(Run((3600, 1), (7200, 1), (14400, 1), (5000, 2), (5100, 2))));
        // 2 h then 1 h: the second came quicker.
        Assert.False(Targets.LaterPrestigesSlower(Run((3600, 1), (10800, 1), (14400, 1))));
    }
}
