using System.Diagnostics;
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Bench;

/// <summary>
/// The real main scene played by the simple player on the headless host for many game hours
/// (`-- --long 24`): once a game hour it logs the speed against real time, the bytes allocated per
/// frame, and the size of everything that could grow — component lists, timed calls, routines,
/// tweens, event listeners, the passenger pool, the dispatcher's lists, the managed heap — so a
/// leak shows as a column that keeps climbing. The last lines are the last hour's.
/// </summary>
public static class LongRun
{
    public static void Run(double hours)
    {
        var clock = new ManualClock(new DateTime(2026, 1, 1, 8, 0, 0, DateTimeKind.Local));
        var world = new World(new SeededRandom(11), clock) { prefs = new MemoryPreferenceStore() };
        world.MakeCurrent();
        var game = DeveloperGame.Create(autoplay: true);
        {
            if (!game.Configure(world))
            {
                Console.WriteLine("long run: the design data does not load");
                return;
            }
            var host = new HeadlessHost(world);
            // The game's log lines are part of the work, but not a sink to write them to.
            Log.SetSinks();
            host.LoadScene(MainScene.SceneName);
            const int framesPerHour = 3600 * 60;
            for (int hour = 1; hour <= hours; hour++)
            {
                long bytes0 = GC.GetAllocatedBytesForCurrentThread();
                var watch = Stopwatch.StartNew();
                host.RunFrames(framesPerHour);
                double wall = watch.Elapsed.TotalSeconds;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
                Console.WriteLine(FormattableString.Invariant(
                    $"hour {hour,2}: {3600 / wall,5:0}x real time, {(double)bytes / framesPerHour,7:0.0} B/frame; {Sizes(world)}"));
            }
            Console.WriteLine(game.Summary(world));
            host.Quit();
        }
    }

    // Every shared event's listeners, summed.
    static string ListenerTotal(World world)
    {
        var field = typeof(EventBus).GetField("events", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
        if (field?.GetValue(world.Slot<EventBus>()) is not System.Collections.IDictionary events) return "?";
        int total = 0;
        foreach (object? e in events.Values)
            if (e?.GetType().GetMethod("ListenerCount", Type.EmptyTypes)?.Invoke(e, null) is int n) total += n;
        return total.ToString(System.Globalization.CultureInfo.InvariantCulture) + " in " + events.Count + " events";
    }

    static string Sizes(World world)
    {
        MainScene.Parts? parts = MainScene.Current(world);
        int pool = world.FindObjectOfType<PassengerObjectManager>()?.pool?.pool.Count ?? 0;
        int queued = 0, transports = 0;
        if (parts != null)
        {
            foreach (BoardingGate g in parts.gates) queued += g.QueueCount;
            foreach (TransportHouse h in parts.stations) transports += h.transports.Count;
        }
        return FormattableString.Invariant(
            $"live {world.LiveComponentCount}, roots {world.RootObjects.Count}, timers {world.timers.PendingCount}, routines {world.routines.RunningCount}, tweens {world.GetSystem<TweenRunner>()?.Count ?? 0}, sprites {world.sprites.Count}, ")
            + FormattableString.Invariant(
            $"event listeners {ListenerTotal(world)}, pool {pool}, in town {parts?.dispatcher.inCityPassengers.Count ?? 0}, requests {parts?.dispatcher.transportRequests.Count ?? 0}, gate queues {queued}, entrance queue {parts?.lobby.QueueCount ?? 0}, vehicles {transports}, heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB");
    }
}
