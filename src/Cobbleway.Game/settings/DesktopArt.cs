using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>The desktop's own pieces of art: the window icon and the HUD's settings and statistics icons.</summary>
public static class DesktopArt
{
    public const string GearIcon = "ui/icon/gear";
    public const string StatsIcon = "ui/icon/stats";
    public const int IconSize = 64;

    public static void Register(SpriteRegistry sprites)
    {
        sprites.Register(Centered(GearIcon, 72, 72, Gear));
        sprites.Register(Centered(StatsIcon, 72, 72, Stats));
    }

    static SpriteDef Centered(string name, int w, int h, Action<Pen> draw) => TownArt.Def(name, w, h, new Vec2(w * 0.5f, h * 0.5f), draw);

    /// <summary>The window icon on a canvas of <see cref="IconSize"/> pixels: a stone wheel rolling on a grass tile.</summary>
    public static void DrawWindowIcon(ICanvas canvas)
    {
        var p = new Pen(canvas).At(new Vec2(canvas.width * 0.5f, canvas.height * 0.5f), canvas.width / 64f);
        p.RoundRect(-31f, -31f, 62f, 62f, 14f, Art.Outline);
        p.RoundRect(-28f, -28f, 56f, 56f, 11f, Art.Grass);
        p.RoundRect(-28f, 8f, 56f, 20f, 10f, Art.GrassDark);
        p.Ellipse(new Vec2(0f, 19f), 20f, 5f, Art.ShadowInner.WithAlpha(0.5f));
        // The wheel: a stone disc with a wooden axle through its hub.
        p.CircleO(new Vec2(0f, -2f), 19f, Art.Stone, 3f);
        p.Circle(new Vec2(-2f, -4f), 15f, Art.StoneLight);
        p.Ring(new Vec2(0f, -2f), 12f, 2.5f, Art.StoneDark);
        p.CircleO(new Vec2(0f, -2f), 5f, Art.Wood, 2f);
        p.Circle(new Vec2(-6f, -11f), 3f, Art.White.WithAlpha(0.7f));
    }

    static void Gear(Pen p)
    {
        // A stone cog: eight teeth round a disc, a hole in the middle.
        var teeth = new Vec2[32];
        for (int i = 0; i < 32; i++)
        {
            float a = i * MathF.Tau / 32f;
            float r = (i % 4) < 2 ? 29f : 22f;
            teeth[i] = new Vec2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        p.PolyO(teeth, Art.Stone, 3f);
        p.Circle(new Vec2(-2f, -2f), 17f, Art.StoneLight);
        p.CircleO(Vec2.zero, 8f, Art.Hex("#5a3a24"), 2.5f);
    }

    static void Stats(Pen p)
    {
        // Three bars of bone on a stone slab.
        p.RoundRectO(-28f, -26f, 56f, 52f, 8f, Art.Stone, 3f);
        p.RoundRect(-24f, -22f, 48f, 44f, 6f, Art.StoneLight);
        p.RoundRectO(-18f, 2f, 9f, 16f, 2f, Art.Bone, 2f);
        p.RoundRectO(-4f, -8f, 9f, 26f, 2f, Art.Ochre, 2f);
        p.RoundRectO(10f, -16f, 9f, 34f, 2f, Art.GreenUi, 2f);
    }
}
