/*
 * Tests DrawCheck.Compare on two small RGBA pictures that start out equal and then differ in
 * chosen bytes. Compare returns how many pixels differ, and its out values give the largest
 * difference and the position of the first such pixel.
 */
using Cobbleway.Desktop.Rendering;

namespace Cobbleway.Desktop.Tests;

public class DrawCheckTests
{
    const int W = 4, H = 3;

    static byte[] Picture(byte r = 100, byte g = 120, byte b = 140, byte a = 255)
    {
        var p = new byte[W * H * 4];
        for (int i = 0; i < W * H; i++) (p[4 * i], p[4 * i + 1], p[4 * i + 2], p[4 * i + 3]) = (r, g, b, a);
        return p;
    }

    [Theory]
    // channel, change, pixels counted
    [InlineData(0, 0, 0)]
    [InlineData(1, DrawCheck.Tolerance, 0)]
    [InlineData(2, -DrawCheck.Tolerance, 0)]
    [InlineData(0, DrawCheck.Tolerance + 1, 1)]
    [InlineData(2, -100, 1)]
    [InlineData(3, -200, 0)]
    public void Counts_only_colour_differences_past_the_tolerance(int channel, int change, int expected)
    {
        byte[] a = Picture(), b = Picture();
        // Pixel (2, 1) starts at byte 4 * (4 + 2) = 24, and channel 0 to 3 picks red, green, blue
        // or alpha.
        int at = 4 * (1 * W + 2) + channel;   // the pixel at (2, 1)
        b[at] = (byte)(b[at] + change);
        int n = DrawCheck.Compare(a, b, W, out int worst, out int x, out int y);
        Assert.Equal(expected, n);
        // With nothing counted, worst, x and y are left unchecked.
        if (expected == 0) return;
        Assert.Equal(Math.Abs(change), worst);
        Assert.Equal((2, 1), (x, y));
    }

    [Fact]
    public void Reports_the_first_differing_pixel_in_reading_order_and_the_worst_level()
    {
        byte[] a = Picture(), b = Picture();
        b[4 * (2 * W + 0)] = 0;          // (0, 2), 100 levels
        // The smaller difference is written second but comes first in reading order, so position
        // and worst level must come from different pixels.
        b[4 * (0 * W + 3) + 1] = 130;    // (3, 0), 10 levels
        int n = DrawCheck.Compare(a, b, W, out int worst, out int x, out int y);
        Assert.Equal(2, n);
        Assert.Equal(100, worst);
        Assert.Equal((3, 0), (x, y));
    }
}
