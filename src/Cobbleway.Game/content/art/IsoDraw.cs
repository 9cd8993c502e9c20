using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Boxes, roofs and discs in the town's isometric projection. u runs up-right, v down-right,
/// z up; the faces seen are the top, the u0 face (towards the lower left) and the v1 face
/// (towards the lower right).
/// </summary>
internal static class IsoDraw
{
    public static Iso Town(float ppu = ArtNames.PixelsPerUnit) =>
        new(Vec2.zero, new Vec2(0.8944272f, -0.4472136f) * ppu, new Vec2(0.8944272f, 0.4472136f) * ppu, ppu);

    public static void Quad(Pen p, Iso s, Vec2 a, Vec2 b, Vec2 c, Vec2 d, ColorRgba col, float outline = 3f)
    {
        var q = new[] { a, b, c, d };
        if (outline > 0f) p.PolyO(q, col, outline);
        else p.Poly(q, col);
    }

    public static void Box(Pen p, Iso s, float u0, float u1, float v0, float v1, float z0, float z1,
        ColorRgba top, ColorRgba left, ColorRgba right, float outline = 3f)
    {
        // Outline the silhouette once, then the faces, so edges between faces stay thin.
        var sil = new[]
        {
            s.P(u0, v0, z1), s.P(u1, v0, z1), s.P(u1, v1, z1), s.P(u1, v1, z0), s.P(u0, v1, z0), s.P(u0, v0, z0),
        };
        if (outline > 0f) p.Stroke(sil, outline * 2f, Art.Outline, true);
        p.Poly(new[] { s.P(u0, v0, z0), s.P(u0, v1, z0), s.P(u0, v1, z1), s.P(u0, v0, z1) }, left);
        p.Poly(new[] { s.P(u0, v1, z0), s.P(u1, v1, z0), s.P(u1, v1, z1), s.P(u0, v1, z1) }, right);
        p.Poly(new[] { s.P(u0, v0, z1), s.P(u1, v0, z1), s.P(u1, v1, z1), s.P(u0, v1, z1) }, top);
        if (outline > 0f)
        {
            p.Line(s.P(u0, v1, z0), s.P(u0, v1, z1), outline * 0.6f, Art.Outline);
            p.Line(s.P(u0, v1, z1), s.P(u1, v1, z1), outline * 0.6f, Art.Outline);
            p.Line(s.P(u0, v1, z1), s.P(u0, v0, z1), outline * 0.6f, Art.Outline);
        }
    }

    /// <summary>A gable roof with its ridge along u, eaves at height ze, ridge at zr, overhanging by o.</summary>
    public static void GableRoofU(Pen p, Iso s, float u0, float u1, float v0, float v1, float ze, float zr, float o,
        ColorRgba near, ColorRgba gable, ColorRgba far, ColorRgba stripe)
    {
        float vm = (v0 + v1) * 0.5f;
        float a0 = u0 - o, a1 = u1 + o, b0 = v0 - o, b1 = v1 + o;
        float zd = (zr - ze) * o / ((v1 - v0) * 0.5f);
        Quad(p, s, s.P(a0, vm, zr), s.P(a1, vm, zr), s.P(a1, b0, ze - zd), s.P(a0, b0, ze - zd), far);
        // The gable wall under the roof's end.
        p.PolyO(new[] { s.P(u0, v0, ze), s.P(u0, v1, ze), s.P(u0, vm, zr - 0.05f) }, gable, 2.5f);
        Quad(p, s, s.P(a0, vm, zr), s.P(a1, vm, zr), s.P(a1, b1, ze - zd), s.P(a0, b1, ze - zd), near);
        // Thatch strokes down the near slope.
        int n = (int)((a1 - a0) * 6f);
        for (int i = 1; i < n; i++)
        {
            float u = a0 + (a1 - a0) * i / n;
            p.Line(s.P(u, vm + 0.05f, zr - 0.03f), s.P(u, b1 - 0.05f, ze - zd + 0.05f), 2f, stripe);
        }
        // Edge of the gable end.
        p.Stroke(new[] { s.P(a0, b0, ze - zd), s.P(a0, vm, zr), s.P(a0, b1, ze - zd) }, 7f, stripe, false);
        p.Stroke(new[] { s.P(a0, b0, ze - zd), s.P(a0, vm, zr), s.P(a0, b1, ze - zd) }, 2.5f, Art.Outline, false);
    }

    /// <summary>A disc standing in the u-z plane (a wheel seen from the side) as a polygon.</summary>
    public static Vec2[] DiscU(Iso s, float u, float v, float z, float r, int n = 28)
    {
        var pts = new Vec2[n];
        for (int i = 0; i < n; i++)
        {
            float t = i * MathF.Tau / n;
            pts[i] = s.P(u + MathF.Cos(t) * r, v, z + MathF.Sin(t) * r);
        }
        return pts;
    }

    /// <summary>A disc in the v-z plane.</summary>
    public static Vec2[] DiscV(Iso s, float u, float v, float z, float r, int n = 28)
    {
        var pts = new Vec2[n];
        for (int i = 0; i < n; i++)
        {
            float t = i * MathF.Tau / n;
            pts[i] = s.P(u, v + MathF.Cos(t) * r, z + MathF.Sin(t) * r);
        }
        return pts;
    }

    /// <summary>A flat disc on the ground (or at height z).</summary>
    public static Vec2[] DiscZ(Iso s, float u, float v, float z, float r, int n = 28)
    {
        var pts = new Vec2[n];
        for (int i = 0; i < n; i++)
        {
            float t = i * MathF.Tau / n;
            pts[i] = s.P(u + MathF.Cos(t) * r, v + MathF.Sin(t) * r, z);
        }
        return pts;
    }

    public static Vec2[] Diamond(Iso s, float u0, float u1, float v0, float v1, float z = 0f) =>
        new[] { s.P(u0, v0, z), s.P(u1, v0, z), s.P(u1, v1, z), s.P(u0, v1, z) };
}
