using System.Globalization;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// What every host does to start the game: register its scenes, templates, sprites and sounds,
/// then load <see cref="FirstScene"/>. The hosts call nothing else, so the game never knows which
/// host runs it.
/// </summary>
public static class GameBootstrap
{
    /// <summary>The design data the main scene was registered with; null when it could not be loaded.</summary>
    public static DesignData? Data { get; private set; }

    /// <summary>Set by the host's --autoplay flag: a simple player plays the main scene through the event system.</summary>
    public static bool Autoplay { get; set; }

    /// <summary>The scene a host loads first: the main scene, unless COBBLEWAY_SCENE names another (the demo, the art gallery).</summary>
    public static string FirstScene =>
        Environment.GetEnvironmentVariable("COBBLEWAY_SCENE") is { Length: > 0 } scene ? scene : MainScene.SceneName;

    public static bool Configure(World world) => Configure(world, null);

    /// <summary>
    /// Registers every scene; dataDir names the design data folder (null: the usual search).
    /// False when the first scene cannot be loaded — broken design data (its one error line is in
    /// the log) or an unknown COBBLEWAY_SCENE; the host then stops instead of starting a game that
    /// would run on wrong numbers.
    /// </summary>
    public static bool Configure(World world, string? dataDir)
    {
        ArgumentNullException.ThrowIfNull(world);
        DemoScene.Register(world);
        ArtGalleryScene.Register(world);
        Data = DesignData.TryLoad(dataDir, out DesignData? data) ? data : null;
        if (Data != null)
        {
            MainScene.Register(world, Data);
            if (Autoplay) AutoPlayer.Install(world);
            PopupShowcase.InstallFromEnvironment(world);
        }
        string first = FirstScene;
        if (world.HasScene(first)) return true;
        Log.Error(first == MainScene.SceneName
            ? "Cobbleway - cannot start: the design data above needs mending first"
            : $"Cobbleway - cannot start: there is no scene named {first}");
        return false;
    }

    /// <summary>The one line a host prints when a run ends; the main scene adds money, income and passengers.</summary>
    public static string Summary(World world)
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
                ? string.Format(CultureInfo.InvariantCulture, " taps={0} purchases={1} milestones={2}", player.Taps, player.Purchases, player.Milestones())
                : "");
    }
}
