/*
 * Runs the simulator's own pieces from parsed options to finished files and checks what comes out.
 * The first test follows the whole path: SimOptions.Parse, Simulation.PlayAll, Output.WriteAll,
 * then the written folder read back. The thread test stops after PlayAll and compares the games
 * themselves. The table and comparison tests build their results or rows by hand, so they play no
 * game. Tests that write share one folder field, which Dispose clears away.
 */
using Halvex.Cobbleway;

namespace Cobbleway.Simulator.Tests;

public sealed class SimulatorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets a folder name
    /// of its own. The name alone creates nothing on disk.
    /// </summary>
    readonly string outDir = Path.Combine(Path.GetTempPath(), "cobbleway-sim-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Several tests never create the folder, and Directory.Delete throws when the folder is
        // missing.
        if (Directory.Exists(outDir)) Directory.Delete(outDir, recursive: true);
    }

    [Fact]
    public void A_short_simulation_leaves_a_csv_per_run_the_table_the_plots_and_a_report_that_embeds_them()
    {
        // 0.05 hours are 180 seconds, which gives the samples of minutes 0 to 3 checked below. Two
        // profiles with two runs each make the four results.
        SimOptions o = SimOptions.Parse(["--runs", "2", "--hours", "0.05", "--profiles", "active,idle", "--out", outDir, "--threads", "2", "--no-offline"], out string? error)!;
        Assert.Null(error);
        string dataDir = DesignData.FindDataDir();
        List<RunResult> results = Simulation.PlayAll(o, dataDir, showProgress: false);

        Assert.Equal(4, results.Count);
        Assert.All(results, r => Assert.Null(r.error));
        // Seeds start again at 1 for each profile, and the results keep profile and run order
        // although two threads play them.
        Assert.Equal([1, 2, 1, 2], results.Select(r => r.seed));
        (List<MilestoneRow> rows, Output.RunFacts facts) = Output.WriteAll(o, "test", dataDir, 5, results, 1, 1);

        foreach (RunResult r in results)
        {
            string[] lines = File.ReadAllLines(Path.Combine(outDir, "csv", r.FileStem + ".csv"));
            Assert.Equal(Output.CsvHeader, lines[0]);
            // Minutes 0 to 3, each with the money the run had then.
            Assert.Equal(["0", "1", "2", "3"], lines.Skip(1).Select(l => l.Split(',')[0]));
            // The third column is the money. The expected text is formatted with the invariant
            // culture, since a decimal comma would also split the column in two.
            Assert.Equal(r.samples[^1].Money.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture), lines[^1].Split(',')[2]);
        }
        Assert.Equal(rows, Milestones.Read(Path.Combine(outDir, Milestones.FileName)));
        // One row for each profile and milestone name. The 5 has to match the station count given
        // to WriteAll above.
        Assert.Equal(2 * Milestones.Names(5).Count, rows.Count);

        string report = File.ReadAllText(Path.Combine(outDir, "report.md"));
        foreach (string png in new[] { "active-money", "active-income", "idle-money", "idle-income", "milestones" })
        {
            string path = Path.Combine(outDir, "plots", png + ".png");
            byte[] bytes = File.ReadAllBytes(path);
            // The size limit catches a plot that was saved but left practically empty, and the
            // next check that it is a PNG, whose first byte is 0x89.
            Assert.True(bytes.Length > 10_000, $"{png}.png holds only {bytes.Length} bytes");
            Assert.Equal(0x89, bytes[0]);
            Assert.Contains($"(plots/{png}.png)", report);
        }
        Assert.Contains("| station 2 |", report);
        // Four runs of three minutes at 60 frames a second: 4 x 3 x 3600 = 43,200 frames.
        Assert.Equal(4 * 3 * 3600, facts.Frames);
    }

    [Fact]
    public void Games_played_side_by_side_on_threads_end_exactly_as_they_do_one_after_another()
    {
        // Both calls play the same three seeds with the same options; only the thread count
        // differs, so any difference in the results comes from the threads.
        List<RunResult> Play(int threads)
        {
            // The casual player: two sittings with videos, so a video layer or a flag left over
            // from an earlier game on the same thread would show.
            SimOptions o = SimOptions.Parse(["--runs", "3", "--hours", "2.05", "--profiles", "casual", "--no-offline", "--threads", threads.ToString(System.Globalization.CultureInfo.InvariantCulture)], out _)!;
            return Simulation.PlayAll(o, DesignData.FindDataDir(), showProgress: false);
        }
        List<RunResult> alone = Play(1), together = Play(6);

        Assert.Equal(alone.Count, together.Count);
        for (int i = 0; i < alone.Count; i++)
        {
            // Profile and seed are compared first, so results in the wrong order fail here and not
            // as a puzzling difference in samples.
            Assert.Equal((alone[i].profile, alone[i].seed), (together[i].profile, together[i].seed));
            Assert.Equal(alone[i].samples, together[i].samples);
            Assert.Equal(alone[i].stationOpenedAt, together[i].stationOpenedAt);
        }
        // Different seeds make different games, or the comparison above would prove little.
        Assert.NotEqual(alone[0].samples, alone[1].samples);
    }

    /// <summary>
    /// Builds a finished run without playing it. Station 1 is open from second 0; leaving out
    /// station2 stores NaN, which the table reads as never opened.
    /// </summary>
    static RunResult Run(string profile, params double[] station2) => new()
    {
        profile = PlayerProfile.Find(profile)!,
        index = 0,
        seed = 1,
        stationOpenedAt = [0, station2.Length > 0 ? station2[0] : double.NaN],
    };

    [Fact]
    public void The_table_counts_runs_that_never_got_there_as_later_than_any_and_reads_back_as_written()
    {
        RunResult[] results =
        [
            Run("active", 400), Run("active", 300), Run("active"),
            Run("idle", 900), Run("idle"),
        ];
        List<MilestoneRow> rows = Milestones.Table(results, PlayerProfile.All, 2);

        MilestoneRow active = rows.Single(r => r.Profile == "active" && r.Milestone == "station 2");
        // The active runs sort as 300, 400, never. So 2 of 3 reached it, the least is 300, the
        // median 400 and the greatest infinite.
        Assert.Equal(new MilestoneRow("active", "station 2", 2, 3, 300, 400, double.PositiveInfinity), active);
        // Half the idle runs never opened it, so neither does the median.
        MilestoneRow idle = rows.Single(r => r.Profile == "idle" && r.Milestone == "station 2");
        Assert.Equal((1, 900.0, double.PositiveInfinity), (idle.Reached, idle.Min, idle.Median));
        // PlayerProfile.All includes profiles that have no runs here, and those must give no rows.
        Assert.DoesNotContain(rows, r => r.Profile == "casual");
        Assert.Equal(["station 2", "first manager", "first prestige"], rows.Where(r => r.Profile == "active").Select(r => r.Milestone));

        string path = Path.Combine(Directory.CreateDirectory(outDir).FullName, Milestones.FileName);
        Milestones.Write(path, rows);
        Assert.Equal(rows, Milestones.Read(path));
        Assert.Equal("-", MilestoneRow.Clock(double.PositiveInfinity));
        Assert.Equal("7m21s", MilestoneRow.Clock(441));
        Assert.Equal("2h05m", MilestoneRow.Clock(7500));
    }

    /// <summary>
    /// The ratio is second over first: 900 / 600 = 1.50 is slower and red, 300 / 600 = 0.50 is
    /// faster and green, and 610 / 600 rounds to 1.02 and stays uncoloured. An infinite median on
    /// one side gets words, since a ratio would say nothing.
    /// </summary>
    [Theory]
    [InlineData(600, 900, "[red]1.50x[/]")]
    [InlineData(600, 300, "[green]0.50x[/]")]
    [InlineData(600, 610, "1.02x")]
    [InlineData(double.PositiveInfinity, 300, "[green]now reached[/]")]
    [InlineData(600, double.PositiveInfinity, "[red]no longer reached[/]")]
    public void Compare_gives_each_median_as_a_share_of_the_first_report(double a, double b, string expected)
    {
        MilestoneRow Row(double median) => new("active", "station 2", 1, 1, median, median, median);
        Assert.Equal(expected, Compare.Change(Row(a), Row(b)));
    }

    [Fact]
    public void Compare_of_a_folder_without_a_table_fails_with_a_message_instead_of_a_crash()
    {
        Directory.CreateDirectory(outDir);
        // This table exists but cannot be read; the second call below names a folder that does not
        // exist. Both must end in exit code 1.
        File.WriteAllText(Path.Combine(outDir, Milestones.FileName), "not,a,table\n");
        Assert.Equal(1, Compare.Run(outDir, outDir));
        Assert.Equal(1, Compare.Run(outDir + "-missing", outDir));
    }

    [Theory]
    [InlineData("--runs", "0")]
    [InlineData("--hours", "-1")]
    [InlineData("--hours")]
    [InlineData("--profiles", "active,speedy")]
    [InlineData("--compare", "only-one")]
    [InlineData("--threads", "x")]
    [InlineData("--frobnicate")]
    public void Bad_arguments_are_refused_with_a_reason(params string[] args)
    {
        // A refusal has two halves: no options object, and a text that says why.
        Assert.Null(SimOptions.Parse(args, out string? error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
