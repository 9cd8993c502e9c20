using System.Globalization;
using Cobbleway.Game.Tests.Data;
using Halvex.Cobbleway;
using Cobbleway.Testing;

namespace Cobbleway.Game.Tests.Pacing;

/// <summary>
/// The shipped data's opening pace, played by the active simple player on the real main scene for
/// the first game hour on a few seeds: station 2 opens between 5 and 10 minutes, and every later
/// station takes longer after the one before than that one took after its own predecessor.
/// </summary>
public class PacingTests
{
    static readonly int[] Seeds = [1, 2, 3];
    const double Hour = 3600;

    [Fact]
    public void The_active_player_opens_station_two_within_five_to_ten_minutes_and_each_later_station_takes_longer()
    {
        // One world per thread, each on its own copy of the data.
        var runs = new BalanceRun[Seeds.Length];
        Parallel.For(0, Seeds.Length, i =>
        {
            runs[i] = new BalanceRun(DataFolders.Repository(), PlayerProfile.Active, Seeds[i]);
            runs[i].Run(Hour);
        });

        var failures = new List<string>();
        var seen = new List<string>();
        foreach (BalanceRun run in runs)
        {
            int seed = run.seed;
            double[] opened = run.stationOpenedAt;
            seen.Add($"seed {seed}: " + string.Join(", ", opened.Select((t, i) => $"s{i + 1} {Minutes(t)}")));

            if (!(opened.Length > 1 && opened[1] >= 5 * 60 && opened[1] <= 10 * 60))
                failures.Add($"seed {seed}: station 2 opened at {Minutes(opened.Length > 1 ? opened[1] : double.NaN)}, not within 5 to 10 minutes");
            // Each gap between two openings within the hour is longer than the gap before it.
            for (int i = 2; i < opened.Length && !double.IsNaN(opened[i]); i++)
            {
                double gap = opened[i] - opened[i - 1], before = opened[i - 1] - opened[i - 2];
                if (!(gap > before))
                    failures.Add($"seed {seed}: station {i + 1} came {Minutes(gap)} after station {i}, which came {Minutes(before)} after station {i - 1}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures) + "\nopenings: " + string.Join("; ", seen));
    }

    static string Minutes(double seconds) =>
        double.IsNaN(seconds) ? "never" : (seconds / 60).ToString("0.0", CultureInfo.InvariantCulture) + " min";
}
