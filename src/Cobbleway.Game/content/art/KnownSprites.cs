using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>The names of every sprite the town art draws, for the design data checks (nothing is drawn).</summary>
public static class KnownSprites
{
    static readonly Lazy<SpriteRegistry> town = new(() =>
    {
        var registry = new SpriteRegistry();
        TownArt.Register(registry);
        return registry;
    });

    public static bool Has(string name) => town.Value.Find(name) != null;
}
