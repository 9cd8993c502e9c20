/*
 * Supplies the demo's sprites as drawing code: Register hands the world's registry one SpriteDef
 * per sprite, pairing a name and pixel size with a callback that paints on an ICanvas. The public
 * name constants and WalkFrame are the keys under which the scene code later looks the sprites up,
 * so Register has to run before any lookup. The callbacks keep no state and depend only on the
 * canvas, the fixed palette and the arguments captured at registration. Canvas coordinates are
 * pixels with y growing downwards, and shapes are painted back to front, so the order of calls
 * within a drawing decides what covers what.
 */
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The demo's sprites, drawn as vector shapes: ground tiles, a walking caveman, a rock, a tree and
/// a few UI pieces. The host bakes them into its atlas once at start.
/// </summary>
public static class DemoArt
{
    /// <summary>
    /// These names are registry keys, so each must be unique and must match between Register and
    /// the code that fetches the sprite.
    /// </summary>
    public const string TileGrassA = "demo/tile_grass_a";
    public const string TileGrassB = "demo/tile_grass_b";
    public const string TilePath = "demo/tile_path";
    public const string Rock = "demo/rock";
    public const string Tree = "demo/tree";
    public const string Button = "demo/ui_button";
    public const string Ring = "demo/ui_ring";
    public const string RingBack = "demo/ui_ring_back";
    public const string Panel = "demo/ui_panel";
    /// <summary>
    /// Tied to the poses in DrawCaveman, which has cases for 0, 1 and 2 and a default for the last
    /// frame. Raising this alone would give frame 4 the default legs again.
    /// </summary>
    public const int WalkFrames = 4;

    /// <summary>
    /// Builds the key for one frame, so WalkFrame(2) gives "demo/caveman_walk_2". The invariant
    /// culture keeps the key the same on every machine. The index is not checked against
    /// WalkFrames.
    /// </summary>
    public static string WalkFrame(int i) => "demo/caveman_walk_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Pixels per world unit of the demo's art: a ground tile is 1.28 by 0.64 units.</summary>
    public const float PixelsPerUnit = 100f;

    // A warm, earthy palette.
    static readonly ColorRgba Outline = ColorRgba.FromHex("#3b2416");
    static readonly ColorRgba Skin = ColorRgba.FromHex("#e2a772");
    static readonly ColorRgba SkinShade = ColorRgba.FromHex("#b97a4c");
    static readonly ColorRgba Hair = ColorRgba.FromHex("#4a2c1a");
    static readonly ColorRgba Fur = ColorRgba.FromHex("#c0712f");
    static readonly ColorRgba FurSpot = ColorRgba.FromHex("#7f4420");
    static readonly ColorRgba Wood = ColorRgba.FromHex("#8a5a32");
    static readonly ColorRgba WoodLight = ColorRgba.FromHex("#b07a45");
    /// <summary>
    /// Shadow and NoShadow share the same red, green and blue and differ only in alpha, so a radial
    /// gradient between them fades out without shifting in hue.
    /// </summary>
    static readonly ColorRgba Shadow = new(0.12f, 0.07f, 0.03f, 0.38f);
    static readonly ColorRgba NoShadow = new(0.12f, 0.07f, 0.03f, 0f);

    public static void Register(SpriteRegistry sprites)
    {
        // The last argument picks the tuft layout; the value 2 also adds a flower.
        sprites.Register(Tile(TileGrassA, ColorRgba.FromHex("#9aa650"), ColorRgba.FromHex("#a9b35b"), 1));
        sprites.Register(Tile(TileGrassB, ColorRgba.FromHex("#8f9c48"), ColorRgba.FromHex("#9fab55"), 2));
        sprites.Register(new SpriteDef { name = TilePath, pixelWidth = 128, pixelHeight = 64, pixelsPerUnit = PixelsPerUnit, draw = DrawPathTile });
        for (int i = 0; i < WalkFrames; i++)
        {
            // The draw callback needs its own copy. A for loop has one variable shared by all its
            // closures, so capturing i would make every callback that runs after the loop see 4
            // and paint the same default pose.
            int frame = i;
            // The pivot is a fraction of the sprite's size, counted from the bottom: 6 of 104
            // pixels up is canvas y 98, the centre of the ground shadow. Moving the feet or the
            // shadow in DrawCaveman means changing this too, or the figure will float or sink.
            sprites.Register(new SpriteDef
            {
                name = WalkFrame(i), pixelWidth = 72, pixelHeight = 104, pivot = new Vec2(0.5f, 6f / 104f),
                pixelsPerUnit = PixelsPerUnit, draw = c => DrawCaveman(c, frame),
            });
        }
        // The pivot sits 10 pixels up, at canvas y 50, which is the centre of the rock's shadow.
        sprites.Register(new SpriteDef { name = Rock, pixelWidth = 84, pixelHeight = 60, pivot = new Vec2(0.5f, 10f / 60f), pixelsPerUnit = PixelsPerUnit, draw = DrawRock });
        // Ten pixels up from the bottom of 164 is canvas y 154, the foot of the trunk.
        sprites.Register(new SpriteDef { name = Tree, pixelWidth = 120, pixelHeight = 164, pivot = new Vec2(0.5f, 10f / 164f), pixelsPerUnit = PixelsPerUnit, draw = DrawTree });
        // The border of 24 is wider than the 22 pixel corner radius in DrawButton, so the rounded
        // corners lie wholly inside it. Keep it so when changing either number, or part of a curve
        // ends up in the stretched middle.
        sprites.Register(new SpriteDef { name = Button, pixelWidth = 240, pixelHeight = 72, border = new Vec2(24f, 24f), draw = DrawButton });
        // Ring and RingBack go through the same DrawRing, so their bands coincide when one is laid
        // over the other.
        sprites.Register(new SpriteDef { name = Ring, pixelWidth = 96, pixelHeight = 96, draw = c => DrawRing(c, ColorRgba.FromHex("#f2b441"), Outline) });
        sprites.Register(new SpriteDef { name = RingBack, pixelWidth = 96, pixelHeight = 96, draw = c => DrawRing(c, new ColorRgba(0.23f, 0.14f, 0.09f, 0.55f), new ColorRgba(0.23f, 0.14f, 0.09f, 0.8f)) });
        // As with the button, the border of 20 covers the 18 pixel corner radius used in
        // DrawPanel.
        sprites.Register(new SpriteDef { name = Panel, pixelWidth = 96, pixelHeight = 64, border = new Vec2(20f, 20f), draw = DrawPanel });
    }

    /// <summary>
    /// The colours and variant are captured by the callback, so both grass tiles share one drawing
    /// method.
    /// </summary>
    static SpriteDef Tile(string name, ColorRgba edge, ColorRgba face, int variant) => new()
    {
        name = name, pixelWidth = 128, pixelHeight = 64, pixelsPerUnit = PixelsPerUnit,
        draw = c => DrawGrassTile(c, edge, face, variant),
    };

    /// <summary>
    /// Fills the tile's 128 by 64 diamond, pulled in by inset pixels at the left and right and by
    /// half that at the top and bottom, which keeps the 2:1 slope. An inset of 3 gives corners at
    /// (64, 1.5), (125, 32), (64, 62.5) and (3, 32).
    /// </summary>
    static void Diamond(ICanvas c, float inset, ColorRgba color)
    {
        // The corners go round the shape in order; swapping two would make the polygon cross
        // itself.
        Span<Vec2> d = stackalloc Vec2[4];
        d[0] = new Vec2(64f, inset * 0.5f);
        d[1] = new Vec2(128f - inset, 32f);
        d[2] = new Vec2(64f, 64f - inset * 0.5f);
        d[3] = new Vec2(inset, 32f);
        c.FillPolygon(d, color);
    }

    static void DrawGrassTile(ICanvas c, ColorRgba edge, ColorRgba face, int variant)
    {
        // The full diamond goes down first and the inset one over it, leaving a thin rim in the
        // edge colour.
        Diamond(c, 0f, edge);
        Diamond(c, 3f, face);
        var tuft = ColorRgba.FromHex("#6f7d34");
        var flower = ColorRgba.FromHex("#e8c35a");
        // Shifts the scatter so that the two variants place their tufts differently.
        float o = variant * 17f;
        for (int i = 0; i < 5; i++)
        {
            // The remainders spread the tufts without a random source, so a variant looks the same
            // on every bake. Roots stay within x 30 to 98 and y 20 to 46, a box that lies inside
            // the diamond. For variant 1, o is 17 and i = 3 gives x = 30 + 86 % 68 = 48 and y = 20
            // + 56 % 26 = 24.
            float x = 30f + (i * 23f + o) % 68f;
            float y = 20f + (i * 13f + o) % 26f;
            c.Line(new Vec2(x, y), new Vec2(x - 2f, y - 6f), 1.6f, tuft);
            c.Line(new Vec2(x, y), new Vec2(x + 2.5f, y - 5f), 1.6f, tuft);
        }
        if (variant == 2) c.FillCircle(new Vec2(78f, 30f), 2.2f, flower);
    }

    static void DrawPathTile(ICanvas c)
    {
        Diamond(c, 0f, ColorRgba.FromHex("#b08a55"));
        Diamond(c, 3f, ColorRgba.FromHex("#cda56a"));
        var stone = ColorRgba.FromHex("#ddd0b4");
        var stoneEdge = ColorRgba.FromHex("#8d7657");
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                // Cobbles on the tile's own grid, so neighbouring tiles line up.
                float u = (col + 0.5f) / 3f, v = (row + 0.5f) / 3f;
                // Turns grid coordinates from 0 to 1 into the diamond, with 0.9 drawing the stones
                // in from the rim. Column 2, row 0 has u = 5/6 and v = 1/6, which lands at x =
                // 102.4, y = 32.
                float x = 64f + (u - v) * 64f * 0.9f;
                float y = 32f + (u + v - 1f) * 32f * 0.9f;
                // The darker ellipse is larger and sits 1.5 pixels lower, so it shows mainly below
                // the stone and gives it thickness.
                c.FillEllipse(new Vec2(x, y + 1.5f), 12f, 6.5f, stoneEdge);
                c.FillEllipse(new Vec2(x, y), 11f, 5.5f, stone);
            }
        }
    }

    /// <summary>
    /// Paints one walk pose. Everything from the hips up adds bob, while the feet and shadow do
    /// not, so the body moves over a fixed ground line.
    /// </summary>
    static void DrawCaveman(ICanvas c, int frame)
    {
        // Odd frames are the passing poses; a negative offset raises the body by 2.5 pixels.
        float bob = frame % 2 == 1 ? -2.5f : 0f;
        c.FillRadialGradient(new Vec2(36f, 98f), 22f, 6.5f, Shadow, NoShadow);

        // Legs: contact poses spread them, passing poses bring them together with one foot lifted.
        Vec2 hipBack = new(32f, 70f + bob), hipFront = new(40f, 70f + bob);
        Vec2 footBack, footFront;
        switch (frame)
        {
            case 0: footBack = new Vec2(22f, 96f); footFront = new Vec2(50f, 96f); break;
            case 1: footBack = new Vec2(33f, 92f); footFront = new Vec2(40f, 96f); break;
            case 2: footBack = new Vec2(50f, 96f); footFront = new Vec2(23f, 96f); break;
            default: footBack = new Vec2(40f, 96f); footFront = new Vec2(33f, 92f); break;
        }
        // Each limb is a wide dark line with a narrower coloured one on top, here 10 and 7, which
        // leaves 1.5 pixels of outline on either side. The back leg comes first so that the front
        // leg covers it.
        c.Line(hipBack, footBack, 10f, Outline);
        c.Line(hipBack, footBack, 7f, SkinShade);
        c.FillEllipse(new Vec2(footBack.x + 3f, footBack.y), 6.5f, 3.5f, Hair);
        c.Line(hipFront, footFront, 10f, Outline);
        c.Line(hipFront, footFront, 7f, Skin);
        c.FillEllipse(new Vec2(footFront.x + 3f, footFront.y), 6.5f, 3.5f, Hair);

        // Back arm swings against the front leg.
        float swing = frame switch { 0 => -6f, 2 => 6f, _ => 0f };
        Vec2 shoulderBack = new(28f, 49f + bob);
        c.Line(shoulderBack, new Vec2(24f - swing, 68f + bob), 9f, Outline);
        c.Line(shoulderBack, new Vec2(24f - swing, 68f + bob), 6f, SkinShade);

        // Fur tunic with a zigzag hem.
        Span<Vec2> tunic = stackalloc Vec2[11];
        tunic[0] = new Vec2(22f, 44f + bob);
        tunic[1] = new Vec2(50f, 44f + bob);
        tunic[2] = new Vec2(55f, 72f + bob);
        tunic[3] = new Vec2(49f, 77f + bob);
        tunic[4] = new Vec2(44f, 72f + bob);
        tunic[5] = new Vec2(38f, 78f + bob);
        tunic[6] = new Vec2(33f, 72f + bob);
        tunic[7] = new Vec2(27f, 77f + bob);
        tunic[8] = new Vec2(21f, 72f + bob);
        tunic[9] = new Vec2(18f, 60f + bob);
        tunic[10] = new Vec2(19f, 50f + bob);
        c.FillPolygon(tunic, Fur);
        c.FillEllipse(new Vec2(30f, 56f + bob), 4f, 3f, FurSpot);
        c.FillEllipse(new Vec2(44f, 63f + bob), 3.5f, 2.5f, FurSpot);
        c.FillEllipse(new Vec2(35f, 70f + bob), 3f, 2f, FurSpot);
        c.StrokePolyline(tunic, 2f, Outline, true);

        // Head, hair and beard; he faces right (the host mirrors him for the other way).
        Vec2 head = new(37f, 30f + bob);
        c.FillCircle(head, 14.5f, Outline);
        c.FillCircle(head, 13f, Skin);
        c.FillEllipse(new Vec2(35f, 21f + bob), 14f, 8.5f, Hair);
        Span<Vec2> spikes = stackalloc Vec2[6];
        spikes[0] = new Vec2(22f, 24f + bob);
        spikes[1] = new Vec2(24f, 12f + bob);
        spikes[2] = new Vec2(31f, 17f + bob);
        spikes[3] = new Vec2(36f, 9f + bob);
        spikes[4] = new Vec2(42f, 16f + bob);
        spikes[5] = new Vec2(49f, 13f + bob);
        c.FillPolygon(spikes, Hair);
        Span<Vec2> beard = stackalloc Vec2[5];
        beard[0] = new Vec2(27f, 34f + bob);
        beard[1] = new Vec2(49f, 34f + bob);
        beard[2] = new Vec2(46f, 46f + bob);
        beard[3] = new Vec2(37f, 50f + bob);
        beard[4] = new Vec2(29f, 45f + bob);
        c.FillPolygon(beard, Hair);
        // Centred 13 pixels right of the head's centre, on the edge of the face, so it breaks the
        // silhouette and shows which way he faces.
        c.FillCircle(new Vec2(50f, 30f + bob), 3.2f, SkinShade);
        c.FillCircle(new Vec2(43f, 27f + bob), 1.9f, Outline);

        // Front arm carries a club over the shoulder.
        Vec2 hand = new(50f + swing * 0.3f, 58f + bob);
        Span<Vec2> club = stackalloc Vec2[4];
        club[0] = new Vec2(hand.x - 2f, hand.y + 3f);
        club[1] = new Vec2(hand.x + 3f, hand.y + 2f);
        club[2] = new Vec2(hand.x + 13f, hand.y - 26f);
        club[3] = new Vec2(hand.x + 3f, hand.y - 28f);
        c.FillPolygon(club, Wood);
        c.FillEllipse(new Vec2(hand.x + 8f, hand.y - 27f), 7f, 5.5f, WoodLight);
        c.StrokePolyline(club, 1.5f, Outline, true);
        // The arm and hand come after the club so that they cover its grip.
        c.Line(new Vec2(44f, 48f + bob), hand, 9f, Outline);
        c.Line(new Vec2(44f, 48f + bob), hand, 6f, Skin);
        c.FillCircle(hand, 4.5f, Skin);
    }

    static void DrawRock(ICanvas c)
    {
        c.FillRadialGradient(new Vec2(42f, 50f), 36f, 9f, Shadow, NoShadow);
        Span<Vec2> rock = stackalloc Vec2[7];
        rock[0] = new Vec2(8f, 50f);
        rock[1] = new Vec2(12f, 28f);
        rock[2] = new Vec2(30f, 10f);
        rock[3] = new Vec2(54f, 8f);
        rock[4] = new Vec2(72f, 22f);
        rock[5] = new Vec2(77f, 46f);
        rock[6] = new Vec2(60f, 54f);
        c.FillPolygon(rock, ColorRgba.FromHex("#8c8173"));
        Span<Vec2> lit = stackalloc Vec2[4];
        lit[0] = new Vec2(18f, 30f);
        lit[1] = new Vec2(32f, 15f);
        lit[2] = new Vec2(52f, 14f);
        lit[3] = new Vec2(36f, 28f);
        c.FillPolygon(lit, ColorRgba.FromHex("#b1a592"));
        // The outline is stroked last, so neither fill can cover its inner half.
        c.StrokePolyline(rock, 2.5f, Outline, true);
    }

    static void DrawTree(ICanvas c)
    {
        c.FillRadialGradient(new Vec2(60f, 152f), 40f, 11f, Shadow, NoShadow);
        // The trunk runs up to y 80, but the crown painted later reaches down to 98 and hides its
        // top.
        Span<Vec2> trunk = stackalloc Vec2[4];
        trunk[0] = new Vec2(52f, 154f);
        trunk[1] = new Vec2(68f, 154f);
        trunk[2] = new Vec2(64f, 80f);
        trunk[3] = new Vec2(56f, 80f);
        c.FillPolygon(trunk, Wood);
        c.StrokePolyline(trunk, 2f, Outline, true);
        var dark = ColorRgba.FromHex("#4f6b2a");
        var mid = ColorRgba.FromHex("#6a8a35");
        var light = ColorRgba.FromHex("#8fae4a");
        // All three outline circles are painted before any fill, so the fills cover the rims where
        // the circles overlap and only the outer edge of the joined crown keeps its 2 pixel line.
        // Outlining and filling circle by circle would leave arcs across the leaves.
        c.FillCircle(new Vec2(60f, 58f), 40f, Outline);
        c.FillCircle(new Vec2(36f, 78f), 24f, Outline);
        c.FillCircle(new Vec2(86f, 76f), 24f, Outline);
        c.FillCircle(new Vec2(60f, 58f), 38f, dark);
        c.FillCircle(new Vec2(36f, 78f), 22f, dark);
        c.FillCircle(new Vec2(86f, 76f), 22f, dark);
        c.FillCircle(new Vec2(54f, 50f), 27f, mid);
        c.FillCircle(new Vec2(80f, 70f), 14f, mid);
        c.FillCircle(new Vec2(46f, 40f), 12f, light);
        c.FillCircle(new Vec2(72f, 34f), 5f, ColorRgba.FromHex("#c9553a"));
        c.FillCircle(new Vec2(30f, 70f), 4.5f, ColorRgba.FromHex("#c9553a"));
    }

    static void DrawButton(ICanvas c)
    {
        // The base ends at y 72 and the outlined face above it at 66, which leaves a 6 pixel lip
        // along the bottom.
        c.FillRoundedRect(0f, 4f, 240f, 68f, 22f, ColorRgba.FromHex("#4a3020"));
        c.FillRoundedRect(0f, 0f, 240f, 66f, 22f, Outline);
        c.FillRoundedRect(3f, 3f, 234f, 60f, 19f, ColorRgba.FromHex("#d08a3a"));
        c.FillRoundedRect(10f, 7f, 220f, 22f, 11f, ColorRgba.FromHex("#e6a956"));
    }

    static void DrawRing(ICanvas c, ColorRgba fill, ColorRgba edge)
    {
        Vec2 centre = new(48f, 48f);
        // A 16 pixel stroke on radius 40 covers radii 32 to 48, just reaching the edge of the 96
        // pixel sprite. The 11 pixel fill on top leaves 2.5 pixels of edge on both sides; a larger
        // radius or width would be cut off.
        c.StrokeCircle(centre, 40f, 16f, edge);
        c.StrokeCircle(centre, 40f, 11f, fill);
    }

    static void DrawPanel(ICanvas c)
    {
        // Both layers are translucent, so the inner area blends the two colours while the 4 pixel
        // rim shows the dark one alone.
        c.FillRoundedRect(0f, 0f, 96f, 64f, 18f, new ColorRgba(0.23f, 0.14f, 0.09f, 0.85f));
        c.FillRoundedRect(4f, 4f, 88f, 56f, 14f, new ColorRgba(0.55f, 0.36f, 0.22f, 0.92f));
    }
}
