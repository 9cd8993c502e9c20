using BenchmarkDotNet.Attributes;
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Bench;

/// <summary>
/// Frames of the demo with a crowd of moving, animated sprites on the headless host: the update
/// alone, and the update plus the render pass that collects the drawing into a render list.
/// One operation is one frame, so the allocation column reads bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class DemoFrameBench
{
    public const int FramesPerInvoke = 10_000;

    [Params(500)]
    public int Walkers;

    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var world = new World(new SeededRandom(1), new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)));
        DeveloperGame.Create().Configure(world);
        int walkers = Walkers;
        world.RegisterScene("Bench", w => DemoScene.Build(w, walkers));
        host = new HeadlessHost(world) { render = true };
        host.LoadScene("Bench");
        // Warm up: every walker has started, turned round and rested at least once.
        host.RunFrames(1200);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerInvoke)]
    public void StepOnly()
    {
        host.render = false;
        for (int i = 0; i < FramesPerInvoke; i++) host.Step();
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void StepAndRender()
    {
        host.render = true;
        for (int i = 0; i < FramesPerInvoke; i++) host.Step();
    }
}
