using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Cobbleway.Engine;

namespace Cobbleway.Desktop.Rendering;

/// <summary>
/// A CPU canvas that rasterises the game's vector art. Every shape becomes one path of polygons
/// (a stroke's segments, joins and caps included) scanned with non-zero winding on a 4x4 grid of
/// samples per pixel; the samples a shape covers in a pixel give its coverage there, and the
/// shape's colour is blended into the pixel once with that coverage. So edges are antialiased,
/// and overlapping pieces of one shape never double its alpha. Only used while baking the atlas.
/// </summary>
public sealed class RasterCanvas : ICanvas
{
    public int width { get; private set; }
    public int height { get; private set; }

    const int ss = 4;           // samples per pixel along each axis
    const int Full = ss * ss;
    int sw, sh;                 // sample grid size
    float[] color = Array.Empty<float>();   // premultiplied RGBA per pixel
    int[] coverage = Array.Empty<int>();    // samples covered per pixel of the row being scanned
    Vector4 fillColor;
    readonly List<Vec2> scratch = new(256);
    readonly List<int> contourEnds = new(8);
    // Crossings of the current path, bucketed by sample row.
    int[] rowCount = new int[64];
    int[] rowStart = new int[65];
    float[] crossX = new float[256];
    sbyte[] crossDir = new sbyte[256];

    public RasterCanvas(int width, int height) => Reset(width, height);

    /// <summary>Clears the canvas for a sprite of another size, keeping its buffers when they are big enough.</summary>
    public void Reset(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Canvas of {width}x{height} pixels");
        this.width = width;
        this.height = height;
        sw = width * ss;
        sh = height * ss;
        int pixels = width * height;
        if (color.Length < pixels * 4) color = new float[pixels * 4];
        else Array.Clear(color, 0, pixels * 4);
        if (coverage.Length < width) coverage = new int[width];
    }

    // ---- ICanvas ---------------------------------------------------------------------------

    public void FillPolygon(ReadOnlySpan<Vec2> points, ColorRgba c)
    {
        if (points.Length < 3 || c.a <= 0f) return;
        scratch.Clear();
        contourEnds.Clear();
        for (int i = 0; i < points.Length; i++) scratch.Add(points[i]);
        contourEnds.Add(scratch.Count);
        FillPath(c);
    }

    public void FillCircle(Vec2 center, float radius, ColorRgba c) => FillEllipse(center, radius, radius, c);

    public void FillEllipse(Vec2 center, float radiusX, float radiusY, ColorRgba c)
    {
        if (radiusX <= 0f || radiusY <= 0f || c.a <= 0f) return;
        BeginPath();
        AddEllipse(center, radiusX, radiusY, false);
        FillPath(c);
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
        FillPath(c);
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
        FillPath(c);
    }

    public void StrokePolyline(ReadOnlySpan<Vec2> points, float thickness, ColorRgba c, bool closed)
    {
        if (points.Length < 2 || thickness <= 0f || c.a <= 0f) return;
        float half = thickness * 0.5f;
        int n = points.Length;
        int segments = closed ? n : n - 1;
        // Segments plus round joins and caps, all wound the same way: non-zero winding makes
        // them one shape, so overlaps are not drawn twice.
        BeginPath();
        for (int i = 0; i < segments; i++) AddSegment(points[i], points[(i + 1) % n], half);
        for (int i = 0; i < n; i++) AddEllipse(points[i], half, half, false);
        FillPath(c);
    }

    public void StrokeCircle(Vec2 center, float radius, float thickness, ColorRgba c)
    {
        if (radius <= 0f || thickness <= 0f || c.a <= 0f) return;
        float outer = radius + thickness * 0.5f;
        float inner = radius - thickness * 0.5f;
        BeginPath();
        AddEllipse(center, outer, outer, false);
        if (inner > 0f) AddEllipse(center, inner, inner, true);
        FillPath(c);
    }

    public void Line(Vec2 a, Vec2 b, float thickness, ColorRgba c)
    {
        if (thickness <= 0f || c.a <= 0f) return;
        float half = thickness * 0.5f;
        BeginPath();
        AddSegment(a, b, half);
        AddEllipse(a, half, half, false);
        AddEllipse(b, half, half, false);
        FillPath(c);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillRadialGradient(Vec2 center, float radiusX, float radiusY, ColorRgba inner, ColorRgba outer)
    {
        if (radiusX <= 0f || radiusY <= 0f) return;
        // Soft by nature: one look at each pixel's centre is enough.
        int x0 = Math.Max(0, (int)MathF.Floor(center.x - radiusX)), x1 = Math.Min(width - 1, (int)MathF.Ceiling(center.x + radiusX));
        int y0 = Math.Max(0, (int)MathF.Floor(center.y - radiusY)), y1 = Math.Min(height - 1, (int)MathF.Ceiling(center.y + radiusY));
        Span<Vector4> px = MemoryMarshal.Cast<float, Vector4>(color.AsSpan());
        for (int y = y0; y <= y1; y++)
        {
            float dy = (y + 0.5f - center.y) / radiusY;
            for (int x = x0; x <= x1; x++)
            {
                float dx = (x + 0.5f - center.x) / radiusX;
                float d2 = dx * dx + dy * dy;
                if (d2 > 1f) continue;
                ColorRgba c = ColorRgba.Lerp(inner, outer, MathF.Sqrt(d2));
                Vector4 src = Premultiplied(c);
                int i = y * width + x;
                px[i] = src + px[i] * (1f - src.W);
            }
        }
    }

    // ---- paths -----------------------------------------------------------------------------

    // A path's spans on a row never overlap, so each sample counts at most once per shape.
    void FillPath(ColorRgba c)
    {
        if (c.a <= 0f) return;
        fillColor = Premultiplied(c);
        ScanPath();
    }

    static Vector4 Premultiplied(ColorRgba c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return new Vector4(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }

    // Counts the samples s0..s1 (inclusive, one sample row) into their pixels.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Cover(int s0, int s1)
    {
        int p0 = s0 / ss, p1 = s1 / ss;
        if (p0 == p1) { coverage[p0] += s1 - s0 + 1; return; }
        coverage[p0] += ss - (s0 - p0 * ss);
        for (int p = p0 + 1; p < p1; p++) coverage[p] += ss;
        coverage[p1] += s1 - p1 * ss + 1;
    }

    // Blends the shape's colour into one pixel row by the coverage counted there, and clears it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void BlendRow(int y, int x0, int x1)
    {
        Span<Vector4> px = MemoryMarshal.Cast<float, Vector4>(color.AsSpan()).Slice(y * width, width);
        Vector4 src = fillColor;
        const float inv = 1f / Full;
        for (int x = x0; x <= x1; x++)
        {
            int n = coverage[x];
            if (n == 0) continue;
            coverage[x] = 0;
            Vector4 s = n == Full ? src : src * (n * inv);
            px[x] = s + px[x] * (1f - s.W);
        }
    }

    void BeginPath()
    {
        scratch.Clear();
        contourEnds.Clear();
    }

    // Enough segments that a chord strays from the arc by at most a tenth of a sample.
    int ArcSegments(float radius) => Math.Clamp((int)MathF.Ceiling(MathF.PI * MathF.Sqrt(MathF.Max(radius, 0f) * ss / 0.2f)), 12, 512);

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
        // Wound like AddEllipse (positive area with y down), so a stroke's pieces add up instead of cancelling.
        scratch.Add(a - n);
        scratch.Add(b - n);
        scratch.Add(b + n);
        scratch.Add(a + n);
        contourEnds.Add(scratch.Count);
    }

    // Scanline fill of every contour in scratch, non-zero winding over all of them.
    // Each edge drops its crossings into the rows it spans, so the work follows the outline's
    // length rather than rows times edges. (Baking runs once at start, before tiered compilation
    // would get round to optimising these loops, hence the attributes.)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void ScanPath()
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
        if (row1 < row0) return;
        int rows = row1 - row0 + 1;
        if (rowCount.Length < rows) { rowCount = new int[rows * 2]; rowStart = new int[rows * 2 + 1]; }
        Array.Clear(rowCount, 0, rows);

        // Pass 1: how many crossings each row gets.
        int total = 0;
        ForEachEdge(row0, row1, count: true, ref total);
        rowStart[0] = 0;
        for (int r = 0; r < rows; r++) rowStart[r + 1] = rowStart[r] + rowCount[r];
        if (crossX.Length < total) { crossX = new float[total * 2]; crossDir = new sbyte[total * 2]; }
        Array.Clear(rowCount, 0, rows);
        // Pass 2: the crossings themselves.
        ForEachEdge(row0, row1, count: false, ref total);

        // Sample rows by pixel row: count coverage over the pixel's sample rows, then blend.
        for (int py = row0 / ss; py <= row1 / ss; py++)
        {
            int minX = int.MaxValue, maxX = -1;
            int sr0 = Math.Max(row0, py * ss), sr1 = Math.Min(row1, py * ss + ss - 1);
            for (int row = sr0; row <= sr1; row++)
            {
                int r = row - row0;
                int a = rowStart[r], n = rowCount[r];
                if (n < 2) continue;
                SortCrossings(a, n);
                int winding = 0;
                for (int k = 0; k < n - 1; k++)
                {
                    winding += crossDir[a + k];
                    if (winding == 0) continue;
                    int s0 = Math.Max(0, (int)MathF.Ceiling(crossX[a + k] - 0.5f));
                    int s1 = Math.Min(sw - 1, (int)MathF.Ceiling(crossX[a + k + 1] - 0.5f) - 1);
                    if (s1 < s0) continue;
                    Cover(s0, s1);
                    if (s0 / ss < minX) minX = s0 / ss;
                    if (s1 / ss > maxX) maxX = s1 / ss;
                }
            }
            if (maxX >= 0) BlendRow(py, minX, maxX);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void ForEachEdge(int row0, int row1, bool count, ref int total)
    {
        int start = 0;
        for (int k = 0; k < contourEnds.Count; k++)
        {
            int end = contourEnds[k];
            for (int i = start; i < end; i++)
            {
                Vec2 a = scratch[i];
                Vec2 b = scratch[i + 1 < end ? i + 1 : start];
                float ay = a.y * ss, by = b.y * ss;
                if (ay == by) continue;
                sbyte dir = by > ay ? (sbyte)1 : (sbyte)-1;
                float y0 = MathF.Min(ay, by), y1 = MathF.Max(ay, by);
                // Rows whose centre lies in [y0, y1).
                int r0 = Math.Max(row0, (int)MathF.Ceiling(y0 - 0.5f));
                int r1 = Math.Min(row1, (int)MathF.Ceiling(y1 - 0.5f) - 1);
                if (r1 < r0) continue;
                if (count)
                {
                    for (int r = r0; r <= r1; r++) rowCount[r - row0]++;
                    total += r1 - r0 + 1;
                    continue;
                }
                float ax = a.x * ss, slope = (b.x * ss - ax) / (by - ay);
                for (int r = r0; r <= r1; r++)
                {
                    int slot = rowStart[r - row0] + rowCount[r - row0]++;
                    crossX[slot] = ax + (r + 0.5f - ay) * slope;
                    crossDir[slot] = dir;
                }
            }
            start = end;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void SortCrossings(int a, int n)
    {
        for (int i = a + 1; i < a + n; i++)
        {
            float x = crossX[i];
            sbyte d = crossDir[i];
            int j = i - 1;
            while (j >= a && crossX[j] > x)
            {
                crossX[j + 1] = crossX[j];
                crossDir[j + 1] = crossDir[j];
                j--;
            }
            crossX[j + 1] = x;
            crossDir[j + 1] = d;
        }
    }

    // ---- output ----------------------------------------------------------------------------

    /// <summary>
    /// Writes the pixels as straight-alpha RGBA8 at (<paramref name="dx"/>, <paramref name="dy"/>)
    /// of a target image, and gives fully transparent pixels the colour of their neighbours so
    /// bilinear filtering does not pull dark fringes in at the edges.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Resolve(byte[] target, int targetWidth, int dx, int dy, int bleedPadding)
    {
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int p = (y * width + x) * 4;
                float a = color[p + 3];
                int o = ((dy + y) * targetWidth + dx + x) * 4;
                if (a <= 0f)
                {
                    target[o] = target[o + 1] = target[o + 2] = target[o + 3] = 0;
                    continue;
                }
                target[o] = ToByte(color[p] / a);
                target[o + 1] = ToByte(color[p + 1] / a);
                target[o + 2] = ToByte(color[p + 2] / a);
                target[o + 3] = ToByte(a);
            }
        }
        Bleed(target, targetWidth, dx - bleedPadding, dy - bleedPadding, width + bleedPadding * 2, height + bleedPadding * 2);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    // Gives each transparent pixel next to a visible one the average colour of its visible
    // neighbours (alpha stays 0). Bilinear filtering never reaches further than one texel.
    byte[] visible = Array.Empty<byte>();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Bleed(byte[] img, int stride, int x0, int y0, int w, int h)
    {
        int rows = img.Length / 4 / stride;
        x0 = Math.Max(0, x0);
        y0 = Math.Max(0, y0);
        int x1 = Math.Min(stride - 1, x0 + w - 1), y1 = Math.Min(rows - 1, y0 + h - 1);
        int bw = x1 - x0 + 1, bh = y1 - y0 + 1;
        if (bw <= 0 || bh <= 0) return;
        if (visible.Length < bw * bh) visible = new byte[bw * bh];
        for (int y = 0; y < bh; y++)
            for (int x = 0; x < bw; x++)
                visible[y * bw + x] = img[((y0 + y) * stride + x0 + x) * 4 + 3] > 0 ? (byte)1 : (byte)0;
        for (int y = 0; y < bh; y++)
        {
            for (int x = 0; x < bw; x++)
            {
                if (visible[y * bw + x] != 0) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (int oy = -1; oy <= 1; oy++)
                {
                    int ny = y + oy;
                    if ((uint)ny >= (uint)bh) continue;
                    for (int ox = -1; ox <= 1; ox++)
                    {
                        int nx = x + ox;
                        if ((uint)nx >= (uint)bw || visible[ny * bw + nx] == 0) continue;
                        int q = ((y0 + ny) * stride + x0 + nx) * 4;
                        r += img[q]; g += img[q + 1]; b += img[q + 2]; n++;
                    }
                }
                if (n == 0) continue;
                int o = ((y0 + y) * stride + x0 + x) * 4;
                img[o] = (byte)(r / n); img[o + 1] = (byte)(g / n); img[o + 2] = (byte)(b / n);
            }
        }
    }
}
