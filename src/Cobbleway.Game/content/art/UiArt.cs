/*
 * Draws the game's effect and UI sprites in code and gives them to a sprite registry under the
 * names in ArtNames. Register is the entry point: it pairs a name, a canvas size and a pivot with
 * a drawing method, mostly through Centered or Sliced. The drawing methods work in pixels around
 * the pivot, with y growing downwards, and paint back to front, so the order of their calls
 * decides what stays visible. They share no state. CoinShape and StarShape serve both as sprites
 * of their own and as parts of the icons.
 */
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>Effects over the town and the pieces of the UI: panels, buttons, icons, the ring and the hand.</summary>
internal static class UiArt
{
    /// <summary>
    /// The pivot is the middle of the canvas, so the drawing code works around zero: on a 56 by 56
    /// canvas it has -28 to 28 on both axes.
    /// </summary>
    static SpriteDef Centered(string name, int w, int h, Action<Pen> draw) => TownArt.Def(name, w, h, new Vec2(w * 0.5f, h * 0.5f), draw);

    /// <summary>
    /// For panels, buttons and bars that have a border. Their drawing code counts from the top left
    /// corner, not from the middle as with Centered.
    /// </summary>
    static SpriteDef Sliced(string name, int w, int h, float border, Action<Pen> draw)
    {
        // The zero pivot given here puts the pen's origin in the top left corner, which the
        // RoundRect calls below rely on.
        SpriteDef d = TownArt.Def(name, w, h, new Vec2(0f, 0f), draw);
        // Replaces the zero pivot with 0.5, 0.5 on the finished definition. Passing this value to
        // Def instead would shift the pen's origin and with it the drawing.
        d.pivot = new Vec2(0.5f, 0.5f);
        d.border = new Vec2(border, border);
        return d;
    }

    public static void Register(SpriteRegistry s)
    {
        // The pivot is near the bottom, so the arrow stands on its anchor: its tip at y = -80 lies
        // 4 px below the top of the canvas.
        s.Register(TownArt.Def(ArtNames.UpgradeArrow, 72, 88, new Vec2(36f, 84f), UpgradeArrow));
        // The ring and its background share canvas size and pivot, so they line up when placed at
        // the same point.
        s.Register(Centered(ArtNames.Ring, 112, 112, p => RingShape(p, false)));
        s.Register(Centered(ArtNames.RingBack, 112, 112, p => RingShape(p, true)));
        // The pivot leaves 20 px to the left and 22 px above for the fingertip, whose outline
        // circle reaches x = -10 and y = -19.
        s.Register(TownArt.Def(ArtNames.TapHand, 120, 128, new Vec2(20f, 22f), Hand));
        s.Register(TownArt.Def(ArtNames.Angry, 80, 96, new Vec2(40f, 92f), p => Emote(p, true)));
        s.Register(TownArt.Def(ArtNames.Smile, 80, 96, new Vec2(40f, 92f), p => Emote(p, false)));
        s.Register(Centered(ArtNames.Coin, 56, 56, p => CoinShape(p, Vec2.zero, 23f)));
        // The coin's outline stays 3 px at any radius: 10.5 + 3 = 13.5 just fits the 14 px from
        // centre to edge.
        s.Register(Centered(ArtNames.CoinSmall, 28, 28, p => CoinShape(p, Vec2.zero, 10.5f)));
        s.Register(Centered(ArtNames.Shell, 40, 36, Shell));
        s.Register(Centered(ArtNames.Sparkle, 56, 56, Sparkle));
        s.Register(Centered(ArtNames.Star, 56, 56, p => StarShape(p, Vec2.zero, 24f)));
        s.Register(Centered(ArtNames.Burst, 160, 160, Burst));
        s.Register(Centered(ArtNames.Ripple, 104, 56, Ripple));
        s.Register(Centered(ArtNames.Puff, 72, 52, Puff));

        // The border of 30 is larger than the outline's corner radius of 26 in Panel. A larger
        // radius there needs a larger border here.
        s.Register(Sliced(ArtNames.PanelStone, 96, 96, 30f, p => Panel(p, Art.StoneLight, Art.Stone, Art.StoneDark)));
        s.Register(Sliced(ArtNames.PanelWood, 96, 96, 30f, p => Panel(p, Art.WoodLight, Art.Wood, Art.WoodDark)));
        s.Register(Sliced(ArtNames.PanelHide, 96, 96, 30f, p => Panel(p, Art.Hex("#f1dcb6"), Art.Hide, Art.HideShade)));
        // Button has an outline radius of 24 inside this border of 26, and its highlight ends at y
        // = 25, so it too stays within the top border.
        s.Register(Sliced(ArtNames.ButtonGreen, 96, 72, 26f, p => Button(p, Art.Hex("#8fd158"), Art.GreenUi, Art.GreenUiDark)));
        s.Register(Sliced(ArtNames.ButtonOrange, 96, 72, 26f, p => Button(p, Art.OchreLight, Art.Ochre, Art.Hex("#9a5f18"))));
        s.Register(Sliced(ArtNames.ButtonGrey, 96, 72, 26f, p => Button(p, Art.Hex("#c4beb4"), Art.Hex("#a29b90"), Art.Hex("#6f695f"))));
        s.Register(Centered(ArtNames.ButtonRound, 80, 80, RoundButton));
        s.Register(Sliced(ArtNames.BarBack, 64, 28, 13f, p => { p.RoundRect(0f, 0f, 64f, 28f, 13f, Art.Outline); p.RoundRect(3f, 3f, 58f, 22f, 10f, Art.Hex("#5a3a24")); }));
        // The fill keeps the same 3 px inset and radius of 10 as the trough in BarBack, so both
        // can be laid over the same rectangle and the dark rim still shows.
        s.Register(Sliced(ArtNames.BarFill, 64, 28, 13f, p => { p.RoundRect(3f, 3f, 58f, 22f, 10f, Art.GreenUi); p.RoundRect(7f, 6f, 50f, 7f, 3.5f, Art.Hex("#a6de74")); }));
        foreach (string icon in ArtNames.IconNames)
        {
            string n = icon;
            // A name in IconNames without a case in Icon still gets a sprite: it falls through to
            // the star.
            s.Register(Centered(ArtNames.Icon(icon), 72, 72, p => Icon(p, n)));
        }
    }

    // ---- world effects -------------------------------------------------------------------------

    static void UpgradeArrow(Pen p)
    {
        var arrow = new[] { new Vec2(0f, -80f), new Vec2(30f, -46f), new Vec2(13f, -46f), new Vec2(13f, -6f), new Vec2(-13f, -6f), new Vec2(-13f, -46f), new Vec2(-30f, -46f) };
        // The full arrow in the darker green goes first; the two smaller polygons on top leave it
        // showing as a shaded edge.
        p.PolyO(arrow, Art.GreenUi, 3.5f);
        p.Poly(new[] { new Vec2(0f, -72f), new Vec2(20f, -50f), new Vec2(6f, -50f), new Vec2(6f, -12f), new Vec2(-4f, -12f), new Vec2(-4f, -50f), new Vec2(-18f, -50f) }, Art.Hex("#8fd158"));
        p.Poly(new[] { new Vec2(-4f, -66f), new Vec2(-14f, -54f), new Vec2(-6f, -54f) }, Art.Hex("#c9f0a0"));
    }

    /// <summary>The progress ring (the renderer fills it part way) and its dark background.</summary>
    static void RingShape(Pen p, bool back)
    {
        if (back)
        {
            // The track between the radii 36 and 52 holds the ring drawn at radius 44. The inner
            // disc is painted over this one, so the middle shows both translucent layers blended.
            p.Circle(Vec2.zero, 52f, Art.Outline.WithAlpha(0.8f));
            p.Circle(Vec2.zero, 36f, Art.Hex("#5a3a24").WithAlpha(0.55f));
            return;
        }
        p.Ring(Vec2.zero, 44f, 14f, Art.OchreLight);
        p.Ring(Vec2.zero, 48f, 3f, Art.Hex("#ffd77a"));
    }

    static void Hand(Pen p)
    {
        // A pointing hand, fingertip at the pivot, pointing up and to the left.
        Pen h = p.Sub(new Vec2(0f, 0f));
        var palm = Pen.Blob(new Vec2(50f, 62f), 30f, 26f, 14, 0.05f, 2);
        var finger = new[] { new Vec2(-4f, -6f), new Vec2(6f, -10f), new Vec2(38f, 36f), new Vec2(22f, 46f) };
        // The outlines of finger, tip, palm and knuckles are laid down first and the white shapes
        // after them. Outlining the parts one by one would leave dark seams where they overlap.
        h.Stroke(finger, 6f, Art.Outline, true);
        h.Circle(new Vec2(1f, -8f), 8f + 3f, Art.Outline);
        h.Poly(palm, Art.Outline);
        h.Stroke(palm, 6f, Art.Outline, true);
        // Knuckles at (66, 40), (70, 52) and (74, 64). The white loop below repeats these centres
        // with a radius 3 px smaller, so a change to one loop must be made in the other.
        for (int k = 0; k < 3; k++) h.Circle(new Vec2(66f + k * 4f, 40f + k * 12f), 9f + 3f, Art.Outline);
        h.Poly(finger, Art.White);
        // Same centre as the outline circle above, 3 px smaller, which leaves an even rim around
        // the fingertip.
        h.Circle(new Vec2(1f, -8f), 8f, Art.White);
        h.Poly(palm, Art.White);
        for (int k = 0; k < 3; k++) h.Circle(new Vec2(66f + k * 4f, 40f + k * 12f), 9f, Art.White);
        h.Line(new Vec2(58f, 40f), new Vec2(70f, 36f), 2f, Art.HideShade);
        h.Line(new Vec2(60f, 52f), new Vec2(74f, 48f), 2f, Art.HideShade);
        h.Ellipse(new Vec2(40f, 72f), 14f, 8f, Art.Hex("#e8dcc8"));
        h.Ellipse(new Vec2(4f, -8f), 4f, 3f, Art.Hex("#f4c9b0"));
        // A bracelet of beads.
        for (int k = 0; k < 5; k++) h.CircleO(new Vec2(62f + k * 7f, 84f + k * 3f), 3.5f, k % 2 == 0 ? Art.RedOchre : Art.Bone, 1.5f);
    }

    static void Emote(Pen p, bool angry)
    {
        // A round bubble with a little tail pointing down at the figure.
        Vec2 c = new(0f, -46f);
        // The outlined tail comes before the bubble, so the bubble hides the tail's upper edge.
        p.PolyO(new[] { c + new Vec2(-8f, 30f), c + new Vec2(8f, 30f), new Vec2(0f, -4f) }, Art.White, 3f);
        p.CircleO(c, 33f, Art.White, 3f);
        // A smaller white tail covers the bubble's outline where the two meet, around y = -13, so
        // they read as one shape.
        p.Poly(new[] { c + new Vec2(-7f, 28f), c + new Vec2(7f, 28f), new Vec2(0f, -7f) }, Art.White);
        ColorRgba face = angry ? Art.Hex("#e0563b") : Art.Hex("#f2c23e");
        p.CircleO(c, 25f, face, 2.5f);
        p.Circle(c + new Vec2(-8f, -9f), 7f, Art.White.WithAlpha(0.35f));
        if (angry)
        {
            // The brows drop from -11 at the outside to -6 near the nose; as y grows downwards,
            // this makes the frown.
            p.Line(c + new Vec2(-15f, -11f), c + new Vec2(-4f, -6f), 4f, Art.Outline);
            p.Line(c + new Vec2(15f, -11f), c + new Vec2(4f, -6f), 4f, Art.Outline);
            p.Circle(c + new Vec2(-8f, 0f), 3.4f, Art.Outline);
            p.Circle(c + new Vec2(8f, 0f), 3.4f, Art.Outline);
            // The middle point is 5 px higher than the ends, so the mouth turns down.
            p.Stroke(new[] { c + new Vec2(-9f, 14f), c + new Vec2(0f, 9f), c + new Vec2(9f, 14f) }, 3.5f, Art.Outline, false);
            // Steam puffs.
            p.CircleO(c + new Vec2(28f, -26f), 6f, Art.White, 2f);
            // The outermost part of the sprite: 34 + 4 + 2 = 40, exactly the distance from the
            // pivot to the right edge of the canvas. Moving it further right would clip it.
            p.CircleO(c + new Vec2(34f, -36f), 4f, Art.White, 2f);
        }
        else
        {
            // The middle point lies above the two ends, which gives an eye closed in a smile.
            p.Stroke(new[] { c + new Vec2(-12f, -3f), c + new Vec2(-8f, -7f), c + new Vec2(-4f, -3f) }, 3.5f, Art.Outline, false);
            p.Stroke(new[] { c + new Vec2(4f, -3f), c + new Vec2(8f, -7f), c + new Vec2(12f, -3f) }, 3.5f, Art.Outline, false);
            var mouth = new List<Vec2>();
            // Nine points along a half circle from left to right: (-11, 5) at i = 0, (0, 14) at i
            // = 4 and (11, 5) at i = 8. Closing the polygon adds the straight upper lip.
            for (int i = 0; i <= 8; i++) { float t = i / 8f * MathF.PI; mouth.Add(c + new Vec2(-MathF.Cos(t) * 11f, 5f + MathF.Sin(t) * 9f)); }
            p.PolyO(mouth.ToArray(), Art.RedDark, 2f);
            p.Ellipse(c + new Vec2(-15f, 6f), 4f, 2.5f, Art.Blush);
            p.Ellipse(c + new Vec2(15f, 6f), 4f, 2.5f, Art.Blush);
        }
    }

    /// <summary>
    /// The parts are sized from r, apart from the fixed 3 px outline, so the same code draws the
    /// large coin, the small one and the icon.
    /// </summary>
    public static void CoinShape(Pen p, Vec2 c, float r)
    {
        p.CircleO(c, r, Art.GoldShade, 3f);
        // The face is moved up by a tenth of the radius, so more of the rim shows below. With r =
        // 23 it runs from about -22.1 to 17.5, leaving 0.9 px of rim above and 5.5 px below.
        p.Circle(c + new Vec2(0f, -r * 0.1f), r * 0.86f, Art.Gold);
        p.Ring(c + new Vec2(0f, -r * 0.1f), r * 0.6f, r * 0.12f, Art.GoldShade);
        // A stone-wheel mark in the middle.
        p.Circle(c + new Vec2(0f, -r * 0.1f), r * 0.18f, Art.GoldShade);
        p.Circle(c + new Vec2(-r * 0.35f, -r * 0.45f), r * 0.2f, Art.White.WithAlpha(0.8f));
    }

    static void Shell(Pen p)
    {
        // The point at the bottom where the ribs meet; the fan is added after it, and the polygon
        // closes back to it.
        var shell = new List<Vec2> { new(0f, 14f) };
        // Angles from pi to two pi have a negative sine, which is upwards here, so the points go
        // from (-16, 2) over the top to (16, 2). Odd points sit 1.5 px lower and give the rim its
        // wavy edge.
        for (int i = 0; i <= 10; i++) { float t = MathF.PI + i * MathF.PI / 10f; shell.Add(new Vec2(MathF.Cos(t) * 16f, 2f + MathF.Sin(t) * 14f + (i % 2 == 0 ? 0f : 1.5f))); }
        p.PolyO(shell.ToArray(), Art.Hex("#f2d7c0"), 2.5f);
        // Four ribs at steps of 36 degrees. The loop leaves out i = 0 and i = 5, which would fall
        // on the two ends of the fan.
        for (int i = 1; i < 5; i++) { float a = MathF.PI + i * MathF.PI / 5f; p.Line(new Vec2(0f, 12f), new Vec2(MathF.Cos(a) * 14f, 2f + MathF.Sin(a) * 12f), 1.8f, Art.Hex("#d29f86")); }
    }

    static void StarShape(Pen p, Vec2 c, float r)
    {
        p.PolyO(Pen.Star(c, r, r * 0.45f, 5), Art.Gold, 3f);
        // The pale inner star is moved 1 px up and to the left, so more gold shows on the lower
        // right, like shading.
        p.Poly(Pen.Star(c + new Vec2(-1f, -1f), r * 0.55f, r * 0.25f, 5), Art.Hex("#fff0a8"));
    }

    static void Sparkle(Pen p)
    {
        // The glow goes first so that it lies behind the stars and does not tint them.
        p.Glow(Vec2.zero, 26f, 26f, Art.Hex("#fff3c0").WithAlpha(0.7f));
        p.Poly(Pen.Star(Vec2.zero, 25f, 5f, 4), Art.White);
        p.Poly(Pen.Star(Vec2.zero, 12f, 3f, 4, -MathF.PI / 4f), Art.Hex("#fff3c0"));
    }

    static void Burst(Pen p)
    {
        p.Glow(Vec2.zero, 78f, 78f, Art.Hex("#ffe38a").WithAlpha(0.6f));
        for (int i = 0; i < 12; i++)
        {
            // Twelve rays 30 degrees apart. A base 0.24 radians wide takes up less than half of
            // the 0.52 radian step, so the glow shows between them.
            float a = i * MathF.Tau / 12f, w = 0.12f;
            var ray = new[] { new Vec2(MathF.Cos(a - w) * 24f, MathF.Sin(a - w) * 24f), new Vec2(MathF.Cos(a) * 76f, MathF.Sin(a) * 76f), new Vec2(MathF.Cos(a + w) * 24f, MathF.Sin(a + w) * 24f) };
            // The count of rays is even, so the two colours still alternate where the last ray
            // meets the first.
            p.Poly(ray, (i % 2 == 0 ? Art.Hex("#fff0a8") : Art.OchreLight).WithAlpha(0.85f));
        }
        // The radius of 20 stays inside the rays' bases at 24, so the translucent disc does not
        // overlap them.
        p.Circle(Vec2.zero, 20f, Art.White.WithAlpha(0.9f));
    }

    static void Ripple(Pen p)
    {
        // A ring flat on the ground, seen at the town's 2:1 angle.
        var outer = Pen.EllipsePoints(Vec2.zero, 48f, 24f, 0f, 40);
        // Half of the 7 px stroke lies outside the ellipse, giving 51.5 by 27.5 against a half
        // canvas of 52 by 28. A thicker or wider ring needs a larger canvas.
        p.Stroke(outer, 7f, Art.White.WithAlpha(0.85f), true);
        var inner = Pen.EllipsePoints(Vec2.zero, 30f, 15f, 0f, 32);
        p.Stroke(inner, 3.5f, Art.White.WithAlpha(0.5f), true);
    }

    static void Puff(Pen p)
    {
        // Centres and radii are matched by index, so both arrays must keep the same length and
        // order.
        Vec2[] c = { new(-18f, 4f), new(0f, -6f), new(18f, 4f), new(0f, 8f) };
        float[] r = { 14f, 18f, 14f, 12f };
        // The rims of the four lobes are painted before their fills, so the fills cover the rims
        // inside and only the outer edge of the cloud stays dark.
        for (int i = 0; i < c.Length; i++) p.Circle(c[i], r[i] + 2.5f, Art.SandDark.WithAlpha(0.8f));
        for (int i = 0; i < c.Length; i++) p.Circle(c[i], r[i], Art.Hex("#efe2c8"));
        p.Circle(new Vec2(-4f, -10f), 7f, Art.White);
    }

    // ---- UI ------------------------------------------------------------------------------------

    static void Panel(Pen p, ColorRgba light, ColorRgba mid, ColorRgba dark)
    {
        p.RoundRect(0f, 4f, 96f, 92f, 26f, Art.Outline.WithAlpha(0.5f));
        p.RoundRect(0f, 0f, 96f, 92f, 26f, Art.Outline);
        p.RoundRect(4f, 4f, 88f, 84f, 22f, dark);
        p.RoundRect(4f, 4f, 88f, 78f, 22f, mid);
        p.RoundRect(12f, 10f, 72f, 12f, 6f, light.WithAlpha(0.7f));
    }

    static void Button(Pen p, ColorRgba light, ColorRgba mid, ColorRgba dark)
    {
        p.RoundRect(0f, 0f, 96f, 72f, 24f, Art.Outline);
        p.RoundRect(4f, 4f, 88f, 64f, 20f, dark);
        // The face is 8 px shorter than the dark base below it, and the strip left over gives the
        // button its thickness.
        p.RoundRect(4f, 4f, 88f, 56f, 20f, mid);
        p.RoundRect(12f, 9f, 72f, 16f, 8f, light);
    }

    static void RoundButton(Pen p)
    {
        // The shadow sits 3 px lower, so it reaches y = 40, the very edge of the 80 px canvas.
        p.Circle(new Vec2(0f, 3f), 37f, Art.Outline.WithAlpha(0.5f));
        p.Circle(Vec2.zero, 37f, Art.Outline);
        p.Circle(Vec2.zero, 33f, Art.Hex("#9a5f18"));
        p.Circle(new Vec2(0f, -3f), 31f, Art.Ochre);
        p.Ellipse(new Vec2(0f, -18f), 20f, 8f, Art.OchreLight);
    }

    /// <summary>
    /// Draws one icon on a 72 by 72 canvas, so shapes and outlines have to stay within 36 px of the
    /// centre.
    /// </summary>
    static void Icon(Pen p, string name)
    {
        switch (name)
        {
            case "coin": CoinShape(p, Vec2.zero, 28f); break;
            case "clock":
                p.CircleO(Vec2.zero, 28f, Art.Bone, 3.5f);
                p.Ring(Vec2.zero, 24f, 3f, Art.BoneShade);
                // Steps of three hours, so only the marks at the four quarters are drawn.
                for (int i = 0; i < 12; i += 3) { float a = i * MathF.Tau / 12f; p.Circle(new Vec2(MathF.Cos(a) * 19f, MathF.Sin(a) * 19f), 2.5f, Art.Outline); }
                p.Line(Vec2.zero, new Vec2(0f, -16f), 4.5f, Art.Outline);
                p.Line(Vec2.zero, new Vec2(11f, 5f), 4.5f, Art.Outline);
                p.Circle(Vec2.zero, 4f, Art.RedOchre);
                break;
            case "speed":
                var bolt = new[] { new Vec2(6f, -30f), new Vec2(-16f, 4f), new Vec2(-2f, 4f), new Vec2(-8f, 30f), new Vec2(16f, -6f), new Vec2(2f, -6f) };
                p.PolyO(bolt, Art.Gold, 3.5f);
                p.Poly(new[] { new Vec2(4f, -24f), new Vec2(-10f, 0f), new Vec2(-4f, 0f) }, Art.Hex("#fff0a8"));
                break;
            case "seat":
                p.RoundRectO(-24f, -8f, 48f, 14f, 5f, Art.WoodLight, 3f);
                p.LineO(new Vec2(-18f, 6f), new Vec2(-20f, 28f), 6f, Art.Wood, 2.5f);
                p.LineO(new Vec2(18f, 6f), new Vec2(20f, 28f), 6f, Art.Wood, 2.5f);
                p.RoundRectO(-22f, -30f, 44f, 14f, 5f, Art.Wood, 3f);
                // These posts bridge the gap between the backrest, which ends at y = -16, and the
                // seat, which starts at -8.
                p.LineO(new Vec2(-16f, -16f), new Vec2(-16f, -8f), 5f, Art.WoodDark, 2f);
                p.LineO(new Vec2(16f, -16f), new Vec2(16f, -8f), 5f, Art.WoodDark, 2f);
                break;
            case "ticket":
                // The points at x = 24 and -24 at mid height cut the notches into the two short
                // sides.
                var ticket = new[] { new Vec2(-30f, -16f), new Vec2(30f, -16f), new Vec2(30f, -6f), new Vec2(24f, 0f), new Vec2(30f, 6f), new Vec2(30f, 16f), new Vec2(-30f, 16f), new Vec2(-30f, 6f), new Vec2(-24f, 0f), new Vec2(-30f, -6f) };
                p.PolyO(ticket, Art.Ochre, 3.5f);
                p.Line(new Vec2(10f, -12f), new Vec2(10f, 12f), 2f, Art.Hex("#9a5f18"));
                p.CircleO(new Vec2(-6f, 0f), 7f, Art.StoneLight, 2f);
                break;
            case "lock":
                // The wider dark ring shows 3 px on either side of the stone one. The gold body
                // comes later and hides the lower part of both, leaving a shackle.
                p.Ring(new Vec2(0f, -10f), 14f, 8f + 6f, Art.Outline);
                p.Ring(new Vec2(0f, -10f), 14f, 8f, Art.Stone);
                p.RoundRectO(-22f, -6f, 44f, 34f, 8f, Art.Gold, 3f);
                p.RoundRect(-18f, -2f, 36f, 8f, 4f, Art.Hex("#fff0a8"));
                p.CircleO(new Vec2(0f, 10f), 4.5f, Art.Outline, 0f);
                p.Line(new Vec2(0f, 10f), new Vec2(0f, 20f), 4f, Art.Outline);
                break;
            case "manager":
                {
                    Pose q = FigureArt.Rest(FigureView.Down);
                    // Draws a whole figure at 0.42 of its size, with its origin 3 px above the
                    // bottom edge of the canvas.
                    Pen head = p.Sub(new Vec2(0f, 33f), 0.42f);
                    var look = new FigureLook { headdress = true, beard = true, hair = Art.Hex("#e9e1cf"), beardColor = Art.Hex("#efe8d8"), skin = Art.Hex("#d99a66") };
                    FigureArt.Draw(head, FigureView.Down, q, FigureLayer.Both, look);
                    break;
                }
            case "gift":
                p.RoundRectO(-24f, -6f, 48f, 34f, 5f, Art.RedOchre, 3f);
                p.RoundRectO(-28f, -16f, 56f, 14f, 5f, Art.Hex("#d9674b"), 3f);
                // Drawn after box and lid, so the ribbon runs unbroken from the lid's top at -16
                // to the box's bottom at 28.
                p.Rect(-5f, -16f, 10f, 44f, Art.Gold);
                p.EllipseO(new Vec2(-11f, -22f), 11f, 7f, Art.Gold, 3f);
                p.EllipseO(new Vec2(11f, -22f), 11f, 7f, Art.Gold, 3f);
                p.CircleO(new Vec2(0f, -20f), 5f, Art.GoldShade, 2f);
                break;
            case "video":
                p.RoundRectO(-30f, -22f, 60f, 44f, 10f, Art.Stone, 3.5f);
                p.RoundRect(-24f, -16f, 48f, 32f, 6f, Art.StoneLight);
                // The triangle runs from -8 to 14 rather than evenly around zero, which puts its
                // centre of mass close to the middle.
                p.PolyO(new[] { new Vec2(-8f, -12f), new Vec2(14f, 0f), new Vec2(-8f, 12f) }, Art.RedOchre, 2.5f);
                break;
            case "close":
                p.CircleO(Vec2.zero, 28f, Art.RedOchre, 3.5f);
                p.Line(new Vec2(-11f, -11f), new Vec2(11f, 11f), 8f, Art.White);
                p.Line(new Vec2(11f, -11f), new Vec2(-11f, 11f), 8f, Art.White);
                break;
            case "plus":
                p.CircleO(Vec2.zero, 28f, Art.GreenUi, 3.5f);
                p.Line(new Vec2(-13f, 0f), new Vec2(13f, 0f), 8f, Art.White);
                p.Line(new Vec2(0f, -13f), new Vec2(0f, 13f), 8f, Art.White);
                break;
            default: StarShape(p, Vec2.zero, 30f); break;
        }
    }
}
