/*
 * Draws the mammoths, birds and cart dino as vector shapes through a Pen. Register turns the
 * mammoth and bird animations into one sprite per frame: the mammoth's numbers are worked out
 * first by MammothFrame and handed to Mammoth, while Bird derives its pose from the animation name
 * and frame as it draws. Dino is not registered here; a caller draws it into its own picture
 * through an Iso projection. Screen y grows downward, so a negative offset raises a part, and
 * within a drawing later calls cover earlier ones.
 */
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>The gate mammoths, the station birds and the little dino that pulls the big carts.</summary>
internal static class CreatureArt
{
    public static void Register(SpriteRegistry s)
    {
        foreach (ArtAnim anim in ArtNames.MammothAnims)
        {
            for (int f = 0; f < anim.frames; f++)
            {
                // The pose is declared inside the loop, so each sprite's draw callback captures
                // its own copy and doesn't depend on the loop counter when it runs.
                MammothPose q = MammothFrame(anim.name, f, anim.frames);
                s.Register(TownArt.Def(ArtNames.Mammoth(anim.name, f), 314, 240, new Vec2(124f, 222f), p => Mammoth(p, q)));
            }
        }
        foreach (ArtAnim anim in ArtNames.BirdAnims)
        {
            for (int f = 0; f < anim.frames; f++)
            {
                string a = anim.name;
                // A for loop has one counter shared by the lambdas made in it. Without this copy,
                // a callback run after the loop would see the final f instead of its own frame.
                int fr = f;
                s.Register(TownArt.Def(ArtNames.Bird(anim.name, f), 208, 152, new Vec2(104f, 140f), p => Bird(p, a, fr)));
            }
        }
    }

    // ---- mammoth -------------------------------------------------------------------------------

    internal struct MammothPose
    {
        /// <summary>
        /// Offsets from a standing mammoth, where all zeros is the rest pose. bob is in pixels,
        /// negative for up; raise, mouth and ear run from 0 to 1; tail runs from -1 to 1; sway is
        /// an angle in radians added to the trunk.
        /// </summary>
        public float bob, raise, mouth, ear, tail, sway;
    }

    /// <summary>
    /// Gives the pose for one frame; an unlisted animation name yields the rest pose. Frames must
    /// be above zero for the cases that divide by it.
    /// </summary>
    internal static MammothPose MammothFrame(string anim, int f, int frames)
    {
        var q = new MammothPose();
        switch (anim)
        {
            case ArtNames.Idle:
                q.bob = f == 1 ? -2f : 0f;
                q.sway = f == 1 ? 0.05f : 0f;
                break;
            case ArtNames.Idle2:
                // One full sine turn over the animation, so the last frame leads back into the
                // first. With 4 frames the sway goes 0, 0.25, 0, -0.25.
                q.sway = MathF.Sin(f * MathF.Tau / frames) * 0.25f;
                q.ear = f % 2 == 1 ? 1f : 0f;
                q.tail = MathF.Sin(f * MathF.Tau / frames);
                break;
            case ArtNames.Open:
                // Counting from f + 1 makes the last frame reach exactly 1. With 4 frames the
                // trunk rises 0.25, 0.5, 0.75, 1, and Close mirrors this with 0.75, 0.5, 0.25, 0,
                // ending at rest.
                q.raise = (f + 1) / (float)frames;
                q.mouth = q.raise;
                q.ear = q.raise;
                break;
            case ArtNames.Close:
                q.raise = 1f - (f + 1) / (float)frames;
                q.mouth = q.raise;
                q.ear = q.raise * 0.5f;
                break;
        }
        return q;
    }

    /// <summary>
    /// Draws a leg whose top is the middle of its upper edge, then three toenails spaced about a
    /// quarter of the width apart, just above the sole.
    /// </summary>
    static void Pillar(Pen p, Vec2 top, float h, float w, ColorRgba col)
    {
        p.RoundRectO(top.x - w * 0.5f, top.y, w, h, w * 0.45f, col, 3f);
        for (int i = -1; i <= 1; i++) p.EllipseO(new Vec2(top.x + i * w * 0.26f, top.y + h - 3f), 4f, 3f, Art.Bone, 1.2f);
    }

    internal static void Mammoth(Pen p, MammothPose q)
    {
        p.Shadow(new Vec2(10f, -2f), 112f, 20f);
        float b = q.bob;
        // Tail and far legs.
        Vec2 tailRoot = new(-86f, -112f + b);
        Vec2 tailTip = tailRoot + new Vec2(-14f + q.tail * 6f, 34f);
        p.LineO(tailRoot, tailTip, 5f, Art.MammothDark, 2.5f);
        p.CircleO(tailTip, 6f, Art.MammothDark, 2.5f);
        // The bob is added to the top and taken off the height, so the sole stays put: -70 + b +
        // 62 - b is -8 whatever b is. The near legs below also end at -8. Changing one number
        // without the other makes the feet slide.
        Pillar(p, new Vec2(-48f, -70f + b), 62f - b, 30f, Art.MammothDark);
        Pillar(p, new Vec2(52f, -70f + b), 62f - b, 30f, Art.MammothDark);
        // A shaggy body with a hump.
        var body = new List<Vec2>();
        for (int i = 0; i <= 20; i++)
        {
            // Runs from pi to two pi, which with y down traces the back from the rump over the top
            // to the chest. The hump term peaks where t + 0.9 is two pi, near x = 52, so the extra
            // height sits toward the head.
            float t = MathF.PI + i * MathF.PI / 20f;
            float hump = MathF.Max(0f, MathF.Cos(t + 0.9f)) * 18f;
            body.Add(new Vec2(-6f + MathF.Cos(t) * 94f, -96f + b + MathF.Sin(t) * (62f + hump)));
        }
        for (int i = 0; i <= 12; i++)
        {
            // Returns from right to left along the belly, continuing the outline where the back
            // ended. Even points hang 10 pixels lower, which makes the shaggy fringe. Reversing
            // the direction would make the polygon cross itself.
            float x = 88f - i * 184f / 12f;
            body.Add(new Vec2(x, -52f + b + (i % 2 == 0 ? 10f : 0f)));
        }
        p.PolyO(body.ToArray(), Art.Mammoth, 3.5f);
        p.Ellipse(new Vec2(-26f, -132f + b), 44f, 16f, Art.MammothLight);
        for (int i = 0; i < 6; i++)
        {
            float x = -70f + i * 24f;
            p.Stroke(new[] { new Vec2(x, -110f + b), new Vec2(x + 4f, -90f + b), new Vec2(x - 2f, -70f + b) }, 2.5f, Art.MammothDark, false);
        }
        Pillar(p, new Vec2(-66f, -66f + b), 58f - b, 32f, Art.Mammoth);
        Pillar(p, new Vec2(30f, -64f + b), 56f - b, 32f, Art.Mammoth);

        // Head, facing down-right.
        Vec2 h = new(78f, -124f + b);
        float earA = q.ear * 0.35f;
        var ear = Pen.EllipsePoints(h + new Vec2(-30f, 4f), 22f, 30f, -0.3f - earA, 20);
        p.PolyO(ear, Art.MammothDark, 3f);
        p.CircleO(h, 42f, Art.Mammoth, 3.5f);
        var tuft = new[] { h + new Vec2(-24f, -34f), h + new Vec2(-10f, -56f), h + new Vec2(-2f, -40f), h + new Vec2(8f, -58f), h + new Vec2(14f, -38f), h + new Vec2(24f, -48f), h + new Vec2(26f, -30f) };
        p.PolyO(tuft, Art.MammothDark, 2.5f);
        p.Ellipse(h + new Vec2(-8f, -18f), 20f, 10f, Art.MammothLight);

        // Mouth opens under the trunk.
        if (q.mouth > 0.05f) p.EllipseO(h + new Vec2(22f, 26f), 13f * q.mouth + 4f, 10f * q.mouth + 2f, Art.RedDark, 2.5f);
        // Tusks curl forward and up.
        for (int side = 0; side < 2; side++)
        {
            Vec2 root = h + new Vec2(side == 0 ? 8f : 26f, 22f);
            var tusk = new List<Vec2>();
            for (int i = 0; i <= 8; i++)
            {
                float t = i / 8f, a = 1.6f - t * 2.7f;
                tusk.Add(root + new Vec2(t * 30f + MathF.Sin(t * 2f) * 6f, t * 8f - MathF.Sin(t * 2.8f) * 18f) + new Vec2(MathF.Cos(a), 0f));
            }
            // Nine points give eight segments, narrowing from 9 to 3.4 pixels. The second pass
            // repaints them without an outline, covering the dark seams where neighbouring
            // segments overlap.
            for (int i = 0; i < 8; i++) p.LineO(tusk[i], tusk[i + 1], 9f - i * 0.8f, Art.Bone, 2.5f);
            for (int i = 0; i < 8; i++) p.Line(tusk[i], tusk[i + 1], 9f - i * 0.8f, i % 3 == 0 ? Art.BoneShade : Art.Bone);
        }
        // The trunk: hanging with a curl, or raised to trumpet.
        Vec2 pt = h + new Vec2(24f, 6f);
        // Angles are in radians with y down: 1.35 points almost straight down, -0.9 up and to the
        // right. The raise value blends between them, and the bend changes sign too, so the curl
        // flips as the trunk lifts.
        float ang = Mathf.Lerp(1.35f, -0.9f, q.raise) + q.sway;
        float bend = Mathf.Lerp(0.07f, -0.22f, q.raise);
        var trunk = new List<Vec2> { pt };
        for (int i = 0; i < 9; i++)
        {
            // Walks nine steps of 9 pixels, turning a little after each one. The turn triples past
            // the sixth step to curl the tip: at rest the last segment has turned by 12 * 0.07 =
            // 0.84, from 1.35 to 2.19, and so points back toward the body.
            pt += new Vec2(MathF.Cos(ang), MathF.Sin(ang)) * 9f;
            trunk.Add(pt);
            ang += bend * (i > 5 ? 3f : 1f);
        }
        // The whole outline goes down before any of the fill, so no dark line crosses the trunk at
        // its joints. The extra 6 pixels of width leave 3 on either side.
        for (int i = 0; i < trunk.Count - 1; i++) p.Line(trunk[i], trunk[i + 1], 20f - i * 1.4f + 6f, Art.Outline);
        for (int i = 0; i < trunk.Count - 1; i++) p.Line(trunk[i], trunk[i + 1], 20f - i * 1.4f, Art.Mammoth);
        for (int i = 1; i < trunk.Count - 2; i += 2) p.Circle(trunk[i] + new Vec2(-3f, 0f), 2f, Art.MammothDark);
        // Friendly eye.
        Vec2 eye = h + new Vec2(10f, -8f);
        // Past 0.6 of the raise the open eye becomes an upward arc, a happy squint while
        // trumpeting.
        if (q.raise > 0.6f) p.Stroke(new[] { eye + new Vec2(-5f, 1f), eye + new Vec2(0f, -3f), eye + new Vec2(5f, 1f) }, 2.5f, Art.Eye, false);
        else { p.Ellipse(eye, 4.4f, 5.4f, Art.Eye); p.Circle(eye + new Vec2(-1.4f, -2f), 1.6f, Art.White); }
        p.Ellipse(h + new Vec2(2f, 8f), 6f, 3.5f, Art.Blush);
    }

    // ---- bird ----------------------------------------------------------------------------------

    internal static void Bird(Pen p, string anim, int f)
    {
        // Any name other than sleep, boost or idle gives an awake bird with folded wings and no
        // bob.
        bool sleep = anim == ArtNames.BirdSleep, boost = anim == ArtNames.BirdBoost;
        float bob = anim == ArtNames.BirdIdle ? (f == 1 ? -2f : 0f) : sleep ? (f == 1 ? 1.5f : 0f) : 0f;
        p.Shadow(new Vec2(0f, -2f), 44f, 8f);
        // Feet.
        p.LineO(new Vec2(-8f, -22f), new Vec2(-10f, -4f), 4f, Art.Ochre, 2f);
        p.LineO(new Vec2(8f, -22f), new Vec2(8f, -4f), 4f, Art.Ochre, 2f);
        // Wings: folded at the sides, or spread and beating.
        if (boost)
        {
            // Wing height over a four-frame beat, multiplied into the tip and elbow offsets. At -1
            // the tip is 30 pixels above the shoulder, at 0.6 it is 18 below; the modulo repeats
            // the beat for longer animations.
            float[] lift = { -1f, -0.3f, 0.6f, -0.3f };
            float l = lift[f % 4];
            for (int side = -1; side <= 1; side += 2)
            {
                Vec2 sh = new(side * 12f, -52f + bob);
                Vec2 tip = sh + new Vec2(side * 82f, 30f * l);
                Vec2 elbow = sh + new Vec2(side * 40f, -22f + 26f * l);
                var wing = new[] { sh, elbow, tip, sh + new Vec2(side * 56f, 16f + 16f * l), sh + new Vec2(side * 30f, 24f), sh + new Vec2(side * 8f, 20f) };
                p.PolyO(wing, Art.PteroWing, 3f);
                p.Line(sh, elbow, 4f, Art.Ptero);
                p.Line(elbow, tip, 3f, Art.Ptero);
            }
        }
        // The body is painted after spread wings, to hide their roots, but before folded ones,
        // which have to lie over its sides.
        var body = Pen.EllipsePoints(new Vec2(0f, -40f + bob), 20f, 24f, 0f, 22);
        p.PolyO(body, Art.Ptero, 3f);
        p.Ellipse(new Vec2(0f, -32f + bob), 12f, 14f, Art.PteroLight);
        if (!boost)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                var wing = new[] { new Vec2(side * 14f, -56f + bob), new Vec2(side * 28f, -46f + bob), new Vec2(side * 26f, -18f + bob), new Vec2(side * 16f, -24f + bob) };
                p.PolyO(wing, Art.PteroWing, 2.5f);
            }
        }
        // Head with its crest and long beak; tucked down while asleep.
        Vec2 h = sleep ? new Vec2(8f, -56f + bob) : new Vec2(6f, -74f + bob);
        float beakA = sleep ? 0.55f : boost ? -0.25f : 0.05f;
        // Unit vectors along the beak and across it, so one set of offsets serves all beak angles.
        // A positive angle tips the beak down; for a level beak bn points down the screen, so
        // subtracting it gives the upper edge.
        Vec2 bd = new(MathF.Cos(beakA), MathF.Sin(beakA));
        Vec2 bn = new(-bd.y, bd.x);
        Vec2 crestTip = h + new Vec2(-34f, -14f);
        p.PolyO(new[] { h + new Vec2(-6f, -10f), crestTip, h + new Vec2(-4f, 2f) }, Art.RedOchre, 2.5f);
        // On even boost frames the beak is drawn as two halves spread apart, so it opens and shuts
        // as the wings beat. The head circle follows and covers the beak's base.
        if (boost && f % 2 == 0)
        {
            p.PolyO(new[] { h + bd * 6f - bn * 6f, h + bd * 44f - bn * 10f, h + bd * 10f }, Art.Ochre, 2.5f);
            p.PolyO(new[] { h + bd * 6f + bn * 4f, h + bd * 40f + bn * 12f, h + bd * 10f }, Art.Ochre, 2.5f);
        }
        else p.PolyO(new[] { h + bd * 6f - bn * 6f, h + bd * 46f, h + bd * 6f + bn * 6f }, Art.Ochre, 2.5f);
        p.CircleO(h, 14f, Art.Ptero, 3f);
        Vec2 eye = h + new Vec2(4f, -3f);
        if (sleep) p.Stroke(new[] { eye + new Vec2(-4f, 0f), eye + new Vec2(0f, 2f), eye + new Vec2(4f, 0f) }, 2f, Art.Eye, false);
        else { p.Circle(eye, 4f, Art.White); p.Circle(eye + new Vec2(1f, 0f), 2.4f, Art.Eye); }
        if (sleep)
        {
            // Little z's floating up.
            for (int k = 0; k < 2; k++)
            {
                float sz = 6f + k * 3f;
                Vec2 z = new(32f + k * 14f, -84f - k * 20f - f * 5f);
                // The four points in this order trace the letter in one stroke; a wide dark stroke
                // beneath a narrower white one makes its outline. Later frames place it 5 pixels
                // higher.
                p.Stroke(new[] { z + new Vec2(-sz, -sz), z + new Vec2(sz, -sz), z + new Vec2(-sz, sz), z + new Vec2(sz, sz) }, 4f + 4f, Art.Outline, false);
                p.Stroke(new[] { z + new Vec2(-sz, -sz), z + new Vec2(sz, -sz), z + new Vec2(-sz, sz), z + new Vec2(sz, sz) }, 4f, Art.White, false);
            }
        }
    }

    // ---- dino ----------------------------------------------------------------------------------

    /// <summary>A little horned dino walking along u, its body's middle at (u, v); frame &lt; 0 stands still.</summary>
    public static void Dino(Pen p, Iso s, float u, float v, int frame, int frames)
    {
        // A negative frame skips the division, so frames is not used when standing still;
        // otherwise it must be above zero.
        float phase = frame < 0 ? 0f : frame * MathF.Tau / frames;
        float bob = frame < 0 ? 0f : MathF.Abs(MathF.Sin(phase)) * 0.02f;
        // Parts are collected with a depth and drawn later, because which one lies in front
        // depends on the projection and not on the order they are built here.
        var parts = new List<(float depth, Action draw)>();
        ColorRgba skin = Art.Dino, dark = Art.DinoDark;
        // Legs: pairs swing in opposite phase.
        for (int i = 0; i < 4; i++)
        {
            // Legs 0 and 1 are at the front, 2 and 3 at the back; even ones are on the lower-v
            // side and get the dark colour. Legs 0 and 3 share a phase, so diagonal pairs step
            // together.
            float lu = u + (i < 2 ? 0.2f : -0.2f), lv = v + (i % 2 == 0 ? -0.13f : 0.13f);
            float sw = frame < 0 ? 0f : MathF.Sin(phase + (i == 0 || i == 3 ? 0f : MathF.PI)) * 0.09f;
            // The lift follows the cosine, which is positive while the sine swing is increasing. A
            // foot is therefore off the ground as it moves forward and planted as it moves back.
            float lift = frame < 0 ? 0f : MathF.Max(0f, MathF.Cos(phase + (i == 0 || i == 3 ? 0f : MathF.PI))) * 0.05f;
            bool far = i % 2 == 0;
            Vec2 top = s.P(lu, lv, 0.32f + bob), foot = s.P(lu + sw, lv, lift);
            // The small bias draws a leg before another part at nearly the same depth, since the
            // sort does not keep the order of equal entries.
            parts.Add((s.Depth(lu, lv) - 0.01f, () =>
            {
                p.LineO(top, foot, 15f, far ? dark : skin, 3f);
                p.EllipseO(foot + new Vec2(3f, 0f), 9f, 5f, far ? dark : skin, 2.5f);
            }
            ));
        }
        // Tail, body, frill and head.
        Vec2 tail0 = s.P(u - 0.3f, v, 0.42f + bob), tail1 = s.P(u - 0.62f, v, 0.2f + bob);
        parts.Add((s.Depth(u - 0.45f, v), () =>
        {
            p.Line(tail0, tail1, 12f + 6f, Art.Outline);
            p.Line(tail0, tail1, 12f, skin);
        }
        ));
        parts.Add((s.Depth(u, v), () =>
        {
            Vec2 c0 = s.P(u - 0.22f, v, 0.45f + bob), c1 = s.P(u + 0.12f, v, 0.48f + bob);
            // Both outline circles come before both fills, so the two circles merge into one
            // silhouette with no line between them.
            p.Circle(c0, 34f + 3f, Art.Outline);
            p.Circle(c1, 36f + 3f, Art.Outline);
            p.Circle(c0, 34f, skin);
            p.Circle(c1, 36f, skin);
            p.Ellipse(Pen.Lerp(c0, c1, 0.5f) + new Vec2(0f, -22f), 30f, 9f, Art.DinoLight);
            foreach (float k in new[] { 0.2f, 0.5f, 0.8f }) p.Ellipse(Pen.Lerp(c0, c1, k) + new Vec2(0f, -6f + 6f * k), 6f, 4f, dark);
            // A harness strap across the back.
            p.Line(Pen.Lerp(c0, c1, 0.55f) + new Vec2(0f, -34f), Pen.Lerp(c0, c1, 0.55f) + new Vec2(0f, 30f), 6f, Art.Leather);
        }
        ));
        Vec2 hc = s.P(u + 0.48f, v, 0.56f + bob);
        Vec2 fr = s.P(u + 0.36f, v, 0.66f + bob);
        // Screen direction of one step along u. Subtracting the projected origin leaves direction
        // alone, and the beak, horns and eye are placed along it so that they face the way the
        // dino walks.
        Vec2 fwd = (s.P(1f, 0f, 0f) - s.P(0f, 0f, 0f)).normalized;
        parts.Add((s.Depth(u + 0.45f, v), () =>
        {
            var frill = Pen.Star(fr, 30f, 24f, 9, 0f);
            p.PolyO(frill, Art.Ochre, 3f);
            p.Circle(fr, 18f, Art.OchreLight);
            p.CircleO(hc, 22f, skin, 3f);
            Vec2 beak = hc + fwd * 20f + new Vec2(0f, 6f);
            p.PolyO(new[] { hc + fwd * 8f + new Vec2(0f, -4f), beak + fwd * 10f, hc + fwd * 6f + new Vec2(0f, 14f) }, Art.DinoLight, 2.5f);
            p.PolyO(new[] { hc + new Vec2(-3f, -16f), hc + fwd * 30f + new Vec2(0f, -30f), hc + new Vec2(6f, -12f) }, Art.Bone, 2f);
            p.PolyO(new[] { beak + new Vec2(-2f, -8f), beak + fwd * 12f + new Vec2(0f, -18f), beak + new Vec2(4f, -6f) }, Art.Bone, 2f);
            Vec2 eye = hc + fwd * 4f + new Vec2(0f, -6f);
            p.Circle(eye, 4.5f, Art.White);
            p.Circle(eye + fwd * 1.2f, 2.8f, Art.Eye);
            p.Ellipse(hc + fwd * 2f + new Vec2(0f, 8f), 5f, 3f, Art.Blush);
        }
        ));
        // Ascending depth, so parts with larger depths are painted last and end up on top.
        parts.Sort((a, b) => a.depth.CompareTo(b.depth));
        foreach (var part in parts) part.draw();
    }
}
