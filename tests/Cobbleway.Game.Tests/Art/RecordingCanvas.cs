/*
 * Stands in for a real drawing surface and measures instead of painting. The drawing calls reduce
 * their shape to a bounding box and end in Box, which counts it, widens the shared bounds, keeps
 * the visible colour and notes bad coordinates. Callers draw first and read the public fields
 * afterwards; nothing resets them, so use one canvas per drawing.
 */
using Cobbleway.Engine;

namespace Halvex.Cobbleway.Tests.Art;

/// <summary>A canvas that keeps the bounds and colours of what is drawn on it.</summary>
sealed class RecordingCanvas : ICanvas
{
    public int width { get; }
    public int height { get; }
    public int shapes;
    /// <summary>
    /// The bounds start inside out, so the first shape replaces them whatever its coordinates are.
    /// With no shape drawn they stay that way.
    /// </summary>
    public float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
    public readonly List<ColorRgba> colors = new();
    public readonly List<string> problems = new();

    public RecordingCanvas(int w, int h) { width = w; height = h; }

    void Box(float x0, float y0, float x1, float y1, ColorRgba c, string what)
    {
        shapes++;
        // MathF.Min and MathF.Max pass NaN on, and a later bounds comparison with NaN is false, so
        // a bad coordinate has to be reported here.
        if (!float.IsFinite(x0) || !float.IsFinite(y0) || !float.IsFinite(x1) || !float.IsFinite(y1)) problems.Add(what + " has a coordinate that is not a number");
        minX = MathF.Min(minX, x0); minY = MathF.Min(minY, y0);
        maxX = MathF.Max(maxX, x1); maxY = MathF.Max(maxY, y1);
        if (c.a > 0f) colors.Add(c);
    }

    void Points(ReadOnlySpan<Vec2> pts, float pad, ColorRgba c, string what)
    {
        // An empty point list does not count as a shape, so a sprite made only of such calls still
        // reads as drawing nothing.
        if (pts.Length == 0) return;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (Vec2 p in pts) { x0 = MathF.Min(x0, p.x); y0 = MathF.Min(y0, p.y); x1 = MathF.Max(x1, p.x); y1 = MathF.Max(y1, p.y); }
        Box(x0 - pad, y0 - pad, x1 + pad, y1 + pad, c, what);
    }

    public void FillPolygon(ReadOnlySpan<Vec2> points, ColorRgba color) => Points(points, 0f, color, "polygon");
    public void FillCircle(Vec2 c, float r, ColorRgba color) => Box(c.x - r, c.y - r, c.x + r, c.y + r, color, "circle");
    public void FillEllipse(Vec2 c, float rx, float ry, ColorRgba color) => Box(c.x - rx, c.y - ry, c.x + rx, c.y + ry, color, "ellipse");
    public void FillRect(float x, float y, float w, float h, ColorRgba color) => Box(x, y, x + w, y + h, color, "rect");
    public void FillRoundedRect(float x, float y, float w, float h, float radius, ColorRgba color) => Box(x, y, x + w, y + h, color, "rounded rect");
    public void StrokePolyline(ReadOnlySpan<Vec2> points, float thickness, ColorRgba color, bool closed) => Points(points, thickness * 0.5f, color, "stroke");
    public void StrokeCircle(Vec2 c, float r, float thickness, ColorRgba color)
    {
        // Half the stroke lies outside the radius: r = 10 with thickness 4 reaches 12 from the
        // centre.
        float o = r + thickness * 0.5f;
        Box(c.x - o, c.y - o, c.x + o, c.y + o, color, "ring");
    }
    public void Line(Vec2 a, Vec2 b, float thickness, ColorRgba color)
    {
        Span<Vec2> pts = stackalloc Vec2[2] { a, b };
        Points(pts, thickness * 0.5f, color, "line");
    }
    public void FillRadialGradient(Vec2 c, float rx, float ry, ColorRgba inner, ColorRgba outer)
    {
        Box(c.x - rx, c.y - ry, c.x + rx, c.y + ry, inner, "gradient");
        // Box has already stored the inner colour, so only a visible outer one is added here.
        if (outer.a > 0f) colors.Add(outer);
    }
}
