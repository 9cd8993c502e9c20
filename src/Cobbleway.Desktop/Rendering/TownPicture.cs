using Cobbleway.Engine;
using Raylib_cs;

namespace Cobbleway.Desktop.Rendering;

/// <summary>
/// Draws the world's sprites. Under a software GL the cost of a frame is its pixels, and most of
/// the town never changes: the ground and roads, the decoration, the buildings. So the static
/// sprites are drawn once into a picture a little larger than the window, and the world is kept in
/// a second, the frame, from one frame to the next. Each frame only the screen cells whose moving
/// sprites changed are mended in the frame: a cell that moving sprites left gets the static town
/// back, and so does a cell they are in, with them drawn over it clipped to the cell — unless a
/// static sprite in front of them covers part of it: such a cell is cleared and gets every sprite
/// over it in depth order. The frame is then copied to the screen opaque. What shows is what
/// drawing every sprite would show, at a fraction of the pixels.
///
/// The static pictures are drawn again when a static sprite or the camera (position, size, window
/// size) changes; while that happens frame after frame (a pan, a zoom) every sprite is drawn
/// directly, and the pictures follow once the view has held still for a frame. A moving sprite on
/// the ground layer is drawn over the static ground, which is where the ground layer's marks belong.
/// </summary>
sealed class TownPicture : IDisposable
{
    const int Cell = 32;
    /// <summary>Pixels the static pictures reach past each edge of the window, so a pan that short is a copy from another place.</summary>
    const int Margin = 64;
    /// <summary>Above this share of dirty cells, drawing every sprite directly is cheaper.</summary>
    const float MaxDirtyShare = 0.6f;

    struct Quad
    {
        public uint texture;
        public float u0, v0, u1, v1;     // texture coordinates of the quad's corners (a mirror swaps them)
        public float x0, y0, x1, y1;     // screen pixels, y down
        public Color tint;
        public bool isStatic;
        public bool ground;
        public int radial;               // index into the radial list for a partly filled ring, else -1
    }

    // full: the run is drawn from the clear colour up; else the static town is under it already.
    struct Run { public int x0, x1, y0, y1; public bool full; }

    struct RadialFill
    {
        public Texture2D tex;
        public Rectangle src, dst;
        public bool flipX, flipY, clockwise;
        public float amount;
        public Color tint;
    }

    Quad[] quads = new Quad[512];
    int quadCount;
    RadialFill[] radials = new RadialFill[8];
    int radialCount;

    RenderTexture2D townPicture, framePicture;
    // The static picture as it shows under a popup's cover, made once from it while a cover stays;
    // the frame picture is then mended from it, so the screen gets a plain opaque copy.
    RenderTexture2D dimTown;
    bool dimLoaded, frameDimmed;
    long dimBake = -1;
    Color dimColor;
    int pictureW, pictureH;        // the window's size; the static pictures have the margin around it
    ulong pictureKey, lastKey;
    bool pictureValid, frameValid;
    // Screen position of the world origin, in whole pixels: this frame's, when the static pictures
    // were drawn, and in the frame picture.
    int viewX, viewY, pictureX, pictureY, frameX, frameY;

    // Per screen cell: a hash of the moving sprites over it, this frame and in the frame picture.
    ulong[] cellHash = Array.Empty<ulong>();
    ulong[] frameHash = Array.Empty<ulong>();
    // Per screen cell this frame: no moving sprites, moving sprites over the static town, or moving
    // sprites with a static sprite that is not ground in front of them.
    byte[] cellKind = Array.Empty<byte>();
    const byte Clear = 0, OverTown = 1, Behind = 2;
    const ulong NoSprites = 14695981039346656037UL;
    // Cells to mend, as runs along a row: from the static town, or cleared and drawn again.
    Run[] restoreRuns = new Run[64];
    int restoreCount;
    Run[] redrawRuns = new Run[256];
    int redrawCount;
    int[] rowFirstRun = Array.Empty<int>();
    int[] rowRunCount = Array.Empty<int>();

    // Every sprite every frame: the reference for what the pictures must show.
    bool DrawAll => owner?.options.drawAll == true;

    // What the frame-rate bench and the draw check read.
    internal int drawnSprites;
    internal int culledSprites;
    internal bool usedCache;
    /// <summary>Since start: frames drawn from the pictures, frames drawn directly, and how often the pictures were drawn again.</summary>
    internal long cachedFrames, directFrames, bakes;
    /// <summary>Since start: frames from the pictures drawn while the view panned (the kept frame not used).</summary>
    internal long panFrames;
    /// <summary>Since start: the sum over frames from the pictures of the share of cells with moving sprites, and of those mended.</summary>
    internal double busyShareSum, mendedShareSum;
    /// <summary>Since start: the sum over frames from the pictures of the share of cells mended from the clear colour up (a static sprite in front of a moving one).</summary>
    internal double behindShareSum;
    /// <summary>Why the last direct frame was direct: "no static sprites", "view changing", "busy".</summary>
    internal string directReason = "";

    RaylibRenderer? owner;
    Dimmer? screenDim;
    // The UI's picture, laid into the frame picture where its cells changed; null: the caller lays
    // it over the screen (or draws the UI itself).
    HudPicture? hud;
    bool frameHasHud;
    /// <summary>Whether the last frame's UI went to the screen inside the frame picture.</summary>
    internal bool hudInFrame;

    // This frame's clear colour, under every sprite.
    Color background;

    public void Attach(RaylibRenderer renderer) => owner = renderer;

    /// <summary>Draws the world; with a <paramref name="dim"/>, what goes on the screen goes through it (the pictures never do).</summary>
    public void Draw(RenderList list, SpriteAtlas atlas, Dimmer? dim, HudPicture? ui = null)
    {
        screenDim = dim;
        hud = ui;
        hudInFrame = false;
        int sw = list.screenWidth > 0 ? list.screenWidth : Raylib.GetScreenWidth();
        int sh = list.screenHeight > 0 ? list.screenHeight : Raylib.GetScreenHeight();
        background = RaylibRenderer.ToColor(list.background);
        ulong key = Collect(list, atlas, sw, sh, background, out int statics);
        drawnSprites = 0;
        usedCache = false;

        // The pictures are the window's size; a frame of another size (a screenshot of a resized
        // buffer) or a town without static sprites is drawn directly.
        bool sized = sw == Raylib.GetRenderWidth() && sh == Raylib.GetRenderHeight();
        if (statics == 0 || !sized || DrawAll)
        {
            pictureValid = false;
            lastKey = key;
            directReason = DrawAll ? RendererOptions.DrawAllVariable : statics == 0 ? "no static sprites" : "window resizing";
            DrawDirect(background);
            return;
        }
        if (!pictureValid || key != pictureKey)
        {
            bool steady = key == lastKey;
            lastKey = key;
            if (!steady)
            {
                pictureValid = false;
                directReason = "view changing";
                DrawDirect(background);
                return;
            }
            Bake(sw, sh, background);
        }
        else if (Math.Abs(pictureX - viewX) > Margin || Math.Abs(pictureY - viewY) > Margin)
        {
            // Panned past the margin: the pictures are drawn again around the new view.
            Bake(sw, sh, background);
        }
        lastKey = key;
        pictureKey = key;
        pictureValid = true;
        // While the view pans the frame picture would be made afresh every frame: the frame is
        // then put straight on the screen (one copy instead of two), and the frame picture is
        // made again once the view holds still.
        bool panning = frameX != viewX || frameY != viewY;
        if (panning) frameValid = false;
        bool dimmed = screenDim != null;
        if (dimmed) MakeDimmed(screenDim!);
        else UnloadDimmed();
        if (dimmed != frameDimmed) frameValid = false;
        frameDimmed = dimmed;
        if ((hud != null) != frameHasHud) frameValid = false;
        frameHasHud = hud != null;

        if (!MarkCells(sw, sh))
        {
            directReason = "busy";
            frameValid = false;
            DrawDirect(background);
            return;
        }
        usedCache = true;
        cachedFrames++;
        frameX = viewX;
        frameY = viewY;
        if (panning)
        {
            panFrames++;
            DrawPanFrame(sw, sh);
            frameValid = false;
            return;
        }
        MendFrame(sw, sh);
        hudInFrame = hud != null;
        if (ScreenBlit.Supported)
        {
            ScreenBlit.ToScreen(framePicture.Id, sh, 0, 0, 0, 0, sw, sh, sh);
            return;
        }
        Opaque(true);
        Emit(framePicture.Texture.Id, 0f, 0f, sw, sh, 0f, 1f, 1f, 0f, Color.White);
        Opaque(false);
    }

    uint TownId => frameDimmed ? dimTown.Texture.Id : townPicture.Texture.Id;
    uint TownFramebuffer => frameDimmed ? dimTown.Id : townPicture.Id;

    // The static picture as under the cover: drawn once through the dimmer, again only when the
    // picture is drawn again or the cover changes colour.
    void MakeDimmed(Dimmer dim)
    {
        int pw = pictureW + 2 * Margin, ph = pictureH + 2 * Margin;
        if (dimLoaded && (dimTown.Texture.Width != pw || dimTown.Texture.Height != ph)) UnloadDimmed();
        if (!dimLoaded)
        {
            dimTown = RenderTargets.Load(pw, ph);
            dimLoaded = true;
            dimBake = -1;
        }
        Color c = dim.Cover;
        if (dimBake == bakes && c.R == dimColor.R && c.G == dimColor.G && c.B == dimColor.B && c.A == dimColor.A) return;
        dimBake = bakes;
        dimColor = c;
        frameValid = false;
        DimInto(dimTown, townPicture, dim, pw, ph);
    }

    static void DimInto(RenderTexture2D target, RenderTexture2D source, Dimmer dim, int pw, int ph)
    {
        Raylib.BeginTextureMode(target);
        dim.Begin();
        Opaque(true);
        Emit(source.Texture.Id, 0f, 0f, pw, ph, 0f, 1f, 1f, 0f, Color.White);
        Opaque(false);
        dim.End();
        Raylib.EndTextureMode();
    }

    void UnloadDimmed()
    {
        if (!dimLoaded) return;
        RenderTargets.Unload(dimTown);
        dimLoaded = false;
        dimBake = -1;
    }

    // ---- the frame's quads -----------------------------------------------------------------------

    /// <summary>Turns the commands into screen quads (trimmed to what shows, culled); returns a key of the static ones and the view.</summary>
    ulong Collect(RenderList list, SpriteAtlas atlas, int sw, int sh, Color background, out int statics)
    {
        float ortho = list.orthographicSize > 1e-4f ? list.orthographicSize : 5f;
        float ppu = sh / (2f * ortho);
        float cx = list.cameraPosition.x, cy = list.cameraPosition.y;
        // The camera stands on whole pixels, so a pan moves the town's pictures by whole pixels.
        viewX = (sw >> 1) - (int)MathF.Round(cx * ppu);
        viewY = (sh >> 1) + (int)MathF.Round(cy * ppu);
        float ox = viewX, oy = viewY;

        quadCount = 0;
        radialCount = 0;
        culledSprites = 0;
        statics = 0;
        ulong key = 14695981039346656037UL;
        key = Mix(key, (uint)sw);
        key = Mix(key, (uint)sh);
        key = Mix(key, (uint)(background.R | background.G << 8 | background.B << 16 | background.A << 24));
        key = Mix(key, Bits(ppu));

        ReadOnlySpan<SpriteCommand> cmds = list.World;
        int baked = atlas.Count;
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly SpriteCommand c = ref cmds[i];
            if ((uint)c.spriteId >= (uint)baked || c.tint.a <= 0f) continue;
            ref readonly AtlasEntry e = ref atlas.Entry(c.spriteId, c.fillMethod, c.fillAmount);
            float ax = MathF.Abs(c.scaleX), ay = MathF.Abs(c.scaleY);
            float w = e.worldWidth * ax, h = e.worldHeight * ay;
            if (w <= 0f || h <= 0f) continue;
            bool flipX = c.scaleX < 0f, flipY = c.scaleY < 0f;
            float left = c.x - (flipX ? 1f - e.pivotX : e.pivotX) * w;
            float bottom = c.y - (flipY ? 1f - e.pivotY : e.pivotY) * h;

            float fill = c.fillMethod == FillMethod.None || float.IsNaN(c.fillAmount) ? 1f : Math.Clamp(c.fillAmount, 0f, 1f);
            if (fill <= 0f) continue;
            Rectangle src = e.source;
            if (fill >= 1f)
            {
                // Only the box of what shows: the rest of the quad would blend nothing.
                float px = w / src.Width, py = h / src.Height;
                left += (flipX ? e.trimRight : e.trimLeft) * px;
                bottom += (flipY ? e.trimTop : e.trimBottom) * py;
                w -= (e.trimLeft + e.trimRight) * px;
                h -= (e.trimTop + e.trimBottom) * py;
                src = new Rectangle(src.X + e.trimLeft, src.Y + e.trimTop, src.Width - e.trimLeft - e.trimRight, src.Height - e.trimTop - e.trimBottom);
                if (w <= 0f || h <= 0f) continue;
            }
            else if (c.fillMethod == FillMethod.Horizontal)
            {
                // The shown left part comes from the source's right part when mirrored.
                if (flipX) src.X += src.Width * (1f - fill);
                src.Width *= fill;
                w *= fill;
            }
            else if (c.fillMethod == FillMethod.Vertical)
            {
                // From the bottom up: the top of the source is cut unless mirrored upside down.
                if (!flipY) src.Y += src.Height * (1f - fill);
                src.Height *= fill;
                h *= fill;
            }

            // World pixels (y down) first: the static pictures' key must not move with the camera.
            float wx0 = left * ppu, wx1 = (left + w) * ppu;
            float wy0 = -(bottom + h) * ppu, wy1 = -bottom * ppu;
            Color tint = RaylibRenderer.ToColor(c.tint);
            if (c.isStatic)
            {
                // Every static sprite counts, seen or not: which ones show changes with the camera.
                statics++;
                key = Mix(key, (uint)c.spriteId);
                key = Mix(key, Bits(wx0));
                key = Mix(key, Bits(wy0));
                key = Mix(key, Bits(wx1));
                key = Mix(key, Bits(wy1));
                key = Mix(key, Bits(fill));
                key = Mix(key, (uint)(tint.R | tint.G << 8 | tint.B << 16 | tint.A << 24));
                // Not the command's index: moving sprites sorting in between do not change the picture.
                key = Mix(key, (uint)(c.layer <= SortingLayer.Ground ? 1 : 0) | (uint)(flipX ? 2 : 0) | (uint)(flipY ? 4 : 0) | (uint)c.fillMethod << 3);
            }
            float x0 = ox + wx0, x1 = ox + wx1;
            float y0 = oy + wy0, y1 = oy + wy1;
            // Static sprites as far as the pictures reach; the others as far as the window.
            float reach = c.isStatic ? Margin : 0f;
            if (x0 >= sw + reach || x1 <= -reach || y0 >= sh + reach || y1 <= -reach)
            {
                culledSprites++;
                continue;
            }

            if (quadCount == quads.Length) Array.Resize(ref quads, quads.Length * 2);
            ref Quad q = ref quads[quadCount++];
            Texture2D tex = atlas.Page(e.page);
            float tw = tex.Width, th = tex.Height;
            q.texture = tex.Id;
            q.u0 = src.X / tw;
            q.u1 = (src.X + src.Width) / tw;
            q.v0 = src.Y / th;
            q.v1 = (src.Y + src.Height) / th;
            if (flipX) (q.u0, q.u1) = (q.u1, q.u0);
            if (flipY) (q.v0, q.v1) = (q.v1, q.v0);
            q.x0 = x0;
            q.y0 = y0;
            q.x1 = x1;
            q.y1 = y1;
            q.tint = tint;
            q.isStatic = c.isStatic;
            q.ground = c.layer <= SortingLayer.Ground;
            q.radial = -1;
            if (fill < 1f && c.fillMethod == FillMethod.Radial360)
            {
                if (radialCount == radials.Length) Array.Resize(ref radials, radials.Length * 2);
                radials[radialCount] = new RadialFill
                {
                    tex = tex,
                    src = src,
                    dst = new Rectangle(x0, y0, x1 - x0, y1 - y0),
                    flipX = flipX,
                    flipY = flipY,
                    clockwise = c.fillClockwise,
                    amount = fill,
                    tint = q.tint,
                };
                q.radial = radialCount++;
            }
        }
        return key;
    }

    static uint Bits(float f) => (uint)BitConverter.SingleToInt32Bits(f);

    static ulong Mix(ulong h, uint v) => (h ^ v) * 1099511628211UL;

    // ---- drawing ---------------------------------------------------------------------------------

    void DrawDirect(Color background)
    {
        directFrames++;
        Raylib.ClearBackground(screenDim != null ? screenDim.Apply(background) : background);
        screenDim?.Begin();
        for (int i = 0; i < quadCount; i++) DrawQuad(in quads[i]);
        screenDim?.End();
        drawnSprites = quadCount;
    }

    void DrawQuad(in Quad q)
    {
        if (q.radial >= 0)
        {
            ref readonly RadialFill r = ref radials[q.radial];
            owner?.DrawFilled(r.tex, r.src, r.flipX, r.flipY, r.dst, FillMethod.Radial360, r.amount, r.clockwise, r.tint);
            return;
        }
        Emit(q.texture, q.x0, q.y0, q.x1, q.y1, q.u0, q.v0, q.u1, q.v1, q.tint);
    }

    internal static void Emit(uint texture, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color tint)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // The part of a quad inside a screen rectangle, its texture coordinates cut to match.
    static void EmitClipped(in Quad q, float rx0, float ry0, float rx1, float ry1)
    {
        float x0 = MathF.Max(q.x0, rx0), x1 = MathF.Min(q.x1, rx1);
        float y0 = MathF.Max(q.y0, ry0), y1 = MathF.Min(q.y1, ry1);
        if (x0 >= x1 || y0 >= y1) return;
        float du = (q.u1 - q.u0) / (q.x1 - q.x0), dv = (q.v1 - q.v0) / (q.y1 - q.y0);
        Emit(q.texture, x0, y0, x1, y1,
            q.u0 + (x0 - q.x0) * du, q.v0 + (y0 - q.y0) * dv,
            q.u0 + (x1 - q.x0) * du, q.v0 + (y1 - q.y0) * dv, q.tint);
    }

    void Bake(int sw, int sh, Color background)
    {
        int pw = sw + 2 * Margin, ph = sh + 2 * Margin;
        if (pictureW != sw || pictureH != sh)
        {
            UnloadPictures();
            townPicture = RenderTargets.Load(pw, ph);
            framePicture = RenderTargets.Load(sw, sh);
            pictureW = sw;
            pictureH = sh;
        }
        frameValid = false;
        bakes++;
        pictureX = viewX;
        pictureY = viewY;
        Raylib.BeginTextureMode(townPicture);
        Raylib.ClearBackground(background);
        Rlgl.PushMatrix();
        Rlgl.Translatef(Margin, Margin, 0f);
        for (int i = 0; i < quadCount; i++)
            if (quads[i].isStatic) DrawQuad(in quads[i]);
        Rlgl.PopMatrix();
        Raylib.EndTextureMode();
    }

    static void Opaque(bool on)
    {
        // Blending is state at the time a batch is drawn: draw what is queued under the old state.
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.DisableColorBlend();
        else Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Hashes the moving sprites over each screen cell and cuts the cells whose hash changed since
    /// the frame picture was mended into runs per row; false when moving sprites cover too much.
    /// </summary>
    bool MarkCells(int sw, int sh)
    {
        int cols = (sw + Cell - 1) / Cell, rows = (sh + Cell - 1) / Cell, cells = cols * rows;
        if (cellHash.Length != cells)
        {
            cellHash = new ulong[cells];
            frameHash = new ulong[cells];
            cellKind = new byte[cells];
            frameValid = false;
        }
        Array.Fill(cellHash, NoSprites);
        Array.Clear(cellKind);
        if (rowFirstRun.Length < rows)
        {
            rowFirstRun = new int[rows];
            rowRunCount = new int[rows];
        }
        int busy = 0;
        for (int i = 0; i < quadCount; i++)
        {
            ref readonly Quad q = ref quads[i];
            if (q.isStatic && (q.ground || busy == 0)) continue;
            int c0 = Math.Max(0, (int)MathF.Floor(q.x0) / Cell), c1 = Math.Min(cols - 1, ((int)MathF.Ceiling(q.x1) - 1) / Cell);
            int r0 = Math.Max(0, (int)MathF.Floor(q.y0) / Cell), r1 = Math.Min(rows - 1, ((int)MathF.Ceiling(q.y1) - 1) / Cell);
            if (q.isStatic)
            {
                // Drawn after moving sprites in these cells: it covers them there.
                for (int r = r0; r <= r1; r++)
                {
                    int row = r * cols;
                    for (int c = c0; c <= c1; c++)
                        if (cellKind[row + c] == OverTown) cellKind[row + c] = Behind;
                }
                continue;
            }
            ulong h = QuadHash(in q);
            for (int r = r0; r <= r1; r++)
            {
                int row = r * cols;
                for (int c = c0; c <= c1; c++)
                {
                    cellHash[row + c] = (cellHash[row + c] ^ h) * 1099511628211UL;
                    if (cellKind[row + c] != Clear) continue;
                    cellKind[row + c] = OverTown;
                    busy++;
                }
            }
        }
        if (busy > cells * MaxDirtyShare) return false;
        if (!frameValid) Array.Fill(frameHash, NoSprites);
        else if (hud != null && hud.Cells.Columns == cols && hud.Cells.Rows == rows)
        {
            // Where the UI changed, the frame's cell is made again under it.
            UiCells ui = hud.Cells;
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < cols; c++)
                    if (ui.IsDirty(c, r)) frameHash[r * cols + c] = ~cellHash[r * cols + c];
        }

        restoreCount = redrawCount = 0;
        int mended = 0, behind = 0;
        for (int r = 0; r < rows; r++)
        {
            rowFirstRun[r] = redrawCount;
            int row = r * cols;
            for (int c = 0; c < cols;)
            {
                int k = row + c;
                if (cellHash[k] == frameHash[k]) { c++; continue; }
                byte kind = cellKind[k];
                int start = c;
                while (c < cols && cellHash[row + c] != frameHash[row + c] && cellKind[row + c] == kind) c++;
                mended += c - start;
                if (kind == Behind) behind += c - start;
                var run = new Run { x0 = start * Cell, x1 = Math.Min(sw, c * Cell), y0 = r * Cell, y1 = Math.Min(sh, (r + 1) * Cell), full = kind == Behind };
                if (kind != Clear)
                {
                    if (redrawCount == redrawRuns.Length) Array.Resize(ref redrawRuns, redrawRuns.Length * 2);
                    redrawRuns[redrawCount++] = run;
                }
                else
                {
                    if (restoreCount == restoreRuns.Length) Array.Resize(ref restoreRuns, restoreRuns.Length * 2);
                    restoreRuns[restoreCount++] = run;
                }
            }
            rowRunCount[r] = redrawCount - rowFirstRun[r];
        }
        (frameHash, cellHash) = (cellHash, frameHash);
        busyShareSum += (double)busy / cells;
        mendedShareSum += (double)mended / cells;
        behindShareSum += (double)behind / cells;
        return true;
    }

    ulong QuadHash(in Quad q)
    {
        ulong h = NoSprites;
        h = Mix(h, q.texture);
        h = Mix(h, Bits(q.u0));
        h = Mix(h, Bits(q.v0));
        h = Mix(h, Bits(q.u1));
        h = Mix(h, Bits(q.v1));
        h = Mix(h, Bits(q.x0));
        h = Mix(h, Bits(q.y0));
        h = Mix(h, Bits(q.x1));
        h = Mix(h, Bits(q.y1));
        h = Mix(h, (uint)(q.tint.R | q.tint.G << 8 | q.tint.B << 16 | q.tint.A << 24));
        if (q.radial < 0) return h;
        // A ring filling up keeps its box: how far it is filled is what changes.
        ref readonly RadialFill r = ref radials[q.radial];
        return Mix(Mix(h, Bits(r.amount)), r.clockwise ? 1u : 0u);
    }

    // Mends the cells that changed in the frame picture.
    void MendFrame(int sw, int sh)
    {
        Raylib.BeginTextureMode(framePicture);
        Opaque(true);
        uint townId = TownId;
        bool whole = !frameValid;
        if (whole) CopyRect(townId, 0, 0, sw, sh);
        for (int k = 0; k < restoreCount; k++)
        {
            ref readonly Run run = ref restoreRuns[k];
            CopyRect(townId, run.x0, run.y0, run.x1, run.y1);
        }
        DrawRedrawRuns(sh, townInPlace: false);
        if (hud != null)
        {
            // The UI over what was mended, where it covers the screen.
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            if (whole) hud.Composite(false);
            else
            {
                for (int k = 0; k < restoreCount; k++) CompositeRun(in restoreRuns[k]);
                for (int k = 0; k < redrawCount; k++) CompositeRun(in redrawRuns[k]);
            }
            Raylib.EndBlendMode();
        }
        Raylib.EndTextureMode();
        frameValid = true;
    }

    // The UI picture over the covered cells of one run.
    void CompositeRun(in Run run)
    {
        UiCells ui = hud!.Cells;
        int r = run.y0 / Cell;
        if (r >= ui.Rows) return;
        int c1 = Math.Min(ui.Columns, (run.x1 + Cell - 1) / Cell);
        for (int c = run.x0 / Cell; c < c1;)
        {
            if (!ui.IsFromPicture(c, r)) { c++; continue; }
            int start = c;
            while (c < c1 && ui.IsFromPicture(c, r)) c++;
            hud.CompositeRect(start * Cell, run.y0, Math.Min(run.x1, c * Cell), run.y1);
        }
    }

    // A panning frame on the screen: the static town, and the cells with moving sprites drawn again.
    void DrawPanFrame(int sw, int sh)
    {
        if (ScreenBlit.Supported)
            ScreenBlit.ToScreen(TownFramebuffer, pictureH + 2 * Margin, Margin + pictureX - viewX, Margin + pictureY - viewY, 0, 0, sw, sh, sh);
        Opaque(true);
        if (!ScreenBlit.Supported) CopyRect(TownId, 0, 0, sw, sh);
        if (NothingStaticInFront())
        {
            // Every moving sprite lies over the static town, none behind it: drawn whole over the
            // town's copy, and nothing static drawn again.
            Opaque(false);
            if (frameDimmed) screenDim?.Begin();
            int drawn = 0;
            for (int i = 0; i < quadCount; i++)
            {
                if (quads[i].isStatic) continue;
                DrawQuad(in quads[i]);
                drawn++;
            }
            screenDim?.End();
            drawnSprites = drawn;
            overPans++;
            return;
        }
        DrawRedrawRuns(sh, townInPlace: true);
    }

    /// <summary>Since start: panning frames whose moving sprites were drawn straight over the town.</summary>
    internal long overPans;

    // Whether no static sprite that is not ground comes after a moving sprite it overlaps (it
    // would be drawn over that sprite).
    bool NothingStaticInFront()
    {
        for (int i = 0; i < quadCount; i++)
        {
            ref readonly Quad m = ref quads[i];
            if (m.isStatic) continue;
            for (int j = i + 1; j < quadCount; j++)
            {
                ref readonly Quad q = ref quads[j];
                if (!q.isStatic || q.ground) continue;
                if (q.x0 < m.x1 && m.x0 < q.x1 && q.y0 < m.y1 && m.y0 < q.y1) return false;
            }
        }
        return true;
    }

    /// <summary>Every sprite of the frame drawn directly, the pictures and what is known of them left alone.</summary>
    public void DrawReference(RenderList list, SpriteAtlas atlas, Dimmer? dim)
    {
        int sw = list.screenWidth > 0 ? list.screenWidth : Raylib.GetScreenWidth();
        int sh = list.screenHeight > 0 ? list.screenHeight : Raylib.GetScreenHeight();
        Color clear = RaylibRenderer.ToColor(list.background);
        Collect(list, atlas, sw, sh, clear, out _);
        Raylib.ClearBackground(dim != null ? dim.Apply(clear) : clear);
        dim?.Begin();
        for (int i = 0; i < quadCount; i++) DrawQuad(in quads[i]);
        dim?.End();
    }

    // A screen rectangle from a static picture, which lies where the view was when it was drawn.
    // A picture's texture holds its rows bottom up.
    void CopyRect(uint texture, int x0, int y0, int x1, int y1)
    {
        float pw = pictureW + 2 * Margin, ph = pictureH + 2 * Margin;
        int sx = Margin + pictureX - viewX, sy = Margin + pictureY - viewY;
        Emit(texture, x0, y0, x1, y1, (x0 + sx) / pw, 1f - (y0 + sy) / ph, (x1 + sx) / pw, 1f - (y1 + sy) / ph, Color.White);
    }

    // The runs with moving sprites, in depth order and clipped to them (dimmed under an open popup),
    // as drawing the whole town would show: the moving sprites over the static town, or, where a
    // static sprite stands in front of them, every sprite from the clear colour up. Drawing the
    // ground again there costs less memory than a picture of the bare ground would.
    void DrawRedrawRuns(int sh, bool townInPlace)
    {
        drawnSprites = 0;
        if (redrawCount == 0)
        {
            // Callers copy opaque before: what follows is blended again.
            Opaque(false);
            return;
        }
        Opaque(true);
        Color clear = frameDimmed && screenDim != null ? screenDim.Apply(background) : background;
        uint white = Rlgl.GetTextureIdDefault(), townId = TownId;
        bool anyFull = false;
        for (int k = 0; k < redrawCount; k++)
        {
            ref readonly Run run = ref redrawRuns[k];
            anyFull |= run.full;
            if (run.full) Emit(white, run.x0, run.y0, run.x1, run.y1, 0f, 0f, 1f, 1f, clear);
            else if (!townInPlace) CopyRect(townId, run.x0, run.y0, run.x1, run.y1);
        }
        Opaque(false);
        if (frameDimmed) screenDim?.Begin();
        int rows = (sh + Cell - 1) / Cell;
        int drawn = 0;
        for (int i = 0; i < quadCount; i++)
        {
            ref readonly Quad q = ref quads[i];
            // The static town is under the runs that are not full already.
            if (q.isStatic && !anyFull) continue;
            int r0 = Math.Max(0, (int)MathF.Floor(q.y0) / Cell), r1 = Math.Min(rows - 1, ((int)MathF.Ceiling(q.y1) - 1) / Cell);
            bool any = false;
            for (int r = r0; r <= r1; r++)
            {
                int first = rowFirstRun[r], n = rowRunCount[r];
                for (int k = 0; k < n; k++)
                {
                    ref readonly Run run = ref redrawRuns[first + k];
                    if (run.x1 <= q.x0 || run.x0 >= q.x1 || (q.isStatic && !run.full)) continue;
                    any = true;
                    if (q.radial >= 0) DrawRadialClipped(in q, in run);
                    else EmitClipped(in q, run.x0, run.y0, run.x1, run.y1);
                }
            }
            if (any) drawn++;
        }
        screenDim?.End();
        drawnSprites = drawn;
    }

    void DrawRadialClipped(in Quad q, in Run run)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode(run.x0, run.y0, run.x1 - run.x0, run.y1 - run.y0);
        DrawQuad(in q);
        Raylib.EndScissorMode();
    }

    void UnloadPictures()
    {
        if (pictureW == 0) return;
        RenderTargets.Unload(townPicture);
        RenderTargets.Unload(framePicture);
        UnloadDimmed();
        pictureW = pictureH = 0;
        pictureValid = frameValid = false;
    }

    public void Dispose() => UnloadPictures();
}
