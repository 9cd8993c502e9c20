namespace Cobbleway.Engine;

/// <summary>
/// Runs a world without a window: fixed frame time (1/60 s unless told), as fast as the CPU
/// allows. Tests, the simulator and the benchmarks drive the game through it.
/// </summary>
public sealed class HeadlessHost
{
    public readonly World world;
    public float frameTime;
    public readonly RenderList renderList = new();
    /// <summary>Also collect drawing each frame (benchmarks measure it); off by default.</summary>
    public bool render;

    public HeadlessHost(World? world = null, float frameTime = 1f / 60f)
    {
        this.world = world ?? new World(new SeededRandom(1), new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)));
        this.frameTime = frameTime;
        this.world.MakeCurrent();
    }

    public void LoadScene(string name)
    {
        world.MakeCurrent();
        world.LoadSceneNow(name);
    }

    /// <summary>One frame of this host's world, made current for it. A <see cref="ManualClock"/> moves along with game time.</summary>
    public void Step()
    {
        world.MakeCurrent();
        if (world.clock is ManualClock mc) mc.AdvanceSeconds(frameTime);
        world.Step(frameTime);
        if (render) world.Render(renderList);
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !world.quitRequested; i++) Step();
    }

    public void RunSeconds(double seconds)
    {
        double end = world.time.time + seconds - frameTime * 0.5;
        while (world.time.time < end && !world.quitRequested) Step();
    }

    /// <summary>Ends the run as an app would: quit callbacks, then the scene is torn down.</summary>
    public void Quit() => world.Quit();
}
