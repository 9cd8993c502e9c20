using System.Numerics;
using Cobbleway.Desktop.Platform;
using Cobbleway.Desktop.Rendering;
using Cobbleway.Engine;
using Halvex.Cobbleway;
using Raylib_cs;

namespace Cobbleway.Desktop;

/// <summary>
/// The window as the player's settings want it: its icon, the size and place it had last time
/// (kept inside the monitor it opens on), fullscreen, the frame rate and the volume, and the
/// screenshots the game asks for. Settings changed in the game are applied at the next frame.
/// </summary>
public sealed class DesktopWindow
{
    readonly DesktopShell shell;
    readonly bool restorePlacement;
    int appliedRevision = int.MinValue;

    /// <summary>Where the sounds play; none when the machine has no audio device.</summary>
    public RaylibAudio? audio;

    public DesktopWindow(DesktopShell shell, bool restorePlacement = true)
    {
        this.shell = shell;
        this.restorePlacement = restorePlacement;
    }

    public DesktopShell Shell => shell;

    /// <summary>The frame rate while the window is in front.</summary>
    public int ActiveFps => shell.options.frameRate;

    /// <summary>Right after the window opened: icon, last place and size, fullscreen, volume.</summary>
    public void Open()
    {
        SetIcon();
        if (restorePlacement) RestorePlacement();
        Apply();
    }

    /// <summary>Each frame: applies changed settings, and notes where the window is while it is a plain window.</summary>
    public void Update()
    {
        if (shell.revision != appliedRevision) Apply();
        if (!shell.isFullscreen && !Raylib.IsWindowMinimized() && !Raylib.IsWindowMaximized()) NotePlacement();
    }

    /// <summary>After the frame is drawn, before it is shown: the screenshot the game asked for (F12).</summary>
    public void AfterDraw()
    {
        string? path = shell.TakeScreenshotRequest();
        if (path != null) DesktopHost.SaveScreenshot(path);
    }

    /// <summary>The window closes: remember where it was.</summary>
    public void Close()
    {
        if (shell.dataDir == null) return;
        shell.options.fullscreen = shell.isFullscreen;
        shell.SaveOptions();
    }

    void Apply()
    {
        appliedRevision = shell.revision;
        bool fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (shell.options.fullscreen != fullscreen)
        {
            if (!fullscreen) NotePlacement();
            Raylib.ToggleBorderlessWindowed();
            fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            Log.Info($"Window - {(fullscreen ? "fullscreen on the monitor" : "back to a window")}");
        }
        shell.isFullscreen = fullscreen;
        // The sound volume scales the effects; the music keeps its own volume, set by the game.
        if (audio != null) audio.EffectsVolume = shell.options.EffectiveVolume;
    }

    void NotePlacement()
    {
        Vector2 at = Raylib.GetWindowPosition();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0) return;
        WindowPlacement p = shell.options.window;
        p.known = true;
        p.x = (int)at.X;
        p.y = (int)at.Y;
        p.width = w;
        p.height = h;
    }

    void RestorePlacement()
    {
        WindowPlacement p = shell.options.window;
        if (!p.known) return;
        int monitor = Raylib.GetCurrentMonitor();
        Vector2 origin = Raylib.GetMonitorPosition(monitor);
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        var fit = Fit(p, (int)origin.X, (int)origin.Y, mw, mh);
        Raylib.SetWindowSize(fit.width, fit.height);
        Raylib.SetWindowPosition(fit.x, fit.y);
        Log.Info($"Window - back at {fit.x},{fit.y} size {fit.width}x{fit.height}");
    }

    /// <summary>The saved place brought inside a monitor: no bigger than it and not hanging off its edges.</summary>
    public static (int x, int y, int width, int height) Fit(WindowPlacement p, int mx, int my, int mw, int mh)
    {
        int w = Math.Clamp(p.width, 480, Math.Max(480, mw));
        int h = Math.Clamp(p.height, 270, Math.Max(270, mh));
        int x = Math.Clamp(p.x, mx, Math.Max(mx, mx + mw - w));
        int y = Math.Clamp(p.y, my, Math.Max(my, my + mh - h));
        return (x, y, w, h);
    }

    /// <summary>The icon drawn by the game's own art code, rasterised like every sprite.</summary>
    static unsafe void SetIcon()
    {
        int size = DesktopArt.IconSize;
        var canvas = new RasterCanvas(size, size);
        DesktopArt.DrawWindowIcon(canvas);
        byte[] pixels = new byte[size * size * 4];
        canvas.Resolve(pixels, size, 0, 0, 0);
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // The window system copies the pixels.
            Raylib.SetWindowIcon(image);
        }
    }
}
