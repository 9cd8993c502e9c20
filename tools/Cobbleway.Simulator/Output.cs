/*
 * Turns finished runs into files: one CSV per run, the milestone CSV, the plots if wanted, and
 * report.md. WriteAll is the way in, and its order matters: the report shows the milestone rows
 * and links the plot files, so both are made before it. The per-profile sections pick their runs
 * by comparing RunResult.profile with the profile and mostly reduce them to medians through
 * Milestones.Median, which expects sorted input, hence the Order() before each call. OfflineLines
 * and GrowthLines return plain lines so that the console summary and the report print the same
 * text. No state is kept between calls.
 */
using System.Globalization;
using System.Text;
using Halvex.Cobbleway;

namespace Cobbleway.Simulator;

/// <summary>The CSV of each run and the Markdown report.</summary>
public static class Output
{
    /// <summary>
    /// The names stand in the same order as the sixteen values in WriteRunCsv's row. A column
    /// added, dropped or moved here has to change there too, or the values end up under the wrong
    /// heading. WriteReport also prints this list.
    /// </summary>
    public const string CsvHeader = "minute,playing,money,cps,stations,vehicles,vehicle_levels,area_levels,managers,boarded,prestiges,taps,purchases,boosts,spent,earned_per_s";

    /// <summary>Everything a run of the simulator leaves in its folder: the CSVs, the milestone table, the plots and the report.</summary>
    public static (List<MilestoneRow> rows, RunFacts facts) WriteAll(SimOptions o, string command, string dataDir, int stations, List<RunResult> results, double wallSeconds, double cpuSeconds,
        IReadOnlyList<TargetResult>? check = null)
    {
        // Does nothing when the folder already exists, so a second run into the same folder
        // replaces files of the same name and leaves others, such as the CSVs of other seeds, in
        // place.
        Directory.CreateDirectory(o.outDir);
        foreach (RunResult r in results) WriteRunCsv(o.outDir, r);
        List<MilestoneRow> rows = Milestones.Table(results, o.profiles, stations);
        Milestones.Write(Path.Combine(o.outDir, Milestones.FileName), rows);
        // Has to come before WriteReport, which links each returned path. With plots switched off
        // the list is empty and the report keeps its "Plots" heading without images.
        List<string> plots = o.plots ? Plots.DrawAll(o.outDir, o.profiles, results, rows) : [];
        // Frames are summed over the failed runs too, and a run counts as failed as soon as it has
        // an error text.
        var facts = new RunFacts(command, dataDir, o.runs, o.hours, o.threads, Environment.ProcessorCount, wallSeconds, cpuSeconds,
            results.Sum(r => r.frames), results.Count(r => r.error != null));
        WriteReport(o.outDir, facts, o.profiles, results, rows, plots, check);
        return (rows, facts);
    }

    /// <summary>csv/PROFILE-seedN.csv: one line per game minute.</summary>
    public static string WriteRunCsv(string outDir, RunResult r)
    {
        string dir = Path.Combine(outDir, "csv");
        Directory.CreateDirectory(dir);
        // Profile name and seed alone make the file name, so two results that share both would
        // write to the same file.
        string path = Path.Combine(dir, r.FileStem + ".csv");
        using var w = new StreamWriter(path);
        w.WriteLine(CsvHeader);
        for (int i = 0; i < r.samples.Count; i++)
        {
            BalanceSample s = r.samples[i];
            // The invariant culture is needed for the format itself: a decimal comma would split
            // one value into two columns. The index i goes to EarnedPerSecond because that value
            // needs the sample before this one as well.
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{s.Minute},{(s.Playing ? 1 : 0)},{s.Money:0.##},{s.Cps:0.##},{s.Stations},{s.Vehicles},{s.VehicleLevels},{s.AreaLevels},{s.Managers},{s.Boarded},{s.Prestiges},{s.Taps},{s.Purchases},{s.Boosts},{s.Spent:0.##},{EarnedPerSecond(r.samples, i):0.##}"));
        }
        return path;
    }

    /// <summary>
    /// Money that came in during the minute before sample i, per second: what the money grew by
    /// plus what was spent. Unlike the game's income per second, which assumes every vehicle runs
    /// full, this is what the passengers really paid (and, after an absence, the offline income).
    /// </summary>
    public static double EarnedPerSecond(List<BalanceSample> samples, int i)
    {
        // The first sample has nothing before it to compare with, so its minute shows 0.
        if (i == 0) return 0;
        BalanceSample a = samples[i - 1], b = samples[i];
        // Spent is a running total, so its growth is what was paid out in the minute. With money
        // going from 100 to 130 and spent from 50 to 80, the result is (130 + 80 - 100 - 50) / 60
        // = 1 per second. If money drops without spent rising to match, the difference is negative
        // and 0 is returned. The fixed 60 relies on samples being one minute apart.
        return Math.Max(0, (b.Money + b.Spent - a.Money - a.Spent) / 60.0);
    }

    /// <summary>The table as Markdown: one row per milestone, a min / median / max column group per profile.</summary>
    public static string MarkdownTable(IReadOnlyList<MilestoneRow> rows)
    {
        // Distinct keeps the order of first appearance, so columns and rows follow the order of
        // the rows passed in.
        var profiles = rows.Select(r => r.Profile).Distinct().ToList();
        var milestones = rows.Select(r => r.Milestone).Distinct().ToList();
        var sb = new StringBuilder();
        sb.Append("| milestone |");
        foreach (string p in profiles) sb.Append(CultureInfo.InvariantCulture, $" {p} min | {p} median | {p} max | {p} reached |");
        sb.AppendLine();
        sb.Append("|---|");
        // Four cells per profile, matching the four headings above; Markdown needs the separator
        // to have as many cells as the header.
        foreach (string _ in profiles) sb.Append("---:|---:|---:|---:|");
        sb.AppendLine();
        foreach (string m in milestones)
        {
            sb.Append(CultureInfo.InvariantCulture, $"| {m} |");
            foreach (string p in profiles)
            {
                MilestoneRow? r = rows.FirstOrDefault(x => x.Profile == p && x.Milestone == m);
                // A profile without a row for this milestone still gets its four cells, empty, so
                // the profiles after it stay under their own headings.
                if (r == null) { sb.Append(" | | | |"); continue; }
                sb.Append(CultureInfo.InvariantCulture, $" {MilestoneRow.Clock(r.Min)} | {MilestoneRow.Clock(r.Median)} | {MilestoneRow.Clock(r.Max)} | {r.Reached}/{r.Runs} |");
            }
            sb.AppendLine();
        }
        return sb.ToString();
    }

    /// <summary>
    /// The figures about a whole batch that both the report and the console summary print. Hours is
    /// game time per run, while WallSeconds and CpuSeconds are real time for all runs together.
    /// CpuSeconds adds up over threads and can exceed WallSeconds: 120 s of processor time in 20 s
    /// gives a CoresBusy of 6.
    /// </summary>
    public sealed record RunFacts(string Command, string DataDir, int Runs, double Hours, int Threads, int Cores, double WallSeconds, double CpuSeconds, long Frames, int Failed)
    {
        /// <summary>Cores kept busy on average: processor time over wall time.</summary>
        public double CoresBusy => CpuSeconds / Math.Max(WallSeconds, 1e-3);
    }

    /// <summary>report.md: what was run, the milestone table, the plots, and how far each profile got.</summary>
    public static void WriteReport(string outDir, RunFacts facts, IReadOnlyList<PlayerProfile> profiles, IReadOnlyList<RunResult> results,
        IReadOnlyList<MilestoneRow> rows, IReadOnlyList<string> plots, IReadOnlyList<TargetResult>? check = null)
    {
        // The whole text is built in memory and written in one call at the end, so an exception on
        // the way leaves an earlier report.md as it was.
        var sb = new StringBuilder();
        sb.AppendLine("# Balance run");
        sb.AppendLine();
        sb.AppendLine(CultureInfo.InvariantCulture, $"`{facts.Command}`");
        sb.AppendLine();
        sb.AppendLine(CultureInfo.InvariantCulture, $"- design data: `{facts.DataDir}`");
        // Min and Max throw on an empty list, so the report needs at least one run.
        sb.AppendLine(CultureInfo.InvariantCulture, $"- {facts.Runs} runs per profile × {facts.Hours:0.##} game hours from the first start, seeds {results.Min(r => r.seed)} to {results.Max(r => r.seed)}");
        // The floor of a millisecond keeps the division finite when the wall time is 0.
        sb.AppendLine(CultureInfo.InvariantCulture, $"- wall time {facts.WallSeconds:0.0} s on {facts.Threads} threads ({facts.Cores} cores; {facts.CoresBusy:0.0} kept busy on average), {facts.Frames:N0} frames in all ({facts.Frames / Math.Max(facts.WallSeconds, 1e-3):N0} per second)");
        if (facts.Failed > 0) sb.AppendLine(CultureInfo.InvariantCulture, $"- **{facts.Failed} runs failed**; their errors are listed below and they count as reaching nothing after the failure");
        sb.AppendLine();
        sb.AppendLine("## Profiles");
        sb.AppendLine();
        foreach (PlayerProfile p in profiles)
        {
            // Sorted for Median, which also makes the last element the slowest run. A profile
            // without runs is still listed, only without the cost in brackets.
            double[] wall = [.. results.Where(r => r.profile == p).Select(r => r.wallSeconds).Order()];
            string cost = wall.Length == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $" (a run took {Milestones.Median(wall):0.0} s of wall time, the slowest {wall[^1]:0.0} s)");
            sb.AppendLine(CultureInfo.InvariantCulture, $"- **{p.Name}**: {p.Description}{cost}");
        }
        sb.AppendLine();
        sb.AppendLine("## Milestones");
        sb.AppendLine();
        sb.AppendLine("Time from the first start (absences included) until each station first works, the first manager is hired and the first prestige is made; \"-\" is not reached within the run.");
        sb.AppendLine();
        sb.Append(MarkdownTable(rows));
        sb.AppendLine();
        sb.AppendLine("Time from one station's opening to the next (median over the runs that opened both):");
        sb.AppendLine();
        sb.Append(GapTable(results, profiles));
        sb.AppendLine();
        sb.AppendLine("## At the end");
        sb.AppendLine();
        sb.AppendLine("| profile | money (median) | income per second (median) | stations (median) | boarded (median) | prestiges (max) |");
        sb.AppendLine("|---|---:|---:|---:|---:|---:|");
        foreach (PlayerProfile p in profiles)
        {
            // The last sample stands for the end of the run. A failed run takes part with the last
            // sample it got to, and one without samples is left out.
            var last = results.Where(r => r.profile == p && r.samples.Count > 0).Select(r => r.samples[^1]).ToList();
            if (last.Count == 0) continue;
            // Each median is taken on its own, so the values in a row need not come from the same
            // run. Prestiges show the maximum instead.
            sb.AppendLine(CultureInfo.InvariantCulture,
                $"| {p.Name} | {Short(MedianOf(last, s => s.Money))} | {Short(MedianOf(last, s => s.Cps))} | {MedianOf(last, s => s.Stations):0.#} | {MedianOf(last, s => s.Boarded):N0} | {last.Max(s => s.Prestiges)} |");
        }
        sb.AppendLine();
        sb.AppendLine("## Offline against open");
        sb.AppendLine();
        sb.AppendLine("Each run's save at its end, left closed for an hour (the offline income the reopened game offers) against played for an hour (what the money took in, spending counted back), median over the runs:");
        sb.AppendLine();
        sb.AppendLine("```");
        foreach (string line in OfflineLines(profiles, results)) sb.AppendLine(line);
        sb.AppendLine("```");
        sb.AppendLine();
        sb.AppendLine("## Income growth per hour");
        sb.AppendLine();
        sb.AppendLine("The shown income per second at each whole hour over the one an hour before (median over the runs), and the largest growth over any hour after the first prestige (median over the runs that made one):");
        sb.AppendLine();
        sb.AppendLine("```");
        foreach (string line in GrowthLines(profiles, results)) sb.AppendLine(line);
        sb.AppendLine("```");
        sb.AppendLine();
        sb.AppendLine("## Prestiges");
        sb.AppendLine();
        sb.AppendLine("Every prestige of each profile's first run: station and prestige level at the time it was made.");
        sb.AppendLine();
        sb.AppendLine("```");
        foreach (PlayerProfile p in profiles)
        {
            // Only the first run in the order of results is looked at: if it made no prestige the
            // profile gets no line, even if later runs made some.
            RunResult? first = results.FirstOrDefault(r => r.profile == p);
            if (first == null || first.prestiges.Count == 0) continue;
            // Station 3 reaching level 2 after 3900 seconds reads "s3#2@1h05m".
            string list = string.Join(' ', first.prestiges.Select(x => string.Create(CultureInfo.InvariantCulture, $"s{x.Station}#{x.Level}@{MilestoneRow.Clock(x.At)}")));
            sb.AppendLine(CultureInfo.InvariantCulture, $"{p.Name} seed {first.seed}: {list}");
        }
        sb.AppendLine("```");
        sb.AppendLine();
        // The check is null when no target table was asked for, and then the section is left out,
        // heading included.
        if (check != null)
        {
            sb.AppendLine("## Target table");
            sb.AppendLine();
            sb.AppendLine("```");
            foreach (TargetResult r in check) sb.AppendLine(r.Line());
            sb.AppendLine("```");
            sb.AppendLine();
        }
        sb.AppendLine("## Plots");
        sb.AppendLine();
        foreach (string plot in plots)
        {
            string name = Path.GetFileNameWithoutExtension(plot).Replace('-', ' ');
            // The link is relative to the report's folder, so the folder can be moved as a whole,
            // and backslashes become slashes because Markdown links use those on every system.
            sb.AppendLine(CultureInfo.InvariantCulture, $"![{name}]({Path.GetRelativePath(outDir, plot).Replace('\\', '/')})");
            sb.AppendLine();
        }
        sb.AppendLine("Every run's minutes are in `csv/` (" + CsvHeader.Replace(",", ", ") + "); the table above is `milestones.csv`.");
        var failed = results.Where(r => r.error != null).ToList();
        if (failed.Count > 0)
        {
            sb.AppendLine();
            sb.AppendLine("## Failed runs");
            sb.AppendLine();
            foreach (RunResult r in failed) sb.AppendLine(CultureInfo.InvariantCulture, $"- {r.profile.Name} seed {r.seed}: {r.error}");
        }
        File.WriteAllText(Path.Combine(outDir, "report.md"), sb.ToString());
    }

    /// <summary>Median minutes between the openings of station k-1 and k, per profile; rising gaps mean every station takes longer than the last.</summary>
    public static string GapTable(IReadOnlyList<RunResult> results, IReadOnlyList<PlayerProfile> profiles)
    {
        // The run with the longest array sets the number of columns. With no results this is 0,
        // both column loops are skipped and only the header and separator come out.
        int stations = results.Count == 0 ? 0 : results.Max(r => r.stationOpenedAt.Length);
        var sb = new StringBuilder();
        sb.Append("| profile |");
        for (int k = 2; k <= stations; k++) sb.Append(CultureInfo.InvariantCulture, $" {k - 1} to {k} |");
        sb.AppendLine(" each longer than the last |");
        sb.Append("|---|");
        // Runs over the same range as the heading loop above, so the separator has one cell per
        // gap.
        for (int k = 2; k <= stations; k++) sb.Append("---:|");
        sb.AppendLine("---|");
        foreach (PlayerProfile p in profiles)
        {
            var runs = results.Where(r => r.profile == p).ToList();
            if (runs.Count == 0) continue;
            sb.Append(CultureInfo.InvariantCulture, $"| {p.Name} |");
            // previous holds the last gap that could be computed, known counts those gaps, and
            // rising stays true until one of them fails to exceed the one before.
            double previous = 0;
            bool rising = true;
            int known = 0;
            for (int k = 2; k <= stations; k++)
            {
                // Station k sits at index k - 1. Only runs with a finite time for both stations
                // count, so NaN never reaches the sort. Openings at 300 s and 750 s give a gap of
                // 450 s, shown as 7m30s. Each gap may rest on a different set of runs.
                double[] gaps = [.. runs.Where(r => r.stationOpenedAt.Length >= k && double.IsFinite(r.stationOpenedAt[k - 1]) && double.IsFinite(r.stationOpenedAt[k - 2]))
                    .Select(r => r.stationOpenedAt[k - 1] - r.stationOpenedAt[k - 2]).Order()];
                // A gap no run can supply leaves previous alone, so the next known gap is compared
                // across the hole: with 5 min, none, 8 min the test is 8 against 5.
                if (gaps.Length == 0) { sb.Append(" - |"); continue; }
                double gap = Milestones.Median(gaps);
                // Equal gaps do not count as rising: 5, 8, 8 minutes ends in "no". The first known
                // gap has nothing to be compared with.
                if (known > 0 && !(gap > previous)) rising = false;
                previous = gap;
                known++;
                sb.Append(CultureInfo.InvariantCulture, $" {MilestoneRow.Clock(gap)} |");
            }
            // With fewer than two known gaps no comparison took place, so the row says so rather
            // than showing the initial true as a "yes".
            sb.AppendLine(known < 2 ? " too few openings |" : rising ? " yes |" : " **no** |");
        }
        return sb.ToString();
    }

    /// <summary>
    /// Sorts before calling Median, which only picks the middle of what it is given. An empty list
    /// gives NaN.
    /// </summary>
    static double MedianOf(List<BalanceSample> s, Func<BalanceSample, double> f) => Milestones.Median([.. s.Select(f).Order()]);

    /// <summary>Money as the game shows it: 1.23K, 4.5M, ... 279.03aj.</summary>
    public static string Short(double v) => BigNumberUtils.FormatNumber(v);

    /// <summary>"offline/real PROFILE: RATIO", one line per profile whose runs measured it.</summary>
    public static List<string> OfflineLines(IReadOnlyList<PlayerProfile> profiles, IReadOnlyList<RunResult> results)
    {
        var lines = new List<string>();
        foreach (PlayerProfile p in profiles)
        {
            // The test for openEarned above 0 drops the runs that did not measure it and also
            // rules out a division by zero. Each run gives its own ratio before the median is
            // taken: a credit of 45 against 60 earned is 0.75.
            double[] ratios = [.. results.Where(r => r.profile == p && r.openEarned > 0).Select(r => r.offlineCredit / r.openEarned).Order()];
            if (ratios.Length == 0) continue;
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"offline/real {p.Name}: {Milestones.Median(ratios):0.###}"));
        }
        return lines;
    }

    /// <summary>Per profile: the growth hour by hour, and the worst hour after the first prestige.</summary>
    public static List<string> GrowthLines(IReadOnlyList<PlayerProfile> profiles, IReadOnlyList<RunResult> results)
    {
        var lines = new List<string>();
        foreach (PlayerProfile p in profiles)
        {
            var runs = results.Where(r => r.profile == p).ToList();
            List<double> growth = Targets.HourlyGrowth(runs);
            if (growth.Count == 0) continue;
            var sb = new StringBuilder();
            sb.Append(CultureInfo.InvariantCulture, $"{p.Name}: ");
            // Index 0 is printed as h1. An hour whose growth is NaN shows "-", so the hours after
            // it keep their numbers, as in "h1 - h2 x1.5".
            for (int h = 0; h < growth.Count; h++)
                sb.Append(CultureInfo.InvariantCulture, $"{(h > 0 ? " " : "")}h{h + 1} {(double.IsNaN(growth[h]) ? "-" : "x" + growth[h].ToString("0.##", CultureInfo.InvariantCulture))}");
            // Runs without a finite value are dropped before the median; if none is left, the
            // closing clause is omitted and the hourly figures stand alone.
            double[] worst = [.. runs.Select(Targets.IncomeGrowth).Where(double.IsFinite).Order()];
            if (worst.Length > 0) sb.Append(CultureInfo.InvariantCulture, $"; after the first prestige at most x{Milestones.Median(worst):0.##} in an hour");
            lines.Add(sb.ToString());
        }
        return lines;
    }
}
