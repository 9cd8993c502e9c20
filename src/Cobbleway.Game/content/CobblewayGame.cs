using System.Globalization;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The game as a host runs it: the host sets the options, hands over its world to
/// <see cref="Configure"/>, loads <see cref="FirstScene"/>, steps frames and at the end asks for
/// the <see cref="Summary"/> line. Nothing here is shared between two games, so two worlds can run
/// on two threads.
/// </summary>
public sealed class CobblewayGame
{
    /// <summary>The design data folder; null: the usual search.</summary>
    public string? dataDir;
    /// <summary>A simple player plays the main scene through the event system (--autoplay).</summary>
    public bool autoplay;

    /// <summary>The design data the main scene was registered with; null before configuring or when it could not be loaded.</summary>
    public DesignData? Data { get; private set; }

    /// <summary>The scene a host loads first: the start scene, unless COBBLEWAY_SCENE names another.</summary>
    public string FirstScene => GameBootstrap.FirstScene;

    /// <summary>
    /// Registers every scene with <paramref name="world"/>. False when the first scene cannot be
    /// loaded — broken design data (its one error line is in the log) or an unknown
    /// COBBLEWAY_SCENE; the host then stops instead of starting a game that would run on wrong
    /// numbers.
    /// </summary>
    public bool Configure(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        DemoScene.Register(world);
        ArtGalleryScene.Register(world);
        Task<DesignData?>? early = preloaded;
        preloaded = null;
        Data = early != null ? early.GetAwaiter().GetResult() : DesignData.TryLoad(dataDir, out DesignData? data) ? data : null;
        if (Data != null)
        {
            ConfigureServices(world, Data);
            StartScene.Register(world, Data);
            MainScene.Register(world, Data);
            RewardsPreview.Register(world, Data);
            if (autoplay) AutoPlayer.Install(world);
            PopupShowcase.InstallFromEnvironment(world);
        }
        string first = FirstScene;
        if (world.HasScene(first)) return true;
        Log.Error(first == MainScene.SceneName || first == StartScene.SceneName
            ? "Cobbleway - cannot start: the design data above needs mending first"
            : $"Cobbleway - cannot start: there is no scene named {first}");
        return false;
    }

    Task<DesignData?>? preloaded;

    /// <summary>Starts reading the design data on another thread, for <see cref="Configure"/> to take (a window host does this while its window opens).</summary>
    public void PreloadData() => preloaded ??= Task.Run(() => DesignData.TryLoad(dataDir, out DesignData? data) ? data : null);

    /// <summary>
    /// Points the video and analytics layers at their settings and the analytics at the data
    /// folder beside the save (none when the save is kept in memory, as in tests).
    /// </summary>
    static void ConfigureServices(World world, DesignData data)
    {
        ServiceSettings services = data.Services;
        if (Halvex.Ads.AdManagerFactory.GetAdManager() is Halvex.Ads.MediationAdManager ads) ads.settings = services;
        string? folder = world.prefs is FilePreferenceStore file ? Path.GetDirectoryName(Path.GetFullPath(file.FilePath)) : null;
        Halvex.Analytics.IAnalyticsOutput? output = folder != null && services.analyticsEnabled
            ? new Halvex.Analytics.FileAnalyticsOutput(folder, services.analyticsMaxBytes)
            : null;
        Halvex.Analytics.AnalyticsSdk.Configure(output, output != null ? folder : null);
    }

    /// <summary>The one line a host prints when a run ends; the main scene adds money, income and passengers.</summary>
    public string Summary(World world)
    {
        string line = string.Format(CultureInfo.InvariantCulture,
            "frames={0} seconds={1:0.00} scene={2}", world.time.frameCount, world.time.time, world.activeSceneName);
        MainScene.Parts? parts = MainScene.Current(world);
        if (parts == null || world.activeSceneName != MainScene.SceneName) return line;
        GameManager gm = parts.gameManager;
        return line + string.Format(CultureInfo.InvariantCulture,
            " money={0:0.##} cps={1:0.##} spawned={2} boarded={3} stations={4}",
            gm.GetUserMoney(), gm.GetCps(), parts.lobby.LastPassengerId, parts.stats.Boarded, gm.GetWorkingStationNum())
            + (AutoPlayer.Of(world) is { } player
                ? string.Format(CultureInfo.InvariantCulture, " taps={0} purchases={1} buttons={2} milestones={3}", player.Taps, player.Purchases, player.ButtonsPressed, player.Milestones())
                : "");
    }
}
