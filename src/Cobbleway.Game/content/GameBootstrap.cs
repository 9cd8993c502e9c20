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
    /// <summary>The scene a host loads first; COBBLEWAY_SCENE names another (the art gallery, for one).</summary>
    public static string FirstScene => Environment.GetEnvironmentVariable("COBBLEWAY_SCENE") is { Length: > 0 } scene ? scene : DemoScene.SceneName;

    public static void Configure(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        DemoScene.Register(world);
        ArtGalleryScene.Register(world);
    }

    /// <summary>The one line a host prints when a run ends.</summary>
    public static string Summary(World world) => string.Format(CultureInfo.InvariantCulture,
        "frames={0} seconds={1:0.00} scene={2}", world.time.frameCount, world.time.time, world.activeSceneName);
}
