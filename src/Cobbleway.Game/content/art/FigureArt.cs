/*
 * Builds and draws the cave people in five views. A caller takes a Pose from PoseFor or Seated and
 * passes it with a FigureLook to Draw, which paints the clothes first and the body over them, or
 * one of the two layers. Both layers compute the same Garment outline from view, lean and bob, and
 * this keeps separately drawn sprites aligned. Hands and head move with the upper body, while feet
 * stay in ground coordinates, so the figure can bob over planted feet. The order of drawing calls
 * decides what covers what.
 */
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>The five drawings of a figure, in the order of the body parts of a moving object.</summary>
internal enum FigureView { UpRight = 0, DownRight = 1, Up = 2, Down = 3, Right = 4 }

/// <summary>
/// Body and Clothes draw a single layer, so that the clothes can be coloured separately; Both draws
/// the two in one picture, with the look's garment colour as tint.
/// </summary>
internal enum FigureLayer { Body, Clothes, Both }

/// <summary>Where the limbs of a figure are in one frame (figure space: feet at 0, y down).</summary>
internal struct Pose
{
    /// <summary>
    /// In pixels, added to the upper body as (lean, bob): a negative bob raises it, a positive lean
    /// moves it right.
    /// </summary>
    public float bob, lean;
    public Vec2 footL, footR;     // ground positions; in the side view L is the far leg
    public Vec2 handL, handR;     // relative to the upper body (moves with bob and lean)
    /// <summary>
    /// Seated drops the ground shadow and, in views other than Down and DownRight, the legs too.
    /// </summary>
    public bool eyesClosed, mouthOpen, seated;
}

/// <summary>How a figure looks apart from its pose: the passenger, a cart puller, the chief.</summary>
internal sealed class FigureLook
{
    public ColorRgba skin = Art.Skin, skinShade = Art.SkinShade, hair = Art.Hair;
    /// <summary>Garment colour when body and clothes are drawn together.</summary>
    public ColorRgba garment = ColorRgba.white;
    /// <summary>
    /// Switches for optional parts. Some also depend on the view: the necklace appears in Down and
    /// DownRight, and the beard is left out from behind.
    /// </summary>
    public bool spots = true, necklace = true, beard, headdress, staff;
    public ColorRgba beardColor = Art.Hair;
}

/// <summary>
/// Passengers, seated passengers, the cart puller and the chief, drawn from one chunky caveman
/// figure. The clothes are a layer of their own in light greys; the body layer carries the
/// garment's outline and belt, so the clothes sprite sits BEHIND the body sprite.
/// </summary>
internal static class FigureArt
{
    // Figure space (pixels at the art's scale): feet on y = 0, up is negative.
    const float HipY = -36f, HemY = -30f, ShoulderY = -64f, HeadY = -88f, HeadR = 20f;

    /// <summary>
    /// One shared object with writable fields. Changing a field here would alter all drawings that
    /// use this look, so a different character needs its own FigureLook.
    /// </summary>
    public static readonly FigureLook Passenger = new();

    // ---- poses ---------------------------------------------------------------------------------

    static bool IsSide(FigureView v) => v == FigureView.Right;
    /// <summary>
    /// True for the two symmetrical views, so Up counts as well: it selects centred, mirrored
    /// measurements and does not mean the face is visible. Use IsBack to ask about the face.
    /// </summary>
    static bool IsFront(FigureView v) => v == FigureView.Down || v == FigureView.Up;
    static bool IsBack(FigureView v) => v == FigureView.Up || v == FigureView.UpRight;

    /// <summary>
    /// The standing pose that the others start from. Feet are spread by the view's stance, with
    /// both at x = 0 in profile, and the hands hang at -40, just above the hem.
    /// </summary>
    public static Pose Rest(FigureView v)
    {
        float fw = IsFront(v) ? 9f : IsSide(v) ? 0f : 7f;
        float hx = IsFront(v) ? 20f : 17f;
        var q = new Pose { footL = new Vec2(-fw, 0f), footR = new Vec2(fw, 0f) };
        if (IsSide(v)) { q.handL = new Vec2(-1f, -40f); q.handR = new Vec2(4f, -40f); }
        else { q.handL = new Vec2(-hx, -40f); q.handR = new Vec2(hx, -40f); }
        return q;
    }

    /// <summary>
    /// Picks the pose for an animation frame. Pose is a struct, so the helpers alter their own copy
    /// of the rest pose and return it. An unknown name gives plain rest, and frames matters to the
    /// run alone.
    /// </summary>
    public static Pose PoseFor(FigureView v, string anim, int frame, int frames)
    {
        Pose q = Rest(v);
        switch (anim)
        {
            case ArtNames.Run: return RunPose(v, q, frame, frames);
            case ArtNames.Idle:
                q.bob = frame % 2 == 0 ? 0f : -1.6f;
                q.handL.x -= frame % 2; q.handR.x += frame % 2;
                return q;
            case ArtNames.Stretch: return StretchPose(v, q, frame);
            case ArtNames.Dance: return DancePose(v, q, frame);
            case ArtNames.Wave: return WavePose(q, frame);
            default: return q;
        }
    }

    /// <summary>
    /// One stride over all frames, with frames above zero. The sine places the feet and the cosine
    /// lifts the foot that is moving forward. With 8 frames in the side view, frame 0 has the right
    /// foot at (0, -7) passing a planted left one with the body 3 up; frame 2 has the feet at 12
    /// and -12, on the ground, with no bob.
    /// </summary>
    static Pose RunPose(FigureView v, Pose q, int frame, int frames)
    {
        float phi = frame * MathF.Tau / frames;
        float s = MathF.Sin(phi), c = MathF.Cos(phi);
        q.bob = -3f * (1f - MathF.Abs(s));
        float liftR = MathF.Max(0f, c) * 7f, liftL = MathF.Max(0f, -c) * 7f;
        if (IsSide(v))
        {
            q.lean = 2f;
            q.footR = new Vec2(12f * s, -liftR);
            q.footL = new Vec2(-12f * s, -liftL);
            // The hands take the opposite sign to the foot on their side, so arms swing against
            // legs.
            q.handR = new Vec2(3f - 13f * s, -41f + 2f * MathF.Abs(s));
            q.handL = new Vec2(1f + 13f * s, -41f + 2f * MathF.Abs(s));
        }
        else if (IsFront(v))
        {
            // Seen from the front or back, a stride has no sideways travel, so the feet keep their
            // x and the lift alone shows the step.
            q.footL = new Vec2(-9f, -liftL);
            q.footR = new Vec2(9f, -liftR);
            q.handL = new Vec2(-20f - 1.5f * s, -40f - MathF.Max(0f, -c) * 6f);
            q.handR = new Vec2(20f - 1.5f * s, -40f - MathF.Max(0f, c) * 6f);
        }
        else
        {
            // The walking direction on screen for the diagonal views: slightly downward for
            // DownRight, slightly upward for UpRight. Feet and hands swing along it.
            Vec2 fwd = v == FigureView.DownRight ? new Vec2(1f, 0.35f) : new Vec2(1f, -0.35f);
            q.lean = 1f;
            q.footR = new Vec2(7f, 0f) + fwd * (7f * s) - new Vec2(0f, liftR);
            q.footL = new Vec2(-7f, 0f) - fwd * (7f * s) - new Vec2(0f, liftL);
            q.handR = new Vec2(17f, -40f) - fwd * (5f * s);
            q.handL = new Vec2(-17f, -40f) + fwd * (5f * s);
        }
        return q;
    }

    static Pose StretchPose(FigureView v, Pose q, int frame)
    {
        // Arm spread by view: full from front or back, a little narrower on the diagonals, about a
        // third in profile, where sideways arms are seen nearly end-on.
        float k = IsFront(v) ? 1f : IsSide(v) ? 0.35f : 0.85f;
        switch (frame)
        {
            case 0:
                q.handL = new Vec2(-27f * k - (IsSide(v) ? 2f : 0f), -62f);
                q.handR = new Vec2(27f * k + (IsSide(v) ? 6f : 0f), -64f);
                q.bob = -1f;
                break;
            case 1:
            case 2:
                // At -116 the hands are above the top of the head, which is at -108. Body counts
                // them as raised, which decides whether they are painted before or after the head.
                q.handL = new Vec2(IsSide(v) ? -4f : -29f * k, -116f);
                q.handR = new Vec2(IsSide(v) ? 7f : 29f * k, -118f);
                q.bob = frame == 1 ? -2f : -3f;
                q.lean = frame == 2 ? 2f : 0f;
                q.eyesClosed = true;
                q.mouthOpen = true;
                break;
            default:
                q.handL = new Vec2(-25f * k, -92f);
                q.handR = new Vec2(25f * k + (IsSide(v) ? 5f : 0f), -94f);
                q.bob = -1f;
                break;
        }
        return q;
    }

    /// <summary>
    /// Frames 0 and 2 lean to opposite sides with one foot up; all other numbers fall to the
    /// default, a hop with both feet 4 pixels off the ground. Frame 1 is the high hop with arms up
    /// and mouth open, the rest keep the hands low.
    /// </summary>
    static Pose DancePose(FigureView v, Pose q, int frame)
    {
        float k = IsFront(v) ? 1f : IsSide(v) ? 0.45f : 0.85f;
        switch (frame)
        {
            case 0:
                q.lean = -3f; q.bob = -1f;
                q.handL = new Vec2(-29f * k, -98f);
                q.handR = new Vec2(23f * k, -52f);
                q.footR = new Vec2(q.footR.x + 4f, -7f);
                break;
            case 2:
                q.lean = 3f; q.bob = -1f;
                q.handR = new Vec2(29f * k + (IsSide(v) ? 4f : 0f), -98f);
                q.handL = new Vec2(-23f * k, -52f);
                q.footL = new Vec2(q.footL.x - 4f, -7f);
                break;
            default:
                q.bob = -5f;
                q.handL = new Vec2((frame == 1 ? -28f : -21f) * k, frame == 1 ? -96f : -50f);
                q.handR = new Vec2((frame == 1 ? 28f : 21f) * k + (IsSide(v) ? 4f : 0f), frame == 1 ? -96f : -50f);
                q.footL.y = -4f; q.footR.y = -4f;
                q.mouthOpen = frame == 1;
                break;
        }
        return q;
    }

    static Pose WavePose(Pose q, int frame)
    {
        float[] xs = { 22f, 29f, 22f, 15f };
        // The right hand swings from side to side above the shoulder through the table, which the
        // modulo repeats. The other hand and the feet stay as given in the rest pose.
        q.handR = new Vec2(xs[frame % 4], -102f + (frame % 2) * 3f);
        q.bob = frame % 2 == 0 ? -1f : 0f;
        q.mouthOpen = frame == 1 || frame == 2;
        return q;
    }

    /// <summary>
    /// Replaces the standing hands and feet. The feet end at -24 and -26, just under the hem at
    /// -30, so short stumps of leg show where Body draws them.
    /// </summary>
    public static Pose Seated(FigureView v)
    {
        Pose q = Rest(v);
        q.seated = true;
        q.handL = new Vec2(-12f, -42f);
        q.handR = new Vec2(14f, -42f);
        q.footL = new Vec2(0f, -24f);
        q.footR = new Vec2(9f, -26f);
        return q;
    }

    // ---- drawing -------------------------------------------------------------------------------

    public static void Draw(Pen p, FigureView v, in Pose q, FigureLayer layer, FigureLook look)
    {
        if (layer != FigureLayer.Body)
        {
            // The pen's tint is saved and put back, so that the garment colour does not spill onto
            // the skin drawn next or the caller's later shapes. A lone clothes layer keeps the
            // caller's tint.
            ColorRgba keep = p.tint;
            if (layer == FigureLayer.Both) p.tint = keep * look.garment;
            Clothes(p, v, q, look);
            p.tint = keep;
        }
        if (layer != FigureLayer.Clothes) Body(p, v, q, look);
    }

    /// <summary>
    /// Centre and half-widths of the garment for a view, not full widths: the front view is 28 wide
    /// at the top and 40 at the hem.
    /// </summary>
    static void GarmentShape(FigureView v, out float center, out float top, out float bottom)
    {
        if (IsFront(v)) { center = 0f; top = 14f; bottom = 20f; }
        else if (IsSide(v)) { center = 1f; top = 11f; bottom = 16f; }
        else { center = 1f; top = 12f; bottom = 18f; }
    }

    static Vec2[] Garment(FigureView v, Vec2 ub)
    {
        // The point order is relied on elsewhere: 0 and 1 are the top corners, 3 is the right hem
        // corner, the teeth then run leftward, and the left hem corner is second from the end.
        // HemAt and Leg index the hem by these positions, so adding or moving points means
        // changing them too.
        GarmentShape(v, out float cx, out float tw, out float bw);
        const int teeth = 4;
        var pts = new List<Vec2>
        {
            new(cx - tw, -69f), new(cx + tw, -69f), new(cx + bw - 2f, -48f), new(cx + bw, HemY),
        };
        // Seven points between the hem corners. For the front view the step is 40 / 8 = 5 pixels,
        // so x goes 15, 10, 5 and so on to -15, with odd points 5 lower to form four teeth.
        for (int k = 1; k < teeth * 2; k++)
            pts.Add(new Vec2(cx + bw - k * (2f * bw / (teeth * 2)), HemY + (k % 2 == 1 ? 5f : 0f)));
        pts.Add(new Vec2(cx - bw, HemY));
        pts.Add(new Vec2(cx - bw + 2f, -48f));
        for (int i = 0; i < pts.Count; i++) pts[i] += ub;
        return pts.ToArray();
    }

    static void Clothes(Pen p, FigureView v, in Pose q, FigureLook look)
    {
        Vec2 ub = new(q.lean, q.bob);
        Vec2[] g = Garment(v, ub);
        p.Poly(g, Art.ClothBase);
        GarmentShape(v, out float cx, out float tw, out float bw);
        Span<Vec2> shade = stackalloc Vec2[4];
        shade[0] = new Vec2(cx + tw - 6f, -69f) + ub;
        shade[1] = new Vec2(cx + tw, -69f) + ub;
        shade[2] = new Vec2(cx + bw, HemY - 1f) + ub;
        shade[3] = new Vec2(cx + bw - 8f, HemY - 1f) + ub;
        p.Poly(shade, Art.ClothShade);
        if (!look.spots) return;
        // Scales the spots' x to the garment's top width: 1 for the front view, 11 / 14 or about
        // 0.79 in profile, so they stay on the narrower cloth.
        float k = tw / 14f;
        p.Ellipse(new Vec2(cx - 6f * k, -57f) + ub, 3.6f, 2.6f, Art.ClothSpot);
        p.Ellipse(new Vec2(cx + 6f * k, -42f) + ub, 3.2f, 2.4f, Art.ClothSpot);
        p.Ellipse(new Vec2(cx - 9f * k, -37f) + ub, 2.6f, 2f, Art.ClothSpot);
        p.Ellipse(new Vec2(cx + 2f * k, -63f) + ub, 2.4f, 1.8f, Art.ClothSpot);
    }

    static void Body(Pen p, FigureView v, in Pose q, FigureLook look)
    {
        Vec2 ub = new(q.lean, q.bob);
        if (!q.seated) p.Shadow(new Vec2(0f, 2f), 21f, 6.5f);

        // Legs, from the hem down (the garment hides the hips).
        float hip = IsFront(v) ? 8f : IsSide(v) ? 1f : 6f;
        float hipShift = IsFront(v) ? 0f : 1f;
        if (!q.seated || v == FigureView.DownRight || v == FigureView.Down)
        {
            Vec2[] hem = Garment(v, ub);
            // The hip moves with the upper body but the foot does not, which keeps feet planted
            // while the body bobs. The left leg goes first because in profile it is the far one,
            // shaded darker and covered by the near leg.
            Leg(p, new Vec2(hipShift - hip, HipY) + ub, q.footL, hem, IsSide(v) ? look.skinShade : look.skin, v);
            Leg(p, new Vec2(hipShift + hip, HipY) + ub, q.footR, hem, look.skin, v);
        }

        // The far arm in the side view shows only where it swings out past the body.
        GarmentShape(v, out float gcx, out float gtw, out float gbw);
        if (IsSide(v))
        {
            Vec2 sh = new Vec2(0f, ShoulderY + 1f) + ub, hand = q.handL + ub;
            // The sides of the hem, drawn in by 2 pixels. A far hand between them and below the
            // garment's top is hidden by the body, so nothing is drawn.
            float left = gcx - gbw + ub.x + 2f, right = gcx + gbw + ub.x - 2f;
            if (hand.x < left || hand.x > right || hand.y < -70f + ub.y)
            {
                float edge = hand.x < left ? left : right;
                // A raised arm starts at the shoulder. Otherwise it starts where it crosses the
                // garment's side: with the shoulder at 0, the edge at -13 and the hand at -26,
                // halfway along. The 0.01 test avoids dividing by almost nothing.
                Vec2 from = hand.y < -70f + ub.y ? sh : Pen.Lerp(sh, hand, MathF.Abs(hand.x - sh.x) > 0.01f ? Mathf.Clamp01((edge - sh.x) / (hand.x - sh.x)) : 0f);
                p.LineO(from, hand, 7.5f, look.skinShade);
            }
        }

        // Garment outline and belt over the clothes layer.
        p.Stroke(Garment(v, ub), 5f, Art.Outline, true);
        // Half the belt's length, midway between the top and hem half-widths plus half a pixel to
        // reach the outline: 14 + 3 + 0.5 = 17.5 from the front.
        float beltW = gtw + (gbw - gtw) * 0.5f + 0.5f;
        p.Line(new Vec2(gcx - beltW, -47f) + ub, new Vec2(gcx + beltW, -47f) + ub, 4.5f, Art.Leather);
        if (!IsBack(v))
        {
            float kx = IsSide(v) ? gcx + 6f : v == FigureView.DownRight ? gcx + 5f : gcx - 4f;
            p.CircleO(new Vec2(kx, -47f) + ub, 2.6f, Art.Rope, 1.5f);
        }
        if (look.necklace && (v == FigureView.Down || v == FigureView.DownRight))
        {
            float nx = v == FigureView.Down ? 0f : 5f;
            p.Stroke(new[] { new Vec2(nx - 9f, -67f) + ub, new Vec2(nx, -61f) + ub, new Vec2(nx + 9f, -67f) + ub }, 1.4f, Art.Leather, false);
            for (int i = -1; i <= 1; i++)
            {
                // The outer two teeth hang 2 pixels higher than the middle one, following the dip
                // of the cord.
                Vec2 t = new Vec2(nx + i * 5f, -63f + MathF.Abs(i) * -2f) + ub;
                p.PolyO(new[] { t + new Vec2(-2f, 0f), t + new Vec2(2f, 0f), t + new Vec2(0f, 5f) }, Art.Bone, 1f);
            }
        }

        // Arms.
        Vec2 shL, shR;
        if (IsSide(v)) { shL = new Vec2(0f, ShoulderY + 1f); shR = new Vec2(3f, ShoulderY + 1f); }
        else if (IsFront(v)) { shL = new Vec2(-15f, ShoulderY); shR = new Vec2(15f, ShoulderY); }
        else { shL = new Vec2(-11f, ShoulderY); shR = new Vec2(13f, ShoulderY); }
        // Before the arms, so that the left hand closes over the shaft.
        if (look.staff) Staff(p, q.handL + ub);
        // Raised means more than 12 pixels above the shoulder, a hand y below -76 before the
        // body's offset is added.
        bool raisedL = q.handL.y < ShoulderY - 12f, raisedR = q.handR.y < ShoulderY - 12f;
        bool back = IsBack(v);
        // Raised arms pass in front of the head, except seen from behind.
        if (!IsSide(v) && (!raisedL || back)) Arm(p, shL + ub, q.handL + ub, look.skin);
        // In profile this is the one arm drawn here, since the far arm was handled before the
        // garment outline. Each arm is drawn on one side of the Head call, so the two pairs of
        // conditions must stay exact opposites.
        if (!raisedR || back) Arm(p, shR + ub, q.handR + ub, look.skin);
        Head(p, v, q, ub, look);
        if (!IsSide(v) && raisedL && !back) Arm(p, shL + ub, q.handL + ub, look.skin);
        if (raisedR && !back) Arm(p, shR + ub, q.handR + ub, look.skin);
    }

    // The hem's height at x: the garment's bottom edge runs from point 3 to the end of its outline.
    static float HemAt(Vec2[] g, float x)
    {
        // The height at the right hem corner, returned when x lies outside the hem.
        float best = g[3].y;
        for (int i = 3; i < g.Length - 2; i++)
        {
            Vec2 a = g[i], b = g[i + 1];
            float lo = MathF.Min(a.x, b.x), hi = MathF.Max(a.x, b.x);
            // Skips edges that don't span x, and nearly vertical ones, where the interpolation
            // below would divide by about zero. From the front, x = 17.5 lies between (20, -30)
            // and (15, -25) and gives -27.5.
            if (x < lo || x > hi || hi - lo < 0.001f) continue;
            return a.y + (b.y - a.y) * (x - a.x) / (b.x - a.x);
        }
        return best;
    }

    /// <summary>A leg that comes out from under the hem: its top follows the zigzag.</summary>
    static void Leg(Pen p, Vec2 hip, Vec2 foot, Vec2[] hem, ColorRgba skin, FigureView v)
    {
        const float w = 9f;
        float y0 = HemAt(hem, hip.x);
        // How far down the leg the hem cuts it, using the hem's height at the hip's x. At rest
        // from the front, the hip is (8, -36), the hem there is -28 and the foot is at 0, so t is
        // 8 / 36, about 0.22. A leg with almost no height uses 0.
        float t = MathF.Abs(foot.y - hip.y) > 0.01f ? Mathf.Clamp01((y0 - hip.y) / (foot.y - hip.y)) : 0f;
        Vec2 top = Pen.Lerp(hip, foot, t);
        // A foot lying on the cut has no direction to normalise, so straight down is used.
        Vec2 d = (foot - top).magnitude > 0.01f ? (foot - top).normalized : new Vec2(0f, 1f);
        Vec2 n = new(-d.y * w * 0.5f, d.x * w * 0.5f);
        float xl = top.x - w * 0.5f, xr = top.x + w * 0.5f;
        // The polygon starts at the top left, follows the hem's corners that fall within the leg's
        // width, and is raised by 1 pixel to tuck under the garment's outline and leave no gap.
        var poly = new List<Vec2> { new(xl, HemAt(hem, xl) - 1f) };
        for (int i = hem.Length - 2; i >= 3; i--)
            if (hem[i].x > xl && hem[i].x < xr) poly.Add(hem[i] - new Vec2(0f, 1f));
        // Sorted before the right corner and foot are added; sorting later would mix the foot
        // points into the top edge and tangle the shape.
        poly.Sort((a, b) => a.x.CompareTo(b.x));
        poly.Add(new Vec2(xr, HemAt(hem, xr) - 1f));
        // The sign of n depends on the leg's slant, so it is flipped where needed to make fr the
        // right side. Otherwise the polygon could cross itself.
        Vec2 fr = foot + (n.x > 0f ? n : -n), fl = foot - (n.x > 0f ? n : -n);
        poly.Add(fr);
        poly.Add(fl);
        Vec2 toe = IsSide(v) ? foot + new Vec2(3f, 0.5f) : v == FigureView.DownRight ? foot + new Vec2(1.5f, 1f) : v == FigureView.UpRight ? foot + new Vec2(1f, 0f) : foot + new Vec2(0f, 1f);
        float fw = IsSide(v) ? 7.5f : 6.5f;
        // Outline along the sides only; the garment's outline closes the top.
        p.Line(poly[0], fl, 3f * 2f, Art.Outline);
        // Third from the end is the top right corner, as the two foot points were added after it.
        // Any further point appended to poly would break this.
        p.Line(poly[^3], fr, 3f * 2f, Art.Outline);
        p.Ellipse(toe, fw + 3f, 4f + 3f, Art.Outline);
        p.Poly(poly.ToArray(), skin);
        p.Ellipse(toe, fw, 4f, Art.Leather);
    }

    /// <summary>
    /// Arm and hand outlines come before both fills, so no dark line separates the hand from the
    /// arm.
    /// </summary>
    static void Arm(Pen p, Vec2 shoulder, Vec2 hand, ColorRgba skin)
    {
        p.Line(shoulder, hand, 8f + 6f, Art.Outline);
        p.Circle(hand, 5.2f + 3f, Art.Outline);
        p.Line(shoulder, hand, 8f, skin);
        p.Circle(hand, 5.2f, skin);
    }

    static void Staff(Pen p, Vec2 hand)
    {
        // Placed from the hand, so the staff moves with it. At rest the hand is at -40, which puts
        // the lower end at -4, just above the ground.
        Vec2 top = hand + new Vec2(-3f, -78f), bottom = hand + new Vec2(1f, 36f);
        p.LineO(bottom, top, 4.5f, Art.Wood, 2f);
        p.CircleO(top + new Vec2(0f, -4f), 6.5f, Art.Stone, 2.5f);
        p.Circle(top + new Vec2(-2f, -6f), 2.5f, Art.StoneLight);
    }

    static void Head(Pen p, FigureView v, in Pose q, Vec2 ub, FigureLook look)
    {
        Vec2 hc = new Vec2(IsSide(v) ? 3f : IsFront(v) ? 0f : 1f, HeadY) + ub;
        // Neck, ears and the profile nose go under the head's outline.
        p.LineO(new Vec2(hc.x, -64f + ub.y), new Vec2(hc.x, -74f + ub.y), 10f, look.skinShade, 3f);
        // Ears are drawn before the head, which hides their inner part. In profile the ear lies
        // wholly within the head circle, so it is the inner dot, added after the head, that marks
        // it.
        Span<Vec2> ears = stackalloc Vec2[2];
        int earCount = 0;
        if (IsFront(v)) { ears[0] = hc + new Vec2(-19.5f, 2f); ears[1] = hc + new Vec2(19.5f, 2f); earCount = 2; }
        else if (v == FigureView.DownRight) { ears[0] = hc + new Vec2(-17f, 2f); earCount = 1; }
        else if (v == FigureView.UpRight) { ears[0] = hc + new Vec2(17f, 2f); earCount = 1; }
        else { ears[0] = hc + new Vec2(-5f, 2f); earCount = 1; }
        for (int i = 0; i < earCount; i++) p.CircleO(ears[i], 5f, look.skin, 3f);
        p.CircleO(hc, HeadR, look.skin, 3f);
        if (IsSide(v))
        {
            p.CircleO(hc + new Vec2(19f, 5f), 4.6f, look.skin, 2.5f);
            // A second nose circle without outline, 3 pixels further in, wipes out the head's
            // outline between nose and face so that they join.
            p.Circle(hc + new Vec2(16f, 5f), 4.6f, look.skin);
        }
        // The test leaves out UpRight alone, because Up passes through IsFront.
        for (int i = 0; i < earCount; i++) if (!IsBack(v) || IsFront(v)) p.Circle(ears[i], 2.2f, look.skinShade);

        // Hair comes after the face so the fringe overlaps the forehead, then the beard over the
        // mouth area, then the headdress over the hair.
        if (!IsBack(v)) Face(p, v, q, hc, look);
        Hair(p, v, hc, look);
        if (look.beard && !IsBack(v)) Beard(p, v, hc, look);
        if (look.headdress) Headdress(p, v, hc);
    }

    static void Face(Pen p, FigureView v, in Pose q, Vec2 hc, FigureLook look)
    {
        // Head calls this for Down, DownRight and Right, so the last branch is the profile. NaN
        // marks the missing second eye there; it must be tested with IsNaN, since comparing NaN
        // for equality is always false.
        float ex0, ex1, mx, nx; // eye x positions, mouth and nose x, relative to the head
        if (v == FigureView.Down) { ex0 = -7f; ex1 = 7f; mx = 0f; nx = 0f; }
        else if (v == FigureView.DownRight) { ex0 = 2f; ex1 = 13f; mx = 10f; nx = 17f; }
        else { ex0 = float.NaN; ex1 = 11f; mx = 13f; nx = 20f; }

        if (v != FigureView.Right) p.Ellipse(hc + new Vec2(v == FigureView.Down ? -12f : -2f, 8f), 4.2f, 2.6f, Art.Blush);
        if (v == FigureView.Down) p.Ellipse(hc + new Vec2(12f, 8f), 4.2f, 2.6f, Art.Blush);
        if (v == FigureView.Right) p.Ellipse(hc + new Vec2(6f, 8f), 3.8f, 2.4f, Art.Blush);

        // One bushy brow.
        float b0 = float.IsNaN(ex0) ? ex1 - 6f : ex0 - 5f, b1 = ex1 + 5f;
        // Spans from 5 pixels outside one eye to 5 outside the other, -12 to 12 from the front; in
        // profile it covers the single eye, from 5 to 16.
        p.Stroke(new[] { hc + new Vec2(b0, -7f), hc + new Vec2((b0 + b1) * 0.5f, -6f), hc + new Vec2(b1, -7.5f) }, 4f, look.hair, false);

        EyeAt(p, hc + new Vec2(ex1, 1f), q.eyesClosed, v == FigureView.Right ? 2.6f : 3f);
        if (!float.IsNaN(ex0)) EyeAt(p, hc + new Vec2(ex0, 1f), q.eyesClosed, v == FigureView.DownRight ? 2.5f : 3f);

        // The profile's nose was already drawn by Head as part of the outline.
        if (v != FigureView.Right) p.Ellipse(hc + new Vec2(nx, 6f), 3.6f, 2.8f, look.skinShade);
        if (q.mouthOpen) p.EllipseO(hc + new Vec2(mx, 12.5f), 3.6f, 3.2f, Art.RedDark, 1.5f);
        else if (v == FigureView.Right) p.Line(hc + new Vec2(mx - 2f, 12f), hc + new Vec2(mx + 3f, 11f), 2f, Art.Outline);
        else p.Stroke(new[] { hc + new Vec2(mx - 5f, 11f), hc + new Vec2(mx, 13.5f), hc + new Vec2(mx + 5f, 11f) }, 2f, Art.Outline, false);
    }

    /// <summary>
    /// rx is half the eye's width, and the open eye's height and highlight scale with it. A closed
    /// eye is a shallow downward curve of the same width.
    /// </summary>
    static void EyeAt(Pen p, Vec2 c, bool closed, float rx)
    {
        if (closed)
        {
            p.Stroke(new[] { c + new Vec2(-rx, 0f), c + new Vec2(0f, 1.5f), c + new Vec2(rx, 0f) }, 2f, Art.Eye, false);
            return;
        }
        p.Ellipse(c, rx, rx * 1.25f, Art.Eye);
        p.Circle(c + new Vec2(-0.8f, -1.2f), rx * 0.38f, Art.White);
    }

    static void Hair(Pen p, FigureView v, Vec2 hc, FigureLook look)
    {
        var pts = new List<Vec2>();
        switch (v)
        {
            case FigureView.Down:
            case FigureView.DownRight:
                {
                    float sh = v == FigureView.DownRight ? 4f : 0f;
                    // Around the crown with spikes, from the left temple to the right one.
                    for (int i = 0; i <= 10; i++)
                    {
                        // From pi to two pi passes over the crown, as y points down. Odd points
                        // stick out to 26.5 as spikes, and the ends are pulled in to 21 to meet
                        // the temples.
                        float a = MathF.PI + i * MathF.PI / 10f;
                        float r = i % 2 == 0 ? 22f : 26.5f;
                        if (i == 0 || i == 10) r = 21f;
                        // The first point is lowered to form a sideburn; the diagonal view moves
                        // it a further 4 pixels out and down, from (-21, 4) to (-25, 8).
                        pts.Add(hc + new Vec2(MathF.Cos(a) * r - (i == 0 ? sh : 0f), MathF.Sin(a) * r + (i == 0 ? 4f + sh : 0f)));
                    }
                    // Fringe back across the forehead.
                    float[] fx = { 17f, 10f, 4f, -3f, -10f, -17f };
                    // The fringe runs right to left so that it closes the outline begun at the
                    // left temple. fx and fy are read in pairs and must be equally long.
                    float[] fy = { -8f, -11f, -8f, -12f, -9f, -10f };
                    for (int i = 0; i < fx.Length; i++) pts.Add(hc + new Vec2(fx[i] + sh, fy[i]));
                    if (v == FigureView.DownRight) pts.Add(hc + new Vec2(-12f, 2f));
                    break;
                }
            case FigureView.Right:
                {
                    pts.Add(hc + new Vec2(15f, -10f));
                    for (int i = 0; i <= 9; i++)
                    {
                        // Sweeps from about 58 degrees right of level, over the crown, to a little
                        // below level behind the head. The fixed points after it come back under
                        // the nape and up past the ear to the forehead.
                        float a = -MathF.PI * 0.32f - i * MathF.PI * 0.8f / 9f;
                        float r = i % 2 == 0 ? 22.5f : 26f;
                        pts.Add(hc + new Vec2(MathF.Cos(a) * r, MathF.Sin(a) * r));
                    }
                    pts.Add(hc + new Vec2(-21f, 8f));
                    pts.Add(hc + new Vec2(-15f, 15f));
                    pts.Add(hc + new Vec2(-9f, 6f));
                    pts.Add(hc + new Vec2(-4f, -4f));
                    pts.Add(hc + new Vec2(6f, -9f));
                    break;
                }
            default:
                {
                    // From behind: the hair covers the head down to the nape.
                    float sh = v == FigureView.UpRight ? -3f : 0f;
                    for (int i = 0; i <= 16; i++)
                    {
                        // Three quarters of a circle from the lower left over the top to the lower
                        // right, leaving the gap at the nape, which the four uneven points below
                        // close as ragged ends.
                        float a = MathF.PI * 0.75f + i * MathF.PI * 1.5f / 16f;
                        float r = i % 2 == 0 ? 21.5f : 25f;
                        if (i > 3 && i < 13) r += 0.5f;
                        pts.Add(hc + new Vec2(MathF.Cos(a) * r + sh, MathF.Sin(a) * r - 1f));
                    }
                    pts.Add(hc + new Vec2(8f + sh, 17f));
                    pts.Add(hc + new Vec2(3f + sh, 13f));
                    pts.Add(hc + new Vec2(-2f + sh, 18f));
                    pts.Add(hc + new Vec2(-8f + sh, 14f));
                    break;
                }
        }
        var arr = pts.ToArray();
        p.PolyO(arr, look.hair, 2.5f);
        // A soft highlight on the crown.
        Vec2 hl = v == FigureView.Right ? hc + new Vec2(0f, -15f) : hc + new Vec2(-6f, -15f);
        p.Ellipse(hl, 7f, 3f, Art.HairLight);
    }

    static void Beard(Pen p, FigureView v, Vec2 hc, FigureLook look)
    {
        // Moves the beard sideways to stay beneath the mouth as the head turns.
        float sx = v == FigureView.Down ? 0f : v == FigureView.DownRight ? 8f : 12f;
        var b = new[]
        {
            hc + new Vec2(sx - 13f, 6f), hc + new Vec2(sx - 4f, 15f), hc + new Vec2(sx + 4f, 15f), hc + new Vec2(sx + 13f, 6f),
            hc + new Vec2(sx + 12f, 18f), hc + new Vec2(sx + 5f, 30f), hc + new Vec2(sx, 26f), hc + new Vec2(sx - 5f, 31f), hc + new Vec2(sx - 12f, 18f),
        };
        p.PolyO(b, look.beardColor, 2.5f);
        // The beard's upper edge dips around the mouth, and this line is drawn over it so that the
        // mouth stays visible.
        p.Stroke(new[] { hc + new Vec2(sx - 4f, 12f), hc + new Vec2(sx, 13.5f), hc + new Vec2(sx + 4f, 12f) }, 2f, Art.Outline, false);
    }

    static void Headdress(Pen p, FigureView v, Vec2 hc)
    {
        float sx = v == FigureView.DownRight ? 3f : 0f;
        ColorRgba[] cols = { Art.RedOchre, Art.White, Art.Ochre, Art.White, Art.RedOchre };
        for (int i = 0; i < 5; i++)
        {
            // Fans five feathers around straight up, 0.36 radians apart, so the outer ones tilt
            // about 41 degrees. The loop count must match the number of colours.
            float a = -MathF.PI / 2f + (i - 2) * 0.36f;
            Vec2 root = hc + new Vec2(sx + (i - 2) * 6f, -16f);
            Vec2 dir = new(MathF.Cos(a), MathF.Sin(a));
            Vec2 mid = root + dir * 17f;
            // Centred 17 along the feather with a half-length of 17, so it starts exactly at its
            // root and its tip is 34 away.
            var feather = Pen.EllipsePoints(mid, 17f, 5.5f, a, 20);
            p.PolyO(feather, cols[i], 2.5f);
            p.Line(root + dir * 2f, root + dir * 28f, 1.4f, Art.OutlineSoft);
            p.Ellipse(root + dir * 30f, 3f, 3f, Art.Outline);
        }
        // The band follows the feathers to cover their roots; the wider dark stroke leaves a 2.5
        // pixel outline on both sides.
        p.Stroke(new[] { hc + new Vec2(sx - 21f, -4f), hc + new Vec2(sx - 10f, -13f), hc + new Vec2(sx + 10f, -13f), hc + new Vec2(sx + 21f, -4f) }, 7f + 5f, Art.Outline, false);
        p.Stroke(new[] { hc + new Vec2(sx - 21f, -4f), hc + new Vec2(sx - 10f, -13f), hc + new Vec2(sx + 10f, -13f), hc + new Vec2(sx + 21f, -4f) }, 7f, Art.RedOchre, false);
        for (int i = -1; i <= 1; i++) p.Circle(hc + new Vec2(sx + i * 9f, -12.5f + MathF.Abs(i) * 1.5f), 2f, Art.Bone);
    }
}
