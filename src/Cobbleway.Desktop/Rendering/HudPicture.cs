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
    RenderTexture2D picture;
    int width, height;

    /// <summary>Since start: frames laid over, frames that drew part of the picture again, and the sums of the dirty and covered shares of the screen.</summary>
    public long frames, redraws;
    public double dirtyShareSum, coveredShareSum;

    public HudPicture(ITextMeasure? measure) => cells = new UiCells(measure);

    public UiCells Cells => cells;

    /// <summary>False while the UI animates: the caller draws it directly that frame.</summary>
    public bool Ready => !cells.Animating;

    /// <summary>Marks what changed and draws those cells of the picture again; the cover (index, or -1) is left out and what lies under it is drawn through the dimmer.</summary>
    public void Update(RaylibRenderer renderer, ReadOnlySpan<UiCommand> ui, int cover, Dimmer? dim, int sw, int sh)
    {
        if (width != sw || height != sh)
        {
            Unload();
            picture = RenderTargets.Load(sw, sh);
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
        for (int i = 0; i < ui.Length; i++)
            if (i != cover) cells.Add(in ui[i], i < cover ? dimSalt : 0UL);
        cells.End();
        frames++;
        double all = Math.Max(1, cells.Columns * cells.Rows);
        dirtyShareSum += cells.DirtyCount / all;
        coveredShareSum += cells.CoveredCount / all;
        // While the UI animates it is drawn directly (see Animating); once it holds still the
        // picture, left alone meanwhile, is drawn again whole.
        if (cells.Animating) return;
        bool whole = cells.Settled;
        if (cells.DirtyCount == 0 && !whole) return;

        redraws++;
        (int x0, int y0, int x1, int y1) = whole ? (0, 0, sw, sh) : cells.DirtyBox;
        Raylib.BeginTextureMode(picture);
        renderer.SetOuterClip(x0, y0, x1, y1);
        Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour blends as on the screen; coverage adds up, so the picture is premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        if (cover >= 0 && dim != null)
        {
            dim.Begin();
            renderer.DrawUi(ui[..cover]);
            dim.End();
            renderer.DrawUi(ui[(cover + 1)..]);
        }
        else renderer.DrawUi(ui);
        Raylib.EndBlendMode();
        Raylib.EndScissorMode();
        renderer.ClearOuterClip();
        Raylib.EndTextureMode();
    }

    /// <summary>Lays the picture over what is drawn, in row runs of the cells the UI covers; <paramref name="setBlend"/> false when the caller set the premultiplied blend.</summary>
    public void Composite(bool setBlend = true)
    {
        int cols = cells.Columns, rows = cells.Rows;
        if (cells.CoveredCount == 0) return;
        if (setBlend) Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols;)
            {
                if (!cells.IsCovered(c, r)) { c++; continue; }
                int start = c;
                while (c < cols && cells.IsCovered(c, r)) c++;
                CompositeRect(start * UiCells.Cell, r * UiCells.Cell, Math.Min(width, c * UiCells.Cell), Math.Min(height, (r + 1) * UiCells.Cell));
            }
        }
        if (setBlend) Raylib.EndBlendMode();
    }

    /// <summary>Lays one screen rectangle of the picture over what is drawn (blend mode set by the caller).</summary>
    public void CompositeRect(int x0, int y0, int x1, int y1)
    {
        float w = width, h = height;
        // A picture's texture holds its rows bottom up.
        TownPicture.Emit(picture.Texture.Id, x0, y0, x1, y1, x0 / w, 1f - y0 / h, x1 / w, 1f - y1 / h, Color.White);
    }

    void Unload()
    {
        if (width == 0) return;
        RenderTargets.Unload(picture);
        width = height = 0;
    }

    public void Dispose() => Unload();
}
