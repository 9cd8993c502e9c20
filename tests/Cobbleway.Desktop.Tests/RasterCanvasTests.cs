/*
 * Draws shapes on a RasterCanvas, resolves them to RGBA bytes and checks coverage, blending,
 * clipping, padding and reuse. Most tests go through Draw, which makes a canvas, runs the drawing
 * and reads it back with Pixels; Alpha then picks out single pixels. Shape and clipping cases come
 * from tables of drawings with their expected area or pixel box. Half-transparent colours serve to
 * expose overlaps: a pixel painted once has alpha 128, and one painted twice would have about 191.
 */
using Cobbleway.Desktop.Rendering;
using Cobbleway.Engine;

namespace Cobbleway.Desktop.Tests;

public class RasterCanvasTests
{
    static readonly ColorRgba Red = new(1f, 0f, 0f, 1f);
    static readonly ColorRgba Blue = new(0f, 0f, 1f, 1f);
    /// <summary>
    /// Half alpha resolves to 128, as 0.5 × 255 = 127.5 is rounded up.
    /// </summary>
    static readonly ColorRgba HalfRed = new(1f, 0f, 0f, 0.5f);

    /// <summary>The canvas as straight-alpha RGBA8 of its own size.</summary>
    static byte[] Pixels(RasterCanvas canvas)
    {
        var px = new byte[canvas.width * canvas.height * 4];
        // No offset and no padding, with the canvas width as the stride, so the buffer holds
        // exactly the canvas and no bleed around it.
        canvas.Resolve(px, canvas.width, 0, 0, 0);
        return px;
    }

    /// <summary>
    /// Four bytes a pixel with alpha last: at width 10, pixel (2,3) has its alpha at (3 × 10 + 2) ×
    /// 4 + 3 = 131.
    /// </summary>
    static byte Alpha(byte[] px, int width, int x, int y) => px[(y * width + x) * 4 + 3];

    static byte[] Draw(int w, int h, Action<ICanvas> draw)
    {
        var canvas = new RasterCanvas(w, h);
        draw(canvas);
        return Pixels(canvas);
    }

    // A rect covers whole pixels fully, and a pixel cut by an edge by the share of its samples
    // inside; the pixels beyond the edge stay empty.
    [Theory]
    [InlineData(2.0f, 255)]
    [InlineData(2.5f, 128)]
    [InlineData(2.25f, 191)]
    [InlineData(2.75f, 64)]
    public void RectEdgesAreAntialiasedByCoverage(float left, int edgeAlpha)
    {
        const int w = 10, h = 10;
        // The width shrinks as the left edge moves, so the right edge stays at 6 and only column 2
        // is partly covered. With left = 2.25 it is three quarters covered: 0.75 × 255 = 191.25,
        // giving 191.
        var px = Draw(w, h, c => c.FillRect(left, 3f, 6f - left, 4f, Red));
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int expected = y < 3 || y >= 7 || x < 2 || x >= 6 ? 0 : x == 2 ? edgeAlpha : 255;
                Assert.True(expected == Alpha(px, w, x, y), $"pixel ({x},{y}): alpha {Alpha(px, w, x, y)}, expected {expected}");
            }
        }
    }

    [Fact]
    public void CircleIsSolidInsideEmptyOutsideAndSoftOnItsRim()
    {
        const int size = 20;
        const float cx = 10f, cy = 10f, r = 6f;
        var px = Draw(size, size, c => c.FillCircle(new Vec2(cx, cy), r, Red));
        int soft = 0;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance from the circle's centre to the pixel's nearest and farthest points.
                float nx = Math.Clamp(cx, x, x + 1) - cx, ny = Math.Clamp(cy, y, y + 1) - cy;
                // The farthest point of a pixel is one of its corners, so the larger distance is
                // taken on each axis. Pixel (10,10) has near 0 and far about 1.41, well inside;
                // pixel (16,10) has near 6 and far about 7.07, so it lies on the rim.
                float fx = Math.Max(Math.Abs(x - cx), Math.Abs(x + 1 - cx)), fy = Math.Max(Math.Abs(y - cy), Math.Abs(y + 1 - cy));
                float near = MathF.Sqrt(nx * nx + ny * ny), far = MathF.Sqrt(fx * fx + fy * fy);
                byte a = Alpha(px, size, x, y);
                // The margin of 0.2 allows for the sample grid. Pixels between the two limits may
                // have any alpha and only count as soft when partly covered.
                if (far <= r - 0.2f) Assert.True(a == 255, $"inside pixel ({x},{y}) has alpha {a}");
                else if (near >= r + 0.2f) Assert.True(a == 0, $"outside pixel ({x},{y}) has alpha {a}");
                else if (a is > 0 and < 255) soft++;
            }
        }
        Assert.True(soft >= 20, $"only {soft} rim pixels are partly covered");
    }

    /// <summary>
    /// Each row gives a drawing, its exact area and the length of its outline, which sets how much
    /// error is allowed. All shapes must fit the 30x30 canvas of the test, or clipping would lower
    /// the covered area.
    /// </summary>
    public static IEnumerable<object[]> ShapeAreas()
    {
        yield return Case("rect", c => c.FillRect(3.3f, 4.6f, 17.1f, 9.7f, Red), 17.1f * 9.7f, 2f * (17.1f + 9.7f));
        // Half the cross product of the two sides from the first corner, (26,3) and (7,25): (650 -
        // 21) / 2 = 314.5. The roots are the three side lengths.
        yield return Case("triangle", c => c.FillPolygon(new[] { new Vec2(2f, 2f), new Vec2(28f, 5f), new Vec2(9f, 27f) }, Red), 0.5f * MathF.Abs(26f * 25f - 3f * 7f), MathF.Sqrt(685f) + MathF.Sqrt(845f) + MathF.Sqrt(674f));
        // Area about 283.5 and outline about 59.7, so the allowed error is 0.5 + 59.7 / 16, about
        // 4.2 pixels.
        yield return Case("circle", c => c.FillCircle(new Vec2(15.3f, 14.8f), 9.5f, Red), MathF.PI * 9.5f * 9.5f, MathF.Tau * 9.5f);
        // The outline of an ellipse is approximated here, which is enough as it only feeds the
        // tolerance.
        yield return Case("ellipse", c => c.FillEllipse(new Vec2(15f, 15f), 12f, 5.5f, Red), MathF.PI * 12f * 5.5f, MathF.Tau * MathF.Sqrt((144f + 30.25f) / 2f));
        // Rounding takes (4 - π) × r² from the rectangle: 280 - 13.7 = 266.3. The straight sides
        // lose 8 × r = 32, and the four corners together add one full circle of outline.
        yield return Case("rounded rect", c => c.FillRoundedRect(4f, 6f, 20f, 14f, 4f, Red), 20f * 14f - (4f - MathF.PI) * 16f, 2f * (20f + 14f) - 32f + MathF.Tau * 4f);
        // The stroke is centred on the radius, so a thickness of 3 at radius 9 runs from 7.5 to
        // 10.5, with both rims in the outline.
        yield return Case("ring", c => c.StrokeCircle(new Vec2(15f, 15f), 9f, 3f, Red), MathF.PI * (10.5f * 10.5f - 7.5f * 7.5f), MathF.Tau * (10.5f + 7.5f));
        // The two round caps add up to one circle of radius 1.5 on top of length times thickness.
        yield return Case("line", c => c.Line(new Vec2(5f, 8f), new Vec2(24f, 21f), 3f, Red), MathF.Sqrt(19f * 19f + 13f * 13f) * 3f + MathF.PI * 1.5f * 1.5f, 2f * MathF.Sqrt(19f * 19f + 13f * 13f) + MathF.Tau * 1.5f);
        // A sharp V: the two segments and three round caps/joins overlap at the joint.
        yield return Case("stroke joint", c => c.StrokePolyline(new[] { new Vec2(4f, 4f), new Vec2(15f, 26f), new Vec2(26f, 4f) }, 4f, Red, false), float.NaN, 0f);
    }

    /// <summary>
    /// The order must match the parameters of the test that takes these rows, as they are passed by
    /// position.
    /// </summary>
    static object[] Case(string name, Action<ICanvas> draw, float area, float perimeter) => new object[] { name, draw, area, perimeter };

    // The covered area matches the shape's, and no pixel ends up more opaque than the colour,
    // however the pieces of one shape overlap.
    [Theory]
    [MemberData(nameof(ShapeAreas))]
    public void ShapeCoversItsAreaWithoutDoublingAlpha(string name, Action<ICanvas> draw, float area, float perimeter)
    {
        const int size = 30;
        var canvas = new RasterCanvas(size, size);
        // Halving the alpha makes overlaps visible: pieces blended one by one would give 0.5 + 0.5
        // × 0.5 = 0.75, or 191, while an opaque colour would stay at 255 and hide it.
        var half = new AlphaScaled(canvas, 0.5f);
        draw(half);
        var px = Pixels(canvas);
        float covered = 0f;
        int max = 0;
        for (int i = 3; i < px.Length; i += 4)
        {
            // A fully covered pixel has alpha 128 here, so it counts as one pixel and an edge
            // pixel as its share.
            covered += px[i] / 128f;
            max = Math.Max(max, px[i]);
        }
        Assert.True(max <= 128, $"{name}: a pixel reached alpha {max} from a colour of alpha 128");
        Assert.True(max == 128, $"{name}: no pixel is fully covered");
        // Edges snap to a quarter-pixel sample grid, so the error grows with the outline, not the area.
        if (!float.IsNaN(area)) Assert.True(Math.Abs(covered - area) <= 0.5f + perimeter / 16f, $"{name}: covers {covered:0.00} px, expected {area:0.00}");
    }

    // The centre of a pentagram is wound twice; under non-zero winding it is filled once.
    [Fact]
    public void SelfOverlappingPolygonIsFilledOnce()
    {
        const int size = 40;
        var star = new Vec2[5];
        for (int i = 0; i < 5; i++)
        {
            // Steps of two fifths of a turn join every second point of the pentagon, which makes
            // the edges cross. The first point is straight up, at (20,2), as y runs downwards.
            float t = -MathF.PI / 2f + i * 2f * MathF.Tau / 5f;
            star[i] = new Vec2(20f + MathF.Cos(t) * 18f, 20f + MathF.Sin(t) * 18f);
        }
        var px = Draw(size, size, c => c.FillPolygon(star, HalfRed));
        // The centre is wound twice and the pixel at (20,6), in the top spike, once; both must be
        // 128. An even-odd rule would leave the centre empty.
        Assert.Equal(128, Alpha(px, size, 20, 20));
        Assert.Equal(128, Alpha(px, size, 20, 6));
    }

    // A line of no length is a round dot from its two caps, drawn once.
    [Fact]
    public void ZeroLengthLineIsOneDot()
    {
        var px = Draw(10, 10, c => c.Line(new Vec2(5f, 5f), new Vec2(5f, 5f), 4f, HalfRed));
        // Both pixels touch the dot's centre and lie wholly within its radius of 2, so two caps
        // blended apart would show here as 191.
        Assert.Equal(128, Alpha(px, 10, 5, 5));
        Assert.Equal(128, Alpha(px, 10, 4, 4));
        Assert.Equal(0, Alpha(px, 10, 0, 0));
    }

    [Fact]
    public void ColoursBlendSourceOverAndResolveToStraightAlpha()
    {
        const int w = 4, h = 1;
        var px = Draw(w, h, c =>
        {
            // Blue covers columns 0 and 1 and half red columns 1 and 2, so the row shows each
            // colour alone, the overlap and an untouched pixel. In the overlap each colour has
            // weight one half, and the alpha is 0.5 + 0.5 = 1.
            c.FillRect(0f, 0f, 2f, 1f, Blue);
            c.FillRect(1f, 0f, 2f, 1f, HalfRed);
        });
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, px[0..4]);         // blue alone
        Assert.Equal(new byte[] { 128, 0, 128, 255 }, px[4..8]);       // half red over blue
        Assert.Equal(new byte[] { 255, 0, 0, 128 }, px[8..12]);        // half red alone keeps its full colour
        Assert.Equal(0, px[15]);                                        // untouched: transparent
    }

    [Fact]
    public void RadialGradientRunsFromInnerToOuterInsideItsRadius()
    {
        const int size = 21;
        var inner = new ColorRgba(1f, 1f, 1f, 1f);
        var outer = new ColorRgba(1f, 1f, 1f, 0f);
        // The centre 10.5 is the middle of pixel 10, so pixel 14 is 4 away, half the radius, and
        // pixel 19 is 9 away, outside it. Half alpha is 127.5, so rounding either way is accepted.
        var px = Draw(size, size, c => c.FillRadialGradient(new Vec2(10.5f, 10.5f), 8f, 8f, inner, outer));
        Assert.Equal(255, Alpha(px, size, 10, 10));
        int a4 = Alpha(px, size, 14, 10), a6 = Alpha(px, size, 16, 10);
        Assert.InRange(a4, 127, 128);                       // half-way out
        Assert.True(a6 < a4 && a6 > 0);
        Assert.Equal(0, Alpha(px, size, 19, 10));           // beyond the radius
        Assert.Equal(0, Alpha(px, size, 0, 0));
    }

    public static IEnumerable<object[]> ClippedShapes()
    {
        // Shapes running off an edge of a 12x12 canvas, and the pixel box (inclusive) they may ink.
        yield return Clip("rect off the right", c => c.FillRect(8f, 4f, 40f, 3f, Red), 8, 4, 11, 6);
        // It ends at -30 + 33 = 3, leaving columns 0 to 2 to be inked.
        yield return Clip("rect off the left", c => c.FillRect(-30f, 4f, 33f, 3f, Red), 0, 4, 2, 6);
        yield return Clip("rect off the top", c => c.FillRect(4f, -20f, 3f, 23f, Red), 4, 0, 6, 2);
        yield return Clip("rect off the bottom", c => c.FillRect(4f, 9f, 3f, 50f, Red), 4, 9, 6, 11);
        // The box is a limit, not a demand: the circle only touches y = 9, so row 9 may stay
        // empty.
        yield return Clip("circle on the right edge", c => c.FillCircle(new Vec2(12f, 6f), 3f, Red), 9, 3, 11, 9);
        yield return Clip("circle on a corner", c => c.FillCircle(new Vec2(0f, 12f), 4f, Red), 0, 8, 3, 11);
        yield return Clip("line far out of the box", c => c.Line(new Vec2(9f, 2f), new Vec2(500f, 2f), 2f, Red), 8, 1, 11, 2);
        // Every corner and edge lies outside the canvas, yet the whole inside must count as
        // covered.
        yield return Clip("polygon around the box", c => c.FillPolygon(new[] { new Vec2(-100f, -100f), new Vec2(100f, -100f), new Vec2(100f, 100f), new Vec2(-100f, 100f) }, Red), 0, 0, 11, 11);
        yield return Clip("ring cut by the bottom edge", c => c.StrokeCircle(new Vec2(6f, 13f), 4f, 2f, Red), 1, 8, 11, 11);
        yield return Clip("gradient off the right", c => c.FillRadialGradient(new Vec2(13f, 6f), 4f, 2f, Red, Red), 9, 4, 11, 7);
        // A box of -1 allows no pixel at all, and it also switches off the check that something
        // was drawn.
        yield return Clip("everything outside", c =>
        {
            c.FillRect(20f, 20f, 5f, 5f, Red);
            c.FillCircle(new Vec2(-10f, 6f), 3f, Red);
            c.Line(new Vec2(-5f, -5f), new Vec2(30f, -5f), 2f, Red);
            c.FillRadialGradient(new Vec2(30f, 30f), 3f, 3f, Red, Red);
        }, -1, -1, -1, -1);
    }

    static object[] Clip(string name, Action<ICanvas> draw, int x0, int y0, int x1, int y1) => new object[] { name, draw, x0, y0, x1, y1 };

    // Whatever runs past the sprite box is cut off there: nothing wraps onto the next row or
    // the other side, and the part inside is still drawn.
    [Theory]
    [MemberData(nameof(ClippedShapes))]
    public void ShapesAreClippedToTheBox(string name, Action<ICanvas> draw, int x0, int y0, int x1, int y1)
    {
        // Must stay the canvas size that the boxes in ClippedShapes were worked out for.
        const int size = 12;
        var px = Draw(size, size, draw);
        int inked = 0;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                byte a = Alpha(px, size, x, y);
                bool allowed = x >= x0 && x <= x1 && y >= y0 && y <= y1;
                if (!allowed) Assert.True(a == 0, $"{name}: pixel ({x},{y}) outside ({x0},{y0})-({x1},{y1}) has alpha {a}");
                else if (a > 0) inked++;
            }
        }
        // Without this, a canvas that dropped any shape crossing its edge would pass.
        if (x0 >= 0) Assert.True(inked > 0, $"{name}: nothing drawn inside the box");
    }

    [Fact]
    public void ResolveWritesOnlyItsBoxAndPaddingAndBleedsColourIntoTransparentNeighbours()
    {
        // Resolve may write columns 3 to 10 and rows 2 to 8: the 4x3 sprite at (5,4) with two
        // texels around it.
        const int tw = 16, th = 12, dx = 5, dy = 4, pad = 2;
        var canvas = new RasterCanvas(4, 3);
        canvas.FillRect(0f, 0f, 1f, 1f, Red);            // one red pixel in the top-left corner
        var target = new byte[tw * th * 4];
        // The 7s mark untouched texels, so even a write of transparent black outside the box would
        // be noticed.
        for (int i = 0; i < target.Length; i += 4) { target[i] = 7; target[i + 1] = 7; target[i + 2] = 7; target[i + 3] = 0; }
        canvas.Resolve(target, tw, dx, dy, pad);

        byte[] At(int x, int y) => target.AsSpan((y * tw + x) * 4, 4).ToArray();
        for (int y = 0; y < th; y++)
            for (int x = 0; x < tw; x++)
                if (x < dx - pad || x >= dx + 4 + pad || y < dy - pad || y >= dy + 3 + pad)
                    Assert.Equal(new byte[] { 7, 7, 7, 0 }, At(x, y));

        Assert.Equal(new byte[] { 255, 0, 0, 255 }, At(dx, dy));
        // Neighbours of the red pixel, inside the sprite and in the padding, take its colour with no alpha.
        Assert.Equal(new byte[] { 255, 0, 0, 0 }, At(dx + 1, dy + 1));
        // This texel is in the padding, diagonally off the corner, so the bleed must cross the
        // sprite's own edge.
        Assert.Equal(new byte[] { 255, 0, 0, 0 }, At(dx - 1, dy - 1));
        // Two pixels away the sprite's own area is plain transparent.
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, At(dx + 2, dy));
    }

    [Fact]
    public void ResetClearsForTheNextSpriteOfAnySize()
    {
        var canvas = new RasterCanvas(16, 16);
        canvas.FillRect(0f, 0f, 16f, 16f, Red);
        // Going smaller after filling the canvas checks that no old pixels stay behind; the later
        // Reset to 40x30 goes beyond the first size, with a shape drawn in between.
        canvas.Reset(6, 5);
        Assert.All(Pixels(canvas), b => Assert.Equal(0, b));
        canvas.FillCircle(new Vec2(3f, 2.5f), 1.5f, Blue);
        canvas.Reset(40, 30);
        Assert.All(Pixels(canvas), b => Assert.Equal(0, b));
        canvas.FillRect(10f, 10f, 2f, 2f, Red);
        var px = Pixels(canvas);
        Assert.Equal(255, Alpha(px, 40, 11, 11));
        // The alphas add up to four opaque pixels, the 2x2 square and nothing else, so leftovers
        // anywhere would raise the sum.
        Assert.Equal(4 * 255, px.Where((_, i) => i % 4 == 3).Sum(b => b));
    }

    /// <summary>Hands every colour on at a fraction of its alpha, so the same drawing can be checked for doubled alpha.</summary>
    sealed class AlphaScaled(ICanvas inner, float k) : ICanvas
    {
        public int width => inner.width;
        public int height => inner.height;
        /// <summary>
        /// Scales only the alpha and leaves the colour as it is. Each drawing method must pass its
        /// colours through here, or the limit of 128 in the area test would no longer hold for that
        /// shape.
        /// </summary>
        ColorRgba S(ColorRgba c) => new(c.r, c.g, c.b, c.a * k);
        public void FillPolygon(ReadOnlySpan<Vec2> points, ColorRgba color) => inner.FillPolygon(points, S(color));
        public void FillCircle(Vec2 center, float radius, ColorRgba color) => inner.FillCircle(center, radius, S(color));
        public void FillEllipse(Vec2 center, float radiusX, float radiusY, ColorRgba color) => inner.FillEllipse(center, radiusX, radiusY, S(color));
        public void FillRect(float x, float y, float w, float h, ColorRgba color) => inner.FillRect(x, y, w, h, S(color));
        public void FillRoundedRect(float x, float y, float w, float h, float radius, ColorRgba color) => inner.FillRoundedRect(x, y, w, h, radius, S(color));
        public void StrokePolyline(ReadOnlySpan<Vec2> points, float thickness, ColorRgba color, bool closed) => inner.StrokePolyline(points, thickness, S(color), closed);
        public void StrokeCircle(Vec2 center, float radius, float thickness, ColorRgba color) => inner.StrokeCircle(center, radius, thickness, S(color));
        public void Line(Vec2 a, Vec2 b, float thickness, ColorRgba color) => inner.Line(a, b, thickness, S(color));
        public void FillRadialGradient(Vec2 center, float radiusX, float radiusY, ColorRgba i, ColorRgba o) => inner.FillRadialGradient(center, radiusX, radiusY, S(i), S(o));
    }
}
