using Cobbleway.Engine;
using Raylib_cs;

namespace Cobbleway.Desktop.Rendering;

// TownPicture's quads: the frame's sprite commands turned into screen quads, and the key of the static ones.
partial class TownPicture
{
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
}
