using System.Globalization;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The game with the developer tools registered: the demo and the art gallery, the rewards
/// preview, the popup showcase (COBBLEWAY_SHOWCASE), the simple player when asked for, and the
/// first scene COBBLEWAY_SCENE names. The developer host, the simulator, the bench and the tests
/// start their games here; the shipped host makes a plain <see cref="CobblewayGame"/>.
/// </summary>
public static class DeveloperGame
{
    public const string SceneVariable = "COBBLEWAY_SCENE";

    /// <summary>A game with the tools; <paramref name="autoplay"/> lets the simple player play the main scene.</summary>
    public static CobblewayGame Create(bool autoplay = false, string? dataDir = null)
    {
        var game = new CobblewayGame { dataDir = dataDir, firstScene = FirstSceneFromEnvironment() };
        AddTo(game, autoplay);
        return game;
    }

    /// <summary>Adds the tools to a game the caller made.</summary>
    public static void AddTo(CobblewayGame game, bool autoplay)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.registrations.Add((world, data) =>
        {
            DemoScene.Register(world);
            ArtGalleryScene.Register(world);
            if (data == null) return;
            RewardsPreview.Register(world, data);
            if (autoplay) AutoPlayer.Install(world);
            PopupShowcase.InstallFromEnvironment(world);
        });
        game.summaryParts.Add(static world => AutoPlayer.Of(world) is { } player
            ? string.Format(CultureInfo.InvariantCulture, " taps={0} purchases={1} buttons={2} milestones={3}", player.Taps, player.Purchases, player.ButtonsPressed, player.Milestones())
            : "");
    }

    /// <summary>
    /// The scene COBBLEWAY_SCENE names (MainScene, the demo, the art gallery); the main scene for a
    /// popup showcase, which plays on the town; otherwise null, the game's own first scene.
    /// </summary>
    public static string? FirstSceneFromEnvironment() =>
        Environment.GetEnvironmentVariable(SceneVariable) is { Length: > 0 } scene ? scene
        : Environment.GetEnvironmentVariable(PopupShowcase.EnvironmentVariable) is { Length: > 0 } ? MainScene.SceneName
        : null;
}
