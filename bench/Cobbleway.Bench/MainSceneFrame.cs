using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Bench;

/// <summary>
/// The real main scene as the window shows it, on the headless host with the drawing collected
/// into a render list every frame (the canvases lay out and emit the HUD and the popups): a town
/// an hour into the simple player's game, with its top bar and countdowns, then with the welcome
/// popup open over it. Each prints the time and bytes allocated per frame after a warm-up
/// (`-- --scene`).
/// </summary>
public static class MainSceneFrame
{
    public static void Run()
    {
        var save = new MemoryPreferenceStore();
        HeadlessHost? host = Start(save, autoplay: true);
        if (host == null) return;
        // The game's log lines are part of the work, but not a sink to write them to.
        Log.SetSinks();
        host.LoadScene(MainScene.SceneName);
        Console.WriteLine("scene: the simple player plays an hour of game to make the town...");
        host.RunSeconds(3600);
        host.Quit();

        // The same town played by nobody, as a player sees it come back.
        host = Start(save, autoplay: false)!;
        host.LoadScene(MainScene.SceneName);
        MainScene.Parts parts = MainScene.Current(host.world)!;
        // Ten game minutes for the passenger pool to grow to the town's crowd.
        host.RunSeconds(600);
        if (parts.welcomePopup.IsShowing()) parts.welcomePopup.OnExitButtonClicked();
        Measure(host, "popup closed");
        parts.welcomePopup.ShowPopup(12345.67);
        Measure(host, "welcome popup open");
        host.Quit();
    }

    static HeadlessHost? Start(MemoryPreferenceStore save, bool autoplay)
    {
        var clock = new ManualClock(new DateTime(2026, 1, 1, 8, 0, 0, DateTimeKind.Local));
        var world = new World(new SeededRandom(5), clock) { prefs = save };
        world.MakeCurrent();
        world.screenWidth = 1280;
        world.screenHeight = 720;
        var game = DeveloperGame.Create(autoplay);
        if (!game.Configure(world))
        {
            Console.WriteLine("scene: the design data does not load");
            return null;
        }
        return new HeadlessHost(world) { render = true };
    }

    static int PoolSize(World world) => world.FindObjectOfType<PassengerObjectManager>()?.pool?.pool.Count ?? 0;

    static void Measure(HeadlessHost host, string what)
    {
        // Long enough for every countdown and money text to have changed many times over.
        host.RunSeconds(30);
        const int frames = 6000;
        int pool0 = PoolSize(host.world);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        host.RunFrames(frames);
        double us = watch.Elapsed.TotalMilliseconds * 1000.0 / frames;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(FormattableString.Invariant(
            $"main scene, {what}: {frames} frames, {host.renderList.Ui.Length} UI commands, {host.renderList.WorldCount} sprites, passenger pool {pool0} -> {PoolSize(host.world)}: {us:0.0} us and {(double)bytes / frames:0.##} bytes per frame"));
    }
}
