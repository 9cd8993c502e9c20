using System.Numerics;
using Cobbleway.Engine;
using Raylib_cs;

namespace Cobbleway.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="RenderList"/>: the world's sprites as tinted quads from the atlas through an
/// orthographic 2D camera (world y up), back to front in the list's order, then the UI on top in
/// screen pixels. Nothing here allocates per frame.
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    readonly SpriteAtlas atlas = new();
    readonly TownPicture town = new();
    readonly Dimmer dimmer = new();
    readonly SpriteShader shader = new();
    readonly HudPicture hud;
    readonly FontSet fonts;
    readonly World world;
    Texture2D white;
    readonly Vector2[] fan = new Vector2[8];

    public int drawnSprites;
    public int culledSprites;

    /// <summary>The switches for checking and measuring the drawing; players run with the defaults.</summary>
    internal readonly RendererOptions options;

    public RaylibRenderer(World world, RendererOptions? options = null)
    {
        this.world = world;
        this.options = options ?? new RendererOptions();
        town.Attach(this);
        dimmer.Under = shader;
        atlas.BakeNew(world.sprites);
        fonts = FontSet.Load();
        world.textMeasure = fonts;
        hud = new HudPicture(fonts);
        Image img = Raylib.GenImageColor(4, 4, Color.White);
        white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        // 2D quads and fans come in either winding (mirrored sprites, clockwise fills).
        Rlgl.DisableBackfaceCulling();
    }

    public SpriteAtlas Atlas => atlas;
    public FontSet Fonts => fonts;

    internal static Color ToColor(in ColorRgba c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    /// <summary>Draws one frame between BeginDrawing and EndDrawing.</summary>
    public void Draw(RenderList list)
    {
        // Sprites registered after start get baked when they first show up.
        if (world.sprites.Count > atlas.Count) atlas.BakeNew(world.sprites);
        shader.Begin();

        ReadOnlySpan<UiCommand> ui = list.Ui;
        int cover = FindCover(list, ui);
        // An open popup's full-screen dim: what lies under it is drawn already dimmed, and the
        // cover itself is left out, instead of blending a screen of it over the town each frame.
        if (cover >= 0) dimmer.Set(ToColor(ui[cover].tint));
        int sw = list.screenWidth > 0 ? list.screenWidth : Raylib.GetScreenWidth();
        int sh = list.screenHeight > 0 ? list.screenHeight : Raylib.GetScreenHeight();
        // The UI from its picture, unless every sprite is drawn directly (the reference) or the
        // frame is not the window's size (a screenshot of a resized buffer).
        usedHudPicture = !options.drawAll && !options.directUi && sw == Raylib.GetRenderWidth() && sh == Raylib.GetRenderHeight();
        if (usedHudPicture)
        {
            hud.Update(this, ui, cover, cover >= 0 ? dimmer : null, sw, sh);
            usedHudPicture = hud.Ready;
        }
        town.Draw(list, atlas, cover >= 0 ? dimmer : null, usedHudPicture && !options.uiOnScreen ? hud : null);
        if (usedHudPicture)
        {
            // Laid into the frame picture already, or over the screen here.
            if (!town.hudInFrame) hud.Composite();
            if (hud.Cells.LiveCount > 0) DrawLive(ui, cover);
        }
        else DrawUiCovered(ui, cover);
        shader.End();
        atlas.EndFrame();
        drawnSprites = town.drawnSprites;
        culledSprites = town.culledSprites;
        coveredFrames += cover >= 0 ? 1 : 0;
        directUiFrames += usedHudPicture ? 0 : 1;
    }

    /// <summary>
    /// The same frame drawn the plain way, every sprite and the whole UI directly, leaving the
    /// pictures as they are: what <see cref="Draw"/> must show (the draw check compares the two).
    /// </summary>
    public void DrawReference(RenderList list)
    {
        shader.Begin();
        ReadOnlySpan<UiCommand> ui = list.Ui;
        int cover = FindCover(list, ui);
        if (cover >= 0) dimmer.Set(ToColor(ui[cover].tint));
        town.DrawReference(list, atlas, cover >= 0 ? dimmer : null);
        DrawUiCovered(ui, cover);
        shader.End();
    }

    // The UI drawn directly; under an open popup's cover (its index, else -1), dimmed as the
    // cover would leave it, and the cover itself left out.
    void DrawUiCovered(ReadOnlySpan<UiCommand> ui, int cover)
    {
        if (cover < 0)
        {
            DrawUi(ui);
            return;
        }
        dimmer.Begin();
        DrawUi(ui[..cover]);
        dimmer.End();
        DrawUi(ui[(cover + 1)..]);
    }

    // Boxes of live cells, kept from frame to frame.
    UiCells.Box[] boxes = new UiCells.Box[16];

    /// <summary>The UI's live cells (changing frame after frame) drawn directly, each box of them under its own scissor.</summary>
    void DrawLive(ReadOnlySpan<UiCommand> ui, int cover)
    {
        int n = hud.Cells.Boxes(live: true, ref boxes);
        for (int k = 0; k < n; k++)
        {
            ref readonly UiCells.Box b = ref boxes[k];
            SetOuterClip(b.x0, b.y0, b.x1, b.y1);
            Raylib.BeginScissorMode(b.x0, b.y0, b.x1 - b.x0, b.y1 - b.y0);
            DrawUiCovered(ui, cover);
            Raylib.EndScissorMode();
            ClearOuterClip();
        }
        liveBoxes += n;
    }

    /// <summary>Since start: boxes of live UI cells drawn directly.</summary>
    public long liveBoxes;

    /// <summary>Frames whose UI was drawn directly, not from its picture.</summary>
    public long directUiFrames;

    /// <summary>Frames drawn under a popup's cover through the dimming shader.</summary>
    public long coveredFrames;

    // The last plain, unclipped, see-through colour over the whole screen (a popup's backdrop); -1 for none.
    int FindCover(RenderList list, ReadOnlySpan<UiCommand> ui)
    {
        if (!dimmer.Ready || options.plainCover) return -1;
        int sw = list.screenWidth > 0 ? list.screenWidth : Raylib.GetScreenWidth();
        int sh = list.screenHeight > 0 ? list.screenHeight : Raylib.GetScreenHeight();
        for (int i = ui.Length - 1; i >= 0; i--)
        {
            ref readonly UiCommand c = ref ui[i];
            if (c.kind != UiCommandKind.Rect || c.clip || c.cornerRadius > 0f) continue;
            if (c.fillMethod != FillMethod.None && c.fillAmount < 1f) continue;
            if (!(c.tint.a > 0f && c.tint.a < 1f)) continue;
            if (c.rect.x <= 0f && c.rect.y <= 0f && c.rect.xMax >= sw && c.rect.yMax >= sh) return i;
        }
        return -1;
    }

    /// <summary>Whether the last frame's UI came from its picture.</summary>
    public bool usedHudPicture;
    internal HudPicture Hud => hud;

    internal TownPicture Town => town;

    // A scissor box the UI's own clipping stays inside (the part of the UI picture drawn again),
    // and how far that part is moved in the picture.
    bool outerClip;
    int outerX0, outerY0, outerX1, outerY1, shiftX, shiftY;

    internal void SetOuterClip(int x0, int y0, int x1, int y1, int dx = 0, int dy = 0)
    {
        outerClip = true;
        (outerX0, outerY0, outerX1, outerY1, shiftX, shiftY) = (x0, y0, x1, y1, dx, dy);
    }

    internal void ClearOuterClip() => (outerClip, shiftX, shiftY) = (false, 0, 0);

    internal void DrawUi(ReadOnlySpan<UiCommand> cmds)
    {
        bool clipping = false;
        Rect clip = default;
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly UiCommand c = ref cmds[i];
            if (c.clip != clipping || (c.clip && !SameRect(c.clipRect, clip)))
            {
                if (clipping) EndClip();
                clipping = c.clip;
                clip = c.clipRect;
                if (clipping)
                {
                    int x0 = (int)MathF.Floor(clip.x), y0 = (int)MathF.Floor(clip.y);
                    int x1 = (int)MathF.Ceiling(clip.xMax), y1 = (int)MathF.Ceiling(clip.yMax);
                    if (outerClip)
                    {
                        x0 = Math.Max(x0, outerX0);
                        y0 = Math.Max(y0, outerY0);
                        x1 = Math.Min(x1, outerX1);
                        y1 = Math.Min(y1, outerY1);
                    }
                    Raylib.BeginScissorMode(x0 + shiftX, y0 + shiftY, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
                }
            }
            switch (c.kind)
            {
                case UiCommandKind.Text:
                    if (c.text != null && c.tint.a > 0f)
                        fonts.Draw(c.text, c.rect, c.fontSize, c.align, ToColor(c.tint), ToColor(c.outline), c.outline.a > 0f);
                    break;
                case UiCommandKind.Rect:
                    DrawImage(c, -1);
                    break;
                default:
                    DrawImage(c, c.spriteId);
                    break;
            }
        }
        if (clipping) EndClip();
    }

    void EndClip()
    {
        if (outerClip) Raylib.BeginScissorMode(outerX0 + shiftX, outerY0 + shiftY, outerX1 - outerX0, outerY1 - outerY0);
        else Raylib.EndScissorMode();
    }

    static bool SameRect(in Rect a, in Rect b) => a.x == b.x && a.y == b.y && a.width == b.width && a.height == b.height;

    void DrawImage(in UiCommand c, int spriteId)
    {
        if (c.tint.a <= 0f || c.rect.width <= 0f || c.rect.height <= 0f) return;
        Color tint = ToColor(c.tint);
        bool hasSprite = spriteId >= 0 && spriteId < atlas.Count;
        var dst = new Rectangle(c.rect.x, c.rect.y, c.rect.width, c.rect.height);
        bool filled = c.fillMethod != FillMethod.None && c.fillAmount < 1f;
        if (!hasSprite)
        {
            if (!filled && c.cornerRadius > 0f)
            {
                float m = MathF.Min(dst.Width, dst.Height);
                Raylib.DrawRectangleRounded(dst, Math.Clamp(c.cornerRadius * 2f / m, 0f, 1f), 8, tint);
                return;
            }
            DrawFilled(white, new Rectangle(1f, 1f, 2f, 2f), false, false, dst, c.fillMethod, c.fillAmount, c.fillClockwise, tint);
            return;
        }
        ref readonly AtlasEntry e = ref atlas.Whole(spriteId);
        if (!filled && (e.borderX > 0f || e.borderY > 0f))
        {
            int bx = (int)e.borderX, by = (int)e.borderY;
            var patch = new NPatchInfo { Source = e.source, Left = bx, Right = bx, Top = by, Bottom = by, Layout = NPatchLayout.NinePatch };
            Raylib.DrawTextureNPatch(atlas.Page(e.page), patch, dst, Vector2.Zero, 0f, tint);
            return;
        }
        DrawFilled(atlas.Page(e.page), e.source, false, false, dst, c.fillMethod, c.fillAmount, c.fillClockwise, tint);
    }

    /// <summary>
    /// Draws the part of a texture region that a fill shows: horizontal from the left, vertical from
    /// the bottom, radial from twelve o'clock. Works in the current space, y down (screen or the 2D camera's).
    /// </summary>
    internal void DrawFilled(Texture2D tex, Rectangle src, bool flipX, bool flipY, Rectangle dst, FillMethod method, float amount, bool clockwise, Color tint)
    {
        float fill = method == FillMethod.None || float.IsNaN(amount) ? 1f : Math.Clamp(amount, 0f, 1f);
        if (fill <= 0f) return;
        if (fill < 1f && method == FillMethod.Radial360)
        {
            DrawRadial(tex, src, flipX, flipY, dst, fill, clockwise, tint);
            return;
        }
        if (fill < 1f && method == FillMethod.Horizontal)
        {
            // The shown left part comes from the source's right part when mirrored.
            if (flipX) src.X += src.Width * (1f - fill);
            src.Width *= fill;
            dst.Width *= fill;
        }
        else if (fill < 1f && method == FillMethod.Vertical)
        {
            float cut = 1f - fill;
            if (!flipY) src.Y += src.Height * cut;
            src.Height *= fill;
            dst.Y += dst.Height * cut;
            dst.Height *= fill;
        }
        if (flipX) src.Width = -src.Width;
        if (flipY) src.Height = -src.Height;
        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, tint);
    }

    // A fan from the centre, starting at twelve o'clock, clipped to the rectangle's outline.
    void DrawRadial(Texture2D tex, Rectangle src, bool flipX, bool flipY, Rectangle dst, float fill, bool clockwise, Color tint)
    {
        float hw = dst.Width * 0.5f, hh = dst.Height * 0.5f;
        float corner = MathF.Atan2(hw, hh);
        float end = fill * MathF.Tau;
        int n = 0;
        fan[n++] = Perimeter(0f, hw, hh);
        if (corner < end) fan[n++] = new Vector2(hw, -hh);
        if (MathF.PI - corner < end) fan[n++] = new Vector2(hw, hh);
        if (MathF.PI + corner < end) fan[n++] = new Vector2(-hw, hh);
        if (MathF.Tau - corner < end) fan[n++] = new Vector2(-hw, -hh);
        fan[n++] = Perimeter(end, hw, hh);

        float cx = dst.X + hw, cy = dst.Y + hh;
        float tw = tex.Width, th = tex.Height;
        // Quads with a repeated corner: raylib keeps the texture across a batch of quads, while
        // switching to triangles would reset it.
        Rlgl.CheckRenderBatchLimit(4 * (n - 1));
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i < n - 1; i++)
        {
            Vertex(0f, 0f);
            Vertex(fan[i].X, fan[i].Y);
            Vertex(fan[i + 1].X, fan[i + 1].Y);
            Vertex(fan[i + 1].X, fan[i + 1].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(float ox, float oy)
        {
            if (!clockwise) ox = -ox;
            float fx = (ox + hw) / dst.Width, fy = (oy + hh) / dst.Height;
            if (flipX) fx = 1f - fx;
            if (flipY) fy = 1f - fy;
            Rlgl.TexCoord2f((src.X + fx * src.Width) / tw, (src.Y + fy * src.Height) / th);
            Rlgl.Vertex2f(cx + ox, cy + oy);
        }
    }

    // Where a ray at angle a (clockwise from straight up, screen y down) leaves a centred box.
    static Vector2 Perimeter(float a, float hw, float hh)
    {
        float dx = MathF.Sin(a), dy = -MathF.Cos(a);
        float tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return new Vector2(dx * t, dy * t);
    }

    public void Dispose()
    {
        town.Dispose();
        hud.Dispose();
        dimmer.Dispose();
        shader.Dispose();
        atlas.Dispose();
        fonts.Dispose();
        Raylib.UnloadTexture(white);
    }
}
