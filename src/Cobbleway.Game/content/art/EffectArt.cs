using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The pieces of the pooled effects that the town's other art lacks: the ring of a tap on the
/// screen, a soft flash behind a purchase or an unlock, and a coin turning as it flies.
/// </summary>
internal static class EffectArt
{
    public const string TapRing = "fx/tapRing";
    public const string Flash = "fx/flash";
    public const int CoinSpinFrames = 4;
    public static string CoinSpin(int frame) => "fx/coinSpin/" + frame;

    static SpriteDef Centered(string name, int w, int h, Action<Pen> draw) => TownArt.Def(name, w, h, new Vec2(w * 0.5f, h * 0.5f), draw);

    public static void Register(SpriteRegistry s)
    {
        s.Register(Centered(TapRing, 96, 96, TapRingShape));
        s.Register(Centered(Flash, 192, 192, FlashShape));
        for (int f = 0; f < CoinSpinFrames; f++)
        {
            int frame = f;
            s.Register(Centered(CoinSpin(f), 40, 40, p => SpinningCoin(p, frame)));
        }
    }

    static void TapRingShape(Pen p)
    {
        // A pebble-ring: a warm outlined circle with a softer one inside, like a stone dropped in water.
        p.Ring(Vec2.zero, 38f, 9f, Art.Outline.WithAlpha(0.35f));
        p.Ring(Vec2.zero, 38f, 5.5f, Art.White.WithAlpha(0.95f));
        p.Ring(Vec2.zero, 24f, 3f, Art.OchreLight.WithAlpha(0.7f));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f + 0.3f;
            p.Circle(new Vec2(MathF.Cos(a) * 38f, MathF.Sin(a) * 38f), 3.2f, Art.Hex("#fff0a8"));
        }
    }

    static void FlashShape(Pen p)
    {
        p.Glow(Vec2.zero, 94f, 94f, Art.Hex("#fff3c0").WithAlpha(0.75f));
        p.Glow(Vec2.zero, 56f, 56f, Art.White.WithAlpha(0.8f));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            p.Poly(Pen.Star(new Vec2(MathF.Cos(a) * 70f, MathF.Sin(a) * 70f), 9f, 2.5f, 4), Art.White.WithAlpha(0.9f));
        }
    }

    // A coin seen edge-on by degrees: the face narrows, then the rim shows.
    static void SpinningCoin(Pen p, int frame)
    {
        float squeeze = frame switch { 0 => 1f, 1 => 0.62f, 2 => 0.2f, _ => 0.62f };
        float r = 16f;
        float rx = MathF.Max(3f, r * squeeze);
        p.EllipseO(Vec2.zero, rx, r, Art.GoldShade, 2.5f);
        if (squeeze > 0.3f)
        {
            p.Ellipse(new Vec2(0f, -1.5f), rx * 0.84f, r * 0.84f, Art.Gold);
            p.Ellipse(new Vec2(0f, -1.5f), rx * 0.2f, r * 0.2f, Art.GoldShade);
            p.Ellipse(new Vec2(-rx * 0.35f, -r * 0.45f), MathF.Max(1.5f, rx * 0.2f), r * 0.2f, Art.White.WithAlpha(0.8f));
        }
        else
        {
            p.Line(new Vec2(0f, -r * 0.8f), new Vec2(0f, r * 0.8f), 2f, Art.Hex("#fff0a8"));
        }
    }
}
