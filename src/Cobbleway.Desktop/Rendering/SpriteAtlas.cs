using System.Diagnostics;
using System.Runtime;
using Cobbleway.Engine;
using Raylib_cs;

namespace Cobbleway.Desktop.Rendering;

/// <summary>Where one baked sprite sits in the atlas and how big it is in the world.</summary>
public struct AtlasEntry
{
    public int page;
    public Rectangle source;     // pixels of the page
    public float worldWidth;
    public float worldHeight;
    public float pivotX;
    public float pivotY;
    public float borderX;
    public float borderY;
    /// <summary>Pixels of the box cut off each side because nothing there shows (kept one texel wide of the art, so filtering is untouched).</summary>
    public int trimLeft, trimTop, trimRight, trimBottom;
}

/// <summary>
/// Packs sprites into pages by shelves, tallest first; pure arithmetic, so the layout can be
/// checked without a window.
/// </summary>
public static class AtlasPacker
{
    public const int Padding = 2;

    public struct Placement
    {
        public int index;
        public int page;
        public int x, y;
    }

    /// <summary>Places boxes of the given sizes on pages of <paramref name="pageSize"/>; a box larger than a page gets a page of its own size.</summary>
    public static List<Placement> Pack(IReadOnlyList<(int w, int h)> sizes, int pageSize, out List<(int w, int h)> pageSizes)
    {
        var order = new int[sizes.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => sizes[b].h != sizes[a].h ? sizes[b].h.CompareTo(sizes[a].h) : a.CompareTo(b));

        var result = new List<Placement>(sizes.Count);
        pageSizes = new List<(int w, int h)>();
        int page = -1, shelfX = 0, shelfY = 0, shelfH = 0;
        foreach (int i in order)
        {
            int w = sizes[i].w + Padding * 2, h = sizes[i].h + Padding * 2;
            if (w > pageSize || h > pageSize)
            {
                pageSizes.Add((NextPow2(w), NextPow2(h)));
                result.Add(new Placement { index = i, page = pageSizes.Count - 1, x = Padding, y = Padding });
                continue;
            }
            if (page < 0 || shelfX + w > pageSize)
            {
                shelfY += shelfH;
                shelfX = 0;
                shelfH = 0;
            }
            if (page < 0 || shelfY + h > pageSize)
            {
                pageSizes.Add((pageSize, pageSize));
                page = pageSizes.Count - 1;
                shelfX = 0;
                shelfY = 0;
                shelfH = 0;
            }
            result.Add(new Placement { index = i, page = page, x = shelfX + Padding, y = shelfY + Padding });
            shelfX += w;
            if (h > shelfH) shelfH = h;
        }
        return result;
    }

    static int NextPow2(int v)
    {
        int p = 1;
        while (p < v) p <<= 1;
        return p;
    }
}

/// <summary>
/// Every sprite of the world rasterised once from its vector drawing and uploaded as texture
/// pages with bilinear filtering. Sprites registered later are baked onto new pages when first seen.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    const int PageSize = 2048;
    readonly List<Texture2D> pages = new();
    AtlasEntry[] entries = new AtlasEntry[64];
    int count;

    public int Count => count;
    public int PageCount => pages.Count;

    public ref readonly AtlasEntry Entry(int id) => ref entries[id];
    public Texture2D Page(int page) => pages[page];

    /// <summary>Bakes the sprites the registry has gained since the last call.</summary>
    public void BakeNew(SpriteRegistry registry)
    {
        int first = count;
        int n = registry.Count - first;
        if (n <= 0) return;
        var watch = Stopwatch.StartNew();
        var sizes = new List<(int w, int h)>(n);
        for (int i = 0; i < n; i++)
        {
            SpriteDef def = registry.Get(first + i).def;
            sizes.Add((def.pixelWidth, def.pixelHeight));
        }
        var placements = AtlasPacker.Pack(sizes, PageSize, out var pageSizes);
        // A page is as tall as its shelves reach: a page left half empty would still take a full
        // page of memory on the GPU (which, under a software GL, is the process's own).
        var reach = new int[pageSizes.Count];
        foreach (var pl in placements) reach[pl.page] = Math.Max(reach[pl.page], pl.y + sizes[pl.index].h + AtlasPacker.Padding);
        for (int p = 0; p < pageSizes.Count; p++)
            if (reach[p] > 0 && reach[p] < pageSizes[p].h) pageSizes[p] = (pageSizes[p].w, Math.Min(pageSizes[p].h, (reach[p] + 3) & ~3));
        var pixels = new byte[pageSizes.Count][];
        for (int p = 0; p < pageSizes.Count; p++) pixels[p] = new byte[pageSizes[p].w * pageSizes[p].h * 4];

        if (entries.Length < registry.Count) Array.Resize(ref entries, Math.Max(registry.Count, entries.Length * 2));
        int failed = 0;
        int pageBase = pages.Count;
        // Sprites bake in parallel: each draws into its own canvas and resolves into its own
        // padded box of a page, so they never touch the same pixels. Art drawing routines are
        // pure functions of the canvas they are given.
        Parallel.For(0, placements.Count, () => (RasterCanvas?)null, (k, _, canvas) =>
        {
            var pl = placements[k];
            Sprite sprite = registry.Get(first + pl.index);
            SpriteDef def = sprite.def;
            if (canvas == null) canvas = new RasterCanvas(def.pixelWidth, def.pixelHeight);
            else canvas.Reset(def.pixelWidth, def.pixelHeight);
            try { def.draw?.Invoke(canvas); }
            catch (Exception ex)
            {
                Interlocked.Increment(ref failed);
                Log.Error($"Atlas - sprite '{def.name}' failed to draw: {ex.GetType().Name}: {ex.Message}");
            }
            canvas.Resolve(pixels[pl.page], pageSizes[pl.page].w, pl.x, pl.y, AtlasPacker.Padding);
            Trim(pixels[pl.page], pageSizes[pl.page].w, pl.x, pl.y, def.pixelWidth, def.pixelHeight, out int tl, out int tt, out int tr, out int tb);
            float ppu = def.pixelsPerUnit > 0f ? def.pixelsPerUnit : 100f;
            entries[sprite.id] = new AtlasEntry
            {
                page = pageBase + pl.page,
                source = new Rectangle(pl.x, pl.y, def.pixelWidth, def.pixelHeight),
                worldWidth = def.pixelWidth / ppu,
                worldHeight = def.pixelHeight / ppu,
                pivotX = def.pivot.x,
                pivotY = def.pivot.y,
                borderX = Math.Clamp(def.border.x, 0f, def.pixelWidth * 0.5f),
                borderY = Math.Clamp(def.border.y, 0f, def.pixelHeight * 0.5f),
                trimLeft = tl,
                trimTop = tt,
                trimRight = tr,
                trimBottom = tb,
            };
            return canvas;
        }, _ => { });
        for (int p = 0; p < pageSizes.Count; p++)
        {
            pages.Add(Upload(pixels[p], pageSizes[p].w, pageSizes[p].h));
            pixels[p] = null!;
        }
        count = registry.Count;
        long bytes = 0;
        var sizesText = new System.Text.StringBuilder();
        foreach (var (w, h) in pageSizes)
        {
            bytes += (long)w * h * 4;
            sizesText.Append(sizesText.Length == 0 ? "" : ", ").Append(w).Append('x').Append(h);
        }
        Log.Info($"Atlas - baked {n} sprites into {pageSizes.Count} page(s) ({sizesText}; {bytes / 1048576.0:0.0} MB) in {watch.ElapsedMilliseconds} ms{(failed > 0 ? $", {failed} failed" : "")}");
        // The pages now live on the GPU. Their CPU copies and the canvases are most of the heap,
        // and a game that allocates this little would hold them for good: hand them back now.
        pixels = null!;
        placements = null!;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>
    /// How many pixels of a sprite's box (at x0, y0 of a page) can be cut from each side: what is
    /// left is the smallest box holding every pixel that shows, grown by one texel so bilinear
    /// filtering at its edge reads the same texels as over the whole box.
    /// </summary>
    public static void Trim(byte[] page, int stride, int x0, int y0, int w, int h, out int left, out int top, out int right, out int bottom)
    {
        int minX = w, minY = h, maxX = -1, maxY = -1;
        for (int y = 0; y < h; y++)
        {
            int row = ((y0 + y) * stride + x0) * 4 + 3;
            for (int x = 0; x < w; x++)
            {
                byte a = page[row + x * 4];
                if (a == 0) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
            }
        }
        if (maxX < 0)
        {
            // Nothing shows: keep the box (a drawing that failed still draws where it was meant to).
            left = top = right = bottom = 0;
            return;
        }
        left = Math.Max(0, minX - 1);
        top = Math.Max(0, minY - 1);
        right = Math.Max(0, w - 1 - (maxX + 1));
        bottom = Math.Max(0, h - 1 - (maxY + 1));
    }

    static unsafe Texture2D Upload(byte[] rgba, int w, int h)
    {
        Texture2D tex;
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in pages) Raylib.UnloadTexture(t);
        pages.Clear();
        count = 0;
    }
}
