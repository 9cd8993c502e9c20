using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Bench;

/// <summary>
/// Quick looks without BenchmarkDotNet: `dotnet run -c Release --project bench/Cobbleway.Bench -- --alloc`
/// steps the crowd demo, `-- --road` the crowded passenger road, and each prints time and bytes
/// allocated per frame after warm-up; `-- --scene` the main scene with its HUD and a popup.
/// </summary>
public static class AllocationCheck
{
    public static bool TryRun(string[] args)
    {
        if (args.Length > 0 && args[0] == "--road") { RunRoad(); return true; }
        if (args.Length > 0 && args[0] == "--scene") { MainSceneFrame.Run(); return true; }
        if (args.Length > 0 && args[0] == "--frame-bytes") { FrameBytes.Run(args.Length > 1 ? args[1] : null); return true; }
        if (args.Length > 0 && args[0] == "--road-spin") { SpinRoad(args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out double sec) ? sec : 20); return true; }
        if (args.Length > 0 && args[0] == "--long")
        {
            LongRun.Run(args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out double h) && h >= 1 ? h : 24);
            return true;
        }
        if (args.Length == 0 || args[0] != "--alloc") return false;
        var world = new World(new SeededRandom(1), new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)));
        DeveloperGame.Create().Configure(world);
        var host = new HeadlessHost(world) { render = true };
        host.LoadScene(DemoScene.CrowdSceneName);
        host.RunFrames(1200);
        const int frames = 10_000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        host.RunFrames(frames);
        double ms = watch.Elapsed.TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(FormattableString.Invariant($"{frames} frames, {world.LiveComponentCount} live components, {host.renderList.WorldCount} sprites: {ms / frames:0.000} ms and {(double)bytes / frames:0.##} bytes per frame"));
        return true;
    }

    /// <summary>
    /// The crowded road and the same town with about a thousand passengers, each warmed up and
    /// then measured over many short runs (the best run's time counts: the others met a busy
    /// machine; the bytes are every run's). The last line is the crowded road's speed against
    /// real time.
    /// </summary>
    static void RunRoad()
    {
        double crowdUs = Road(150, "crowded road");
        Road(900, "big crowd");
        Console.WriteLine(FormattableString.Invariant($"real-time factor: {1e6 / 60.0 / crowdUs:0}x"));
    }

    /// <summary>Steps the warmed-up crowded road for a while of wall time, for a profiler to watch.</summary>
    static void SpinRoad(double wallSeconds)
    {
        var bench = new PassengerRoadBench { InTown = 150 };
        bench.Setup();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        long frames = 0;
        while (watch.Elapsed.TotalSeconds < wallSeconds) { bench.Frame(); frames += PassengerRoadBench.FramesPerInvoke; }
        Console.WriteLine(FormattableString.Invariant($"{frames} frames: {watch.Elapsed.TotalMilliseconds * 1000.0 / frames:0.00} us per frame"));
        bench.Cleanup();
    }

    // Short runs: on a shared machine a run that meets another job is thrown away, not averaged in.
    const int Runs = 30;
    const int FramesPerRun = PassengerRoadBench.FramesPerInvoke * 5 / Runs;

    static double Road(int inTown, string what)
    {
        var bench = new PassengerRoadBench { InTown = inTown };
        bench.Setup();
        // Settle the JIT on the frame path, through the method the runs use, with pauses: the
        // runtime moves hot code to its optimised tier in the background, a while after the
        // set-up's last new method, and a town measured before that runs at half speed.
        for (int i = 0; i < PassengerRoadBench.FramesPerInvoke / FramesPerRun; i++)
        {
            bench.Frames(FramesPerRun);
            Thread.Sleep(150);
        }
        double best = double.MaxValue;
        long bytes = 0;
        for (int run = 0; run < Runs; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            bench.Frames(FramesPerRun);
            double us = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0 / FramesPerRun;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            best = Math.Min(best, us);
        }
        Console.WriteLine(FormattableString.Invariant(
            $"{what}, {bench.OnRoad()} passengers: {best:0.00} us and {(double)bytes / (Runs * FramesPerRun):0.##} bytes per frame ({bytes} B in {Runs * FramesPerRun} frames; time: best of {Runs} runs of {FramesPerRun} frames), {1e6 / 60.0 / best:0} times real time"));
        bench.Cleanup();
        return best;
    }
}
