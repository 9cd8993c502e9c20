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
    /// <summary>The scene a host loads first; null: the start scene.</summary>
    public string? firstScene;
    /// <summary>
    /// What a host adds to the game's own scenes (the developer host's demo, previews, simple
    /// player), called in order after them with the design data (null when it could not be loaded).
    /// </summary>
    public readonly List<Action<World, DesignData?>> registrations = new();
    /// <summary>What a host's additions append to the summary line; empty text adds nothing.</summary>
    public readonly List<Func<World, string>> summaryParts = new();

    /// <summary>The design data the main scene was registered with; null before configuring or when it could not be loaded.</summary>
    public DesignData? Data { get; private set; }

    /// <summary>The scene a host loads first: the start scene (which goes straight on to the main scene for a returning player), unless the host names another.</summary>
    public string FirstScene => firstScene ?? StartScene.SceneName;

    /// <summary>
    /// Loads the design data ahead of <see cref="Configure"/>, so a host can refuse to start
    /// before it opens a window. False when it cannot be loaded (the problems are in the log).
    /// </summary>
    public bool LoadData()
    {
        if (Data == null && DesignData.TryLoad(dataDir, out DesignData? data)) Data = data;
        return Data != null;
    }

    /// <summary>
    /// Registers every scene with <paramref name="world"/>. False when the first scene cannot be
    /// loaded — broken design data (its one error line is in the log) or an unknown
    /// <see cref="firstScene"/>; the host then stops instead of starting a game that would run on wrong
    /// numbers.
    /// </summary>
    public bool Configure(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        LoadData();
        if (Data != null)
        {
            ConfigureServices(world, Data);
            StartScene.Register(world, Data);
            MainScene.Register(world, Data);
        }
        foreach (Action<World, DesignData?> register in registrations) register(world, Data);
        string first = FirstScene;
        if (world.HasScene(first)) return true;
        Log.Error(first == MainScene.SceneName || first == StartScene.SceneName
            ? "Cobbleway - cannot start: the design data above needs mending first"
            : $"Cobbleway - cannot start: there is no scene named {first}");
        return false;
    }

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
        line += string.Format(CultureInfo.InvariantCulture,
            " money={0:0.##} cps={1:0.##} spawned={2} boarded={3} stations={4}",
            gm.GetUserMoney(), gm.GetCps(), parts.lobby.LastPassengerId, parts.stats.Boarded, gm.GetWorkingStationNum());
        foreach (Func<World, string> part in summaryParts) line += part(world);
        return line;
    }
}
