using System.Collections.Concurrent;
using System.Diagnostics;
using Cobbleway.Engine;
using Halvex.Cobbleway;
using Spectre.Console;

namespace Cobbleway.Simulator;

/// <summary>Plays every game of every profile, one world per thread, with a progress bar per profile.</summary>
public static class Simulation
{
    /// <summary>One game of the main scene; its own design data, store and clock, nothing shared with the others.</summary>
    public static RunResult PlayOne(string dataDir, PlayerProfile profile, int index, int seed, double seconds, Action<double>? progress = null, bool offline = false)
    {
        var watch = Stopwatch.StartNew();
        // Every sitting of every game reads its own copy of the data, as the app does at start.
        var run = new BalanceRun(dataDir, profile, seed);
        string? error = null;
        double credit = 0, earned = 0;
        try
        {
            run.Run(seconds, progress);
            if (offline) (credit, earned) = run.CompareClosedWithOpen();
        }
        catch (Exception ex)
        {
            error = ex.GetType().Name + ": " + ex.Message;
            Log.Exception(ex, $"Simulator - {profile.Name} seed {seed}");
        }
        RunResult result = RunResult.From(run, index, watch.Elapsed.TotalSeconds, error);
        result.offlineCredit = credit;
        result.openEarned = earned;
        return result;
    }

    /// <summary>Plays the games; the longest (the profiles that never close the game) start first so the cores stay busy to the end.</summary>
    public static List<RunResult> PlayAll(SimOptions o, string dataDir, bool showProgress)
    {
        double seconds = o.hours * 3600;
        var jobs = new List<(PlayerProfile profile, int index)>();
        foreach (PlayerProfile p in o.profiles.OrderBy(p => p.AbsenceSeconds > 0 ? 1 : 0))
            for (int i = 0; i < o.runs; i++) jobs.Add((p, i));
        var results = new RunResult[jobs.Count];

        void Play(Func<PlayerProfile, Action<double>?> progressOf)
        {
            var options = new ParallelOptions { MaxDegreeOfParallelism = o.threads };
            // Handed out one at a time in order, so the long games go first and the short ones fill the gaps.
            var order = Partitioner.Create(Enumerable.Range(0, jobs.Count), EnumerablePartitionerOptions.NoBuffering);
            Parallel.ForEach(order, options, j =>
            {
                (PlayerProfile p, int i) = jobs[j];
                results[j] = PlayOne(dataDir, p, i, o.firstSeed + i, seconds, progressOf(p), o.offline);
            });
        }

        if (!showProgress)
        {
            Play(_ => null);
        }
        else
        {
            AnsiConsole.Progress()
                .AutoClear(false)
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
                .Start(ctx =>
                {
                    var tasks = new Dictionary<PlayerProfile, ProgressTask>();
                    foreach (PlayerProfile p in o.profiles)
                        tasks[p] = ctx.AddTask($"{p.Name,-7} {o.runs} × {o.hours:0.##} h", maxValue: o.runs * seconds);
                    Play(p =>
                    {
                        ProgressTask task = tasks[p];
                        double reported = 0;
                        return elapsed =>
                        {
                            // Each game reports its own elapsed time; the bar adds up the steps.
                            task.Increment(elapsed - reported);
                            reported = elapsed;
                        };
                    });
                    foreach (ProgressTask t in tasks.Values) t.Value = t.MaxValue;
                });
        }
        return [.. results.OrderBy(r => o.profiles.IndexOf(r.profile)).ThenBy(r => r.index)];
    }
}
