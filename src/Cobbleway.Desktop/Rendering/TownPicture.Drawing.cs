using Cobbleway.Engine;
using Raylib_cs;

namespace Cobbleway.Desktop.Rendering;

// TownPicture's drawing: the quads drawn directly, into the static pictures, and into the mended frame.
partial class TownPicture
{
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
