using System.Globalization;
using System.Text.Json;
using Halvex.Cobbleway;

namespace Cobbleway.Simulator;

/// <summary>One row of the target table: a measure of one profile's runs and the bounds its median must keep.</summary>
public sealed record Target(string Profile, string Measure, double? Min, double? Max, double Hours, bool IsTime);

/// <summary>How one target fared: judged or not, the median, and whether it holds.</summary>
public sealed record TargetResult(Target Target, bool Judged, double Median, bool Holds, string Why)
{
    public string Line()
    {
        string bounds = Target.Min is double lo && Target.Max is double hi ? $"{Show(lo)} to {Show(hi)}"
            : Target.Min is double l ? $"at least {Show(l)}" : Target.Max is double h ? $"at most {Show(h)}" : "any";
        string verdict = !Judged ? "not judged" : Holds ? "ok" : "MISS";
        return string.Create(CultureInfo.InvariantCulture, $"{verdict,-10} {Target.Profile,-7} {Target.Measure,-24} {(Judged ? Show(Median) : "-"),12}   target {bounds}{(Why.Length > 0 ? "; " + Why : "")}");
    }

    string Show(double v) => Targets.Show(Target, v);
}

/// <summary>The target table of the simulator's own data file, and the check of runs against it.</summary>
public static class Targets
{
    public const string FileName = "targets.json";

    /// <summary>The table shipped beside the simulator.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, FileName);

    static readonly HashSet<string> TimeMeasures = ["first manager", "first prestige", "second prestige gap", "last prestige", "every vehicle", "nothing affordable"];
    static readonly HashSet<string> CountMeasures = ["prestiges in 24h", "later prestiges slower", "income growth per hour", "offline/real", "money", "multiplier"];

    static bool IsTimeMeasure(string m) => TimeMeasures.Contains(m) || m.StartsWith("station ", StringComparison.Ordinal);

    /// <summary>Reads the table; a row it cannot use is named in the error.</summary>
    public static List<Target> Read(string path)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var rows = new List<Target>();
        int i = 0;
        foreach (JsonElement e in doc.RootElement.EnumerateArray())
        {
            i++;
            string where = $"{path}, row {i}";
            string profile = e.TryGetProperty("profile", out JsonElement p) ? p.GetString() ?? "" : "";
            string measure = e.TryGetProperty("measure", out JsonElement m) ? m.GetString() ?? "" : "";
            if (PlayerProfile.Find(profile) == null) throw new FormatException($"{where}: no profile named '{profile}'");
            bool time = IsTimeMeasure(measure);
            if (!time && !CountMeasures.Contains(measure)) throw new FormatException($"{where}: no measure named '{measure}'");
            double? min = Bound(e, "min", time, where), max = Bound(e, "max", time, where);
            if (min == null && max == null) throw new FormatException($"{where}: gives neither min nor max");
            double hours = e.TryGetProperty("hours", out JsonElement h) ? h.GetDouble() : 0;
            rows.Add(new Target(profile, measure, min, max, hours, time));
        }
        return rows;
    }

    static double? Bound(JsonElement e, string name, bool time, string where)
    {
        if (!e.TryGetProperty(name, out JsonElement v)) return null;
        if (v.ValueKind == JsonValueKind.Number) return v.GetDouble();
        string text = v.GetString() ?? "";
        if (!time) throw new FormatException($"{where}: {name} should be a number, not '{text}'");
        return ParseDuration(text) ?? throw new FormatException($"{where}: {name} '{text}' is no duration (45s, 8m, 2h, 14d)");
    }

    /// <summary>"45s", "8m", "2.5h", "14d" in seconds; null when it is none of those.</summary>
    public static double? ParseDuration(string text)
    {
        text = text.Trim();
        if (text.Length < 2) return null;
        double unit = text[^1] switch { 's' => 1, 'm' => 60, 'h' => 3600, 'd' => 86400, _ => 0 };
        if (unit == 0 || !double.TryParse(text[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || v < 0) return null;
        return v * unit;
    }

    public static string Show(Target t, double v)
    {
        if (double.IsPositiveInfinity(v)) return "not reached";
        if (t.IsTime) return MilestoneRow.Clock(v);
        if (t.Measure == "money") return BigNumberUtils.FormatNumber(v);
        if (t.Measure == "multiplier") return "x" + BigNumberUtils.FormatNumber(v);
        if (t.Measure == "later prestiges slower") return v >= 1 ? "yes" : "no";
        return v.ToString(Math.Abs(v) >= 100 ? "0" : "0.###", CultureInfo.InvariantCulture);
    }

    /// <summary>Every row checked against the runs of its profile; rows whose profile was not played are left out.</summary>
    public static List<TargetResult> Check(IReadOnlyList<Target> targets, IReadOnlyList<RunResult> results, double hours)
    {
        var outcome = new List<TargetResult>();
        foreach (Target t in targets)
        {
            var runs = results.Where(r => r.profile.Name == t.Profile && r.error == null).ToList();
            if (runs.Count == 0) continue;
            if (hours + 1e-9 < t.Hours)
            {
                outcome.Add(new TargetResult(t, false, double.NaN, true, string.Create(CultureInfo.InvariantCulture, $"needs runs of {t.Hours:0.#} h")));
                continue;
            }
            double[] values = [.. runs.Select(r => Measure(r, t.Measure)).Where(v => !double.IsNaN(v)).Order()];
            if (values.Length == 0)
            {
                outcome.Add(new TargetResult(t, false, double.NaN, true, "nothing to measure in these runs"));
                continue;
            }
            double median = Milestones.Median(values);
            // A time not reached by runs shorter than its bound says nothing yet.
            if (t.IsTime && double.IsPositiveInfinity(median) && t.Max is double bound && hours * 3600 < bound)
            {
                outcome.Add(new TargetResult(t, false, median, true, "not reached within the runs"));
                continue;
            }
            // Not reaching a milestone keeps a lower bound on its time, and misses an upper one.
            bool holds = !(t.Min is double lo && median < lo) && !(t.Max is double hi && median > hi);
            string spread = values.Length > 1 ? $"runs {Show(t, values[0])} to {Show(t, values[^1])}" : "";
            outcome.Add(new TargetResult(t, true, median, holds, spread));
        }
        return outcome;
    }

    /// <summary>The measure of one run; infinity for a milestone not reached, NaN when the run has nothing to say.</summary>
    public static double Measure(RunResult r, string measure)
    {
        List<PrestigeMade> p = r.prestiges;
        switch (measure)
        {
            case "second prestige gap":
                if (p.Count == 0) return double.NaN;
                return p.Count < 2 ? double.PositiveInfinity : p[1].At - p[0].At;
            case "last prestige": return Finite(r.ladderCompleteAt);
            case "every vehicle": return Finite(r.allVehiclesAt);
            case "prestiges in 24h": return p.Count(x => x.At <= 86400);
            case "later prestiges slower": return LaterPrestigesSlower(r) ? 1 : 0;
            case "income growth per hour": return IncomeGrowth(r);
            case "nothing affordable": return r.longestUnaffordable;
            case "offline/real": return r.openEarned > 0 ? r.offlineCredit / r.openEarned : double.NaN;
            case "money": return r.samples.Count == 0 ? double.NaN : r.samples.Max(s => s.Money);
            case "multiplier": return r.samples.Count == 0 ? double.NaN : r.samples[^1].Multiplier;
            default: return Milestones.TimeOf(r, measure);
        }
    }

    static double Finite(double t) => double.IsNaN(t) ? double.PositiveInfinity : t;

    /// <summary>Each station's prestiges, from its second on, each took at least as long as the one before (a minute's slack).</summary>
    public static bool LaterPrestigesSlower(RunResult r)
    {
        foreach (IGrouping<int, PrestigeMade> station in r.prestiges.GroupBy(x => x.Station))
        {
            double[] at = [.. station.Select(x => x.At)];
            for (int k = 2; k < at.Length; k++)
                if (at[k] - at[k - 1] < at[k - 1] - at[k - 2] - 60) return false;
        }
        return true;
    }

    /// <summary>The largest growth of the shown income per second over one hour, from the first prestige on; NaN without one.</summary>
    public static double IncomeGrowth(RunResult r)
    {
        if (!double.IsFinite(r.firstPrestigeAt)) return double.NaN;
        int from = (int)(r.firstPrestigeAt / 60);
        double worst = 1;
        List<BalanceSample> s = r.samples;
        for (int i = Math.Max(from, 0); i + 60 < s.Count; i++)
            if (s[i].Cps > 0) worst = Math.Max(worst, s[i + 60].Cps / s[i].Cps);
        return worst;
    }

    /// <summary>The shown income per second at each whole hour over the one an hour before, median over the runs.</summary>
    public static List<double> HourlyGrowth(IEnumerable<RunResult> runs)
    {
        var list = runs.ToList();
        var growth = new List<double>();
        int hours = list.Count == 0 ? 0 : (list.Max(r => r.samples.Count) - 1) / 60;
        for (int h = 1; h <= hours; h++)
        {
            // An hour that starts at nothing (the first, before the first cart) has no growth: NaN.
            double[] g = [.. list.Where(r => r.samples.Count > h * 60 && r.samples[(h - 1) * 60].Cps > 0)
                .Select(r => r.samples[h * 60].Cps / r.samples[(h - 1) * 60].Cps).Order()];
            growth.Add(g.Length == 0 ? double.NaN : Milestones.Median(g));
        }
        return growth;
    }
}
