/*
 * Runs the simulator from the command line: it parses the options, checks everything that can fail
 * early, plays the games, writes the files and prints a summary. Help and compare end the program
 * before any design data is read. Otherwise data, target table and output folder are tried in
 * turn, so a bad one costs no playing time. The exit code is 2 for arguments that make no sense, 1
 * for a failure or a missed target, and 0 otherwise, with compare returning its own.
 */
using System.Diagnostics;
using Cobbleway.Engine;
using Cobbleway.Simulator;
using Halvex.Cobbleway;
using Spectre.Console;

// Parse returns either options or an error text, so error is set whenever o is null.
SimOptions? o = SimOptions.Parse(args, out string? error);
if (o == null)
{
    Console.Error.WriteLine("cobbleway-sim: " + error);
    Console.Error.WriteLine(SimOptions.Usage);
    return 2;
}
if (o.help)
{
    Console.WriteLine(SimOptions.Usage);
    return 0;
}
// Parse rejects --compare unless both folders are given, so compareB is not null here.
if (o.compareA != null) return Compare.Run(o.compareA, o.compareB!);

// The design data is checked once up front, so broken data stops here with its one line.
string dataDir;
DesignData data;
try
{
    dataDir = DesignData.FindDataDir(o.dataDir);
    // The loaded data is used below only for its number of stations; the games are given the
    // folder path instead.
    data = DesignData.Load(dataDir);
}
catch (Exception ex) when (ex is DesignDataException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("cobbleway-sim: " + ex.Message);
    return 1;
}
// A target table that does not read stops here, before hours of runs.
List<Target>? targets = null;
// targets stays null without --check, which later turns off both the checking and its part of the
// report.
if (o.checkFile != null)
{
    try
    {
        targets = Targets.Read(o.checkFile);
    }
    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException or InvalidOperationException)
    {
        Console.Error.WriteLine($"cobbleway-sim: the target table {o.checkFile} cannot be read: {ex.Message}");
        return 1;
    }
}
try
{
    // WriteAll creates this folder again, but trying it now reports an unusable path before the
    // games are played.
    Directory.CreateDirectory(o.outDir);
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"cobbleway-sim: cannot write to {o.outDir}: {ex.Message}");
    return 1;
}
// Every game reads its clock in one fixed zone, so a seed gives the same game on any machine.
Utils.ClockZone = TimeZoneInfo.Utc;
// The games log nothing to the terminal; errors are counted and named in the summary.
Log.SetSinks();
// The exit code below depends on this counter, so it has to start from zero just before the games.
Log.ResetErrorCount();

string command = "cobbleway-sim " + string.Join(' ', args);
AnsiConsole.MarkupLine(Markup.Escape($"{o.profiles.Count} profiles × {o.runs} runs × {o.hours:0.##} h on {o.threads} threads ({Environment.ProcessorCount} cores); data {dataDir}"));
var watch = Stopwatch.StartNew();
// The processor time used so far is taken off afterwards, so start-up and data loading do not
// count towards the cores kept busy.
TimeSpan cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
List<RunResult> results = Simulation.PlayAll(o, dataDir, showProgress: true);
double wall = watch.Elapsed.TotalSeconds;
double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalSeconds;

// Checked before WriteAll because the report includes the outcome.
List<TargetResult>? check = targets == null ? null : Targets.Check(targets, results, o.hours);
List<MilestoneRow> rows;
Output.RunFacts facts;
// If writing fails the program ends here with 1, and the summary table is not printed.
try
{
    (rows, facts) = Output.WriteAll(o, command, dataDir, data.Stations.Count, results, wall, cpu, check);
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"cobbleway-sim: the runs are done but their files could not be written to {o.outDir}: {ex.Message}");
    return 1;
}
int failed = facts.Failed;

// The summary: the table, then what it took.
var table = new Table().Border(TableBorder.Rounded).AddColumn("profile").AddColumn("milestone")
    .AddColumn(new TableColumn("min").RightAligned()).AddColumn(new TableColumn("median").RightAligned())
    .AddColumn(new TableColumn("max").RightAligned()).AddColumn(new TableColumn("reached").RightAligned());
foreach (MilestoneRow r in rows)
    table.AddRow(r.Profile, r.Milestone, MilestoneRow.Clock(r.Min), MilestoneRow.Clock(r.Median), MilestoneRow.Clock(r.Max), $"{r.Reached}/{r.Runs}");
AnsiConsole.Write(table);
foreach (string line in Output.OfflineLines(o.profiles, results)) Console.WriteLine(line);
foreach (string line in Output.GrowthLines(o.profiles, results)) Console.WriteLine(line);
int missed = 0;
if (check != null)
{
    foreach (TargetResult r in check)
    {
        Console.WriteLine(r.Line());
        // A row that was not judged is never a miss; it is only counted in the message as needing
        // longer runs.
        if (r.Judged && !r.Holds) missed++;
    }
    int judged = check.Count(r => r.Judged);
    // With 10 rows, 8 of them judged and none missed, this prints "all 8 judged rows hold (2 need
    // longer runs)".
    Console.WriteLine(missed == 0 ? $"check: all {judged} judged rows hold ({check.Count - judged} need longer runs)"
        : $"check: {missed} of {judged} judged rows miss: " + string.Join("; ", check.Where(r => r.Judged && !r.Holds).Select(r => $"{r.Target.Profile} {r.Target.Measure}")));
}
AnsiConsole.MarkupLine(Markup.Escape($"{results.Count} runs in {wall:0.0} s wall time on {o.threads} threads ({Environment.ProcessorCount} cores, {facts.CoresBusy:0.0} kept busy), {facts.Frames:N0} frames; report {Path.Combine(o.outDir, "report.md")}"));
AnsiConsole.MarkupLine(Markup.Escape(string.Create(System.Globalization.CultureInfo.InvariantCulture,
    $"memory: {GC.GetTotalAllocatedBytes() / 1e6:N0} MB allocated, collections gen0 {GC.CollectionCount(0)} gen1 {GC.CollectionCount(1)} gen2 {GC.CollectionCount(2)}, {GC.GetTotalPauseDuration().TotalSeconds:0.0} s paused")));
// Logged errors count as a failure even when every run finished, and they give exit code 1
// whatever the target check said.
if (failed > 0 || Log.ErrorCount > 0)
{
    AnsiConsole.MarkupLine(Markup.Escape($"{failed} runs failed, {Log.ErrorCount} error lines logged; see the report"));
    return 1;
}
return missed > 0 ? 1 : 0;
