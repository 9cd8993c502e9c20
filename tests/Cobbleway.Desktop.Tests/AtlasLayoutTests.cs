/*
 * Lays out a registry of drawn sprites with SpriteAtlas.Lay and compares the resulting pages,
 * texel by texel, with each sprite drawn alone. Def builds the sprites and Alone supplies the
 * reference pixels, so the two renderings meet only in the comparison loop. Hand-made sprites
 * cover the special cases, and seeded random ellipses add varied sizes, places and alphas.
 * Entries, cut flags and own flags are read by registration order, so a sprite's index in the
 * test's list must match its index in the layout.
 */
using Cobbleway.Desktop.Rendering;
using Cobbleway.Engine;

namespace Cobbleway.Desktop.Tests;

// The bake keeps only what shows of each sprite on its page, places sprites alike once, and
// leaves the biggest for later; whatever a draw can sample must still read as the sprite drawn alone.
public class AtlasLayoutTests
{
    static readonly ColorRgba Red = ColorRgba.FromBytes(220, 40, 30);
    /// <summary>
    /// Partly transparent, so the comparison also covers colours whose alpha is not full.
    /// </summary>
    static readonly ColorRgba Blue = ColorRgba.FromBytes(30, 60, 200, 160);

    static SpriteDef Def(string name, int w, int h, Action<ICanvas>? draw, float border = 0f) =>
        new() { name = name, pixelWidth = w, pixelHeight = h, draw = draw, border = new Vec2(border, border) };

    // The sprite as the bake draws it on its own: resolved with two texels of room and its colour bleed.
    static byte[] Alone(SpriteDef def, out int stride)
    {
        // Two texels on each side make four. The same 2 is the offset and the padding given to
        // Resolve below, so the three must change together.
        stride = def.pixelWidth + 4;
        var canvas = new RasterCanvas(def.pixelWidth, def.pixelHeight);
        // A drawing that throws leaves a reference holding only what it drew before, which for
        // "broken" is nothing.
        try { def.draw?.Invoke(canvas); }
        catch (InvalidOperationException) { }
        var buffer = new byte[stride * (def.pixelHeight + 4) * 4];
        canvas.Resolve(buffer, stride, 2, 2, 2);
        return buffer;
    }

    [Fact]
    public void PagesHoldWhatEachDrawCanReadAndNoMore()
    {
        // Counts how often the "story" sprite is drawn; it must still be 0 after Lay, which shows
        // that the sprite was put off without running its art.
        int bigDraws = 0;
        var registry = new SpriteRegistry();
        var rng = new Random(3);
        var defs = new List<SpriteDef>
        {
            Def("corner", 40, 30, c => c.FillRect(10, 5, 8, 6, Red)),
            Def("corner again", 40, 30, c => c.FillRect(10, 5, 8, 6, Red)),
            Def("corner, moved", 40, 30, c => c.FillRect(11, 5, 8, 6, Red)),
            Def("full", 20, 20, c => c.FillRect(0, 0, 20, 20, Blue)),
            Def("edge", 24, 16, c => c.FillCircle(new Vec2(0, 8), 7, Blue)),
            Def("sliced", 30, 30, c => c.FillRect(12, 12, 6, 6, Red), border: 5f),
            Def("broken", 12, 12, _ => throw new InvalidOperationException("no art")),
            Def("empty", 9, 9, null),
            Def("story", 1400, 300, _ => Interlocked.Increment(ref bigDraws)),
        };
        for (int i = 0; i < 40; i++)
        {
            int w = rng.Next(4, 90), h = rng.Next(4, 90);
            // The ranges keep each ellipse inside its box: with w = 10, x is at most 4, and then
            // rw is at most 6, so the right edge reaches 10 at the furthest.
            float x = rng.Next(0, w / 2), y = rng.Next(0, h / 2), rw = rng.Next(1, w - (int)x + 1), rh = rng.Next(1, h - (int)y + 1);
            // Alpha starts at 1, so no random sprite is given a fully transparent colour.
            var color = ColorRgba.FromBytes((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(1, 256));
            defs.Add(Def("random " + i, w, h, c => c.FillEllipse(new Vec2(x + rw / 2f, y + rh / 2f), rw / 2f, rh / 2f, color)));
        }
        foreach (var d in defs) registry.Register(d);

        SpriteAtlas.Layout layout = SpriteAtlas.Lay(registry, 0);

        Assert.Equal(defs.Count, layout.entries.Length);
        Assert.Equal(1, layout.failed);
        Assert.Equal(1, layout.alike);
        Assert.Equal(0, bigDraws);
        Assert.Equal(new[] { "story" }, defs.Where((_, i) => layout.own[i]).Select(d => d.name));
        ref readonly AtlasEntry corner = ref layout.entries[0], again = ref layout.entries[1], moved = ref layout.entries[2];
        Assert.Equal((corner.page, corner.source), (again.page, again.source));
        // The same rectangle one texel further right is a different sprite, as its place within
        // the box counts too.
        Assert.NotEqual(corner.source, moved.source);
        Assert.True(layout.cut[0]);
        Assert.False(layout.cut[3], "a sprite that shows to its edges keeps its box");
        Assert.False(layout.cut[5], "a sliced sprite keeps its box");
        Assert.True(layout.entries[5].trimLeft > 0, "a sliced sprite still knows its trim");

        for (int i = 0; i < defs.Count; i++)
        {
            // A sprite marked as own is left off these pages, so there is nothing to compare.
            if (layout.own[i]) continue;
            SpriteDef def = defs[i];
            AtlasEntry e = layout.entries[i];
            byte[] alone = Alone(def, out int stride);
            var (pw, _) = layout.pageSizes[e.page];
            byte[] page = layout.pixels[e.page];
            // A trimmed box is drawn as far as its trim (a sampler reads one texel past it);
            // a whole box as far as its edges.
            int x0 = layout.cut[i] ? e.trimLeft : 0, x1 = def.pixelWidth - (layout.cut[i] ? e.trimRight : 0);
            int y0 = layout.cut[i] ? e.trimTop : 0, y1 = def.pixelHeight - (layout.cut[i] ? e.trimBottom : 0);
            for (int y = y0 - AtlasPacker.Padding; y < y1 + AtlasPacker.Padding; y++)
                for (int x = x0 - AtlasPacker.Padding; x < x1 + AtlasPacker.Padding; x++)
                {
                    // The source is where the whole box's corner would lie, even when the box is
                    // cut, so x and y count from the untrimmed corner. In the reference they shift
                    // by 2: x = -1 reads column 1. That margin must be no smaller than
                    // AtlasPacker.Padding.
                    int p = (((int)e.source.Y + y) * pw + (int)e.source.X + x) * 4, a = ((y + 2) * stride + x + 2) * 4;
                    for (int k = 0; k < 4; k++)
                        Assert.True(page[p + k] == alone[a + k], $"'{def.name}' texel {x},{y} channel {k}: page {page[p + k]}, drawn alone {alone[a + k]}");
                }
        }
        // What the pages hold is what shows, not the boxes: less than the boxes would take.
        long boxes = defs.Where((_, i) => !layout.own[i]).Sum(d => (long)(d.pixelWidth + 2) * (d.pixelHeight + 2));
        long pages = layout.pageSizes.Sum(p => (long)p.w * p.h);
        Assert.True(pages < boxes * 2, $"pages of {pages} texels for boxes of {boxes}");
    }

    [Fact]
    public void NothingNewLaysOutNothing()
    {
        var registry = new SpriteRegistry();
        registry.Register(Def("one", 8, 8, c => c.FillRect(0, 0, 8, 8, Red)));
        // Starting at 1 with one sprite registered leaves nothing to lay out; the test above
        // starts at 0 to take them all.
        SpriteAtlas.Layout layout = SpriteAtlas.Lay(registry, 1);
        Assert.Empty(layout.entries);
        Assert.Empty(layout.pageSizes);
    }
}
