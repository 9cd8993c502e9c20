using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Bench;

/// <summary>
/// A quick look without BenchmarkDotNet: `dotnet run -c Release --project bench/Cobbleway.Bench -- --alloc`
/// steps the crowd demo and prints bytes allocated per frame after warm-up.
/// </summary>
public static class AllocationCheck
{
    public static bool TryRun(string[] args)
    {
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
}
