/*
 * Paints the ground tiles, roads, plants, rocks and other scenery of an isometric town from vector
 * shapes, with no image files read here. Register is the way in: it gives TownArt.Def a name, a
 * canvas size, an origin in pixels and a painter for each sprite, and puts the result in the
 * registry. Painters draw around (0, 0), which lies at that origin, with y growing downwards, so
 * standing things have negative y. Later calls cover earlier ones, so the order of calls inside a
 * painter is its depth order. Painters share no mutable state; variation comes from a variant or
 * frame number and from Pen.Noise seeds.
 */
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>Ground tiles, roads and the town's decoration.</summary>
internal static class GroundArt
{
    // A tile is a 2 x 1 unit diamond; it is drawn 2 px larger all round so neighbours overlap
    // and no seam shows between them.
    public const int TileW = 260, TileH = 132;
    /// <summary>
    /// Tied to TileW and TileH: Diamond(2) is 130 px by 65 px from centre to corner, which fills
    /// the 260 px width exactly and leaves 1 px above and below. A larger bleed needs a larger
    /// canvas.
    /// </summary>
    const float Bleed = 2f;
    /// <summary>
    /// Half of TileW and TileH; change it together with them, since the tile painters draw around
    /// (0, 0).
    /// </summary>
    static readonly Vec2 TileCentre = new(130f, 66f);

    public static void Register(SpriteRegistry s)
    {
        for (int i = 0; i < ArtNames.GrassVariants; i++)
        {
            // A for loop has one shared i, so a lambda that captured it would see its final value
            // if run after the loop. The copy gives each painter its own number; the loops below
            // do the same.
            int v = i;
            s.Register(TownArt.Def(ArtNames.Grass(i), TileW, TileH, TileCentre, p => GrassTile(p, v)));
        }
        s.Register(TownArt.Def(ArtNames.Dirt, TileW, TileH, TileCentre, p => { GrassTile(p, 0); Road(p, Array.Empty<Vec2>(), true); }));
        s.Register(TownArt.Def(ArtNames.Plaza, TileW, TileH, TileCentre, PlazaTile));
        foreach (string edges in ArtNames.RoadTiles)
        {
            // Parsed here and not in the painter, so a bad edge name in ArtNames.RoadTiles throws
            // during registration. The array belongs to this pass of the loop, so each painter
            // keeps its own.
            Vec2[] dirs = EdgeDirections(edges);
            s.Register(TownArt.Def(ArtNames.Road(edges), TileW, TileH, TileCentre, p => { GrassTile(p, 1); Road(p, dirs, false); }));
        }

        for (int i = 0; i < ArtNames.RockVariants; i++)
        {
            int v = i;
            s.Register(TownArt.Def(ArtNames.Rock(i), 112, 88, new Vec2(56f, 74f), p => Rock(p, v)));
        }
        for (int i = 0; i < ArtNames.BushVariants; i++)
        {
            int v = i;
            s.Register(TownArt.Def(ArtNames.Bush(i), 120, 96, new Vec2(60f, 84f), p => Bush(p, v)));
        }
        s.Register(TownArt.Def(ArtNames.Fern, 112, 88, new Vec2(56f, 78f), Fern));
        // The origin sits left of the canvas middle (96 of 236) because the crown leans 30 px to
        // the right of the foot and its fronds reach almost 96 px further.
        s.Register(TownArt.Def(ArtNames.Palm, 236, 352, new Vec2(96f, 338f), Palm, TownArt.BuildingScale));
        s.Register(TownArt.Def(ArtNames.Cycad, 160, 176, new Vec2(80f, 162f), Cycad));
        s.Register(TownArt.Def(ArtNames.Bones, 112, 72, new Vec2(56f, 56f), Bones));
        s.Register(TownArt.Def(ArtNames.Skull, 144, 112, new Vec2(72f, 96f), Skull));
        s.Register(TownArt.Def(ArtNames.Flowers, 80, 56, new Vec2(40f, 46f), Flowers));
        for (int i = 0; i < ArtNames.CampfireFrames; i++)
        {
            int f = i;
            s.Register(TownArt.Def(ArtNames.Campfire(i), 120, 128, new Vec2(60f, 106f), p => Campfire(p, f)));
        }
        s.Register(TownArt.Def(ArtNames.Fence("NE"), 160, 152, new Vec2(80f, 108f), p => Fence(p, false)));
        s.Register(TownArt.Def(ArtNames.Fence("SE"), 160, 152, new Vec2(80f, 108f), p => Fence(p, true)));
        s.Register(TownArt.Def(ArtNames.Volcano, 448, 340, new Vec2(224f, 320f), Volcano, TownArt.BuildingScale));
    }

    // ---- tiles ---------------------------------------------------------------------------------

    static Vec2[] Diamond(float grow)
    {
        // Height grows half as fast as width, which keeps the sides at the 2:1 slope of the grid.
        // Corners run top, right, bottom, left.
        float hw = 128f + grow, hh = 64f + grow * 0.5f;
        return new[] { new Vec2(0f, -hh), new Vec2(hw, 0f), new Vec2(0f, hh), new Vec2(-hw, 0f) };
    }

    // A point of the tile in its own diamond coordinates (u towards NE, v towards SE), each -1..1.
    static Vec2 UV(float u, float v) => new((u + v) * 64f, (v - u) * 32f);

    /// <summary>
    /// The variant picks the base green by parity, seeds the scatter and, for 2 and 3, adds extra
    /// detail. Road tiles are laid over variant 1 and the dirt tile over variant 0.
    /// </summary>
    static void GrassTile(Pen p, int variant)
    {
        p.Poly(Diamond(Bleed), variant % 2 == 0 ? Art.Grass : Art.Hex("#90ad47"));
        // Soft patches of lighter and darker grass, kept off the edges so tiles meet cleanly.
        for (int i = 0; i < 5; i++)
        {
            // The seeds for u and v use different multipliers so the two don't run in step; equal
            // values would line the patches up along u = v, the tile's horizontal midline.
            float u = Pen.Noise(variant * 97 + i * 7) * 0.6f, v = Pen.Noise(variant * 53 + i * 11) * 0.6f;
            Vec2 c = UV(u, v);
            p.Ellipse(c, 22f + 8f * Pen.Noise(i + variant), 9f, i % 2 == 0 ? Art.GrassLight.WithAlpha(0.45f) : Art.GrassDark.WithAlpha(0.3f));
        }
        for (int i = 0; i < 9; i++)
        {
            // A blade shifts u or v by at most about 0.13, so with noise within -1..1 a tuft
            // reaches about 0.93 and stays inside the tile edge at 1.
            float u = Pen.Noise(variant * 31 + i * 13) * 0.8f, v = Pen.Noise(variant * 17 + i * 5 + 3) * 0.8f;
            Vec2 c = UV(u, v);
            p.Line(c, c + new Vec2(-3f, -7f), 2f, Art.GrassDark);
            p.Line(c, c + new Vec2(1f, -8f), 2f, Art.GrassDark);
            p.Line(c, c + new Vec2(4f, -6f), 2f, Art.GrassDark);
        }
        if (variant == 2)
        {
            // The seeds can leave out the variant because a single variant gets here; the same
            // goes for the pebbles of variant 3.
            for (int i = 0; i < 4; i++)
            {
                Vec2 c = UV(Pen.Noise(i * 19 + 1) * 0.6f, Pen.Noise(i * 23 + 2) * 0.6f);
                p.Circle(c, 2.6f, i % 2 == 0 ? Art.OchreLight : Art.White);
                p.Circle(c, 1f, Art.RedOchre);
            }
        }
        if (variant == 3)
        {
            for (int i = 0; i < 3; i++)
            {
                Vec2 c = UV(Pen.Noise(i * 41 + 5) * 0.6f, Pen.Noise(i * 43 + 6) * 0.6f);
                p.EllipseO(c, 4f, 2.6f, Art.StoneLight, 1.2f);
            }
        }
    }

    /// <summary>
    /// Turns a name such as "NE-SW" into unit steps along u or v, in the order written. "NE"
    /// becomes (1, 0), which UV maps to (64, -32), the middle of the upper right edge. Matching is
    /// case-sensitive, and an empty string throws too, as Split still yields one empty part.
    /// </summary>
    static Vec2[] EdgeDirections(string edges)
    {
        var list = new List<Vec2>();
        foreach (string e in edges.Split('-'))
        {
            list.Add(e switch
            {
                "NE" => new Vec2(1f, 0f),
                "SE" => new Vec2(0f, 1f),
                "SW" => new Vec2(-1f, 0f),
                "NW" => new Vec2(0f, -1f),
                _ => throw new ArgumentException("Unknown road edge: " + e),
            });
        }
        return list.ToArray();
    }

    // A road joining the tile's centre to the middle of each listed edge (directions in u, v).
    static void Road(Pen p, Vec2[] dirs, bool whole)
    {
        // Half the road's width in u, v units, where the tile edge is at 1: the dirt covers the
        // middle 62 % of an edge.
        const float half = 0.62f;
        // Paints one layer of the road at half-width w. A whole tile ignores w and fills the full
        // diamond, so there each layer covers the one before it entirely.
        void Band(float w, ColorRgba col)
        {
            if (whole) { p.Poly(Diamond(Bleed), col); return; }
            foreach (Vec2 d in dirs)
            {
                // Swapping the components gives the other axis just because each direction has one
                // zero: (1, 0) gives (0, 1), and (0, -1) gives (-1, 0).
                Vec2 side = new(d.y, d.x);   // the other axis
                // The bled grass ends at about 1.016 in these units, so an arm drawn to 1.04
                // leaves no strip of grass at the join.
                float reach = 1f + 0.04f;    // into the bleed so neighbours join
                // For d = (1, 0) the band runs from u = -w to 1.04 and from v = -w to w. Starting
                // w behind the centre lets arms at right angles overlap in a full square, with no
                // notch at the corner.
                var band = new[]
                {
                    UV(-side.x * w - d.x * w, -side.y * w - d.y * w), UV(side.x * w - d.x * w, side.y * w - d.y * w),
                    UV(d.x * reach + side.x * w, d.y * reach + side.y * w), UV(d.x * reach - side.x * w, d.y * reach - side.y * w),
                };
                p.Poly(band, col);
            }
            p.Poly(new[] { UV(-w, -w), UV(w, -w), UV(w, w), UV(-w, w) }, col);
        }
        // Widest first, so each layer leaves a rim of the one below: half-widths 0.69, 0.62 and
        // 0.50.
        Band(half + 0.07f, Art.DirtDark);
        Band(half, Art.Dirt);
        Band(half - 0.12f, Art.DirtLight.WithAlpha(0.55f));
        if (!whole)
        {
            // Two wheel ruts per arm, 0.3 to either side of its middle and so inside the lightest
            // band. They end at the tile edge, where those of a neighbouring road carry on.
            foreach (Vec2 d in dirs)
            {
                Vec2 side = new(d.y, d.x);
                for (int k = -1; k <= 1; k += 2)
                {
                    float o = k * 0.3f;
                    p.Line(UV(side.x * o, side.y * o), UV(d.x + side.x * o, d.y + side.y * o), 2.5f, Art.DirtDark.WithAlpha(0.45f));
                }
            }
        }
        // Pebbles.
        for (int i = 0; i < 7; i++)
        {
            // a is the offset across the arm and b the distance along it; the absolute value of b
            // below keeps a pebble on its own arm instead of behind the centre.
            float a = Pen.Noise(i * 7 + dirs.Length) * 0.3f, b = Pen.Noise(i * 11 + 1) * 0.9f;
            Vec2 d = dirs.Length > 0 ? dirs[i % dirs.Length] : new Vec2(1f, 0f);
            Vec2 side = new(d.y, d.x);
            Vec2 c = whole ? UV(Pen.Noise(i * 5) * 0.7f, Pen.Noise(i * 9 + 4) * 0.7f) : UV(d.x * MathF.Abs(b) + side.x * a, d.y * MathF.Abs(b) + side.y * a);
            p.EllipseO(c, 3.2f, 2f, Art.StoneLight, 1.2f);
        }
    }

    static void PlazaTile(Pen p)
    {
        // This darker base is what shows between the slabs as joints.
        p.Poly(Diamond(Bleed), Art.SandDark);
        const int n = 3;
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                // Each slab cell is 2/3 wide, the first from -1 to about -0.33, and is inset by g
                // on all sides. Joints are therefore 0.09 wide inside the tile, and the 0.045 left
                // at its rim makes up the same width with a neighbouring plaza tile.
                float u0 = -1f + 2f * i / n, v0 = -1f + 2f * j / n, s = 2f / n, g = 0.045f;
                var slab = new[] { UV(u0 + g, v0 + g), UV(u0 + s - g, v0 + g), UV(u0 + s - g, v0 + s - g), UV(u0 + g, v0 + s - g) };
                p.Poly(slab, (i + j) % 2 == 0 ? Art.Sand : Art.Hex("#dcb783"));
                var lit = new[] { UV(u0 + g * 2f, v0 + g * 2f), UV(u0 + s - g * 2f, v0 + g * 2f), UV(u0 + s * 0.5f, v0 + s * 0.4f) };
                p.Poly(lit, Art.Hex("#ecd3a4").WithAlpha(0.6f));
            }
        }
    }

    // ---- decoration ----------------------------------------------------------------------------

    internal static void Rock(Pen p, int v)
    {
        p.Shadow(new Vec2(0f, -2f), 46f, 12f);
        // Half-width and half-height by variant: 0 is 40 by 30, 1 is low at 40 by 22, and 2 is
        // narrow and tall at 28 by 34. Other numbers take the shape of 0, without its moss.
        float w = v == 2 ? 28f : 40f, h = v == 1 ? 22f : v == 2 ? 34f : 30f;
        var body = Pen.Blob(new Vec2(0f, -h), w, h, 9, 0.14f, v + 3);
        // Flattens the underside so the rock sits on the ground: whatever hangs below y = -2 keeps
        // a fifth of its depth, so y = 3 becomes -1.
        for (int i = 0; i < body.Length; i++) if (body[i].y > -2f) body[i].y = -2f + (body[i].y + 2f) * 0.2f;
        p.PolyO(body, Art.Stone, 3f);
        var lit = Pen.Blob(new Vec2(-w * 0.25f, -h * 1.35f), w * 0.5f, h * 0.38f, 7, 0.15f, v + 9);
        p.Poly(lit, Art.StoneLight);
        p.Stroke(new[] { new Vec2(w * 0.1f, -h * 1.5f), new Vec2(w * 0.25f, -h * 1.05f), new Vec2(w * 0.15f, -h * 0.7f) }, 2f, Art.StoneDark, false);
        p.Ellipse(new Vec2(w * 0.45f, -h * 0.35f), w * 0.3f, h * 0.25f, Art.StoneDark.WithAlpha(0.5f));
        if (v == 0)
        {
            p.Ellipse(new Vec2(-w * 0.6f, -5f), 10f, 4f, Art.Moss);
            p.Ellipse(new Vec2(-w * 0.3f, -3f), 8f, 3f, Art.Leaf);
        }
    }

    internal static void Bush(Pen p, int v)
    {
        p.Shadow(new Vec2(0f, -2f), 46f, 11f);
        Vec2[] c = { new(-24f, -22f), new(0f, -36f), new(24f, -24f), new(-10f, -16f), new(12f, -14f) };
        float[] r = { 19f, 24f, 19f, 16f, 16f };
        // All the dark discs go down before any fill, so the fills hide the inner outlines and the
        // clump keeps one outer contour. c and r are read by the same index and must stay equally
        // long.
        for (int i = 0; i < c.Length; i++) p.Circle(c[i], r[i] + 3f, Art.Outline);
        for (int i = 0; i < c.Length; i++) p.Circle(c[i], r[i], v == 0 ? Art.Moss : Art.Hex("#7b9a3a"));
        for (int i = 0; i < 3; i++) p.Circle(c[i] + new Vec2(-5f, -6f), r[i] * 0.55f, v == 0 ? Art.Leaf : Art.LeafLight);
        if (v == 1)
        {
            Vec2[] berries = { new(-16f, -30f), new(6f, -44f), new(20f, -28f), new(-4f, -20f), new(14f, -16f) };
            foreach (Vec2 b in berries) { p.CircleO(b, 3.4f, Art.RedOchre, 1.3f); p.Circle(b + new Vec2(-1f, -1f), 1.1f, Art.White); }
        }
    }

    /// <summary>
    /// Draws one leaf from root outwards. The angle is in radians and, with y downwards, negative
    /// angles point up: -π/2 is straight up. The ellipse is centred half a length out, so it begins
    /// at the root and ends at len, and the vein stops at 90 % of that to stay inside.
    /// </summary>
    static void Frond(Pen p, Vec2 root, float angle, float len, float width, ColorRgba col, ColorRgba vein)
    {
        Vec2 d = new(MathF.Cos(angle), MathF.Sin(angle));
        var leaf = Pen.EllipsePoints(root + d * (len * 0.5f), len * 0.5f, width, angle, 18);
        p.PolyO(leaf, col, 2.5f);
        p.Line(root, root + d * (len * 0.9f), 1.6f, vein);
    }

    internal static void Fern(Pen p)
    {
        p.Shadow(new Vec2(0f, -2f), 40f, 10f);
        for (int i = 0; i < 7; i++)
        {
            // Spreads seven fronds evenly from 0.35 above the left horizon to 0.35 above the
            // right; i = 3 lands on -π/2, straight up.
            float a = -MathF.PI + 0.35f + i * (MathF.PI - 0.7f) / 6f;
            // The middle frond is longest at 52; the others grow outwards from 42 to 46.
            float len = i == 3 ? 52f : 40f + MathF.Abs(3 - i) * 2f;
            Frond(p, new Vec2(0f, -4f), a, len, 9f, i % 2 == 0 ? Art.Moss : Art.Leaf, Art.MossDark);
        }
        for (int i = 0; i < 7; i++)
        {
            // Must match the angle formula above, or the cross ribs leave their fronds. They come
            // in a second pass so that no later frond covers them, at 11, 22 and 33 px from the
            // root, short of the shortest frond.
            float a = -MathF.PI + 0.35f + i * (MathF.PI - 0.7f) / 6f;
            Vec2 d = new(MathF.Cos(a), MathF.Sin(a));
            for (int k = 1; k < 4; k++)
            {
                Vec2 q = new Vec2(0f, -4f) + d * (k * 11f);
                Vec2 n = new(-d.y, d.x);
                p.Line(q + n * 5f, q - n * 5f, 1.5f, Art.MossDark.WithAlpha(0.6f));
            }
        }
    }

    internal static void Palm(Pen p)
    {
        p.Shadow(new Vec2(8f, -2f), 60f, 14f);
        // A gently curved trunk of stacked rings.
        Vec2 baseP = new(0f, -6f), top = new(30f, -236f);
        const int segs = 9;
        var trunk = new Vec2[segs + 1];
        for (int i = 0; i <= segs; i++)
        {
            float t = i / (float)segs;
            // x follows t squared while y follows t, so the trunk rises almost upright and leans
            // more towards the top: a third of the way up it has moved 3.3 px sideways, two thirds
            // up 13.3 px, at the crown 30 px.
            trunk[i] = new Vec2(baseP.x + (top.x - baseP.x) * t * t, baseP.y + (top.y - baseP.y) * t);
        }
        for (int i = 0; i < segs; i++)
        {
            // Tapers from 19 px at the foot to 11 px at the top; the ring loop below repeats the
            // formula so that each ring spans its segment.
            float w = 19f - i * 1f;
            p.LineO(trunk[i], trunk[i + 1], w, i % 2 == 0 ? Art.Wood : Art.WoodLight, 3f);
        }
        for (int i = 1; i < segs; i++)
        {
            float w = 19f - i * 1f;
            p.Line(trunk[i] + new Vec2(-w * 0.5f, 0f), trunk[i] + new Vec2(w * 0.5f, -2f), 2f, Art.WoodDark);
        }
        // Fronds hanging out from the crown.
        float[] angles = { -3.05f, -2.6f, -2.1f, -1.6f, -1.1f, -0.55f, -0.05f, 0.4f };
        for (int i = 0; i < angles.Length; i++)
        {
            float a = angles[i];
            Vec2 d = new(MathF.Cos(a), MathF.Sin(a));
            float len = 96f;
            // Droop grows with how level the frond is: at -0.05 the tip falls nearly the full 34
            // px, while at -1.6 it falls about 1 px.
            Vec2 tip = top + d * len + new Vec2(0f, 34f * MathF.Abs(d.x));
            // The control point is lifted by 6 px, so the frond arches before it falls.
            Vec2 mid = top + d * (len * 0.55f) + new Vec2(0f, -6f);
            var leaf = new List<Vec2>();
            Vec2 n = new(-d.y, d.x);
            // Walks out along one side and, in the next loop, back along the other, which keeps
            // the polygon from crossing itself. The sine is zero at both ends, closing the leaf to
            // a point, and the 0.8 on odd steps makes the edge ragged.
            for (int k = 0; k <= 6; k++)
            {
                float t = k / 6f;
                Vec2 q = Bezier(top, mid, tip, t);
                leaf.Add(q + n * (17f * MathF.Sin(t * MathF.PI) * (k % 2 == 0 ? 1f : 0.8f)));
            }
            for (int k = 6; k >= 0; k--)
            {
                float t = k / 6f;
                Vec2 q = Bezier(top, mid, tip, t);
                leaf.Add(q - n * (14f * MathF.Sin(t * MathF.PI) * (k % 2 == 0 ? 1f : 0.8f)));
            }
            p.PolyO(leaf.ToArray(), i % 2 == 0 ? Art.Leaf : Art.Moss, 3f);
            var vein = new Vec2[7];
            for (int k = 0; k < 7; k++) vein[k] = Bezier(top, mid, tip, k / 6f * 0.92f);
            p.Stroke(vein, 2f, Art.MossDark, false);
        }
        // The nuts come last to cover the place where the fronds meet.
        p.CircleO(top + new Vec2(-8f, 8f), 8f, Art.WoodDark, 2.5f);
        p.CircleO(top + new Vec2(6f, 10f), 8f, Art.Wood, 2.5f);
        p.CircleO(top + new Vec2(-1f, 16f), 7f, Art.WoodDark, 2.5f);
    }

    /// <summary>
    /// Quadratic curve from a at t = 0 to c at t = 1. b pulls the curve without lying on it in
    /// general: at t = 0.5 the weights are 0.25, 0.5 and 0.25.
    /// </summary>
    static Vec2 Bezier(Vec2 a, Vec2 b, Vec2 c, float t)
    {
        float u = 1f - t;
        return a * (u * u) + b * (2f * u * t) + c * (t * t);
    }

    internal static void Cycad(Pen p)
    {
        p.Shadow(new Vec2(0f, -2f), 48f, 12f);
        var trunk = new[] { new Vec2(-16f, -4f), new Vec2(16f, -4f), new Vec2(13f, -66f), new Vec2(-13f, -66f) };
        p.PolyO(trunk, Art.Wood, 3f);
        for (int r = 0; r < 5; r++)
            for (int k = 0; k < 3; k++)
                p.Ellipse(new Vec2(-9f + k * 9f + (r % 2) * 4f, -12f - r * 12f), 4.2f, 3f, Art.WoodDark);
        for (int i = 0; i < 9; i++)
        {
            // The same even fan as the fern's, with nine fronds from 0.2 above either horizon; i =
            // 4 points straight up.
            float a = -MathF.PI + 0.2f + i * (MathF.PI - 0.4f) / 8f;
            Frond(p, new Vec2(0f, -66f), a, 60f, 8f, i % 2 == 0 ? Art.Moss : Art.Leaf, Art.MossDark);
        }
        p.CircleO(new Vec2(0f, -70f), 9f, Art.Ochre, 2.5f);
        p.Circle(new Vec2(-2f, -73f), 3f, Art.OchreLight);
    }

    static void BoneShape(Pen p, Vec2 a, Vec2 b, float w)
    {
        p.LineO(a, b, w, Art.Bone, 2.5f);
        // a and b must differ, since the direction of the shaft and the placing of the knobs come
        // from b - a.
        Vec2 d = (b - a).normalized, n = new(-d.y, d.x);
        foreach (Vec2 end in new[] { a, b })
        {
            p.CircleO(end + n * (w * 0.55f), w * 0.62f, Art.Bone, 2.5f);
            p.CircleO(end - n * (w * 0.55f), w * 0.62f, Art.Bone, 2.5f);
        }
        // Repeats the shaft without an outline to wipe out the knob outlines that cross its ends,
        // so the bone reads as one piece.
        p.Line(a, b, w, Art.Bone);
        p.Line(a + n * (w * 0.2f), b + n * (w * 0.2f), w * 0.25f, Art.BoneShade);
    }

    static void Bones(Pen p)
    {
        p.Shadow(new Vec2(0f, -4f), 46f, 10f);
        BoneShape(p, new Vec2(-34f, -6f), new Vec2(30f, -26f), 8f);
        BoneShape(p, new Vec2(-30f, -28f), new Vec2(34f, -8f), 8f);
    }

    static void Skull(Pen p)
    {
        p.Shadow(new Vec2(0f, -4f), 60f, 12f);
        // A big old dino skull half sunk in the grass.
        var skull = new[]
        {
            new Vec2(-56f, -10f), new Vec2(-50f, -44f), new Vec2(-24f, -66f), new Vec2(10f, -64f), new Vec2(40f, -48f),
            new Vec2(58f, -30f), new Vec2(54f, -14f), new Vec2(30f, -8f), new Vec2(-10f, -4f),
        };
        p.PolyO(skull, Art.Bone, 3.5f);
        // The shaded jaw reuses the four lowest corners of the skull outline; move them in both
        // lists or the shade will spill over the edge.
        p.Poly(new[] { new Vec2(-40f, -14f), new Vec2(40f, -16f), new Vec2(54f, -14f), new Vec2(30f, -8f), new Vec2(-10f, -4f), new Vec2(-56f, -10f) }, Art.BoneShade);
        p.EllipseO(new Vec2(-18f, -42f), 12f, 10f, Art.Outline, 0f);
        p.Ellipse(new Vec2(-16f, -40f), 7f, 6f, Art.OutlineSoft);
        p.Ellipse(new Vec2(26f, -38f), 6f, 4f, Art.Outline);
        for (int i = 0; i < 5; i++)
        {
            float x = 4f + i * 10f;
            p.PolyO(new[] { new Vec2(x - 4f, -14f), new Vec2(x + 4f, -14f), new Vec2(x, -3f) }, Art.White, 1.5f);
        }
        // Greenery over the bottom edge is what makes the skull look sunk into the ground.
        p.Ellipse(new Vec2(-30f, -6f), 14f, 4f, Art.Moss);
        p.Ellipse(new Vec2(44f, -6f), 10f, 3f, Art.Leaf);
    }

    internal static void Flowers(Pen p)
    {
        Vec2[] c = { new(-18f, -10f), new(0f, -20f), new(18f, -8f), new(6f, -6f), new(-8f, -24f) };
        // Matched to c by index, so a new flower needs an entry in both arrays.
        ColorRgba[] col = { Art.OchreLight, Art.White, Art.RedOchre, Art.OchreLight, Art.Hex("#e39bb0") };
        for (int i = 0; i < c.Length; i++)
        {
            p.Line(c[i] + new Vec2(0f, 10f), c[i], 2f, Art.MossDark);
            for (int k = 0; k < 5; k++)
            {
                float a = k * MathF.Tau / 5f;
                p.CircleO(c[i] + new Vec2(MathF.Cos(a) * 4f, MathF.Sin(a) * 3.5f), 3f, col[i], 1.2f);
            }
            p.Circle(c[i], 2.4f, Art.Ochre);
        }
    }

    internal static void Campfire(Pen p, int frame)
    {
        // The glow brightens with the frame: alpha 0.35, 0.43, 0.51 for frames 0 to 2.
        p.Glow(new Vec2(0f, -10f), 58f, 24f, Art.Fire.WithAlpha(0.35f + 0.08f * frame));
        p.Shadow(new Vec2(0f, -2f), 40f, 9f, 0.3f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            Vec2 c = new(MathF.Cos(a) * 30f, -8f + MathF.Sin(a) * 12f);
            // Stones with a negative sine lie on the far side of the ring and go in before the
            // logs and flames. The loop after the flames adds the rest in front; its angles and
            // its opposite test must stay in step with these, so that each stone is drawn once.
            if (MathF.Sin(a) < 0f) p.EllipseO(c, 9f, 6f, i % 2 == 0 ? Art.Stone : Art.StoneLight, 2.5f);
        }
        p.LineO(new Vec2(-22f, -6f), new Vec2(20f, -18f), 8f, Art.Wood, 2.5f);
        p.LineO(new Vec2(-20f, -18f), new Vec2(22f, -6f), 8f, Art.WoodLight, 2.5f);
        float[] sway = { 0f, 3f, -3f };
        // The sway repeats every three frames, but the flame heights below use the raw frame: at
        // frame 2 the tallest tip is at (-7, -68). A negative frame could index outside the array.
        float sw = sway[frame % 3];
        var outer = new[]
        {
            new Vec2(-20f, -12f), new Vec2(-16f, -34f), new Vec2(-9f, -28f), new Vec2(-4f + sw, -62f - frame * 3f),
            new Vec2(5f, -36f), new Vec2(12f + sw, -50f + frame * 2f), new Vec2(20f, -12f),
        };
        p.PolyO(outer, Art.Fire, 2.5f);
        var inner = new[] { new Vec2(-11f, -12f), new Vec2(-6f, -28f), new Vec2(-1f + sw * 0.6f, -44f - frame * 2f), new Vec2(5f, -28f), new Vec2(11f, -12f) };
        p.Poly(inner, Art.FireCore);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            Vec2 c = new(MathF.Cos(a) * 30f, -8f + MathF.Sin(a) * 12f);
            if (MathF.Sin(a) >= 0f) p.EllipseO(c, 9f, 6f, i % 2 == 0 ? Art.Stone : Art.StoneLight, 2.5f);
        }
        Vec2 spark = new(10f - frame * 8f, -76f + frame * 4f);
        p.Circle(spark, 2.2f, Art.FireCore);
    }

    static void Fence(Pen p, bool se)
    {
        // One fence segment along a tile edge: from (-64, 32) to (64, -32) px, or mirrored for SE.
        float sgn = se ? 1f : -1f;
        // With y downwards, the NE fence climbs from lower left to upper right and the SE fence
        // falls from upper left to lower right. a is the left end in both.
        Vec2 a = new(-64f, -sgn * 32f), b = new(64f, sgn * 32f);
        p.Shadow(new Vec2(0f, 0f), 70f, 30f, 0.25f);
        const int stakes = 7;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < stakes; i++)
            {
                // The far end is the one higher on the canvas: b for NE, so k runs from 6 down to
                // 0, and a for SE, so it runs from 0 up.
                int k = se ? i : stakes - 1 - i;   // far stakes first
                float t = k / (float)(stakes - 1);
                Vec2 g = Pen.Lerp(a, b, t);
                // Odd stakes stand 8 px taller. Colour and height depend on k, not on drawing
                // order, so they stay with the stake's position.
                float h = 58f + (k % 2) * 8f;
                var stake = new[] { g + new Vec2(-6f, 0f), g + new Vec2(6f, 0f), g + new Vec2(6f, -h), g + new Vec2(0f, -h - 10f), g + new Vec2(-6f, -h) };
                if (pass == 0) p.PolyO(stake, k % 2 == 0 ? Art.Wood : Art.WoodLight, 3f);
            }
        }
        // Two lashed rails.
        foreach (float h in new[] { 20f, 44f })
        {
            // Drawn after the stakes so that the rails pass in front of them.
            p.LineO(a + new Vec2(0f, -h), b + new Vec2(0f, -h), 5f, Art.WoodDark, 2f);
            // Lashings sit on stakes 1, 3 and 5, the taller ones; the same division by stakes - 1
            // puts them exactly on the stakes' centre lines.
            for (int i = 1; i < stakes - 1; i += 2)
            {
                Vec2 g = Pen.Lerp(a, b, i / (float)(stakes - 1)) + new Vec2(0f, -h);
                p.Line(g + new Vec2(-3f, -4f), g + new Vec2(3f, 4f), 2.5f, Art.Rope);
            }
        }
    }

    internal static void Volcano(Pen p)
    {
        var hill = new[]
        {
            new Vec2(-218f, -4f), new Vec2(-120f, -110f), new Vec2(-50f, -206f), new Vec2(-30f, -214f),
            new Vec2(30f, -216f), new Vec2(52f, -204f), new Vec2(130f, -100f), new Vec2(218f, -4f),
        };
        p.PolyO(hill, Art.Hex("#8a6a52"), 4f);
        // The shaded flank shares its first four corners with the right slope of the hill, so a
        // change to that slope belongs in both lists.
        p.Poly(new[] { new Vec2(30f, -216f), new Vec2(52f, -204f), new Vec2(130f, -100f), new Vec2(218f, -4f), new Vec2(60f, -4f), new Vec2(20f, -120f) }, Art.Hex("#73563f"));
        var lava = new[] { new Vec2(-28f, -212f), new Vec2(28f, -214f), new Vec2(14f, -170f), new Vec2(22f, -120f), new Vec2(6f, -150f), new Vec2(-6f, -110f), new Vec2(-12f, -168f) };
        p.Poly(lava, Art.Fire);
        p.Poly(new[] { new Vec2(-18f, -212f), new Vec2(18f, -213f), new Vec2(4f, -180f) }, Art.FireCore);
        Vec2[] smoke = { new(0f, -236f), new(-18f, -258f), new(14f, -276f), new(-4f, -296f) };
        float[] r = { 18f, 16f, 14f, 11f };
        // Puffs shrink as they rise, with r matched to smoke by index. The topmost reaches about y
        // = -310 with its outline, close to the canvas top at -320. The highlights wait for a
        // second loop so that no later puff covers them.
        for (int i = 0; i < smoke.Length; i++) p.CircleO(smoke[i], r[i], Art.Hex("#b9ab9b"), 3f);
        for (int i = 0; i < smoke.Length; i++) p.Circle(smoke[i] + new Vec2(-4f, -4f), r[i] * 0.5f, Art.Hex("#d4c8b8"));
        p.Ellipse(new Vec2(-120f, -20f), 40f, 10f, Art.Moss);
        p.Ellipse(new Vec2(110f, -16f), 50f, 10f, Art.MossDark);
    }
}
