using Cobbleway.Desktop.Rendering;
using Cobbleway.Engine;

namespace Cobbleway.Desktop.Tests;

public class AtlasPackerTests
{
    const int Pad = AtlasPacker.Padding;

    static List<(int w, int h)> RandomSizes(int seed, int count, int max)
    {
        var rng = new Random(seed);
        var sizes = new List<(int w, int h)>(count);
        for (int i = 0; i < count; i++)
        {
            // Mostly small sprites, some long thin ones, a few big ones.
            int kind = rng.Next(10);
            sizes.Add(kind switch
            {
                0 => (rng.Next(1, max), rng.Next(1, 8)),
                1 => (rng.Next(1, 8), rng.Next(1, max)),
                2 => (rng.Next(max / 2, max), rng.Next(max / 2, max)),
                _ => (rng.Next(1, max / 4), rng.Next(1, max / 4)),
            });
        }
        return sizes;
    }

    /// <summary>Checks every sprite is placed once, inside its page with its padding, and no two padded boxes meet.</summary>
    static void AssertSoundLayout(IReadOnlyList<(int w, int h)> sizes, List<AtlasPacker.Placement> placements, List<(int w, int h)> pages)
    {
        Assert.Equal(sizes.Count, placements.Count);
        Assert.Equal(Enumerable.Range(0, sizes.Count), placements.Select(p => p.index).OrderBy(i => i));
        var byPage = new Dictionary<int, List<(int x0, int y0, int x1, int y1, int index)>>();
        foreach (var p in placements)
        {
            Assert.InRange(p.page, 0, pages.Count - 1);
            var (w, h) = sizes[p.index];
            var (pw, ph) = pages[p.page];
            // The padded box, which the bake's colour bleed writes into.
            int x0 = p.x - Pad, y0 = p.y - Pad, x1 = p.x + w + Pad, y1 = p.y + h + Pad;
            Assert.True(x0 >= 0 && y0 >= 0 && x1 <= pw && y1 <= ph,
                $"sprite {p.index} ({w}x{h}) padded to ({x0},{y0})-({x1},{y1}) leaves page {p.page} of {pw}x{ph}");
            if (!byPage.TryGetValue(p.page, out var boxes)) byPage[p.page] = boxes = new();
            boxes.Add((x0, y0, x1, y1, p.index));
        }
        foreach (var (page, boxes) in byPage)
        {
            boxes.Sort((a, b) => a.x0.CompareTo(b.x0));
            for (int i = 0; i < boxes.Count; i++)
            {
                for (int j = i + 1; j < boxes.Count && boxes[j].x0 < boxes[i].x1; j++)
                {
                    bool overlap = boxes[j].y0 < boxes[i].y1 && boxes[i].y0 < boxes[j].y1;
                    Assert.False(overlap, $"page {page}: padded boxes of sprites {boxes[i].index} and {boxes[j].index} overlap");
                }
            }
        }
    }

    [Theory]
    [InlineData(1, 300, 256, 200)]
    [InlineData(2, 400, 512, 300)]
    [InlineData(3, 250, 2048, 600)]
    [InlineData(4, 300, 128, 124)]     // sprites up to exactly a page with their padding
    public void RandomSpritesAreAllPlacedInsideTheirPagesWithoutOverlaps(int seed, int count, int pageSize, int maxSize)
    {
        var sizes = RandomSizes(seed, count, maxSize + 1);
        var placements = AtlasPacker.Pack(sizes, pageSize, out var pages);
        AssertSoundLayout(sizes, placements, pages);
        Assert.All(pages, p => Assert.Equal((pageSize, pageSize), p));
        long used = sizes.Sum(s => (long)(s.w + 2 * Pad) * (s.h + 2 * Pad));
        Assert.True(used > (long)pageSize * pageSize * (pages.Count - 1) / 3,
            $"{pages.Count} pages for {used} padded pixels of {pageSize}x{pageSize} pages");
    }

    // A sprite too big for a page (with its padding) gets a page of its own, a power of two that holds it.
    [Theory]
    [InlineData(300, 20)]
    [InlineData(20, 300)]
    [InlineData(253, 253)]
    [InlineData(1000, 600)]
    public void SpriteLargerThanAPageGetsItsOwnPage(int w, int h)
    {
        const int pageSize = 256;
        var sizes = new List<(int w, int h)> { (30, 30), (w, h), (40, 10), (w, h) };
        var placements = AtlasPacker.Pack(sizes, pageSize, out var pages);
        AssertSoundLayout(sizes, placements, pages);

        var big = placements.Where(p => p.index is 1 or 3).ToList();
        Assert.NotEqual(big[0].page, big[1].page);
        foreach (var p in big)
        {
            Assert.DoesNotContain(placements, q => q.page == p.page && q.index != p.index);
            var (pw, ph) = pages[p.page];
            Assert.True(pw >= w + 2 * Pad && ph >= h + 2 * Pad);
            Assert.True((pw & (pw - 1)) == 0 && (ph & (ph - 1)) == 0, $"page of {pw}x{ph} is not a power of two");
        }
        // The small ones still share one ordinary page.
        var small = placements.Where(p => p.index is 0 or 2).ToList();
        Assert.Equal(small[0].page, small[1].page);
        Assert.Equal((pageSize, pageSize), pages[small[0].page]);
    }

    [Fact]
    public void NeighboursKeepTwicePaddingBetweenThemAndPaddingFromThePageEdge()
    {
        var sizes = new List<(int w, int h)> { (10, 10), (10, 10), (10, 10) };
        var placements = AtlasPacker.Pack(sizes, 64, out var pages);
        Assert.Single(pages);
        var xs = placements.OrderBy(p => p.x).ToList();
        Assert.Equal(Pad, xs[0].x);
        Assert.Equal(Pad, xs[0].y);
        Assert.Equal(10 + 2 * Pad, xs[1].x - xs[0].x);
        Assert.Equal(10 + 2 * Pad, xs[2].x - xs[1].x);
    }

    [Fact]
    public void NothingToPackMakesNoPages()
    {
        Assert.Empty(AtlasPacker.Pack(new List<(int w, int h)>(), 256, out var pages));
        Assert.Empty(pages);
    }

    // The bake's CPU half: every sprite rasterised and resolved into its placement on the page.
    // Each sprite's pixels, and its colour bleed, stay inside its own padded box.
    [Fact]
    public void BakedSpritesLandInTheirBoxesAndBleedNoFurtherThanTheirPadding()
    {
        var sizes = RandomSizes(7, 120, 40);
        var placements = AtlasPacker.Pack(sizes, 128, out var pages);
        var pixels = pages.Select(p => new byte[p.w * p.h * 4]).ToArray();
        var owner = pages.Select(p => new int[p.w * p.h]).ToArray();
        var canvas = new RasterCanvas(1, 1);
        foreach (var p in placements)
        {
            var (w, h) = sizes[p.index];
            canvas.Reset(w, h);
            // A full box in a colour that names the sprite, so stray pixels can be traced.
            canvas.FillRect(0f, 0f, w, h, ColorRgba.FromBytes((byte)(p.index + 1), (byte)((p.index + 1) >> 8), 200));
            canvas.Resolve(pixels[p.page], pages[p.page].w, p.x, p.y, Pad);
            for (int y = p.y - Pad; y < p.y + h + Pad; y++)
                for (int x = p.x - Pad; x < p.x + w + Pad; x++)
                    owner[p.page][y * pages[p.page].w + x] = p.index + 1;
        }
        for (int pg = 0; pg < pages.Count; pg++)
        {
            var px = pixels[pg];
            for (int i = 0; i < owner[pg].Length; i++)
            {
                int who = px[i * 4] | px[i * 4 + 1] << 8;
                if (px[i * 4 + 2] == 0) continue;          // untouched
                Assert.True(who == owner[pg][i], $"page {pg} pixel {i % pages[pg].w},{i / pages[pg].w} holds sprite {who - 1}, lies in the box of {owner[pg][i] - 1}");
            }
        }
        foreach (var p in placements)
        {
            var (w, h) = sizes[p.index];
            int stride = pages[p.page].w;
            Assert.Equal(255, pixels[p.page][((p.y + h - 1) * stride + p.x + w - 1) * 4 + 3]);
            Assert.Equal(0, pixels[p.page][((p.y - 1) * stride + p.x - 1) * 4 + 3]);
        }
    }

    // Trimming keeps every pixel that shows and one transparent texel around it, and never
    // reaches past the sprite's own box, whatever its neighbours on the page hold.
    [Theory]
    [InlineData(3, 4, 5, 6, 2, 3, 1, 0)]     // a block reaching the bottom: one texel kept where there is room
    [InlineData(0, 0, 10, 10, 0, 0, 0, 0)]   // the whole box shows: nothing to cut
    [InlineData(0, 9, 1, 1, 0, 8, 8, 0)]     // one pixel in a corner
    [InlineData(-1, -1, 0, 0, 0, 0, 0, 0)]   // nothing shows: the box is kept as it is
    public void TrimKeepsWhatShowsAndOneTexelAround(int x, int y, int w, int h, int left, int top, int right, int bottom)
    {
        const int stride = 16, size = 10, at = 3;
        var page = new byte[stride * stride * 4];
        // Neighbours on the page, right against the box, must not count.
        for (int i = 0; i < stride * stride; i++)
        {
            int px = i % stride, py = i / stride;
            bool inside = px >= at && px < at + size && py >= at && py < at + size;
            if (!inside) page[i * 4 + 3] = 255;
        }
        for (int py = y; py >= 0 && py < y + h; py++)
            for (int px = x; px < x + w; px++)
                page[((at + py) * stride + at + px) * 4 + 3] = 40;
        SpriteAtlas.Trim(page, stride, at, at, size, size, out int l, out int t, out int r, out int b);
        Assert.Equal((left, top, right, bottom), (l, t, r, b));
    }
}
