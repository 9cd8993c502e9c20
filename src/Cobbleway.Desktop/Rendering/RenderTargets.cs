using Cobbleway.Desktop.Platform;
using Raylib_cs;

namespace Cobbleway.Desktop.Rendering;

/// <summary>
/// Render textures for the 2D pictures. Raylib's own attach a depth buffer, which 2D drawing
/// never tests: 4 bytes a pixel more, and under a software GL that is the process's own memory
/// (a window-sized picture with its margin at 1920×1080 carries 11 MB of depth). These have the
/// colour texture alone, made and filtered exactly as raylib makes it, and unload through raylib.
/// </summary>
static class RenderTargets
{
    static bool freed;

    /// <summary>A colour-only render texture; raylib's own (with depth) should the driver refuse it.</summary>
    public static unsafe RenderTexture2D Load(int width, int height)
    {
        // Blocks let go since the last picture was made go back to the system first.
        if (freed) { NativeHeap.Trim(); freed = false; }
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return Raylib.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Format = PixelFormat.UncompressedR8G8B8A8,
            Mipmaps = 1,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete && target.Texture.Id != 0) return target;
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(width, height);
    }

    /// <summary>Unloads one made by <see cref="Load"/> (or by raylib).</summary>
    public static void Unload(RenderTexture2D target)
    {
        Raylib.UnloadRenderTexture(target);
        freed = true;
    }
}
