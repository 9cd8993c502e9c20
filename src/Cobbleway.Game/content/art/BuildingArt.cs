/*
 * Paints the town's buildings, gates, queue marks and signs stroke by stroke, and registers each
 * painter under its ArtNames sprite name. Register is the way in: it gives TownArt.Def a size, a
 * pivot and a painter, and for stations a lambda that fixes style and frame. Painters draw around
 * (0, 0) with negative y going up, and work from back to front, so the order of calls decides what
 * covers what. The class keeps no changing state: a station's frame travels as an argument down to
 * its chimney, wheel, pennant and torch, and -1 asks for the still drawing.
 */
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>The entrance and its city gate, the boarding gates' huts and queue marks, the stations and their signs.</summary>
internal static class BuildingArt
{
    /// <summary>
    /// Every station style and frame shares this box and StationPivot, so a swap between the plain
    /// and the animated sprite doesn't shift the building on the map.
    /// </summary>
    public const int StationW = 532, StationH = 592;
    public static readonly Vec2 StationPivot = new(266f, 460f);

    /// <summary>
    /// Sizes and pivots are matched by hand to what the painters draw. PriceSign's board, for
    /// example, runs from x -94 to 94 in a box 208 wide with its pivot at 104. A painter that grows
    /// needs its box and pivot checked here.
    /// </summary>
    public static void Register(SpriteRegistry s)
    {
        // Passed for the buildings only; the queue marks, the signs and the parking mark leave the
        // argument off.
        const float k = TownArt.BuildingScale;
        s.Register(TownArt.Def(ArtNames.EntranceBuilding, 620, 560, new Vec2(310f, 412f), Entrance, k));
        s.Register(TownArt.Def(ArtNames.CityGate, 256, 352, new Vec2(128f, 292f), CityGate, k));
        s.Register(TownArt.Def(ArtNames.GateHut, 310, 294, new Vec2(136f, 216f), GateHut, k));
        s.Register(TownArt.Def(ArtNames.QueueMark, 72, 44, new Vec2(36f, 22f), QueueMark));
        s.Register(TownArt.Def(ArtNames.QueuePost, 56, 96, new Vec2(24f, 86f), QueuePost));
        // Styles count from 1, as ArtNames.Station expects, while frames count from 0. With three
        // styles and four frames this registers fifteen sprites: one plain and four animated for
        // each style.
        for (int style = 1; style <= ArtNames.StationStyles; style++)
        {
            // A for loop has one variable for all its rounds, and a lambda captures the variable,
            // not its value. Without this copy, a painter run after the loop would see style 4 and
            // draw the wrong building; fr below does the same for the frame.
            int st = style;
            // Frame -1 selects the still pose in each moving part and leaves out the smoke.
            s.Register(TownArt.Def(ArtNames.Station(style), StationW, StationH, StationPivot, p => Station(p, st, -1), k));
            for (int f = 0; f < ArtNames.StationAnimFrames; f++)
            {
                int fr = f;
                s.Register(TownArt.Def(ArtNames.StationAnimated(style, f), StationW, StationH, StationPivot, p => Station(p, st, fr), k));
            }
        }
        s.Register(TownArt.Def(ArtNames.PriceSign, 208, 152, new Vec2(104f, 140f), PriceSign));
        s.Register(TownArt.Def(ArtNames.AdBoard, 152, 184, new Vec2(76f, 172f), AdBoard));
        s.Register(TownArt.Def(ArtNames.ParkingMark, 288, 150, new Vec2(144f, 75f), ParkingMark));
    }

    /// <summary>
    /// The foot of the pole is at the given point, and the flame starts just around the pole's top,
    /// 44 above it. The pole and glow come first so that the flame covers them, and the bright core
    /// goes on last.
    /// </summary>
    static void Torch(Pen p, Vec2 at, int frame)
    {
        p.LineO(at, at + new Vec2(0f, -44f), 5f, Art.WoodDark, 2f);
        p.Glow(at + new Vec2(0f, -52f), 26f, 22f, Art.Fire.WithAlpha(0.35f));
        // The tip leans 2 right on even frames and 2 left on odd ones, and stands straight for the
        // still pose. The flicker closes its loop only while the number of frames is even.
        float sw = frame < 0 ? 0f : (frame % 2 == 0 ? 2f : -2f);
        var flame = new[] { at + new Vec2(-7f, -46f), at + new Vec2(sw, -68f), at + new Vec2(7f, -46f), at + new Vec2(0f, -42f) };
        p.PolyO(flame, Art.Fire, 2f);
        p.Poly(new[] { at + new Vec2(-3f, -46f), at + new Vec2(sw * 0.5f, -58f), at + new Vec2(3f, -46f) }, Art.FireCore);
    }

    /// <summary>
    /// Draws a curved tusk as eight straight pieces that get thinner from root to tip. The bend
    /// moves the curve's control point vertically, negative being up, and the curve itself moves by
    /// half of that at its middle: -8 lifts it by 4.
    /// </summary>
    static void Tusk(Pen p, Vec2 root, Vec2 tip, float bend)
    {
        Vec2 mid = Pen.Lerp(root, tip, 0.5f) + new Vec2(0f, bend);
        var pts = new List<Vec2>();
        for (int i = 0; i <= 8; i++)
        {
            float t = i / 8f;
            // Blending the two blends gives a point on a quadratic Bezier curve: t = 0 is exactly
            // the root and t = 1 exactly the tip.
            Vec2 a = Pen.Lerp(Pen.Lerp(root, mid, t), Pen.Lerp(mid, tip, t), t);
            pts.Add(a);
        }
        var arr = pts.ToArray();
        for (int i = 0; i < arr.Length - 1; i++)
        {
            // The width falls from 15 at the first piece (i = 0) to 4.5 at the last (i = 7). The
            // second loop has to use the same formula, or its fill would not match the outlined
            // pieces.
            float w = 12f * (1f - i / 8f) + 3f;
            p.LineO(arr[i], arr[i + 1], w, Art.Bone, 2.5f);
        }
        // The second pass repaints the fill without outlines. In the first pass each piece's
        // outline crosses the end of the piece before it, and these seams would show as dark bands
        // along the tusk.
        for (int i = 0; i < arr.Length - 1; i++)
        {
            float w = 12f * (1f - i / 8f) + 3f;
            p.Line(arr[i], arr[i + 1], w, Art.Bone);
        }
    }

    // ---- entrance ------------------------------------------------------------------------------

    internal static void Entrance(Pen p)
    {
        // In these coordinates u and v lie on the ground and z is height. The walls in view are
        // the front at v = 0.8 and the side at u = -1.3, so details are placed only on those two,
        // after the box that would otherwise cover them.
        Iso s = IsoDraw.Town();
        p.Shadow(new Vec2(10f, 10f), 300f, 130f, 0.3f);
        IsoDraw.Box(p, s, -1.45f, 1.45f, -0.95f, 0.95f, 0f, 0.14f, Art.StoneLight, Art.Stone, Art.StoneDark);
        IsoDraw.Box(p, s, -1.3f, 1.3f, -0.8f, 0.8f, 0.14f, 1.25f, Art.Sand, Art.Sand, Art.SandShade);
        // Timber frame.
        foreach (float u in new[] { -1.3f, -0.45f, 0.45f, 1.3f }) p.Line(s.P(u, 0.8f, 0.14f), s.P(u, 0.8f, 1.25f), 7f, Art.Wood);
        foreach (float v in new[] { -0.8f, 0f }) p.Line(s.P(-1.3f, v, 0.14f), s.P(-1.3f, v, 1.25f), 7f, Art.Wood);
        p.Line(s.P(-1.3f, 0.8f, 1.2f), s.P(1.3f, 0.8f, 1.2f), 8f, Art.WoodDark);
        p.Line(s.P(-1.3f, -0.8f, 1.2f), s.P(-1.3f, 0.8f, 1.2f), 8f, Art.WoodDark);
        // The arched way in, where the security check lets passengers through.
        var door = new List<Vec2> { s.P(-0.32f, 0.8f, 0.14f), s.P(0.32f, 0.8f, 0.14f), s.P(0.32f, 0.8f, 0.7f) };
        // The arch runs from right to left and peaks at z = 1.0 when i = 4. Steps 0 and 8 are left
        // out because the points at z = 0.7 before and after the loop already stand there.
        for (int i = 1; i < 8; i++)
        {
            float t = i / 8f * MathF.PI;
            door.Add(s.P(MathF.Cos(t) * 0.32f, 0.8f, 0.7f + MathF.Sin(t) * 0.3f));
        }
        door.Add(s.P(-0.32f, 0.8f, 0.7f));
        p.PolyO(door.ToArray(), Art.Hex("#4a2f1e"), 4f);
        // A lighter patch that narrows from 0.56 to 0.4 as it rises, which reads as a floor going
        // back into the dark doorway.
        p.Poly(new[] { s.P(-0.28f, 0.8f, 0.14f), s.P(0.28f, 0.8f, 0.14f), s.P(0.2f, 0.8f, 0.5f), s.P(-0.2f, 0.8f, 0.5f) }, Art.Hex("#5e3d27"));
        // Windows on the side.
        foreach (float v in new[] { -0.45f, 0.4f })
        {
            IsoDraw.Quad(p, s, s.P(-1.3f, v - 0.16f, 0.55f), s.P(-1.3f, v + 0.16f, 0.55f), s.P(-1.3f, v + 0.16f, 0.9f), s.P(-1.3f, v - 0.16f, 0.9f), Art.Hex("#4a2f1e"), 3f);
            p.Line(s.P(-1.3f, v, 0.55f), s.P(-1.3f, v, 0.9f), 3f, Art.Wood);
        }
        foreach (float u in new[] { -0.95f, 0.9f })
        {
            IsoDraw.Quad(p, s, s.P(u - 0.16f, 0.8f, 0.55f), s.P(u + 0.16f, 0.8f, 0.55f), s.P(u + 0.16f, 0.8f, 0.9f), s.P(u - 0.16f, 0.8f, 0.9f), Art.Hex("#4a2f1e"), 3f);
            p.Line(s.P(u, 0.8f, 0.55f), s.P(u, 0.8f, 0.9f), 3f, Art.Wood);
        }
        // The roof comes after the walls and windows so that its overhang covers their upper
        // edges. The ridge log below reaches 0.2 past each end wall and lies at 2.17, just over
        // the ridge at 2.15.
        IsoDraw.GableRoofU(p, s, -1.3f, 1.3f, -0.8f, 0.8f, 1.25f, 2.15f, 0.2f, Art.Thatch, Art.SandShade, Art.ThatchShade, Art.ThatchShade);
        // Ridge logs and crossed tusks over the gable.
        p.LineO(s.P(-1.5f, 0f, 2.17f), s.P(1.5f, 0f, 2.17f), 10f, Art.Wood, 3f);
        Vec2 g = s.P(-1.5f, 0f, 2.17f);
        Tusk(p, g + new Vec2(4f, 6f), g + new Vec2(-40f, -48f), -8f);
        Tusk(p, g + new Vec2(-4f, 6f), g + new Vec2(40f, -50f), -8f);
        // Sign over the door: a wheel painted on a plank.
        Vec2 sc = s.P(0f, 0.82f, 1.38f);
        // Only the sign's centre comes from the town projection. The board and wheel are then laid
        // out in plain drawing units, so the sign faces the viewer instead of slanting with the
        // wall.
        p.RoundRectO(sc.x - 52f, sc.y - 22f, 104f, 40f, 8f, Art.WoodLight, 3f);
        p.Line(new Vec2(sc.x - 46f, sc.y - 6f), new Vec2(sc.x + 46f, sc.y - 6f), 1.5f, Art.Wood);
        p.CircleO(sc + new Vec2(0f, -2f), 13f, Art.Stone, 3f);
        p.Circle(sc + new Vec2(0f, -2f), 4f, Art.Outline);
        p.Circle(sc + new Vec2(-4f, -6f), 3f, Art.StoneLight);
        // The entrance has a single drawing, so its torches take the still pose. They stand at v =
        // 0.95, on the front edge of the base, and are therefore drawn after the wall.
        Torch(p, s.P(-0.5f, 0.95f, 0.14f), -1);
        Torch(p, s.P(0.5f, 0.95f, 0.14f), -1);
        // Pots and a bundle of spears by the wall.
        Vec2 pot = s.P(1.0f, 1.0f, 0f);
        p.EllipseO(pot + new Vec2(0f, -16f), 16f, 17f, Art.RedOchre, 3f);
        p.Ellipse(pot + new Vec2(-5f, -22f), 5f, 6f, Art.Hex("#d77a5c"));
        p.EllipseO(pot + new Vec2(0f, -32f), 10f, 4f, Art.RedDark, 2f);
    }

    /// <summary>
    /// The posts are placed with the projection but shaped in drawing units, and the lintel ends
    /// are projected at z = 1.45. A change to the post height of 200 therefore needs the lintel's
    /// height checked too.
    /// </summary>
    static void CityGate(Pen p)
    {
        Iso s = IsoDraw.Town();
        p.Shadow(new Vec2(0f, 0f), 110f, 50f, 0.28f);
        // Far post first, then the near one, then the lintel over both.
        foreach (float v in new[] { -0.78f, 0.78f })
        {
            Vec2 b = s.P(0f, v, 0f);
            p.PolyO(new[] { b + new Vec2(-13f, 0f), b + new Vec2(13f, 0f), b + new Vec2(11f, -200f), b + new Vec2(0f, -214f), b + new Vec2(-11f, -200f) }, Art.Wood, 3.5f);
            p.Poly(new[] { b + new Vec2(3f, 0f), b + new Vec2(13f, 0f), b + new Vec2(11f, -200f), b + new Vec2(3f, -206f) }, Art.WoodDark.WithAlpha(0.6f));
            foreach (float z in new[] { 40f, 150f })
            {
                // Each binding is two slanted turns of rope, 8 apart, at heights 40 and 150 on the
                // post.
                p.Line(b + new Vec2(-13f, -z), b + new Vec2(13f, -z - 6f), 4f, Art.Rope);
                p.Line(b + new Vec2(-13f, -z - 8f), b + new Vec2(13f, -z - 14f), 4f, Art.Rope);
            }
            p.EllipseO(b + new Vec2(0f, -4f), 22f, 9f, Art.Stone, 2.5f);
        }
        Vec2 l0 = s.P(0f, -0.95f, 1.45f), l1 = s.P(0f, 0.95f, 1.45f);
        p.LineO(l0, l1, 16f, Art.WoodLight, 3.5f);
        p.Line(l0 + new Vec2(0f, 4f), l1 + new Vec2(0f, 4f), 4f, Art.Wood);
        Vec2 m = Pen.Lerp(l0, l1, 0.5f);
        // A positive bend lowers the middle of each tusk, so the pair sags and then turns up. The
        // skull has to follow: its circle of radius 17 hides both roots, which lie about 13 from
        // its centre.
        Tusk(p, m + new Vec2(-6f, -6f), m + new Vec2(-58f, -62f), 10f);
        Tusk(p, m + new Vec2(6f, -6f), m + new Vec2(58f, -58f), 10f);
        p.CircleO(m + new Vec2(0f, -18f), 17f, Art.Bone, 3f);
        p.Ellipse(m + new Vec2(-6f, -20f), 4f, 5f, Art.Outline);
        p.Ellipse(m + new Vec2(6f, -20f), 4f, 5f, Art.Outline);
        p.Ellipse(m + new Vec2(0f, -10f), 2.5f, 2f, Art.Outline);
        // Hanging charms.
        for (int i = 0; i < 3; i++)
        {
            // The charms hang at a quarter, half and three quarters of the lintel. The 8 added to
            // y is half the lintel's width of 16, so the strings start at its lower edge.
            Vec2 a = Pen.Lerp(l0, l1, 0.25f + i * 0.25f) + new Vec2(0f, 8f);
            p.Line(a, a + new Vec2(0f, 18f), 1.8f, Art.Leather);
            p.PolyO(new[] { a + new Vec2(-4f, 18f), a + new Vec2(4f, 18f), a + new Vec2(0f, 28f) }, i == 1 ? Art.RedOchre : Art.Bone, 1.5f);
        }
    }

    // ---- boarding gate -------------------------------------------------------------------------

    internal static void GateHut(Pen p)
    {
        // Built from the ground up and from the wall outwards: base, hut, window and counter, then
        // the awning that hangs over them, and last the sign on top.
        Iso s = IsoDraw.Town();
        p.Shadow(new Vec2(6f, 4f), 130f, 60f, 0.3f);
        IsoDraw.Box(p, s, -0.6f, 0.6f, -0.5f, 0.5f, 0f, 0.1f, Art.StoneLight, Art.Stone, Art.StoneDark);
        IsoDraw.Box(p, s, -0.5f, 0.5f, -0.4f, 0.4f, 0.1f, 0.8f, Art.StoneLight, Art.Stone, Art.Hex("#8e8576"));
        // Stone blocks.
        for (int r = 0; r < 3; r++)
        {
            float z = 0.3f + r * 0.2f;
            p.Line(s.P(-0.5f, 0.4f, z), s.P(0.5f, 0.4f, z), 1.8f, Art.StoneDark);
            p.Line(s.P(-0.5f, -0.4f, z), s.P(-0.5f, 0.4f, z), 1.8f, Art.StoneDark);
            for (int k = 0; k < 3; k++)
            {
                float u = -0.35f + k * 0.35f + (r % 2) * 0.17f;
                p.Line(s.P(u, 0.4f, z - 0.2f), s.P(u, 0.4f, z), 1.8f, Art.StoneDark);
            }
        }
        // The check-in window with its counter.
        IsoDraw.Quad(p, s, s.P(-0.3f, 0.4f, 0.4f), s.P(0.3f, 0.4f, 0.4f), s.P(0.3f, 0.4f, 0.7f), s.P(-0.3f, 0.4f, 0.7f), Art.Hex("#4a2f1e"), 3f);
        IsoDraw.Box(p, s, -0.36f, 0.36f, 0.4f, 0.55f, 0.36f, 0.42f, Art.WoodLight, Art.Wood, Art.WoodDark, 2.5f);
        // A lean-to hide awning, striped, on two poles.
        foreach (float u in new[] { -0.55f, 0.55f }) p.LineO(s.P(u, 0.7f, 0f), s.P(u, 0.7f, 0.95f), 5f, Art.Wood, 2f);
        var awning = new[] { s.P(-0.62f, -0.45f, 1.15f), s.P(0.62f, -0.45f, 1.15f), s.P(0.62f, 0.78f, 0.9f), s.P(-0.62f, 0.78f, 0.9f) };
        p.PolyO(awning, Art.Hide, 3f);
        // The awning is cut into six strips about 0.207 wide, and only strips 0, 2 and 4 are
        // painted red; the hide beneath shows through as the others. The first red strip runs from
        // u = -0.62 to about -0.413.
        for (int i = 0; i < 6; i += 2)
        {
            float u0 = -0.62f + i * 1.24f / 6f, u1 = u0 + 1.24f / 6f;
            p.Poly(new[] { s.P(u0, -0.45f, 1.15f), s.P(u1, -0.45f, 1.15f), s.P(u1, 0.78f, 0.9f), s.P(u0, 0.78f, 0.9f) }, Art.RedOchre);
        }
        var edge = new List<Vec2>();
        for (int i = 0; i <= 12; i++)
        {
            float u = -0.62f + i * 1.24f / 12f;
            // Thirteen points alternate between 0.9 and 0.84 to give a zigzag hem that starts and
            // ends high. The two points at 0.92 then lead back from right to left, so that the
            // outline closes without crossing itself.
            edge.Add(s.P(u, 0.78f, i % 2 == 0 ? 0.9f : 0.84f));
        }
        edge.Add(s.P(0.62f, 0.78f, 0.92f));
        edge.Add(s.P(-0.62f, 0.78f, 0.92f));
        p.PolyO(edge.ToArray(), Art.HideShade, 2f);
        // A ticket sign on the roof.
        Vec2 t = s.P(0f, 0f, 1.2f);
        p.LineO(t, t + new Vec2(0f, -26f), 4f, Art.Wood, 2f);
        p.RoundRectO(t.x - 26f, t.y - 52f, 52f, 30f, 6f, Art.Bone, 3f);
        p.RoundRect(t.x - 16f, t.y - 44f, 32f, 14f, 3f, Art.Ochre);
        // Two dots in the board's own bone colour sit on the ends of the ticket and look like
        // notches cut out of it. They must keep the same colour as the board.
        p.Circle(new Vec2(t.x - 16f, t.y - 37f), 3f, Art.Bone);
        p.Circle(new Vec2(t.x + 16f, t.y - 37f), 3f, Art.Bone);
    }

    static void QueueMark(Pen p)
    {
        Iso s = IsoDraw.Town();
        var slab = IsoDraw.DiscZ(s, 0f, 0f, 0f, 0.17f, 24);
        p.PolyO(slab, Art.Sand, 2.5f);
        p.Poly(IsoDraw.DiscZ(s, -0.03f, -0.03f, 0f, 0.1f, 16), Art.Hex("#ecd3a4"));
        // Two footprints show where to stand.
        p.Ellipse(new Vec2(-6f, 1f), 3.2f, 2f, Art.SandDark);
        p.Ellipse(new Vec2(6f, -1f), 3.2f, 2f, Art.SandDark);
    }

    static void QueuePost(Pen p)
    {
        p.Shadow(new Vec2(0f, 0f), 16f, 5f);
        p.LineO(new Vec2(0f, -2f), new Vec2(0f, -62f), 8f, Art.Wood, 2.5f);
        p.CircleO(new Vec2(0f, -66f), 7f, Art.WoodLight, 2.5f);
        p.Line(new Vec2(-5f, -46f), new Vec2(5f, -50f), 3f, Art.Rope);
        p.Line(new Vec2(-5f, -40f), new Vec2(5f, -44f), 3f, Art.Rope);
        // A rope hangs towards the next post of the queue.
        p.Stroke(new[] { new Vec2(4f, -48f), new Vec2(12f, -40f), new Vec2(22f, -37f) }, 3f + 3f, Art.Outline, false);
        p.Stroke(new[] { new Vec2(4f, -48f), new Vec2(12f, -40f), new Vec2(22f, -37f) }, 3f, Art.Rope, false);
    }

    // ---- stations ------------------------------------------------------------------------------

    // frame < 0: the plain building (also the locked look, tinted by the game).
    internal static void Station(Pen p, int style, int frame)
    {
        Iso s = IsoDraw.Town();
        p.Shadow(new Vec2(10f, 8f), 250f, 115f, 0.3f);
        // Style 2 is stone and style 3 the cave; any other number falls through to the wooden
        // station. The cave shares only the shadow and the base slab, then leaves before walls and
        // roof are drawn.
        bool stone = style == 2, cave = style == 3;
        IsoDraw.Box(p, s, -1.25f, 1.25f, -0.95f, 0.95f, 0f, 0.12f, Art.StoneLight, Art.Stone, Art.StoneDark);
        if (cave)
        {
            CaveDepot(p, s, frame);
            return;
        }
        ColorRgba wallL = stone ? Art.StoneLight : Art.WoodLight, wallR = stone ? Art.Stone : Art.Wood;
        IsoDraw.Box(p, s, -1.1f, 1.1f, -0.8f, 0.8f, 0.12f, 1.1f, wallL, wallL, wallR);
        if (stone)
        {
            for (int r = 0; r < 4; r++)
            {
                float z = 0.32f + r * 0.22f;
                p.Line(s.P(-1.1f, 0.8f, z), s.P(1.1f, 0.8f, z), 2f, Art.StoneDark);
                p.Line(s.P(-1.1f, -0.8f, z), s.P(-1.1f, 0.8f, z), 2f, Art.StoneDark);
                for (int k = 0; k < 6; k++)
                {
                    // Six joints per row, with odd rows moved by 0.18, about half the spacing of
                    // 0.37, to stagger the stones.
                    float u = -0.95f + k * 0.37f + (r % 2) * 0.18f;
                    p.Line(s.P(u, 0.8f, z - 0.22f), s.P(u, 0.8f, z), 2f, Art.StoneDark);
                }
            }
        }
        else
        {
            for (int r = 1; r < 5; r++)
            {
                float z = 0.12f + r * 0.2f;
                p.Line(s.P(-1.1f, 0.8f, z), s.P(1.1f, 0.8f, z), 2f, Art.WoodDark);
                p.Line(s.P(-1.1f, -0.8f, z), s.P(-1.1f, 0.8f, z), 2f, Art.WoodDark);
            }
            foreach (float u in new[] { -1.1f, 1.1f }) p.Line(s.P(u, 0.8f, 0.12f), s.P(u, 0.8f, 1.1f), 8f, Art.WoodDark);
        }
        // A wide open front where the carts roll out.
        var door = new List<Vec2> { s.P(-0.55f, 0.8f, 0.12f), s.P(0.55f, 0.8f, 0.12f) };
        // Here the arch includes both its ends, so the door needs no separate points at z = 0.62.
        // It peaks at 0.84 when i = 5.
        for (int i = 0; i <= 10; i++)
        {
            float t = i / 10f * MathF.PI;
            door.Add(s.P(MathF.Cos(t) * 0.55f, 0.8f, 0.62f + MathF.Sin(t) * 0.22f));
        }
        p.PolyO(door.ToArray(), Art.Hex("#3f2818"), 4f);
        // A cart wheel leaning inside the door.
        p.PolyO(IsoDraw.DiscU(s, -0.2f, 0.6f, 0.3f, 0.18f), Art.StoneDark, 2f);
        if (stone)
        {
            Vec2 a = s.P(-0.6f, 0.85f, 0.1f), b = s.P(0.6f, 0.85f, 0.1f);
            // The tips pass each other by 0.05 on either side of the middle, so the tusks cross at
            // z = 1.0, above the door's top at 0.84.
            Tusk(p, a, s.P(0.05f, 0.85f, 1.0f), -6f);
            Tusk(p, b, s.P(-0.05f, 0.85f, 1.0f), -6f);
        }
        else
        {
            p.LineO(s.P(-0.62f, 0.82f, 0.12f), s.P(-0.62f, 0.82f, 0.9f), 9f, Art.Wood, 3f);
            p.LineO(s.P(0.62f, 0.82f, 0.12f), s.P(0.62f, 0.82f, 0.9f), 9f, Art.Wood, 3f);
            p.LineO(s.P(-0.7f, 0.82f, 0.9f), s.P(0.7f, 0.82f, 0.9f), 9f, Art.WoodLight, 3f);
        }
        ColorRgba roofNear = stone ? Art.Hide : Art.Thatch, roofFar = stone ? Art.HideShade : Art.ThatchShade;
        ColorRgba stripe = stone ? Art.RedOchre : Art.ThatchShade;
        // The chimney is drawn in two calls around the roof. The stack goes in first so the roof
        // covers its foot, and the smoke goes in afterwards so that it drifts over the roof and
        // ridge log.
        Chimney(p, s, frame, back: true);
        IsoDraw.GableRoofU(p, s, -1.1f, 1.1f, -0.8f, 0.8f, 1.1f, 1.95f, 0.18f, roofNear, wallL, roofFar, stripe);
        p.LineO(s.P(-1.3f, 0f, 1.97f), s.P(1.3f, 0f, 1.97f), 9f, Art.Wood, 3f);
        Chimney(p, s, frame, back: false);
        StoneWheel(p, s.P(-1.12f, 0f, 1.42f), 30f, frame);
        Pennant(p, s.P(1.3f, 0f, 1.97f), frame, stone ? Art.Ochre : Art.RedOchre);
        Torch(p, s.P(-1.0f, 1.0f, 0.12f), frame);
    }

    /// <summary>
    /// The cave is drawn in plain drawing units; the projection is needed only to place the smoke.
    /// The frame reaches just the last four calls, so the rock, moss and mouth don't depend on it.
    /// </summary>
    static void CaveDepot(Pen p, Iso s, int frame)
    {
        // A rock mound with a timbered cave mouth and moss on top.
        var mound = new List<Vec2>();
        for (int i = 0; i <= 16; i++)
        {
            // Angles from pi to 2 pi have a negative sine, which is up here, so the points go from
            // the left foot over the top to the right foot. The three points added after the loop
            // close the mound below.
            float t = MathF.PI + i * MathF.PI / 16f;
            float r = 1f + 0.06f * Pen.Noise(i * 3 + 7);
            mound.Add(new Vec2(MathF.Cos(t) * 230f * r, -20f + MathF.Sin(t) * 230f * r * (0.85f + 0.1f * MathF.Sin(i))));
        }
        mound.Add(new Vec2(230f, 10f));
        mound.Add(new Vec2(0f, 100f));
        mound.Add(new Vec2(-230f, 10f));
        p.PolyO(mound.ToArray(), Art.Stone, 4f);
        p.Poly(new[] { new Vec2(40f, -200f), new Vec2(150f, -160f), new Vec2(228f, -20f), new Vec2(230f, 10f), new Vec2(0f, 100f), new Vec2(60f, -40f) }, Art.StoneDark.WithAlpha(0.55f));
        p.Ellipse(new Vec2(-60f, -190f), 90f, 30f, Art.StoneLight.WithAlpha(0.8f));
        var moss = Pen.Blob(new Vec2(-20f, -212f), 120f, 30f, 14, 0.18f, 5);
        p.PolyO(moss, Art.Moss, 3f);
        p.Ellipse(new Vec2(-50f, -222f), 50f, 12f, Art.Leaf);
        var mouth = new List<Vec2>();
        for (int i = 0; i <= 12; i++)
        {
            float t = MathF.PI + i * MathF.PI / 12f;
            // The mouth arches from (-55, 70) over (40, -60) to (135, 70). The timber posts below
            // start at those same two ends, so they have to move along with the arch.
            mouth.Add(new Vec2(40f + MathF.Cos(t) * 95f, 70f + MathF.Sin(t) * 130f));
        }
        p.PolyO(mouth.ToArray(), Art.Hex("#3a2416"), 4f);
        p.LineO(new Vec2(-55f, 70f), new Vec2(-50f, -40f), 12f, Art.Wood, 3f);
        p.LineO(new Vec2(135f, 70f), new Vec2(130f, -40f), 12f, Art.Wood, 3f);
        p.LineO(new Vec2(-66f, -44f), new Vec2(146f, -44f), 13f, Art.WoodLight, 3f);
        for (int i = 0; i < 3; i++) p.CircleO(new Vec2(-120f + i * 40f, -120f - i * 22f), 12f + i * 2f, Art.StoneLight, 3f);
        // Only the smoke is asked for, so it rises from the mound without a stone stack.
        Chimney(p, s, frame, back: false);
        StoneWheel(p, new Vec2(40f, -88f), 30f, frame);
        Pennant(p, new Vec2(150f, -170f), frame, Art.Teal);
        Torch(p, new Vec2(-80f, 78f), frame);
    }

    /// <summary>
    /// With back set, draws the stack and ignores the frame; otherwise draws only the smoke, and
    /// nothing at all for the still pose. Both use the same top point, so the smoke starts over the
    /// stack.
    /// </summary>
    static void Chimney(Pen p, Iso s, int frame, bool back)
    {
        Vec2 top = s.P(0.6f, -0.3f, 2.05f);
        if (back)
        {
            Vec2 b = s.P(0.6f, -0.3f, 1.4f);
            p.PolyO(new[] { b + new Vec2(-16f, 0f), b + new Vec2(16f, 0f), top + new Vec2(14f, 0f), top + new Vec2(-14f, 0f) }, Art.Stone, 3f);
            p.EllipseO(top, 16f, 7f, Art.StoneDark, 2.5f);
            return;
        }
        if (frame < 0) return;
        // Smoke puffs climbing one step per frame.
        for (int k = 0; k < 3; k++)
        {
            // At frame 0 the puffs are at t = 0, 1/3 and 2/3; at frame 3 they are at 0.25, 0.58
            // and 0.92. One more step would put each where the next began, so the loop has no
            // jump. The cast matters: whole-number division would give 0 for every frame.
            float t = (k + frame / (float)ArtNames.StationAnimFrames) / 3f;
            Vec2 c = top + new Vec2(10f * MathF.Sin(t * 5f) + t * 30f, -20f - t * 110f);
            float r = 9f + t * 12f;
            p.CircleO(c, r, Art.Hex("#d8cfc2").WithAlpha(1f - t * 0.6f), 2.5f);
            p.Circle(c + new Vec2(-r * 0.3f, -r * 0.3f), r * 0.45f, Art.Hex("#eee8de").WithAlpha(1f - t * 0.6f));
        }
    }

    static void StoneWheel(Pen p, Vec2 c, float r, int frame)
    {
        // Each of the four frames turns the wheel by 22.5 degrees. A full loop is 90 degrees,
        // which is the angle between two spokes, so the wheel looks the same when it starts again.
        float a0 = (frame < 0 ? 0f : frame) * (MathF.PI / 2f) / ArtNames.StationAnimFrames;
        p.CircleO(c, r, Art.Stone, 3.5f);
        p.Ring(c, r - 6f, 3f, Art.StoneDark);
        for (int k = 0; k < 4; k++)
        {
            float a = a0 + k * MathF.PI / 2f;
            Vec2 d = new(MathF.Cos(a), MathF.Sin(a));
            p.Line(c, c + d * (r - 6f), 4f, Art.StoneDark);
            p.Circle(c + d * (r * 0.62f) + new Vec2(-1f, -1f), 3f, Art.StoneLight);
        }
        p.CircleO(c, 6f, Art.Wood, 2f);
    }

    static void Pennant(Pen p, Vec2 foot, int frame, ColorRgba col)
    {
        Vec2 top = foot + new Vec2(0f, -70f);
        p.LineO(foot, top, 4f, Art.WoodDark, 2f);
        // The wave goes 0, 5, 0, -5 over frames 0 to 3. Unlike the wheel and the smoke it doesn't
        // scale with StationAnimFrames, so it repeats smoothly only if that count is a multiple of
        // four.
        float w = frame < 0 ? 0f : MathF.Sin(frame * MathF.PI / 2f) * 5f;
        // The two outer points move against each other, to 11 and 7 when w is 5, which makes the
        // cloth ripple. The points at x = 2 stay still, as they are tied to the pole.
        var flag = new[] { top + new Vec2(2f, 2f), top + new Vec2(24f, 6f + w), top + new Vec2(44f, 12f - w), top + new Vec2(20f, 20f + w * 0.5f), top + new Vec2(2f, 26f) };
        p.PolyO(flag, col, 2.5f);
    }

    // ---- signs ---------------------------------------------------------------------------------

    static void PriceSign(Pen p)
    {
        p.Shadow(new Vec2(0f, -2f), 80f, 10f, 0.3f);
        p.LineO(new Vec2(-64f, -2f), new Vec2(-64f, -70f), 8f, Art.WoodDark, 2.5f);
        p.LineO(new Vec2(64f, -2f), new Vec2(64f, -70f), 8f, Art.WoodDark, 2.5f);
        // The board covers the tops of the posts, so it comes after them. The two lines below
        // split it into three planks.
        p.RoundRectO(-94f, -132f, 188f, 74f, 12f, Art.WoodLight, 3.5f);
        p.RoundRect(-86f, -124f, 172f, 58f, 8f, Art.Hex("#c28b51"));
        p.Line(new Vec2(-84f, -104f), new Vec2(84f, -104f), 1.5f, Art.Wood);
        p.Line(new Vec2(-84f, -86f), new Vec2(84f, -86f), 1.5f, Art.Wood);
        // A coin on the left; the price is written on the right by the game.
        UiArt.CoinShape(p, new Vec2(-58f, -95f), 20f);
        foreach (float x in new[] { -86f, 86f }) p.CircleO(new Vec2(x, -126f), 3f, Art.StoneLight, 1.5f);
    }

    static void AdBoard(Pen p)
    {
        p.Shadow(new Vec2(0f, -2f), 60f, 10f, 0.3f);
        // The legs lean in from 44 at the ground to 30 at the top, like an easel, and the board
        // then covers their upper part.
        p.LineO(new Vec2(-44f, -2f), new Vec2(-30f, -150f), 7f, Art.WoodDark, 2.5f);
        p.LineO(new Vec2(44f, -2f), new Vec2(30f, -150f), 7f, Art.WoodDark, 2.5f);
        p.RoundRectO(-62f, -160f, 124f, 112f, 10f, Art.Wood, 3.5f);
        // A hide poster pinned to the board: a feather and a blank space for the words.
        var hide = new[] { new Vec2(-50f, -150f), new Vec2(-20f, -154f), new Vec2(18f, -150f), new Vec2(52f, -152f), new Vec2(50f, -100f), new Vec2(54f, -58f), new Vec2(16f, -62f), new Vec2(-22f, -58f), new Vec2(-52f, -62f), new Vec2(-48f, -104f) };
        p.PolyO(hide, Art.Hide, 2.5f);
        // The feather is an ellipse turned by -1.1 radians, about 63 degrees. The quill line below
        // was given a matching slope through its centre, so the two need to be changed together.
        var feather = Pen.EllipsePoints(new Vec2(0f, -128f), 18f, 6f, -1.1f, 18);
        p.PolyO(feather, Art.RedOchre, 2f);
        p.Line(new Vec2(-7f, -112f), new Vec2(8f, -144f), 1.5f, Art.Outline);
        p.Line(new Vec2(-34f, -92f), new Vec2(34f, -92f), 3f, Art.HideShade);
        p.Line(new Vec2(-28f, -78f), new Vec2(28f, -78f), 3f, Art.HideShade);
        foreach (Vec2 pin in new[] { new Vec2(-46f, -146f), new Vec2(46f, -146f), new Vec2(-46f, -66f), new Vec2(46f, -66f) })
            p.CircleO(pin, 3f, Art.Bone, 1.5f);
    }

    static void ParkingMark(Pen p)
    {
        Iso s = IsoDraw.Town();
        var bay = IsoDraw.Diamond(s, -0.75f, 0.75f, -0.42f, 0.42f);
        p.Poly(bay, Art.DirtDark.WithAlpha(0.35f));
        for (int i = 0; i < 4; i++)
        {
            // The remainder brings the fourth side back to corner 0 and closes the ring.
            Vec2 a = bay[i], b = bay[(i + 1) % 4];
            int n = 6;
            for (int k = 0; k < n; k++)
            {
                // Stones stand at 0/6 to 5/6 of a side and leave out its end, because the next
                // side starts there. That gives 24 stones with none doubled at a corner, and since
                // six is even, light and dark keep alternating around the corners.
                Vec2 c = Pen.Lerp(a, b, k / (float)n);
                p.EllipseO(c, 5f, 3f, k % 2 == 0 ? Art.StoneLight : Art.Stone, 1.5f);
            }
        }
    }
}
