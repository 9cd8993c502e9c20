using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The Stone Age carts: a one-seat rickshaw pulled by a caveman and a four-seat wagon pulled by a
/// little dino, each drawn driving up-right and down-right (the game mirrors them for the left),
/// in two layers around the seated passengers, and the flags that fly from their poles.
/// </summary>
internal static class VehicleArt
{
    const float Scale = 0.75f;
    const int OneW = 300, OneH = 340, ManyW = 360, ManyH = 400;
    static readonly Vec2 OnePivot = new(138f, 236f), ManyPivot = new(156f, 272f);
    const int FlagW = 104, FlagH = 80;
    static readonly Vec2 FlagAnchor = new(52f, 28f);
    /// <summary>A flag's box at full resolution and its pole point as a fraction from the box's top-left.</summary>
    public const int FlagBoxW = FlagW, FlagBoxH = FlagH;
    public static Vec2 FlagPivotInBox => new(FlagAnchor.x / FlagW, FlagAnchor.y / FlagH);

    /// <summary>Box of a popup's vehicle picture, at full resolution.</summary>
    public const int PreviewW = 444, PreviewH = 400;
    /// <summary>
    /// Where the flag pole's top sits in either kind's picture (full-resolution pixels from the
    /// top-left): the same spot for both, so the popup lays the vehicle's own flag over it once.
    /// </summary>
    public static readonly Vec2 PreviewPoleTop = new(158f, 34f);

    static readonly FigureLook PullerLook = new() { necklace = false, garment = Art.Hex("#9c6b3f") };

    // Cart geometry in units (u forward, v towards the viewer, z up).
    struct Shape
    {
        /// <summary>
        /// The bed runs from u0 at the back to u1 at the front and hv to either side. Boards stand
        /// from floor to rim, benchZ is the height of the seats, canopyZ that of the roof, and
        /// poleZ the top of the flag pole.
        /// </summary>
        public float u0, u1, hv, floor, rim, wheelR, benchZ, canopyZ, poleZ;
        /// <summary>
        /// One entry per axle; a wheel is drawn on both the far and the near side for it.
        /// </summary>
        public float[] wheelU;
        public Vec2[] seats;   // (u, v) of each seat, any order
    }

    /// <summary>
    /// A kind other than OneSeat gets the four-seat wagon. The arrays are built anew on each call.
    /// </summary>
    static Shape ShapeOf(string kind) => kind == ArtNames.OneSeat
        ? new Shape
        {
            u0 = -0.38f, u1 = 0.16f, hv = 0.28f, floor = 0.34f, rim = 0.56f, wheelR = 0.27f, benchZ = 0.46f, canopyZ = 1.32f, poleZ = 1.5f,
            wheelU = new[] { -0.12f }, seats = new[] { new Vec2(-0.13f, 0f) },
        }
        : new Shape
        {
            u0 = -0.6f, u1 = 0.42f, hv = 0.38f, floor = 0.3f, rim = 0.56f, wheelR = 0.21f, benchZ = 0.42f, canopyZ = 1.36f, poleZ = 1.62f,
            wheelU = new[] { -0.36f, 0.2f }, seats = new[] { new Vec2(-0.34f, -0.17f), new Vec2(-0.34f, 0.17f), new Vec2(0.12f, -0.17f), new Vec2(0.12f, 0.17f) },
        };

    public static void Register(SpriteRegistry s)
    {
        foreach (string kind in ArtNames.CartKinds)
        {
            bool one = kind == ArtNames.OneSeat;
            foreach (string view in ArtNames.CartViews)
            {
                bool up = view == "UpRight";
                foreach (ArtAnim anim in ArtNames.CartAnims)
                {
                    for (int f = 0; f < anim.frames; f++)
                    {
                        int frame = anim.name == ArtNames.Run ? f : -1 - f;
                        string k = kind;
                        s.Register(TownArt.Def(ArtNames.Cart(kind, view, anim.name, f), one ? OneW : ManyW, one ? OneH : ManyH, one ? OnePivot : ManyPivot,
                            p => Cart(p, k, up, frame, false), Scale));
                        s.Register(TownArt.Def(ArtNames.CartFront(kind, view, anim.name, f), one ? OneW : ManyW, one ? OneH : ManyH, one ? OnePivot : ManyPivot,
                            p => Cart(p, k, up, frame, true), Scale));
                    }
                }
            }
        }
        foreach (string kind in ArtNames.CartKinds)
        {
            string k = kind;
            s.Register(TownArt.Def(ArtNames.CartPreview(kind), PreviewW, PreviewH, new Vec2(PreviewW * 0.5f, PreviewH * 0.5f), p => Preview(p, k), Scale));
        }
        foreach (string view in ArtNames.CartViews)
        {
            bool up = view == "UpRight";
            foreach (ArtAnim anim in ArtNames.FlagAnims)
            {
                for (int f = 0; f < anim.frames; f++)
                {
                    bool run = anim.name == ArtNames.Run;
                    int fr = f;
                    s.Register(TownArt.Def(ArtNames.Flag(view, anim.name, f), FlagW, FlagH, FlagAnchor, p => Flag(p, up, run, fr)));
                }
            }
        }
    }

    /// <summary>
    /// Projects around a zero origin, so the results are relative to the cart's own pivot.
    /// </summary>
    static Iso Proj(bool up) => Iso.Diagonal(Vec2.zero, up, ArtNames.PixelsPerUnit);

    /// <summary>
    /// Pixel y grows downwards and world y upwards, hence the minus: a point PixelsPerUnit pixels
    /// above the pivot becomes (0, 1).
    /// </summary>
    static Vec2 ToWorld(Vec2 px) => new(px.x / ArtNames.PixelsPerUnit, -px.y / ArtNames.PixelsPerUnit);

    /// <summary>
    /// Returns the seats' places relative to the cart, in world units and at bench height. The
    /// order depends on the view, so the same index can mean a different seat driving up than
    /// driving down.
    /// </summary>
    public static Vec2[] SeatOffsets(string kind, bool up)
    {
        Shape sh = ShapeOf(kind);
        Iso s = Proj(up);
        var seats = (Vec2[])sh.seats.Clone();
        // Farther seats first, so a seat's index order is also its drawing order.
        Array.Sort(seats, (a, b) => s.Depth(a.x, a.y).CompareTo(s.Depth(b.x, b.y)));
        var result = new Vec2[seats.Length];
        for (int i = 0; i < seats.Length; i++) result[i] = ToWorld(s.P(seats[i].x, seats[i].y, sh.benchZ));
        return result;
    }

    /// <summary>
    /// Uses the same point as the top of the flag pole in Cart; if the pole moves, this has to move
    /// with it.
    /// </summary>
    public static Vec2 FlagOffset(string kind, bool up)
    {
        Shape sh = ShapeOf(kind);
        return ToWorld(Proj(up).P(sh.u0 + 0.04f, -sh.hv + 0.02f, sh.poleZ));
    }

    // frame >= 0: a frame of "Run"; -1, -2: frames of "Idle".
    internal static void Cart(Pen p, string kind, bool up, int frame, bool front)
    {
        Iso s = Proj(up);
        Shape sh = ShapeOf(kind);
        bool one = kind == ArtNames.OneSeat;
        bool running = frame >= 0;
        // Takes the length of the Run animation from the first entry, so Run must stay first in
        // CartAnims.
        int runFrames = ArtNames.CartAnims[0].frames;
        // The puller is in front of the cart; seen from behind (up) it is farther than the cart.
        bool pullerNear = !up;

        if (!front)
        {
            // The shadow's centre is moved forward from the middle of the bed to take in the
            // puller: u = 0.09 for the rickshaw and 0.26 for the wagon.
            p.Shadow(s.P((sh.u0 + sh.u1) * 0.5f + (one ? 0.2f : 0.35f), 0f, 0f), one ? 110f : 150f, one ? 44f : 56f, 0.34f);
            // Driving up, the puller is beyond the cart and belongs at the back of this layer.
            // Driving down, it is drawn last in the front layer instead.
            if (!pullerNear) Puller(p, s, sh, one, frame, runFrames);
            foreach (float wu in sh.wheelU) Wheel(p, s, wu, -sh.hv - 0.04f, sh.wheelR, frame, true);
            // Bed.
            p.PolyO(IsoDraw.Diamond(s, sh.u0, sh.u1, -sh.hv, sh.hv, sh.floor), Art.WoodDark, 3f);
            Board(p, s, sh.u0, sh.u1, -sh.hv, -sh.hv, sh.floor, sh.rim, Art.WoodDark);
            // The far end of the bed is its front when driving up and its back when driving down.
            // The front layer draws the opposite end, so the passengers sit between the two.
            if (up) Board(p, s, sh.u1, sh.u1, -sh.hv, sh.hv, sh.floor, sh.rim, Art.Wood);
            else Board(p, s, sh.u0, sh.u0, -sh.hv, sh.hv, sh.floor, sh.rim, Art.Wood);
            // Benches.
            var rows = new List<float>();
            // Seats with the same u share a bench, so the wagon's four seats give two rows, at
            // -0.34 and 0.12. The comparison is exact, so seats in a row must have the very same
            // u.
            foreach (Vec2 seat in sh.seats) if (!rows.Contains(seat.x)) rows.Add(seat.x);
            foreach (float ru in rows)
                IsoDraw.Box(p, s, ru - 0.1f, ru + 0.02f, -sh.hv + 0.03f, sh.hv - 0.03f, sh.floor, sh.benchZ, Art.WoodLight, Art.Wood, Art.WoodDark, 2f);
            // Canopy poles on the far side and the flag pole.
            Pole(p, s, sh.u0 + 0.04f, -sh.hv + 0.02f, sh.rim, sh.poleZ, 5f);
            // Only the wagon has this pole; the rickshaw's parasol stands on a single pole in the
            // front layer.
            if (!one) Pole(p, s, sh.u1 - 0.04f, -sh.hv + 0.02f, sh.rim, sh.canopyZ, 5f);
            return;
        }

        Board(p, s, sh.u0, sh.u1, sh.hv, sh.hv, sh.floor, sh.rim, Art.Wood);
        if (up) Board(p, s, sh.u0, sh.u0, -sh.hv, sh.hv, sh.floor, sh.rim, Art.WoodLight);
        else Board(p, s, sh.u1, sh.u1, -sh.hv, sh.hv, sh.floor, sh.rim, Art.WoodLight);
        foreach (float wu in sh.wheelU) Wheel(p, s, wu, sh.hv + 0.04f, sh.wheelR, frame, false);
        if (!one)
        {
            Pole(p, s, sh.u0 + 0.04f, sh.hv - 0.02f, sh.rim, sh.canopyZ, 5f);
            Pole(p, s, sh.u1 - 0.04f, sh.hv - 0.02f, sh.rim, sh.canopyZ, 5f);
        }
        else Pole(p, s, sh.u0 + 0.02f, 0f, sh.rim, sh.canopyZ, 4f);
        // Comes after the poles to cover their tops, and in the front layer so that it lies over
        // the passengers.
        Canopy(p, s, sh, one);
        if (pullerNear) Puller(p, s, sh, one, frame, runFrames);
    }

    // The whole parked vehicle as the town shows it facing down-right (puller, bed, wheels, canopy),
    // both layers in one picture, placed so its flag pole ends at PreviewPoleTop.
    static void Preview(Pen p, string kind)
    {
        Shape sh = ShapeOf(kind);
        Vec2 pole = Proj(false).P(sh.u0 + 0.04f, -sh.hv + 0.02f, sh.poleZ);
        Pen q = p.Sub(PreviewPoleTop - new Vec2(PreviewW * 0.5f, PreviewH * 0.5f) - pole);
        Cart(q, kind, false, -1, false);
        Cart(q, kind, false, -1, true);
    }

    /// <summary>
    /// An upright board between two points of the plan. Equal v values give a side of the bed,
    /// equal u values an end.
    /// </summary>
    static void Board(Pen p, Iso s, float u0, float u1, float v0, float v1, float z0, float z1, ColorRgba col)
    {
        var q = new[] { s.P(u0, v0, z0), s.P(u1, v1, z0), s.P(u1, v1, z1), s.P(u0, v0, z1) };
        p.PolyO(q, col, 2.5f);
        float zm = (z0 + z1) * 0.5f;
        p.Line(s.P(u0, v0, zm), s.P(u1, v1, zm), 1.6f, Art.WoodDark);
        // A log along the top edge, lashed at its ends.
        p.LineO(s.P(u0, v0, z1), s.P(u1, v1, z1), 8f, Art.WoodLight, 2.5f);
        p.Line(s.P(u0, v0, z1) + new Vec2(0f, -2f), s.P(u1, v1, z1) + new Vec2(0f, -2f), 2f, Art.Hex("#c89560"));
        foreach (float t in new[] { 0.12f, 0.88f })
        {
            Vec2 k = Pen.Lerp(s.P(u0, v0, z1), s.P(u1, v1, z1), t);
            p.Line(k + new Vec2(-2f, -5f), k + new Vec2(2f, 5f), 2.5f, Art.Rope);
        }
    }

    static void Wheel(Pen p, Iso s, float u, float v, float r, int frame, bool far)
    {
        // The centre is at height r, so the wheel just touches the ground.
        var disc = IsoDraw.DiscU(s, u, v, r, r);
        p.PolyO(disc, far ? Art.StoneDark : Art.Stone, 3f);
        p.Poly(IsoDraw.DiscU(s, u, v, r, r * 0.74f, 24), far ? Art.Hex("#6e655a") : Art.StoneLight);
        // Turns by 22.5 degrees per frame. The four marks are 90 degrees apart, so the wheel looks
        // the same again after four frames, and a Run length that is a multiple of four loops
        // without a jump.
        float a0 = frame >= 0 ? -frame * MathF.PI / 8f : 0f;
        for (int k = 0; k < 4; k++)
        {
            float a = a0 + k * MathF.PI / 2f;
            Vec2 c = s.P(u + MathF.Cos(a) * r * 0.55f, v, r + MathF.Sin(a) * r * 0.55f);
            p.Ellipse(c, 4f, 5f, far ? Art.Outline.WithAlpha(0.6f) : Art.StoneDark);
        }
        p.Poly(IsoDraw.DiscU(s, u, v, r, r * 0.2f, 12), Art.Wood);
    }

    static void Pole(Pen p, Iso s, float u, float v, float z0, float z1, float w) => p.LineO(s.P(u, v, z0), s.P(u, v, z1), w, Art.WoodDark, 2f);

    static void Canopy(Pen p, Iso s, Shape sh, bool one)
    {
        if (one)
        {
            // A hide parasol over the single seat.
            Vec2 c = s.P(sh.u0 + 0.02f, 0f, sh.canopyZ);
            var disc = IsoDraw.DiscZ(s, sh.u0 + 0.02f, 0f, sh.canopyZ, 0.4f, 16);
            // Pulling every second point 8 percent towards the centre gives the parasol its
            // scalloped edge.
            for (int i = 0; i < disc.Length; i++) if (i % 2 == 1) disc[i] = Pen.Lerp(c, disc[i], 0.92f);
            p.PolyO(disc, Art.Hide, 3f);
            // Red wedges starting at points 0, 4, 8 and 12. Each spans two steps of the rim and
            // leaves the next two in plain hide.
            for (int i = 0; i < disc.Length; i += 4) p.Poly(new[] { c, disc[i], disc[(i + 1) % disc.Length], disc[(i + 2) % disc.Length] }, Art.RedOchre);
            p.CircleO(c + new Vec2(0f, -8f), 5f, Art.Bone, 2f);
            return;
        }
        float a0 = sh.u0 - 0.02f, a1 = sh.u1 + 0.02f, b = sh.hv + 0.04f;
        var roof = new List<Vec2> { s.P(a0, -b, sh.canopyZ), s.P(a1, -b, sh.canopyZ) };
        // Scalloped edges on the two sides the viewer sees.
        const int n = 8;
        // Goes across the front end; odd points hang 0.06 lower. As n is even, the corners at i =
        // 0 and i = n keep the full height.
        for (int i = 0; i <= n; i++) roof.Add(s.P(a1, -b + 2f * b * i / n, sh.canopyZ - (i % 2 == 1 ? 0.06f : 0f)));
        // Continues back along the near side, starting at 1 because the corner is already in the
        // list. Closing the polygon draws the back edge.
        for (int i = 1; i <= n; i++) roof.Add(s.P(a1 - (a1 - a0) * i / n, b, sh.canopyZ - (i % 2 == 1 ? 0.06f : 0f)));
        p.PolyO(roof.ToArray(), Art.Hide, 3f);
        for (int i = 0; i < 4; i++)
        {
            // Stripes and gaps are an eighth of the roof wide, with half a gap at the ends: the
            // first stripe covers 0.0625 to 0.1875, the last 0.8125 to 0.9375.
            float t0 = (i * 2 + 0.5f) / 8f, t1 = t0 + 1f / 8f;
            p.Poly(new[] { s.P(a0 + (a1 - a0) * t0, -b, sh.canopyZ), s.P(a0 + (a1 - a0) * t1, -b, sh.canopyZ), s.P(a0 + (a1 - a0) * t1, b, sh.canopyZ), s.P(a0 + (a1 - a0) * t0, b, sh.canopyZ) }, Art.HideShade);
        }
    }

    static void Puller(Pen p, Iso s, Shape sh, bool one, int frame, int runFrames)
    {
        // The direction is read back from the projection, so it cannot disagree with the view the
        // cart is drawn in.
        bool up = s.a.y < 0f;
        if (!one)
        {
            // Traces from the wagon to the dino's harness.
            foreach (float v in new[] { -0.2f, 0.2f }) p.Line(s.P(sh.u1, v, 0.45f), s.P(sh.u1 + 0.5f, v * 0.5f, 0.5f), 3f, Art.Leather);
            // The dino stands 0.62 ahead of the bed, just past the ends of the traces at 0.5. It
            // gets the frame number as it is, negative for Idle.
            CreatureArt.Dino(p, s, sh.u1 + 0.62f, 0f, frame, runFrames);
            return;
        }
        // Two shafts from the cart to the caveman's hands.
        float pu = sh.u1 + 0.42f;
        // The shafts begin 0.05 inside the bed and end 0.08 beyond the caveman's centre, so they
        // pass him on both sides.
        foreach (float v in new[] { -0.2f, 0.2f }) p.LineO(s.P(sh.u1 - 0.05f, v, 0.42f), s.P(pu + 0.08f, v, 0.44f), 5f, Art.WoodLight, 2f);
        FigureView view = up ? FigureView.UpRight : FigureView.DownRight;
        // Undoes the packing from Register: -1 becomes Idle frame 0 and -2 frame 1. The Idle
        // length is written here as 2, so a longer Idle animation needs a change here too.
        Pose q = frame >= 0 ? FigureArt.PoseFor(view, ArtNames.Run, frame, runFrames) : FigureArt.PoseFor(view, ArtNames.Idle, -1 - frame, 2);
        Pen fig = p.Sub(s.P(pu, 0f, 0f));
        FigureArt.Draw(fig, view, q, FigureLayer.Both, PullerLook);
    }

    static void Flag(Pen p, bool up, bool run, int frame)
    {
        // The cloth streams back from the pole, away from the way the cart drives.
        Vec2 back = up ? new Vec2(-0.894f, 0.447f) : new Vec2(-0.894f, -0.447f);
        Vec2 down = new(0f, 1f);
        float len = run ? 42f : 30f;
        float droop = run ? 0.1f : 0.7f;
        // Mixes streaming back with hanging down. At rest while facing up this gives about (-0.31,
        // 0.95), almost straight down; when running the cloth follows the backward direction
        // closely.
        Vec2 dir = (back * (1f - droop) + down * droop).normalized;
        Vec2 n = new(-dir.y, dir.x);
        // Keeps the normal pointing down the screen, so the cloth's width is added below its top
        // edge whichever way it streams.
        if (Vec2.Dot(n, down) < 0f) n = -n;
        // One full wave over four Run frames or two Idle frames. These numbers have to match the
        // lengths in FlagAnims, or the loop jumps.
        float ph = frame * MathF.Tau / (run ? 4f : 2f);
        var pts = new List<Vec2>();
        const int seg = 6;
        for (int i = 0; i <= seg; i++)
        {
            float t = i / (float)seg;
            // The factor t makes the wave zero at the pole and largest at the free end, so the
            // cloth stays attached.
            float wave = MathF.Sin(ph + t * 5f) * (run ? 4f : 1.5f) * t;
            pts.Add(dir * (len * t) + n * wave);
        }
        // Walks back from the tip to the pole along the lower edge, so that the points go round
        // the outline in order.
        for (int i = seg; i >= 0; i--)
        {
            float t = i / (float)seg;
            float wave = MathF.Sin(ph + t * 5f) * (run ? 4f : 1.5f) * t;
            // Narrows from 22 px at the pole to 9.9 px at the tip.
            float width = 22f * (1f - t * 0.55f);
            pts.Add(dir * (len * t) + n * (wave + width));
        }
        var arr = pts.ToArray();
        p.PolyO(arr, Art.ClothBase, 2.5f);
        // A darker stripe and the knot at the pole.
        var stripe = new Vec2[seg + 1];
        for (int i = 0; i <= seg; i++)
        {
            float t = i / (float)seg;
            // Repeats the wave of both edges; a change to one of the three formulas must be made
            // in the others, or the stripe drifts off the cloth.
            float wave = MathF.Sin(ph + t * 5f) * (run ? 4f : 1.5f) * t;
            // Half the cloth's width keeps the stripe in the middle, and 0.95 of the length ends
            // it short of the tip.
            stripe[i] = dir * (len * t * 0.95f) + n * (wave + 11f * (1f - t * 0.55f));
        }
        p.Stroke(stripe, 4f, Art.ClothShade, false);
        p.CircleO(new Vec2(0f, 0f), 3f, Art.ClothSpot, 1.5f);
    }
}
