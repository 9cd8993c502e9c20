/*
 * Builds the popup sprites as drawing routines that run later, when the host bakes them. Register
 * pairs each name with a shape through one of three anchor schemes: Sliced draws from the top-left
 * corner but pivots at the centre, Centered draws around the middle of the box, and a plain
 * TownArt.Def puts both the pen origin and the pivot at a chosen point. A shape's coordinates
 * therefore make sense only with the scheme it is registered under. Within a shape, later calls
 * paint over earlier ones, so shadow and outline come first and highlights last.
 */
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>The pieces of the popups: rows, the title ribbon, the rope between rows, the max stamp and the boost buttons.</summary>
internal static class PopupArt
{
    public const string Row = "ui/popup/row";
    public const string RowLocked = "ui/popup/rowLocked";
    public const string Ribbon = "ui/popup/ribbon";
    public const string Tie = "ui/popup/tie";
    public const string MaxStamp = "ui/popup/max";
    public const string EffectOn = "ui/popup/effectOn";
    public const string EffectOff = "ui/popup/effectOff";
    public const string Inset = "ui/popup/inset";
    public const string Flag = "ui/popup/flag";

    static SpriteDef Sliced(string name, int w, int h, float border, Action<Pen> draw)
    {
        // The anchor (0, 0) fixes the pen's origin at the top-left, and the draw closure keeps it.
        // Overwriting the pivot afterwards moves the sprite's placement point without shifting the
        // drawing.
        SpriteDef d = TownArt.Def(name, w, h, new Vec2(0f, 0f), draw);
        d.pivot = new Vec2(0.5f, 0.5f);
        d.border = new Vec2(border, border);
        return d;
    }

    static SpriteDef Centered(string name, int w, int h, Action<Pen> draw) => TownArt.Def(name, w, h, new Vec2(w * 0.5f, h * 0.5f), draw);

    public static void Register(SpriteRegistry s)
    {
        // The border of 28 is wider than the 24 px corner radius, so the rounded corners lie
        // wholly inside it; the inset does the same with 20 against 18. Raise the border if a
        // radius grows.
        s.Register(Sliced(Row, 96, 96, 28f, p => RowShape(p, Art.Hex("#fbecd0"), Art.Hex("#f1dcb6"), Art.HideShade)));
        s.Register(Sliced(RowLocked, 96, 96, 28f, p => RowShape(p, Art.Hex("#d9d3c8"), Art.Hex("#bdb5a8"), Art.Hex("#8c8478"))));
        s.Register(Sliced(Inset, 64, 64, 20f, p =>
        {
            p.RoundRect(0f, 0f, 64f, 64f, 18f, Art.Outline.WithAlpha(0.55f));
            p.RoundRect(3f, 4f, 58f, 57f, 15f, Art.Hex("#4a2f1c").WithAlpha(0.85f));
        }));
        s.Register(Sliced(Ribbon, 160, 72, 34f, RibbonShape));
        s.Register(TownArt.Def(Tie, 40, 44, new Vec2(20f, 22f), TieShape));
        s.Register(Centered(MaxStamp, 120, 64, MaxShape));
        // The pivot is the pole's foot: (6, 44) in a 40 by 48 box, so the pole's top at -40 lands
        // on canvas y 4.
        s.Register(TownArt.Def(Flag, 40, 48, new Vec2(6f, 44f), FlagShape));
        s.Register(Centered(EffectOn, 112, 112, p => EffectShape(p, true)));
        s.Register(Centered(EffectOff, 112, 112, p => EffectShape(p, false)));
    }

    static void RowShape(Pen p, ColorRgba light, ColorRgba mid, ColorRgba dark)
    {
        // The steps in height make the relief: the outline ends at 92, leaving the shadow visible
        // down to 96, and mid ends at 83 while dark runs to 89, which leaves a 6 px lip along the
        // bottom.
        p.RoundRect(0f, 3f, 96f, 93f, 24f, Art.Outline.WithAlpha(0.35f));
        p.RoundRect(0f, 0f, 96f, 92f, 24f, Art.Outline);
        p.RoundRect(3f, 3f, 90f, 86f, 21f, dark);
        p.RoundRect(3f, 3f, 90f, 80f, 21f, mid);
        p.RoundRect(10f, 8f, 76f, 10f, 5f, light);
    }

    static void RibbonShape(Pen p)
    {
        // A hide banner with cut ends, laced on to the panel.
        var band = new[] { new Vec2(4f, 8f), new Vec2(156f, 8f), new Vec2(145f, 36f), new Vec2(156f, 64f), new Vec2(4f, 64f), new Vec2(15f, 36f) };
        p.PolyO(band, Art.Ochre, 4f);
        p.Poly(new[] { new Vec2(18f, 14f), new Vec2(142f, 14f), new Vec2(138f, 24f), new Vec2(22f, 24f) }, Art.OchreLight);
        for (int i = 0; i < 4; i++)
        {
            float x = 30f + i * 33f;
            p.Line(new Vec2(x, 52f), new Vec2(x + 8f, 58f), 3f, Art.Hex("#9a5f18"));
        }
    }

    static void TieShape(Pen p)
    {
        // Two twisted ropes joining a row to the one above.
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 10f;
            // With its outline the rope is 11 px wide, so the round caps reach 16 + 5.5 = 21.5,
            // just inside the half height of 22.
            p.LineO(new Vec2(x, -16f), new Vec2(x, 16f), 6f, Art.Rope, 2.5f);
            for (int k = 0; k < 4; k++) p.Line(new Vec2(x - 3f, -12f + k * 8f), new Vec2(x + 3f, -9f + k * 8f), 2f, Art.WoodDark);
        }
    }

    /// <summary>A pennant on a pole, drawn in greys so the row's tint gives it the vehicle's colour.</summary>
    static void FlagShape(Pen p)
    {
        p.LineO(new Vec2(0f, 0f), new Vec2(0f, -40f), 3.5f, Art.Hex("#9a9a9a"), 2f);
        p.PolyO(new[] { new Vec2(2f, -40f), new Vec2(30f, -31f), new Vec2(2f, -22f) }, Art.White, 2.5f);
        p.Poly(new[] { new Vec2(4f, -37f), new Vec2(18f, -33f), new Vec2(4f, -30f) }, Art.Hex("#e6e6e6"));
    }

    static void MaxShape(Pen p)
    {
        p.Ellipse(new Vec2(0f, 3f), 58f, 29f, Art.Outline.WithAlpha(0.4f));
        p.EllipseO(Vec2.zero, 56f, 28f, Art.Gold, 3.5f);
        p.Ellipse(new Vec2(0f, -4f), 48f, 20f, Art.Hex("#ffe27a"));
    }

    /// <summary>
    /// Both states share the same circles, so swapping the sprites doesn't move the button. The mid
    /// circle is 3 px smaller than dark and raised by 3, so their top edges meet at -42 and a 6 px
    /// dark rim is left below.
    /// </summary>
    static void EffectShape(Pen p, bool on)
    {
        ColorRgba mid = on ? Art.GreenUi : Art.Hex("#a29b90");
        ColorRgba dark = on ? Art.GreenUiDark : Art.Hex("#6f695f");
        ColorRgba light = on ? Art.Hex("#a6de74") : Art.Hex("#c4beb4");
        if (on) p.Glow(Vec2.zero, 54f, 54f, Art.Hex("#fff3a0").WithAlpha(0.7f));
        p.Circle(new Vec2(0f, 4f), 46f, Art.Outline.WithAlpha(0.45f));
        p.Circle(Vec2.zero, 46f, Art.Outline);
        p.Circle(Vec2.zero, 42f, dark);
        p.Circle(new Vec2(0f, -3f), 39f, mid);
        p.Ellipse(new Vec2(0f, -24f), 24f, 9f, light);
    }
}
