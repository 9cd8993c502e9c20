using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Shortcuts to a default <see cref="CobblewayGame"/> for tools and tests that only need the
/// scenes registered; hosts make a game of their own with their options.
/// </summary>
public static class GameBootstrap
{
    /// <summary>
    /// The scene a host loads first: the start scene (which goes straight on to the main scene for
    /// a returning player), unless COBBLEWAY_SCENE names another (MainScene, the demo, the art
    /// gallery) or a popup showcase runs (the main scene).
    /// </summary>
    public static string FirstScene =>
        Environment.GetEnvironmentVariable("COBBLEWAY_SCENE") is { Length: > 0 } scene ? scene
        // A popup showcase plays on the town itself.
        : Environment.GetEnvironmentVariable(PopupShowcase.EnvironmentVariable) is { Length: > 0 } ? MainScene.SceneName
        : StartScene.SceneName;

    /// <summary>The design data the last <see cref="Configure(World, string?)"/> registered the main scene with; null when it could not be loaded.</summary>
    public static DesignData? Data { get; private set; }

    /// <summary>The --autoplay flag for <see cref="Configure(World, string?)"/>: a simple player plays the main scene.</summary>
    public static bool Autoplay { get; set; }

    public static bool Configure(World world) => Configure(world, null);

    /// <summary>Registers every scene; dataDir names the design data folder (null: the usual search). See <see cref="CobblewayGame.Configure"/>.</summary>
    public static bool Configure(World world, string? dataDir)
    {
        var game = new CobblewayGame { dataDir = dataDir, autoplay = Autoplay };
        bool ok = game.Configure(world);
        Data = game.Data;
        return ok;
    }

    /// <summary>The one line a host prints when a run ends.</summary>
    public static string Summary(World world) => new CobblewayGame().Summary(world);
}
