/*
 * Turns finished runs into PNG files in a plots folder under the output folder. DrawAll goes
 * through the profiles, has OverTime draw a money and an income plot for each profile with usable
 * runs, then has MilestoneTimes draw one plot over all profiles, and returns the paths written.
 * The axes themselves are linear: values are plotted as their base-10 logarithm and LogAxis turns
 * the labels back, so a new curve must also be raised to a floor above 0 and put through
 * Math.Log10.
 */
using Halvex.Cobbleway;
using ScottPlot;
using ScottPlot.TickGenerators;

namespace Cobbleway.Simulator;

/// <summary>The PNG plots: money and income per second over time per profile, and the milestone times of every profile.</summary>
public static class Plots
{
    const int Width = 1200, Height = 700;
    // Log axes cannot show 0; anything below the floor sits on it (an early income is below 1 a second).
    const double MoneyFloor = 1, IncomeFloor = 0.1;

    /// <summary>
    /// Indexed by a profile's place in PlayerProfile.All, so reordering either list changes the
    /// colours.
    /// </summary>
    static readonly Color[] ProfileColors = [Color.FromHex("#1f77b4"), Color.FromHex("#d62728"), Color.FromHex("#2ca02c"), Color.FromHex("#9467bd"), Color.FromHex("#ff7f0e")];

    /// <summary>A profile keeps its colour whichever profiles a run chose.</summary>
    public static Color ColorOf(PlayerProfile profile)
    {
        int i = 0;
        while (i < PlayerProfile.All.Count && PlayerProfile.All[i] != profile) i++;
        // The remainder keeps the index in range: a sixth profile would get the first colour
        // again, and a profile missing from All still gets a colour.
        return ProfileColors[i % ProfileColors.Length];
    }

    /// <summary>Draws every plot into DIR/plots and returns their paths.</summary>
    public static List<string> DrawAll(string outDir, IReadOnlyList<PlayerProfile> profiles, IReadOnlyList<RunResult> results, IReadOnlyList<MilestoneRow> rows)
    {
        string dir = Path.Combine(outDir, "plots");
        Directory.CreateDirectory(dir);
        var written = new List<string>();
        for (int i = 0; i < profiles.Count; i++)
        {
            // A run needs two samples to span any time; with one, the x axis in OverTime would run
            // from 0 to 0.
            var runs = results.Where(r => r.profile == profiles[i] && r.samples.Count > 1).ToList();
            if (runs.Count == 0) continue;
            written.Add(OverTime(dir, profiles[i].Name, "money", "money", runs, s => s.Money, ColorOf(profiles[i])));
            written.Add(OverTime(dir, profiles[i].Name, "income", "income per second", runs, s => s.Cps, ColorOf(profiles[i]), earned: true));
        }
        written.Add(MilestoneTimes(dir, profiles, results, rows));
        return written;
    }

    static string OverTime(string dir, string profile, string file, string what, List<RunResult> runs, Func<BalanceSample, double> value, Color color, bool earned = false)
    {
        var plot = new Plot();
        double floor = earned ? IncomeFloor : MoneyFloor;
        int minutes = runs.Max(r => r.samples.Count);
        // A sample's index counts as its minute, so sample 90 lies at 1.5 hours.
        double[] xs = Enumerable.Range(0, minutes).Select(m => m / 60.0).ToArray();
        ShadeAbsences(plot, runs[0]);
        Color faint = color.WithAlpha(0.28);
        for (int k = 0; k < runs.Count; k++)
        {
            // Money of 0 is raised to 1 and drawn at y = 0; income of 0 is raised to 0.1 and drawn
            // at y = -1.
            double[] ys = runs[k].samples.Select(s => Math.Log10(Math.Max(floor, value(s)))).ToArray();
            // Runs can differ in length, so the x values are cut to pair one to one with this
            // run's y values.
            var line = plot.Add.ScatterLine(xs[..ys.Length], ys);
            line.Color = faint;
            line.LineWidth = 1;
            if (k == 0) line.LegendText = $"each run ({runs.Count})";
        }
        // The median of the runs at every minute.
        double[] median = new double[minutes];
        var at = new List<double>(runs.Count);
        for (int m = 0; m < minutes; m++)
        {
            at.Clear();
            // A run that ended early keeps counting with its last sample, so the median covers the
            // same number of runs at every minute: with 300 samples, it gives sample 299 at minute
            // 400.
            foreach (RunResult r in runs) at.Add(value(r.samples[Math.Min(m, r.samples.Count - 1)]));
            at.Sort();
            // The median is taken before the logarithm. With two runs at 10 and 1000 it is 505,
            // where averaging the logarithms would give 100.
            median[m] = Math.Log10(Math.Max(floor, Milestones.Median([.. at])));
        }
        var med = plot.Add.ScatterLine(xs, median);
        med.Color = color;
        med.LineWidth = 3;
        med.LegendText = earned ? "median of the game's figure" : "median";
        if (earned)
        {
            // What really came in, next to the game's own figure.
            double[] paid = new double[minutes];
            for (int m = 0; m < minutes; m++)
            {
                at.Clear();
                // Short runs are carried on by their last index here too, which keeps this line
                // comparable with the median above.
                foreach (RunResult r in runs) at.Add(Output.EarnedPerSecond(r.samples, Math.Min(m, r.samples.Count - 1)));
                at.Sort();
                paid[m] = Math.Log10(Math.Max(floor, Milestones.Median([.. at])));
            }
            var line = plot.Add.ScatterLine(xs, paid);
            line.Color = Colors.Black.WithAlpha(0.7);
            line.LineWidth = 1.5f;
            line.LinePattern = LinePattern.Dashed;
            line.LegendText = "median earned per second (fares paid, per minute)";
        }

        plot.Title($"{profile}: {what} over time");
        plot.XLabel("game hours from the first start");
        plot.YLabel(what + " (log scale)");
        LogAxis(plot);
        plot.Axes.SetLimitsX(0, xs[^1]);
        plot.ShowLegend(Alignment.LowerRight);
        string path = Path.Combine(dir, $"{profile}-{file}.png");
        plot.SavePng(path, Width, Height);
        return path;
    }

    /// <summary>Grey bands where the game was closed (the profile's sittings are the same in every run).</summary>
    static void ShadeAbsences(Plot plot, RunResult run)
    {
        bool legend = true;
        List<BalanceSample> s = run.samples;
        for (int i = 0; i < s.Count; i++)
        {
            if (s[i].Playing) continue;
            int start = i;
            while (i + 1 < s.Count && !s[i + 1].Playing) i++;
            // The band starts at the sample before the first closed one: closed samples 10 to 12
            // are shaded from minute 9 to minute 12. The inner loop has left i on the last closed
            // sample, so the outer loop goes on after the gap.
            var band = plot.Add.HorizontalSpan((start - 1) / 60.0, i / 60.0);
            band.FillColor = Colors.Gray.WithAlpha(0.12);
            band.LineColor = Colors.Transparent;
            if (legend) band.LegendText = "game closed";
            legend = false;
        }
    }

    /// <summary>Each milestone's time of every run as a dot, the median as a bar, one colour per profile; log scale in minutes.</summary>
    static string MilestoneTimes(string dir, IReadOnlyList<PlayerProfile> profiles, IReadOnlyList<RunResult> results, IReadOnlyList<MilestoneRow> rows)
    {
        var plot = new Plot();
        // A name's place in this list is its x position, for the dots and bars as well as for the
        // tick labels.
        var names = rows.Select(r => r.Milestone).Distinct().ToList();
        // Each milestone is 1 wide and its group takes 0.8 of that. With three profiles a slot is
        // about 0.267 wide, and the slots are centred at -0.267, 0 and 0.267 around the milestone.
        double groupWidth = 0.8, slot = groupWidth / Math.Max(1, profiles.Count);
        for (int p = 0; p < profiles.Count; p++)
        {
            var runs = results.Where(r => r.profile == profiles[p]).ToList();
            var xs = new List<double>();
            var ys = new List<double>();
            for (int m = 0; m < names.Count; m++)
            {
                double centre = m - groupWidth / 2 + slot * (p + 0.5);
                for (int k = 0; k < runs.Count; k++)
                {
                    double t = Milestones.TimeOf(runs[k], names[m]);
                    if (!double.IsFinite(t)) continue;
                    // Spread the dots a little across the slot so equal times stay visible.
                    xs.Add(centre + slot * 0.6 * ((k + 0.5) / runs.Count - 0.5));
                    // Seconds become minutes, with a floor of one second so that a time of 0 still
                    // has a logarithm.
                    ys.Add(Math.Log10(Math.Max(1.0 / 60, t / 60)));
                }
                MilestoneRow? row = rows.FirstOrDefault(r => r.Profile == profiles[p].Name && r.Milestone == names[m]);
                // There is no row for a profile without runs, and the median is infinite when a
                // middle value was not reached: with 2 of 4 runs there, dots are drawn but no bar.
                if (row != null && double.IsFinite(row.Median))
                {
                    double y = Math.Log10(Math.Max(1.0 / 60, row.Median / 60));
                    // The bar reaches 0.45 of a slot to each side and the dots stay within 0.3, so
                    // it shows beyond them.
                    var bar = plot.Add.Line(centre - slot * 0.45, y, centre + slot * 0.45, y);
                    bar.Color = ColorOf(profiles[p]);
                    bar.LineWidth = 4;
                }
            }
            var dots = plot.Add.ScatterPoints(xs.ToArray(), ys.ToArray());
            dots.Color = ColorOf(profiles[p]).WithAlpha(0.6);
            dots.MarkerSize = 6;
            dots.LegendText = $"{profiles[p].Name} (dot: a run, bar: median)";
        }
        plot.Axes.Bottom.SetTicks([.. Enumerable.Range(0, names.Count).Select(i => (double)i)], [.. names]);
        plot.Axes.SetLimitsX(-0.6, names.Count - 0.4);
        plot.Title("Milestone times per profile (runs that did not get there are left out; see the table)");
        plot.YLabel("time from the first start (log scale)");
        LogAxis(plot);
        // Labels at round times a designer thinks in, rather than at decades.
        double[] marks = [1, 2, 5, 10, 15, 20, 30, 45, 60, 90, 120, 180, 240, 360, 480, 720, 960, 1440];
        // This must follow LogAxis, since it replaces the tick generator set there; only the grid
        // styling is kept from that call. The 90 minute mark sits at y = 1.954 and reads "1.5 h".
        plot.Axes.Left.SetTicks([.. marks.Select(Math.Log10)], [.. marks.Select(Minutes)]);
        plot.ShowLegend(Alignment.UpperLeft);
        string path = Path.Combine(dir, "milestones.png");
        plot.SavePng(path, Width, Height);
        return path;
    }

    /// <summary>The left axis shows 10^y with minor ticks at 2..9 of each decade.</summary>
    static void LogAxis(Plot plot)
    {
        // Major ticks fall on whole exponents only, so each is a power of ten: y = 3 is labelled
        // as 1000 in the short form.
        var ticks = new NumericAutomatic
        {
            MinorTickGenerator = new LogMinorTickGenerator(),
            IntegerTicksOnly = true,
            LabelFormatter = y => Output.Short(Math.Pow(10, y)),
        };
        plot.Axes.Left.TickGenerator = ticks;
        plot.Grid.MajorLineColor = Colors.Black.WithAlpha(0.15);
        plot.Grid.MinorLineColor = Colors.Black.WithAlpha(0.05);
        plot.Grid.MinorLineWidth = 1;
    }

    static string Minutes(double m) => m < 60 ? $"{m:0} min" : $"{m / 60:0.#} h";
}
