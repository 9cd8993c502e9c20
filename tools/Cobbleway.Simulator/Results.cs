using System.Globalization;
using Halvex.Cobbleway;

namespace Cobbleway.Simulator;

/// <summary>One finished game: its samples and milestones, and what it cost to play.</summary>
public sealed class RunResult
{
    public required PlayerProfile profile;
    public required int index;
    public required int seed;
    public List<BalanceSample> samples = [];
    public double[] stationOpenedAt = [];
    public double firstManagerAt = double.NaN;
    public double firstPrestigeAt = double.NaN;
    public List<PrestigeMade> prestiges = [];
    public double allVehiclesAt = double.NaN;
    public double ladderCompleteAt = double.NaN;
    public double longestUnaffordable;
    /// <summary>Same save at the end of the run: the offline income of an hour closed, and the money an hour open took (0 when not measured).</summary>
    public double offlineCredit, openEarned;
    public long frames;
    public int sessions;
    public double wallSeconds;
    /// <summary>Set when the game threw; the run then counts as having reached nothing more.</summary>
    public string? error;

    public string FileStem => string.Create(CultureInfo.InvariantCulture, $"{profile.Name}-seed{seed}");

    public static RunResult From(BalanceRun run, int index, double wallSeconds, string? error) => new()
    {
        profile = run.profile,
        index = index,
        seed = run.seed,
        samples = run.samples,
        stationOpenedAt = run.stationOpenedAt,
        firstManagerAt = run.firstManagerAt,
        firstPrestigeAt = run.firstPrestigeAt,
        prestiges = run.prestiges,
        allVehiclesAt = run.allVehiclesAt,
        ladderCompleteAt = run.ladderCompleteAt,
        longestUnaffordable = run.longestUnaffordable,
        frames = run.Frames,
        sessions = run.Sessions,
        wallSeconds = wallSeconds,
        error = error,
    };
}

/// <summary>A milestone over the runs of one profile: how many reached it, and when (seconds; infinity for not reached).</summary>
public sealed record MilestoneRow(string Profile, string Milestone, int Reached, int Runs, double Min, double Median, double Max)
{
    /// <summary>"7m21s", "2h05m", or "-" for not reached.</summary>
    public static string Clock(double seconds)
    {
        if (double.IsNaN(seconds) || double.IsInfinity(seconds)) return "-";
        if (seconds < 3600) return string.Create(CultureInfo.InvariantCulture, $"{(int)(seconds / 60)}m{(int)(seconds % 60):00}s");
        int minutes = (int)(seconds / 60);
        return string.Create(CultureInfo.InvariantCulture, $"{minutes / 60}h{minutes % 60:00}m");
    }
}

/// <summary>The milestones every report shows: each station's opening, the first manager, the first prestige.</summary>
public static class Milestones
{
    public const string FirstManager = "first manager";
    public const string FirstPrestige = "first prestige";

    public static string Station(int id) => "station " + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The milestone names in table order, for a town of that many stations.</summary>
    public static List<string> Names(int stations)
    {
        var names = new List<string>();
        for (int id = 2; id <= stations; id++) names.Add(Station(id));
        names.Add(FirstManager);
        names.Add(FirstPrestige);
        return names;
    }

    /// <summary>When the run reached the milestone, in seconds from the first start; infinity when it did not.</summary>
    public static double TimeOf(RunResult r, string milestone)
    {
        double t = milestone switch
        {
            FirstManager => r.firstManagerAt,
            FirstPrestige => r.firstPrestigeAt,
            _ when milestone.StartsWith("station ", StringComparison.Ordinal)
                && int.TryParse(milestone.AsSpan(8), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
                && id >= 1 && id <= r.stationOpenedAt.Length => r.stationOpenedAt[id - 1],
            _ => double.NaN,
        };
        return double.IsNaN(t) ? double.PositiveInfinity : t;
    }

    /// <summary>Min, median and max of every milestone for every profile, in the order given.</summary>
    public static List<MilestoneRow> Table(IReadOnlyList<RunResult> results, IReadOnlyList<PlayerProfile> profiles, int stations)
    {
        var rows = new List<MilestoneRow>();
        foreach (PlayerProfile p in profiles)
        {
            var runs = results.Where(r => r.profile == p).ToList();
            if (runs.Count == 0) continue;
            foreach (string m in Names(stations))
            {
                double[] t = runs.Select(r => TimeOf(r, m)).Order().ToArray();
                rows.Add(new MilestoneRow(p.Name, m, t.Count(double.IsFinite), t.Length, t[0], Median(t), t[^1]));
            }
        }
        return rows;
    }

    /// <summary>The median of sorted values; infinity when the middle is not reached.</summary>
    public static double Median(double[] sorted)
    {
        int n = sorted.Length;
        if (n == 0) return double.NaN;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    // ---- the table's own file, which --compare reads back ---------------------------------------

    public const string FileName = "milestones.csv";
    const string Header = "profile,milestone,reached,runs,min_s,median_s,max_s";

    public static void Write(string path, IEnumerable<MilestoneRow> rows)
    {
        using var w = new StreamWriter(path);
        w.WriteLine(Header);
        foreach (MilestoneRow r in rows)
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Profile},{r.Milestone},{r.Reached},{r.Runs},{Seconds(r.Min)},{Seconds(r.Median)},{Seconds(r.Max)}"));
    }

    static string Seconds(double s) => double.IsFinite(s) ? s.ToString("0.##", CultureInfo.InvariantCulture) : "";

    /// <summary>Reads a table written by <see cref="Write"/>; a line it cannot read is named in the error.</summary>
    public static List<MilestoneRow> Read(string path)
    {
        string[] lines = File.ReadAllLines(path);
        if (lines.Length == 0 || lines[0].Trim() != Header) throw new FormatException($"{path}: not a milestone table (the first line should be {Header})");
        var rows = new List<MilestoneRow>();
        for (int i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            string[] f = lines[i].Split(',');
            if (f.Length != 7
                || !int.TryParse(f[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int reached)
                || !int.TryParse(f[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int runs))
                throw new FormatException($"{path}, line {i + 1}: cannot read '{lines[i]}'");
            rows.Add(new MilestoneRow(f[0], f[1], reached, runs, ParseSeconds(f[4]), ParseSeconds(f[5]), ParseSeconds(f[6])));
        }
        return rows;
    }

    static double ParseSeconds(string s) =>
        s.Length == 0 ? double.PositiveInfinity
        : double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v
        : throw new FormatException($"'{s}' is not a number of seconds");
}
