using System.Runtime.InteropServices;
using Cobbleway.Engine;

namespace Cobbleway.Desktop.Platform;

/// <summary>
/// Counts presses and releases of the left button as X reports them, on a connection of its own
/// (XInput 2 raw events). raylib keeps only the button's state at each poll, so a press and its
/// release that both arrive between two frames — a quick touchpad tap — leave no trace there; this
/// watch still sees both. Without X or XInput 2 it reports nothing and costs nothing.
/// </summary>
public sealed unsafe class X11ClickWatch : IDisposable
{
    const int GenericEvent = 35;
    const int XI_RawButtonPress = 15;
    const int XI_RawButtonRelease = 16;
    const int XIAllDevices = 0;

    IntPtr display;
    int opcode;
    readonly byte[] eventBuffer = new byte[256];

    /// <summary>Presses and releases of the left button since the last <see cref="Read"/>.</summary>
    public int presses, releases;

    public bool Active => display != IntPtr.Zero;

    X11ClickWatch() { }

    /// <summary>A watch on the default display, or one that reports nothing when there is none.</summary>
    public static X11ClickWatch Open()
    {
        var w = new X11ClickWatch();
        try { w.Connect(); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            w.display = IntPtr.Zero;
        }
        if (!w.Active) Log.Info("Input - no XInput 2 raw events; a press and release within one frame may be missed");
        return w;
    }

    void Connect()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) return;
        if (XQueryExtension(display, "XInputExtension", out opcode, out _, out _) == 0) { Close(); return; }
        // Raw events reach a client whatever grabs there are from version 2.1 on.
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0) { Close(); return; }
        // Raw button events of every device (a tap comes from a slave device), delivered to the root window.
        byte* mask = stackalloc byte[4];
        mask[0] = mask[1] = mask[2] = mask[3] = 0;
        mask[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
        mask[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
        var em = new XIEventMask { deviceid = XIAllDevices, mask_len = 4, mask = mask };
        XISelectEvents(display, XDefaultRootWindow(display), &em, 1);
        XFlush(display);
    }

    /// <summary>Takes the events that came since the last call into <see cref="presses"/> and <see cref="releases"/>.</summary>
    public void Read()
    {
        presses = releases = 0;
        if (display == IntPtr.Zero) return;
        fixed (byte* ev = eventBuffer)
        {
            while (XPending(display) > 0)
            {
                XNextEvent(display, ev);
                var cookie = (XGenericEventCookie*)ev;
                if (cookie->type != GenericEvent || cookie->extension != opcode) continue;
                if (XGetEventData(display, cookie) == 0) continue;
                var raw = (XIRawEvent*)cookie->data;
                if (raw->detail == 1)
                {
                    if (cookie->evtype == XI_RawButtonPress) presses++;
                    else if (cookie->evtype == XI_RawButtonRelease) releases++;
                }
                XFreeEventData(display, cookie);
            }
        }
    }

    void Close()
    {
        if (display != IntPtr.Zero) XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    public void Dispose() => Close();

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int type;
        public ulong serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIRawEvent
    {
        public int type;
        public ulong serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public ulong time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport("libX11.so.6")] static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport("libX11.so.6")] static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    static extern int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
    [DllImport("libXi.so.6")] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
