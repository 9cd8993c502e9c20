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
sealed partial class TownPicture : IDisposable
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
}
