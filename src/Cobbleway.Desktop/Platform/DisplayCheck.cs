using System.Runtime.InteropServices;

namespace Cobbleway.Desktop.Platform;

/// <summary>
/// Whether a window can open, asked before raylib is: its window library crashes the process
/// when there is no X display or no OpenGL, instead of saying so.
/// </summary>
public static unsafe class DisplayCheck
{
    /// <summary>Null when a window can open; else one line naming what is missing.</summary>
    public static string? Problem()
    {
        // Windows and macOS always have their window system; raylib's GLFW on Linux speaks X11 only.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY is not set; start the game from a desktop session (--headless runs without a window)"
                : "no X display: DISPLAY is not set and the window needs X11; under Wayland, enable XWayland";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11))
            return "cannot load libX11.so.6, the X11 client library (Debian: libx11-6)";
        var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        // Null asks for the display DISPLAY names, as the window library will.
        IntPtr dpy = open(null);
        if (dpy == IntPtr.Zero) return $"cannot connect to the X display '{display}': is the X server running, and may this user use it?";
        try
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl))
                return "cannot load libGL.so.1, the OpenGL library (Debian: libgl1 libglx-mesa0 libgl1-mesa-dri)";
            if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out IntPtr query))
                return "libGL.so.1 has no GLX; install Mesa (Debian: libglx-mesa0 libgl1-mesa-dri) or the graphics card's driver";
            int error, ev;
            if (((delegate* unmanaged<IntPtr, int*, int*, int>)query)(dpy, &error, &ev) == 0)
                return $"the X display '{display}' offers no OpenGL (its GLX extension is missing)";
        }
        finally
        {
            close(dpy);
        }
        return null;
    }
}
