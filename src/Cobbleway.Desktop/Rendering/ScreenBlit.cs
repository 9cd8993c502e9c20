using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cobbleway.Desktop.Rendering;

/// <summary>
/// Copies a rectangle of a render texture to the window with a framebuffer blit. Under a software
/// GL a blit of whole pixels costs less than drawing the same texture as an opaque quad (no
/// shader, no sampler), and the frame's copy to the screen is most of what a still frame costs.
/// </summary>
static class ScreenBlit
{
    const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, ColorBufferBit = 0x4000;

    // The binding in Raylib-cs takes no arguments; raylib's own function takes the two rectangles.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    static int supported = -1;

    /// <summary>Set to 1 to copy with opaque quads instead (the reference the blits are compared with).</summary>
    public const string OffVariable = "COBBLEWAY_NO_BLIT";

    /// <summary>Blits need GL 3.3 or later; elsewhere the caller draws a quad.</summary>
    public static bool Supported
    {
        get
        {
            if (supported < 0)
            {
                GlVersion gl = Rlgl.GetVersion();
                bool off = Environment.GetEnvironmentVariable(OffVariable) == "1";
                supported = !off && gl is GlVersion.OpenGl33 or GlVersion.OpenGl43 ? 1 : 0;
            }
            return supported == 1;
        }
    }

    /// <summary>
    /// Copies the screen rectangle (x, y, w, h; y down) of a render texture of height
    /// <paramref name="height"/>, whose top-left corner lies at (sx, sy) of the picture, onto the
    /// window, also at (x, y). Whatever raylib has queued is drawn first.
    /// </summary>
    public static void ToScreen(uint framebuffer, int height, int sx, int sy, int x, int y, int w, int h, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        // Framebuffer rows count from the bottom.
        int srcY0 = height - (sy + h), dstY0 = screenHeight - (y + h);
        BlitFramebuffer(sx, srcY0, sx + w, srcY0 + h, x, dstY0, x + w, dstY0 + h, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }
}
