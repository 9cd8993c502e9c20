using System.Diagnostics;
using System.Runtime;
using System.Runtime.InteropServices;
using System.Text;
using Cobbleway.Desktop.Platform;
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
    /// <summary>Transparent texels kept around each box: bilinear filtering at a box's edge reads one texel past it, never two.</summary>
    public const int Padding = 1;

    public struct Placement
    {
        public int index;
        public int page;
        public int x, y;
    }

    /// <summary>Places boxes of the given sizes on pages of <paramref name="pageSize"/>; a box larger than a page gets a page of its own size.</summary>
    public static List<Placement> Pack(IReadOnlyList<(int w, int h)> sizes, int pageSize, out List<(int w, int h)> pageSizes) =>
        Pack(sizes, pageSize, pageSize, out pageSizes);

    /// <summary>Places boxes on pages of <paramref name="pageWidth"/> by <paramref name="pageHeight"/>; a box larger than a page gets a page of its own size.</summary>
    public static List<Placement> Pack(IReadOnlyList<(int w, int h)> sizes, int pageWidth, int pageHeight, out List<(int w, int h)> pageSizes)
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
            if (w > pageWidth || h > pageHeight)
            {
                pageSizes.Add((NextPow2(w), NextPow2(h)));
                result.Add(new Placement { index = i, page = pageSizes.Count - 1, x = Padding, y = Padding });
                continue;
            }
            if (page < 0 || shelfX + w > pageWidth)
            {
                shelfY += shelfH;
                shelfX = 0;
                shelfH = 0;
            }
            if (page < 0 || shelfY + h > pageHeight)
            {
                pageSizes.Add((pageWidth, pageHeight));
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
/// A page holds only what shows of each sprite (its box trimmed to the visible pixels), and
/// sprites that come out pixel for pixel alike share one place: under a software GL every page
/// is the process's own memory. The few sprites drawn whole (by the UI, or partly filled) get a
/// whole copy of their own the first time they are drawn that way, and the biggest sprites (the
/// story's pictures, which most runs never show) get a texture of their own when first drawn.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    const int PageSize = 2048;
    // Pages twice as tall as wide: fewer pages, so less of them left empty below their last shelf.
    const int PageHeight = 2 * PageSize;
    const int Pad = AtlasPacker.Padding;
    // A sprite is drawn with this much room around it, so its colour bleed comes out whole.
    const int BufPad = 2;
    /// <summary>Sprites of at least this many pixels (a tenth of a page) are drawn only when first shown, into a texture of their own.</summary>
    public const int OwnTextureArea = PageSize * PageSize / 10;
    readonly List<Texture2D> pages = new();
    AtlasEntry[] entries = new AtlasEntry[64];
    // Per sprite: whether its page holds only the trimmed box, and its whole copy once made.
    bool[] cut = new bool[64];
    AtlasEntry[] whole = new AtlasEntry[64];
    bool[] hasWhole = new bool[64];
    // Per big sprite: 1 while it waits to be drawn, 2 once drawn; the frame it last showed, and its page.
    byte[] big = new byte[64];
    long[] shownAt = new long[64];
    int[] ownPage = new int[64];
    long frame;
    int drawnBig;
    /// <summary>Frames a big sprite's own texture is kept unseen before it is let go (drawn again when next shown): the story's pictures once the story is over.</summary>
    public const int LetGoAfter = 600;
    SpriteRegistry? baked;
    int count;

    public int Count => count;
    public int PageCount => pages.Count;

    /// <summary>
    /// Where a sprite is; its <see cref="AtlasEntry.source"/> is the whole box, of which only the part
    /// inside the trim holds the sprite's pixels (the rest may be other sprites').
    /// </summary>
    public ref readonly AtlasEntry Entry(int id)
    {
        if (big[id] != 0) Show(id);
        return ref entries[id];
    }

    /// <summary>The entry to draw a sprite with the given fill from: a fill that shows part of the box needs the whole box.</summary>
    public ref readonly AtlasEntry Entry(int id, FillMethod method, float amount) =>
        ref method != FillMethod.None && amount > 0f && amount < 1f ? ref Whole(id) : ref Entry(id);

    /// <summary>An entry whose whole box holds the sprite as drawn, transparent where it is trimmed.</summary>
    public ref readonly AtlasEntry Whole(int id)
    {
        if (!cut[id]) return ref Entry(id);
        if (!hasWhole[id]) MakeWhole(id);
        return ref whole[id];
    }

    public Texture2D Page(int page) => pages[page];

    /// <summary>Bakes the sprites the registry has gained since the last call.</summary>
    public void BakeNew(SpriteRegistry registry)
    {
        int first = count;
        if (registry.Count - first <= 0) return;
        baked = registry;
        var watch = Stopwatch.StartNew();
        bool cached = false;
        Layout layout = first == 0 ? CachedOrLaid(registry, out cached) : Lay(registry, first);
        int n = layout.entries.Length, total = registry.Count;
        if (entries.Length < total)
        {
            int size = Math.Max(total, entries.Length * 2);
            Array.Resize(ref entries, size);
            Array.Resize(ref cut, size);
            Array.Resize(ref whole, size);
            Array.Resize(ref hasWhole, size);
            Array.Resize(ref big, size);
            Array.Resize(ref shownAt, size);
            Array.Resize(ref ownPage, size);
        }
        int pageBase = pages.Count, owned = 0;
        for (int i = 0; i < n; i++)
        {
            entries[first + i] = layout.entries[i];
            entries[first + i].page += pageBase;
            cut[first + i] = layout.cut[i];
            big[first + i] = layout.own[i] ? (byte)1 : (byte)0;
            ownPage[first + i] = -1;
            hasWhole[first + i] = false;
            owned += layout.own[i] ? 1 : 0;
        }
        long bytes = 0;
        var sizesText = new StringBuilder();
        for (int p = 0; p < layout.pageSizes.Count; p++)
        {
            var (w, h) = layout.pageSizes[p];
            pages.Add(Upload(layout.pixels[p], w, h));
            layout.pixels[p] = null!;
            bytes += (long)w * h * 4;
            sizesText.Append(p == 0 ? "" : ", ").Append(w).Append('x').Append(h);
        }
        count = total;
        if (first == 0) DrawFirstBigAhead(n);
        Log.Info($"Atlas - baked {n - owned} sprites ({layout.alike} alike others; {owned} big ones left for when they show) into {layout.pageSizes.Count} page(s) ({sizesText}; {bytes / 1048576.0:0.0} MB) in {watch.ElapsedMilliseconds} ms{(cached ? " from the cache" : "")}{(layout.failed > 0 ? $", {layout.failed} failed" : "")}");
        // The pages now live on the GPU. Their CPU copies and the canvases are most of the heap,
        // and a game that allocates this little would hold them for good: hand them back now.
        layout = null!;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }

    /// <summary>
    /// The start-up bake: read from the user's cache when it holds these sprites drawn by this
    /// code from this data, else drawn and then cached (see <see cref="AtlasCache"/>).
    /// </summary>
    static Layout CachedOrLaid(SpriteRegistry registry, out bool cached)
    {
        cached = false;
        AtlasCache.Read? read = AtlasCache.TakeRead();
        if (read == null) return Lay(registry, 0);
        byte[] signature = AtlasCache.Signature(registry);
        if (read.cached is { } c)
        {
            if (c.layout.entries.Length == registry.Count && c.signature.AsSpan().SequenceEqual(signature))
            {
                cached = true;
                return c.layout;
            }
            Log.Warning("Atlas - the cache was made for other sprites; baking it again");
        }
        Layout layout = Lay(registry, 0);
        // A sprite that failed to draw is tried again at the next start rather than kept.
        if (layout.failed == 0) AtlasCache.Save(read.folder, read.key, layout, signature);
        return layout;
    }

    /// <summary>The CPU half of a bake: where each sprite goes, and the pages' pixels.</summary>
    public sealed class Layout
    {
        /// <summary>One per sprite from the first baked; pages count from this bake's first.</summary>
        public AtlasEntry[] entries = Array.Empty<AtlasEntry>();
        /// <summary>Per sprite: its page holds only the trimmed box; it is left to be drawn on its own when first shown.</summary>
        public bool[] cut = Array.Empty<bool>(), own = Array.Empty<bool>();
        public List<(int w, int h)> pageSizes = new();
        /// <summary>RGBA, a page after another.</summary>
        public byte[][] pixels = Array.Empty<byte[]>();
        public int failed, alike;
    }

    /// <summary>Draws the registry's sprites from <paramref name="first"/> on and lays them out on pages; no GL involved.</summary>
    public static Layout Lay(SpriteRegistry registry, int first)
    {
        int n = Math.Max(0, registry.Count - first);
        // Each sprite is drawn into a padded buffer of its own first, in parallel (art drawing
        // routines are pure functions of the canvas they are given): only then are its trim and
        // its likeness to others known.
        var buffers = new byte[n][];
        var boxes = new (int x, int y, int w, int h)[n];
        var trims = new (int l, int t, int r, int b)[n];
        var hashes = new ulong[n];
        var own = new bool[n];
        int failed = 0;
        Parallel.For(0, n, () => (RasterCanvas?)null, (i, _, canvas) =>
        {
            SpriteDef def = registry.Get(first + i).def;
            int w = def.pixelWidth, h = def.pixelHeight, bw = w + 2 * BufPad;
            if ((long)w * h >= OwnTextureArea)
            {
                own[i] = true;
                return canvas;
            }
            if (canvas == null) canvas = new RasterCanvas(w, h);
            else canvas.Reset(w, h);
            try { def.draw?.Invoke(canvas); }
            catch (Exception ex)
            {
                Interlocked.Increment(ref failed);
                Log.Error($"Atlas - sprite '{def.name}' failed to draw: {ex.GetType().Name}: {ex.Message}");
            }
            byte[] buffer = new byte[bw * (h + 2 * BufPad) * 4];
            canvas.Resolve(buffer, bw, BufPad, BufPad, BufPad);
            Trim(buffer, bw, BufPad, BufPad, w, h, out int l, out int t, out int r, out int b);
            trims[i] = (l, t, r, b);
            // A nine-sliced sprite is stretched by its borders, so its box stays whole.
            bool keepWhole = def.border.x > 0f || def.border.y > 0f;
            boxes[i] = keepWhole ? (0, 0, w, h) : (l, t, w - l - r, h - t - b);
            ulong hash = 14695981039346656037UL;
            foreach (long word in MemoryMarshal.Cast<byte, long>(buffer.AsSpan(0, buffer.Length & ~7)))
                hash = (hash ^ (ulong)word) * 1099511628211UL;
            hashes[i] = hash;
            buffers[i] = buffer;
            return canvas;
        }, _ => { });

        // Sprites alike in every pixel (animation frames that repeat, a pose shared by two states)
        // are placed once.
        var sameAs = new int[n];
        var unique = new List<int>(n);
        var byHash = new Dictionary<ulong, List<int>>(n);
        for (int i = 0; i < n; i++)
        {
            sameAs[i] = -1;
            if (own[i]) continue;
            if (!byHash.TryGetValue(hashes[i], out var alike)) byHash[hashes[i]] = alike = new List<int>(1);
            foreach (int j in alike)
                if (boxes[j] == boxes[i] && buffers[j].AsSpan().SequenceEqual(buffers[i])) { sameAs[i] = j; break; }
            if (sameAs[i] >= 0) continue;
            alike.Add(i);
            unique.Add(i);
        }

        var sizes = new List<(int w, int h)>(unique.Count);
        foreach (int i in unique) sizes.Add((boxes[i].w, boxes[i].h));
        var placements = AtlasPacker.Pack(sizes, PageSize, PageHeight, out var pageSizes);
        // A page is as tall as its shelves reach: a page left half empty would still take a full
        // page of memory on the GPU (which, under a software GL, is the process's own).
        var reach = new int[pageSizes.Count];
        foreach (var pl in placements) reach[pl.page] = Math.Max(reach[pl.page], pl.y + sizes[pl.index].h + Pad);
        for (int p = 0; p < pageSizes.Count; p++)
            if (reach[p] > 0 && reach[p] < pageSizes[p].h) pageSizes[p] = (pageSizes[p].w, Math.Min(pageSizes[p].h, (reach[p] + 3) & ~3));
        var pixels = new byte[pageSizes.Count][];
        for (int p = 0; p < pageSizes.Count; p++) pixels[p] = new byte[pageSizes[p].w * pageSizes[p].h * 4];

        var at = new (int page, int x, int y)[n];
        // Each box goes with its padding (the bled edge texels included) into its own place.
        Parallel.For(0, placements.Count, k =>
        {
            var pl = placements[k];
            int i = unique[pl.index];
            var box = boxes[i];
            SpriteDef def = registry.Get(first + i).def;
            int bw = def.pixelWidth + 2 * BufPad, stride = pageSizes[pl.page].w, rowBytes = (box.w + 2 * Pad) * 4;
            byte[] page = pixels[pl.page], buffer = buffers[i];
            // The box and its padding in the buffer start BufPad - Pad texels before the box's own corner.
            for (int y = 0; y < box.h + 2 * Pad; y++)
                Buffer.BlockCopy(buffer, ((box.y + BufPad - Pad + y) * bw + box.x + BufPad - Pad) * 4, page, ((pl.y - Pad + y) * stride + pl.x - Pad) * 4, rowBytes);
            at[i] = (pl.page, pl.x, pl.y);
        });
        var layout = new Layout { entries = new AtlasEntry[n], cut = new bool[n], own = own, pageSizes = pageSizes, pixels = pixels, failed = failed, alike = n - unique.Count };
        for (int i = 0; i < n; i++)
        {
            SpriteDef def = registry.Get(first + i).def;
            if (own[i]) layout.alike--;
            int j = sameAs[i] >= 0 ? sameAs[i] : i;
            var box = boxes[j];
            var (tl, tt, tr, tb) = trims[i];
            float ppu = def.pixelsPerUnit > 0f ? def.pixelsPerUnit : 100f;
            layout.entries[i] = new AtlasEntry
            {
                page = at[j].page,
                source = new Rectangle(at[j].x - box.x, at[j].y - box.y, def.pixelWidth, def.pixelHeight),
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
            layout.cut[i] = !own[i] && (box.w != def.pixelWidth || box.h != def.pixelHeight);
        }
        return layout;
    }

    // A sprite drawn whole (a UI image, a part fill): drawn again on a padded page of its own, as
    // its box was before it was trimmed.
    void MakeWhole(int id)
    {
        AtlasEntry e = entries[id];
        e.page = DrawAlone(id, out _, out _, out _, out _);
        e.source = new Rectangle(BufPad, BufPad, baked!.Get(id).def.pixelWidth, baked.Get(id).def.pixelHeight);
        whole[id] = e;
        hasWhole[id] = true;
    }

    // A big sprite shown: drawn on its own the first time (and after it was let go).
    void Show(int id)
    {
        shownAt[id] = frame;
        if (big[id] == 2) return;
        ref AtlasEntry e = ref entries[id];
        e.page = DrawAlone(id, out e.trimLeft, out e.trimTop, out e.trimRight, out e.trimBottom, ownPage[id]);
        e.source = new Rectangle(BufPad, BufPad, baked!.Get(id).def.pixelWidth, baked.Get(id).def.pixelHeight);
        ownPage[id] = e.page;
        big[id] = 2;
        drawnBig++;
    }

    /// <summary>Notes that a sprite is on the screen this frame though not drawn anew (the UI's picture holds it).</summary>
    public void Seen(int id)
    {
        if ((uint)id < (uint)count && big[id] == 2) shownAt[id] = frame;
    }

    /// <summary>Ends a frame: now and then, the own textures of big sprites unseen for <see cref="LetGoAfter"/> frames are let go.</summary>
    public void EndFrame()
    {
        frame++;
        if (ahead != null && frame >= LetGoAfter && ahead.IsCompleted) ahead = null;
        if (drawnBig == 0 || (frame & 63) != 0) return;
        for (int id = 0; id < count; id++)
        {
            if (big[id] != 2 || frame - shownAt[id] < LetGoAfter) continue;
            int page = ownPage[id];
            Raylib.UnloadTexture(pages[page]);
            pages[page] = default;
            big[id] = 1;
            drawnBig--;
            Log.Info($"Atlas - '{baked!.Get(id).def.name}' let go, unseen for {LetGoAfter} frames");
        }
    }

    // The first big sprite (the story's first picture, the first thing a new game shows), drawn
    // on another thread while the game sets up; let go unused with the other big ones.
    int aheadId = -1;
    Task<byte[]>? ahead;

    void DrawFirstBigAhead(int n)
    {
        for (int id = 0; id < n; id++)
        {
            if (big[id] != 1) continue;
            SpriteDef def = baked!.Get(id).def;
            aheadId = id;
            ahead = Task.Run(() => DrawBuffer(def));
            return;
        }
    }

    static byte[] DrawBuffer(SpriteDef def)
    {
        int w = def.pixelWidth, h = def.pixelHeight, bw = w + 2 * BufPad, bh = h + 2 * BufPad;
        var canvas = new RasterCanvas(w, h);
        try { def.draw?.Invoke(canvas); }
        catch (Exception ex) { Log.Error($"Atlas - sprite '{def.name}' failed to draw: {ex.GetType().Name}: {ex.Message}"); }
        byte[] buffer = new byte[bw * bh * 4];
        canvas.Resolve(buffer, bw, BufPad, BufPad, BufPad);
        return buffer;
    }

    // Draws one sprite into a padded texture of its own; returns its page.
    int DrawAlone(int id, out int left, out int top, out int right, out int bottom, int page = -1)
    {
        long start = Stopwatch.GetTimestamp();
        SpriteDef def = baked!.Get(id).def;
        int w = def.pixelWidth, h = def.pixelHeight, bw = w + 2 * BufPad, bh = h + 2 * BufPad;
        byte[] buffer;
        if (id == aheadId && ahead != null)
        {
            buffer = ahead.GetAwaiter().GetResult();
            ahead = null;
        }
        else buffer = DrawBuffer(def);
        Trim(buffer, bw, BufPad, BufPad, w, h, out left, out top, out right, out bottom);
        if (page >= 0) pages[page] = Upload(buffer, bw, bh);
        else
        {
            pages.Add(Upload(buffer, bw, bh));
            page = pages.Count - 1;
        }
        Log.Info($"Atlas - '{def.name}' drawn on its own ({bw}x{bh}) in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms");
        return page;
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
        foreach (var t in pages)
            if (t.Id != 0) Raylib.UnloadTexture(t);
        pages.Clear();
        Array.Clear(cut);
        Array.Clear(hasWhole);
        Array.Clear(big);
        drawnBig = 0;
        count = 0;
    }
}
