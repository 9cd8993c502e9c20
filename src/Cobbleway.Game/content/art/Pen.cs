using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Drawing helper over a sprite canvas: places shapes with an offset, a scale and an optional
/// mirror, and multiplies every colour by a tint, so one drawing routine serves several sprites
/// (a caveman pulling a cart reuses the passenger's figure). Used only while the atlas is baked.
/// </summary>
internal sealed class Pen
{
    public readonly ICanvas canvas;
    public Vec2 origin;
    public float scale = 1f;
    public bool flip;
    public ColorRgba tint = ColorRgba.white;
    readonly Vec2[] buffer = new Vec2[512];

    public Pen(ICanvas canvas) { this.canvas = canvas; }

    public Pen At(Vec2 o, float s = 1f, bool mirror = false)
    {
        origin = o;
        scale = s;
        flip = mirror;
        return this;
    }

    /// <summary>A pen drawing at one of this pen's points, with the same scale, mirror and tint.</summary>
    public Pen Sub(Vec2 local, float extraScale = 1f) => new Pen(canvas) { origin = T(local), scale = scale * extraScale, flip = flip, tint = tint };

    public Vec2 T(Vec2 p) => new(origin.x + (flip ? -p.x : p.x) * scale, origin.y + p.y * scale);
    public Vec2 T(float x, float y) => T(new Vec2(x, y));
    ColorRgba C(ColorRgba c) => c * tint;

    ReadOnlySpan<Vec2> Map(ReadOnlySpan<Vec2> pts)
    {
        int n = Math.Min(pts.Length, buffer.Length);
        for (int i = 0; i < n; i++) buffer[i] = T(pts[i]);
        return new ReadOnlySpan<Vec2>(buffer, 0, n);
    }

    public void Poly(ReadOnlySpan<Vec2> pts, ColorRgba fill) => canvas.FillPolygon(Map(pts), C(fill));
    public void Stroke(ReadOnlySpan<Vec2> pts, float width, ColorRgba col, bool closed = true) =>
        canvas.StrokePolyline(Map(pts), width * scale, C(col), closed);

    /// <summary>A polygon with a soft outline outside its edge.</summary>
    public void PolyO(ReadOnlySpan<Vec2> pts, ColorRgba fill, float outline = 3f)
    {
        if (outline > 0f) Stroke(pts, outline * 2f, Art.Outline, true);
        Poly(pts, fill);
    }

    public void Circle(Vec2 c, float r, ColorRgba fill) => canvas.FillCircle(T(c), r * scale, C(fill));
    public void CircleO(Vec2 c, float r, ColorRgba fill, float outline = 3f)
    {
        if (outline > 0f) canvas.FillCircle(T(c), (r + outline) * scale, C(Art.Outline));
        canvas.FillCircle(T(c), r * scale, C(fill));
    }

    public void Ellipse(Vec2 c, float rx, float ry, ColorRgba fill) => canvas.FillEllipse(T(c), rx * scale, ry * scale, C(fill));
    public void EllipseO(Vec2 c, float rx, float ry, ColorRgba fill, float outline = 3f)
    {
        if (outline > 0f) canvas.FillEllipse(T(c), (rx + outline) * scale, (ry + outline) * scale, C(Art.Outline));
        canvas.FillEllipse(T(c), rx * scale, ry * scale, C(fill));
    }

    public void Line(Vec2 a, Vec2 b, float width, ColorRgba col) => canvas.Line(T(a), T(b), width * scale, C(col));
    /// <summary>A limb: a thick round-capped line with an outline.</summary>
    public void LineO(Vec2 a, Vec2 b, float width, ColorRgba col, float outline = 3f)
    {
        if (outline > 0f) canvas.Line(T(a), T(b), (width + outline * 2f) * scale, C(Art.Outline));
        canvas.Line(T(a), T(b), width * scale, C(col));
    }

    public void Ring(Vec2 c, float r, float width, ColorRgba col) => canvas.StrokeCircle(T(c), r * scale, width * scale, C(col));

    public void Rect(float x, float y, float w, float h, ColorRgba col)
    {
        Vec2 a = T(x, y), b = T(x + w, y + h);
        canvas.FillRect(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Abs(b.x - a.x), MathF.Abs(b.y - a.y), C(col));
    }

    public void RoundRect(float x, float y, float w, float h, float r, ColorRgba col)
    {
        Vec2 a = T(x, y), b = T(x + w, y + h);
        canvas.FillRoundedRect(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Abs(b.x - a.x), MathF.Abs(b.y - a.y), r * scale, C(col));
    }

    public void RoundRectO(float x, float y, float w, float h, float r, ColorRgba col, float outline = 3f)
    {
        RoundRect(x - outline, y - outline, w + outline * 2f, h + outline * 2f, r + outline, Art.Outline);
        RoundRect(x, y, w, h, r, col);
    }

    /// <summary>A soft contact shadow on the ground.</summary>
    public void Shadow(Vec2 c, float rx, float ry, float alpha = 0.38f) =>
        canvas.FillRadialGradient(T(c), rx * scale, ry * scale, C(Art.ShadowInner.WithAlpha(alpha)), C(Art.ShadowOuter));

    public void Glow(Vec2 c, float rx, float ry, ColorRgba inner) =>
        canvas.FillRadialGradient(T(c), rx * scale, ry * scale, C(inner), C(inner.WithAlpha(0f)));

    // ---- point builders ------------------------------------------------------------------------

    public static Vec2[] EllipsePoints(Vec2 c, float rx, float ry, float angle = 0f, int n = 28)
    {
        var pts = new Vec2[n];
        float ca = MathF.Cos(angle), sa = MathF.Sin(angle);
        for (int i = 0; i < n; i++)
        {
            float t = i * MathF.Tau / n;
            float x = MathF.Cos(t) * rx, y = MathF.Sin(t) * ry;
            pts[i] = new Vec2(c.x + x * ca - y * sa, c.y + x * sa + y * ca);
        }
        return pts;
    }

    public static Vec2[] Star(Vec2 c, float outer, float inner, int points, float angle = -MathF.PI / 2f)
    {
        var pts = new Vec2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float t = angle + i * MathF.PI / points;
            pts[i] = new Vec2(c.x + MathF.Cos(t) * r, c.y + MathF.Sin(t) * r);
        }
        return pts;
    }

    /// <summary>A lumpy closed outline around a centre (rocks, bushes): radius varies by a seeded wobble.</summary>
    public static Vec2[] Blob(Vec2 c, float rx, float ry, int n, float wobble, int seed)
    {
        var pts = new Vec2[n];
        for (int i = 0; i < n; i++)
        {
            float t = i * MathF.Tau / n;
            float k = 1f + wobble * Noise(seed * 31 + i);
            pts[i] = new Vec2(c.x + MathF.Cos(t) * rx * k, c.y + MathF.Sin(t) * ry * k);
        }
        return pts;
    }

    /// <summary>A repeatable pseudo-random value in -1..1.</summary>
    public static float Noise(int i)
    {
        uint x = (uint)i * 747796405u + 2891336453u;
        x = ((x >> (int)((x >> 28) + 4u)) ^ x) * 277803737u;
        x = (x >> 22) ^ x;
        return (x & 0xFFFF) / 32767.5f - 1f;
    }

    public static Vec2 Lerp(Vec2 a, Vec2 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);
    public static Vec2 Rot(Vec2 v, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vec2(v.x * c - v.y * s, v.x * s + v.y * c);
    }
}

/// <summary>
/// Projection of a small 3D model (u along an isometric axis, v across it, h up) onto a sprite,
/// so carts and animals drawn along a diagonal keep the town's 2:1 ground.
/// </summary>
internal readonly struct Iso
{
    public readonly Vec2 origin;
    public readonly Vec2 a;     // screen pixels per unit of u
    public readonly Vec2 b;     // screen pixels per unit of v
    public readonly float h;    // screen pixels per unit of height

    public Iso(Vec2 origin, Vec2 a, Vec2 b, float h) { this.origin = origin; this.a = a; this.b = b; this.h = h; }

    /// <summary>Facing down-right (up = false) or up-right (up = true); v points to the viewer's side.</summary>
    public static Iso Diagonal(Vec2 origin, bool up, float ppu)
    {
        const float cx = 0.8944272f, cy = 0.4472136f;
        Vec2 a = up ? new Vec2(cx, -cy) * ppu : new Vec2(cx, cy) * ppu;
        // v points towards the viewer: down-left when driving down-right, down-right when driving up-right.
        Vec2 b = up ? new Vec2(cx, cy) * ppu : new Vec2(-cx, cy) * ppu;
        return new Iso(origin, a, b, ppu);
    }

    public Vec2 P(float u, float v, float z) => new(origin.x + a.x * u + b.x * v, origin.y + a.y * u + b.y * v - h * z);
    /// <summary>Screen depth of a ground point: larger is nearer the viewer.</summary>
    public float Depth(float u, float v) => a.y * u + b.y * v;
}
