using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Bench;

/// <summary>
/// Quick looks without BenchmarkDotNet: `dotnet run -c Release --project bench/Cobbleway.Bench -- --alloc`
/// steps the crowd demo, `-- --road` the crowded passenger road, and each prints time and bytes
/// allocated per frame after warm-up.
/// </summary>
public static class AllocationCheck
{
    public static bool TryRun(string[] args)
    {
        if (args.Length > 0 && args[0] == "--road") { RunRoad(); return true; }
        if (args.Length == 0 || args[0] != "--alloc") return false;
        var world = new World(new SeededRandom(1), new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)));
        GameBootstrap.Configure(world);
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

    static void RunRoad()
    {
        var bench = new PassengerRoadBench();
        bench.Setup();
        bench.Frame(); // settle the JIT on the frame path
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        bench.Frame();
        double ms = watch.Elapsed.TotalMilliseconds / PassengerRoadBench.FramesPerInvoke;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(FormattableString.Invariant(
            $"{PassengerRoadBench.FramesPerInvoke} frames: {ms * 1000:0.0} us and {(double)bytes / PassengerRoadBench.FramesPerInvoke:0.##} bytes per frame, {1000.0 / 60.0 / ms:0} times real time"));
        bench.Cleanup();
    }
}
