using Cobbleway.Engine;

namespace Cobbleway.Desktop.Rendering;

/// <summary>
/// A CPU canvas that rasterises the game's vector art. Every shape is turned into polygons and
/// filled into a supersampled coverage mask (non-zero winding), then composited once, so strokes
/// made of several pieces do not double their alpha where the pieces overlap. The samples are
/// averaged down to pixels for antialiasing. Only used while baking the atlas.
/// </summary>
public sealed class RasterCanvas : ICanvas
{
    public int width { get; }
    public int height { get; }

    readonly int ss;            // samples per pixel along each axis
    readonly int sw, sh;        // sample grid size
    readonly float[] color;     // premultiplied RGBA per sample
    readonly byte[] mask;
    int maskMinX, maskMinY, maskMaxX, maskMaxY;
    readonly List<Crossing> crossings = new(64);
    readonly List<Vec2> scratch = new(256);
    readonly List<int> contourEnds = new(8);

    struct Crossing
    {
        public float x;
        public int dir;
    }

    public RasterCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Canvas of {width}x{height} pixels");
        this.width = width;
        this.height = height;
        // Big sprites get fewer samples so baking stays within memory.
        long area = (long)width * height;
        ss = area <= 512 * 512 ? 4 : area <= 1024 * 1024 ? 3 : 2;
        sw = width * ss;
        sh = height * ss;
        color = new float[sw * sh * 4];
        mask = new byte[sw * sh];
        ResetMaskBounds();
    }

    public int SamplesPerPixel => ss;

    void ResetMaskBounds()
    {
        maskMinX = int.MaxValue;
        maskMinY = int.MaxValue;
        maskMaxX = -1;
        maskMaxY = -1;
    }

    // ---- ICanvas ---------------------------------------------------------------------------

    public void FillPolygon(ReadOnlySpan<Vec2> points, ColorRgba c)
    {
        if (points.Length < 3 || c.a <= 0f) return;
        scratch.Clear();
        contourEnds.Clear();
        for (int i = 0; i < points.Length; i++) scratch.Add(points[i]);
        contourEnds.Add(scratch.Count);
        MaskContours();
        Composite(c);
    }

    public void FillCircle(Vec2 center, float radius, ColorRgba c) => FillEllipse(center, radius, radius, c);

    public void FillEllipse(Vec2 center, float radiusX, float radiusY, ColorRgba c)
    {
        if (radiusX <= 0f || radiusY <= 0f || c.a <= 0f) return;
        BeginPath();
        AddEllipse(center, radiusX, radiusY, false);
        MaskContours();
        Composite(c);
    }

    public void FillRect(float x, float y, float w, float h, ColorRgba c)
    {
        if (w <= 0f || h <= 0f || c.a <= 0f) return;
        BeginPath();
        scratch.Add(new Vec2(x, y));
        scratch.Add(new Vec2(x + w, y));
        scratch.Add(new Vec2(x + w, y + h));
        scratch.Add(new Vec2(x, y + h));
        contourEnds.Add(scratch.Count);
        MaskContours();
        Composite(c);
    }

    public void FillRoundedRect(float x, float y, float w, float h, float radius, ColorRgba c)
    {
        if (w <= 0f || h <= 0f || c.a <= 0f) return;
        float r = MathF.Max(0f, MathF.Min(radius, MathF.Min(w, h) * 0.5f));
        if (r <= 0.01f) { FillRect(x, y, w, h, c); return; }
        BeginPath();
        int seg = ArcSegments(r) / 4 + 2;
        AddArc(new Vec2(x + w - r, y + r), r, -MathF.PI / 2f, 0f, seg);
        AddArc(new Vec2(x + w - r, y + h - r), r, 0f, MathF.PI / 2f, seg);
        AddArc(new Vec2(x + r, y + h - r), r, MathF.PI / 2f, MathF.PI, seg);
        AddArc(new Vec2(x + r, y + r), r, MathF.PI, MathF.PI * 1.5f, seg);
        contourEnds.Add(scratch.Count);
        MaskContours();
        Composite(c);
    }

    public void StrokePolyline(ReadOnlySpan<Vec2> points, float thickness, ColorRgba c, bool closed)
    {
        if (points.Length < 2 || thickness <= 0f || c.a <= 0f) return;
        float half = thickness * 0.5f;
        int n = points.Length;
        int segments = closed ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            BeginPath();
            AddSegment(points[i], points[(i + 1) % n], half);
            MaskContours();
        }
        // Round joins and caps.
        for (int i = 0; i < n; i++)
        {
            BeginPath();
            AddEllipse(points[i], half, half, false);
            MaskContours();
        }
        Composite(c);
    }

    public void StrokeCircle(Vec2 center, float radius, float thickness, ColorRgba c)
    {
        if (radius <= 0f || thickness <= 0f || c.a <= 0f) return;
        float outer = radius + thickness * 0.5f;
        float inner = radius - thickness * 0.5f;
        BeginPath();
        AddEllipse(center, outer, outer, false);
        if (inner > 0f) AddEllipse(center, inner, inner, true);
        MaskContours();
        Composite(c);
    }

    public void Line(Vec2 a, Vec2 b, float thickness, ColorRgba c)
    {
        if (thickness <= 0f || c.a <= 0f) return;
        float half = thickness * 0.5f;
        BeginPath();
        AddSegment(a, b, half);
        MaskContours();
        BeginPath();
        AddEllipse(a, half, half, false);
        MaskContours();
        BeginPath();
        AddEllipse(b, half, half, false);
        MaskContours();
        Composite(c);
    }

    public void FillRadialGradient(Vec2 center, float radiusX, float radiusY, ColorRgba inner, ColorRgba outer)
    {
        if (radiusX <= 0f || radiusY <= 0f) return;
        float cx = center.x * ss, cy = center.y * ss, rx = radiusX * ss, ry = radiusY * ss;
        int x0 = Math.Max(0, (int)MathF.Floor(cx - rx)), x1 = Math.Min(sw - 1, (int)MathF.Ceiling(cx + rx));
        int y0 = Math.Max(0, (int)MathF.Floor(cy - ry)), y1 = Math.Min(sh - 1, (int)MathF.Ceiling(cy + ry));
        for (int y = y0; y <= y1; y++)
        {
            float dy = (y + 0.5f - cy) / ry;
            for (int x = x0; x <= x1; x++)
            {
                float dx = (x + 0.5f - cx) / rx;
                float d2 = dx * dx + dy * dy;
                if (d2 > 1f) continue;
                Blend(y * sw + x, ColorRgba.Lerp(inner, outer, MathF.Sqrt(d2)));
            }
        }
    }

    // ---- paths -----------------------------------------------------------------------------

    void BeginPath()
    {
        scratch.Clear();
        contourEnds.Clear();
    }

    // Enough segments that the chord error stays well under a sample.
    int ArcSegments(float radius) => Math.Clamp((int)MathF.Ceiling(MathF.Tau * radius * ss / 3f), 12, 720);

    void AddEllipse(Vec2 c, float rx, float ry, bool reverse)
    {
        int n = ArcSegments(MathF.Max(rx, ry));
        for (int i = 0; i < n; i++)
        {
            float t = (reverse ? -i : i) * MathF.Tau / n;
            scratch.Add(new Vec2(c.x + MathF.Cos(t) * rx, c.y + MathF.Sin(t) * ry));
        }
        contourEnds.Add(scratch.Count);
    }

    void AddArc(Vec2 c, float r, float from, float to, int steps)
    {
        for (int i = 0; i <= steps; i++)
        {
            float t = from + (to - from) * i / steps;
            scratch.Add(new Vec2(c.x + MathF.Cos(t) * r, c.y + MathF.Sin(t) * r));
        }
    }

    void AddSegment(Vec2 a, Vec2 b, float half)
    {
        Vec2 d = b - a;
        float len = d.magnitude;
        if (len < 1e-4f) return;
        Vec2 n = new Vec2(-d.y / len, d.x / len) * half;
        scratch.Add(a + n);
        scratch.Add(b + n);
        scratch.Add(b - n);
        scratch.Add(a - n);
        contourEnds.Add(scratch.Count);
    }

    // Scanline fill of every contour in scratch into the mask, non-zero winding over all of them.
    void MaskContours()
    {
        if (contourEnds.Count == 0) return;
        float minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < scratch.Count; i++)
        {
            float y = scratch[i].y * ss;
            if (y < minY) minY = y;
            if (y > maxY) maxY = y;
        }
        int row0 = Math.Max(0, (int)MathF.Ceiling(minY - 0.5f));
        int row1 = Math.Min(sh - 1, (int)MathF.Floor(maxY - 0.5f));
        for (int row = row0; row <= row1; row++)
        {
            float yc = row + 0.5f;
            crossings.Clear();
            int start = 0;
            for (int k = 0; k < contourEnds.Count; k++)
            {
                int end = contourEnds[k];
                for (int i = start; i < end; i++)
                {
                    Vec2 a = scratch[i];
                    Vec2 b = scratch[i + 1 < end ? i + 1 : start];
                    float ay = a.y * ss, by = b.y * ss;
                    if ((ay <= yc && by > yc) || (by <= yc && ay > yc))
                    {
                        float ax = a.x * ss, bx = b.x * ss;
                        float x = ax + (yc - ay) * (bx - ax) / (by - ay);
                        InsertCrossing(x, by > ay ? 1 : -1);
                    }
                }
                start = end;
            }
            int winding = 0;
            for (int i = 0; i < crossings.Count - 1; i++)
            {
                winding += crossings[i].dir;
                if (winding == 0) continue;
                int s0 = Math.Max(0, (int)MathF.Ceiling(crossings[i].x - 0.5f));
                int s1 = Math.Min(sw - 1, (int)MathF.Ceiling(crossings[i + 1].x - 0.5f) - 1);
                if (s1 < s0) continue;
                int rowBase = row * sw;
                for (int s = s0; s <= s1; s++) mask[rowBase + s] = 1;
                if (s0 < maskMinX) maskMinX = s0;
                if (s1 > maskMaxX) maskMaxX = s1;
                if (row < maskMinY) maskMinY = row;
                if (row > maskMaxY) maskMaxY = row;
            }
        }
    }

    void InsertCrossing(float x, int dir)
    {
        int i = crossings.Count;
        crossings.Add(default);
        while (i > 0 && crossings[i - 1].x > x)
        {
            crossings[i] = crossings[i - 1];
            i--;
        }
        crossings[i] = new Crossing { x = x, dir = dir };
    }

    void Composite(ColorRgba c)
    {
        if (maskMaxX < 0) return;
        for (int y = maskMinY; y <= maskMaxY; y++)
        {
            int rowBase = y * sw;
            for (int x = maskMinX; x <= maskMaxX; x++)
            {
                int i = rowBase + x;
                if (mask[i] == 0) continue;
                mask[i] = 0;
                Blend(i, c);
            }
        }
        ResetMaskBounds();
    }

    void Blend(int sample, ColorRgba c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        if (a <= 0f) return;
        int p = sample * 4;
        float keep = 1f - a;
        color[p] = Math.Clamp(c.r, 0f, 1f) * a + color[p] * keep;
        color[p + 1] = Math.Clamp(c.g, 0f, 1f) * a + color[p + 1] * keep;
        color[p + 2] = Math.Clamp(c.b, 0f, 1f) * a + color[p + 2] * keep;
        color[p + 3] = a + color[p + 3] * keep;
    }

    // ---- output ----------------------------------------------------------------------------

    /// <summary>
    /// Averages the samples into straight-alpha RGBA8 pixels at (<paramref name="dx"/>, <paramref name="dy"/>)
    /// of a target image, and gives fully transparent pixels the colour of their neighbours so
    /// bilinear filtering does not pull dark fringes in at the edges.
    /// </summary>
    public void Resolve(byte[] target, int targetWidth, int dx, int dy, int bleedPadding)
    {
        float inv = 1f / (ss * ss);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (int sy = 0; sy < ss; sy++)
                {
                    int p = ((y * ss + sy) * sw + x * ss) * 4;
                    for (int sx = 0; sx < ss; sx++, p += 4)
                    {
                        r += color[p];
                        g += color[p + 1];
                        b += color[p + 2];
                        a += color[p + 3];
                    }
                }
                int o = ((dy + y) * targetWidth + dx + x) * 4;
                if (a <= 0f)
                {
                    target[o] = target[o + 1] = target[o + 2] = target[o + 3] = 0;
                    continue;
                }
                target[o] = ToByte(r / a);
                target[o + 1] = ToByte(g / a);
                target[o + 2] = ToByte(b / a);
                target[o + 3] = ToByte(a * inv);
            }
        }
        Bleed(target, targetWidth, dx - bleedPadding, dy - bleedPadding, width + bleedPadding * 2, height + bleedPadding * 2);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    // A few passes that copy colour (never alpha) into transparent pixels from visible neighbours.
    static void Bleed(byte[] img, int stride, int x0, int y0, int w, int h)
    {
        int rows = img.Length / 4 / stride;
        x0 = Math.Max(0, x0);
        y0 = Math.Max(0, y0);
        int x1 = Math.Min(stride - 1, x0 + w - 1), y1 = Math.Min(rows - 1, y0 + h - 1);
        var filled = new bool[(x1 - x0 + 1) * (y1 - y0 + 1)];
        int bw = x1 - x0 + 1;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                filled[(y - y0) * bw + (x - x0)] = img[(y * stride + x) * 4 + 3] > 0;
        var next = new List<(int x, int y, byte r, byte g, byte b)>();
        for (int pass = 0; pass < 3; pass++)
        {
            next.Clear();
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    if (filled[(y - y0) * bw + (x - x0)]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int oy = -1; oy <= 1; oy++)
                    {
                        int ny = y + oy;
                        if (ny < y0 || ny > y1) continue;
                        for (int ox = -1; ox <= 1; ox++)
                        {
                            int nx = x + ox;
                            if (nx < x0 || nx > x1 || !filled[(ny - y0) * bw + (nx - x0)]) continue;
                            int q = (ny * stride + nx) * 4;
                            r += img[q]; g += img[q + 1]; b += img[q + 2]; n++;
                        }
                    }
                    if (n > 0) next.Add((x, y, (byte)(r / n), (byte)(g / n), (byte)(b / n)));
                }
            }
            if (next.Count == 0) break;
            foreach (var (x, y, r, g, b) in next)
            {
                int q = (y * stride + x) * 4;
                img[q] = r; img[q + 1] = g; img[q + 2] = b;
                filled[(y - y0) * bw + (x - x0)] = true;
            }
        }
    }
}
