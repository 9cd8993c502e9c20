using Cobbleway.Engine;
using Raylib_cs;

namespace Cobbleway.Desktop.Rendering;

/// <summary>
/// The UI (top bar, buttons, texts, an open popup) kept in a picture of its own between frames.
/// Only the cells whose UI changed (<see cref="UiCells"/>) are drawn again, a couple of times a
/// second for the money texts, every frame only where something animates; each frame the picture
/// is laid over the world in one layer where the UI covers the screen, instead of every panel,
/// icon and outlined glyph blended anew. The picture holds premultiplied colour (colour blended as
/// usual, coverage added), so laid over with (1, 1 − a) it gives what drawing the UI directly gives.
/// </summary>
sealed class HudPicture : IDisposable
{
    const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    readonly UiCells cells;
    readonly UiPictureLayout layout = new();
    RenderTexture2D picture;
    int width, height;
    bool loaded;

    /// <summary>Since start: frames laid over, frames that drew part of the picture again, and the sums of the dirty and covered shares of the screen.</summary>
    public long frames, redraws;
    public double dirtyShareSum, coveredShareSum;

    public HudPicture(ITextMeasure? measure) => cells = new UiCells(measure);

    public UiCells Cells => cells;
    public UiPictureLayout Layout => layout;

    /// <summary>False while the UI animates: the caller draws it directly that frame.</summary>
    public bool Ready => !cells.Animating;

    /// <summary>Marks what changed and draws those cells of the picture again; the cover (index, or -1) is left out and what lies under it is drawn through the dimmer.</summary>
    public void Update(RaylibRenderer renderer, ReadOnlySpan<UiCommand> ui, int cover, Dimmer? dim, int sw, int sh)
    {
        if (width != sw || height != sh)
        {
            Unload();
            width = sw;
            height = sh;
            cells.Invalidate();
        }
        cells.Begin(sw, sh);
        ulong dimSalt = 0;
        if (cover >= 0 && dim != null)
        {
            Color c = dim.Cover;
            dimSalt = 1UL << 32 | (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);
        }
        SpriteAtlas atlas = renderer.Atlas;
        for (int i = 0; i < ui.Length; i++)
        {
            if (i == cover) continue;
            cells.Add(in ui[i], i < cover ? dimSalt : 0UL);
            atlas.Seen(ui[i].spriteId);
        }
        cells.End();
        frames++;
        double all = Math.Max(1, cells.Columns * cells.Rows);
        dirtyShareSum += cells.DirtyCount / all;
        coveredShareSum += cells.CoveredCount / all;
        // While the UI animates it is drawn directly (see Animating); once it holds still the
        // picture, left alone meanwhile, is drawn again whole.
        if (cells.Animating) return;
        bool whole = cells.Settled;
        if (layout.Fit(cells, cells.DirtyCount > 0 || cells.LiveCount > 0))
        {
            // The UI reaches further, or far less far: the picture is made again at its new size.
            Unload();
            if (layout.Width > 0)
            {
                picture = RenderTargets.Load(layout.Width, layout.Height);
                loaded = true;
            }
            whole = true;
        }
        if (!loaded || (cells.DirtyCount == 0 && !whole)) return;

        redraws++;
        (int x0, int y0, int x1, int y1) = whole ? (0, 0, sw, sh) : cells.DirtyBox;
        Raylib.BeginTextureMode(picture);
        // Colour blends as on the screen; coverage adds up, so the picture is premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        // Each block of kept rows and columns is drawn where the picture keeps it, shifted there.
        for (int r = 0; layout.NextRows(r, out int r0, out int r1); r = r1)
        {
            int by0 = Math.Max(y0, r0 * UiCells.Cell), by1 = Math.Min(y1, Math.Min(sh, r1 * UiCells.Cell));
            if (by0 >= by1) continue;
            int dy = layout.RowAt(r0) - r0 * UiCells.Cell;
            for (int c = 0; layout.NextColumns(c, out int c0, out int c1); c = c1)
            {
                int bx0 = Math.Max(x0, c0 * UiCells.Cell), bx1 = Math.Min(x1, Math.Min(sw, c1 * UiCells.Cell));
                if (bx0 >= bx1) continue;
                DrawBlock(renderer, ui, cover, dim, bx0, by0, bx1, by1, layout.ColumnAt(c0) - c0 * UiCells.Cell, dy);
            }
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    // One screen box of the UI into the picture, moved by (dx, dy).
    static void DrawBlock(RaylibRenderer renderer, ReadOnlySpan<UiCommand> ui, int cover, Dimmer? dim, int x0, int y0, int x1, int y1, int dx, int dy)
    {
        renderer.SetOuterClip(x0, y0, x1, y1, dx, dy);
        Raylib.BeginScissorMode(x0 + dx, y0 + dy, x1 - x0, y1 - y0);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.PushMatrix();
        Rlgl.Translatef(dx, dy, 0f);
        if (cover >= 0 && dim != null)
        {
            dim.Begin();
            renderer.DrawUi(ui[..cover]);
            dim.End();
            renderer.DrawUi(ui[(cover + 1)..]);
        }
        else renderer.DrawUi(ui);
        Rlgl.PopMatrix();
        Raylib.EndScissorMode();
        renderer.ClearOuterClip();
    }

    UiCells.Box[] boxes = new UiCells.Box[16];

    /// <summary>Lays the picture over what is drawn, in boxes of the cells the UI covers; <paramref name="setBlend"/> false when the caller set the premultiplied blend.</summary>
    public void Composite(bool setBlend = true)
    {
        if (cells.CoveredCount == 0 || !loaded) return;
        int n = cells.Boxes(live: false, ref boxes);
        if (setBlend) Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (int k = 0; k < n; k++)
        {
            ref readonly UiCells.Box b = ref boxes[k];
            CompositeRect(b.x0, b.y0, b.x1, b.y1);
        }
        if (setBlend) Raylib.EndBlendMode();
    }

    /// <summary>
    /// Lays one screen rectangle of the picture over what is drawn (blend mode set by the caller).
    /// The rectangle lies in cells the UI covers: their columns and rows are all kept, side by side
    /// in the picture, so it is one rectangle there too.
    /// </summary>
    public void CompositeRect(int x0, int y0, int x1, int y1)
    {
        if (!loaded) return;
        int c = x0 / UiCells.Cell, r = y0 / UiCells.Cell;
        if (c >= layout.Columns || r >= layout.Rows || layout.ColumnAt(c) < 0 || layout.RowAt(r) < 0) return;
        float px = layout.ColumnAt(c) + x0 - c * UiCells.Cell, py = layout.RowAt(r) + y0 - r * UiCells.Cell;
        float w = picture.Texture.Width, h = picture.Texture.Height;
        float pw = x1 - x0, ph = y1 - y0;
        // A picture's texture holds its rows bottom up.
        TownPicture.Emit(picture.Texture.Id, x0, y0, x1, y1, px / w, 1f - py / h, (px + pw) / w, 1f - (py + ph) / h, Color.White);
    }

    /// <summary>Bytes the picture holds now.</summary>
    public long Bytes => loaded ? (long)picture.Texture.Width * picture.Texture.Height * 4 : 0;

    void Unload()
    {
        if (!loaded) return;
        RenderTargets.Unload(picture);
        picture = default;
        loaded = false;
    }

    public void Dispose() => Unload();
}
