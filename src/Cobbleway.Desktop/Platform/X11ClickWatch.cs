using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Cobbleway.Engine;

namespace Cobbleway.Desktop.Platform;

/// <summary>
/// The pointer's presses, releases and moves as X reports them, in order and each with the
/// position it happened at, on connections of its own (the RECORD extension, which only watches:
/// the window still gets every event). raylib keeps only the button's state at each poll, so a
/// press and its release that both arrive between two frames — a quick touchpad tap, a click right
/// after a fast move — leave no trace there, or one at a stale position; this watch sees both
/// where they happened. Without X or RECORD it reports nothing and costs nothing.
/// </summary>
public sealed unsafe class X11ClickWatch : IDisposable
{
    const int ButtonPress = 4;
    const int ButtonRelease = 5;
    const int MotionNotify = 6;
    const int XRecordFromServer = 0;
    const ulong XRecordAllClients = 3;
    // Device events in an XRecordRange: first and last core event type.
    const int DeviceEventsOffset = 18;
    const int Capacity = 256;

    public enum Kind : byte { Motion, Press, Release }

    /// <summary>One event in root-window pixels; <see cref="button"/> is X's (1 is the left one).</summary>
    public struct Event
    {
        public Kind kind;
        public byte button;
        public short rootX, rootY;
    }

    IntPtr control, data;
    ulong context;
    GCHandle self;
    readonly Event[] events = new Event[Capacity];
    int count;
    int dropped;

    public bool Active => data != IntPtr.Zero;

    /// <summary>Events taken by the last <see cref="Read"/>, oldest first.</summary>
    public int Count => count;
    public ref readonly Event this[int index] => ref events[index];

    X11ClickWatch() { }

    /// <summary>A watch on the default display, or one that reports nothing when there is none.</summary>
    public static X11ClickWatch Open()
    {
        var w = new X11ClickWatch();
        try { w.Connect(); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            w.Close();
        }
        if (!w.Active) Log.Info("Input - no X RECORD extension; a press and release within one frame may be missed or land where the pointer was before");
        return w;
    }

    void Connect()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        control = XOpenDisplay(IntPtr.Zero);
        if (control == IntPtr.Zero) return;
        if (XRecordQueryVersion(control, out _, out _) == 0) { Close(); return; }
        IntPtr range = XRecordAllocRange();
        if (range == IntPtr.Zero) { Close(); return; }
        ((byte*)range)[DeviceEventsOffset] = ButtonPress;
        ((byte*)range)[DeviceEventsOffset + 1] = MotionNotify;
        ulong clients = XRecordAllClients;
        IntPtr ranges = range;
        context = XRecordCreateContext(control, 0, &clients, 1, &ranges, 1);
        XFree(range);
        if (context == 0) { Close(); return; }
        XSync(control, 0);
        // The recorded data comes on a second connection, read without blocking once a frame.
        data = XOpenDisplay(IntPtr.Zero);
        if (data == IntPtr.Zero) { Close(); return; }
        self = GCHandle.Alloc(this);
        if (XRecordEnableContextAsync(data, context, &OnIntercept, GCHandle.ToIntPtr(self)) == 0) { Close(); return; }
        XFlush(data);
    }

    /// <summary>Takes the events that came since the last call; they stay readable until the next one.</summary>
    public void Read()
    {
        count = 0;
        if (data == IntPtr.Zero) return;
        // Reading the connection hands the recorded data to the library; processing it calls OnIntercept.
        XPending(data);
        XRecordProcessReplies(data);
        if (dropped > 0)
        {
            Log.Warning($"Input - {dropped} pointer events in one frame were more than the input keeps");
            dropped = 0;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnIntercept(IntPtr closure, XRecordInterceptData* d)
    {
        try
        {
            if (d->category != XRecordFromServer || d->data == null || d->data_len * 4 < 32) return;
            if (GCHandle.FromIntPtr(closure).Target is not X11ClickWatch w) return;
            byte type = (byte)(d->data[0] & 0x7f);
            Kind kind;
            if (type == ButtonPress) kind = Kind.Press;
            else if (type == ButtonRelease) kind = Kind.Release;
            else if (type == MotionNotify) kind = Kind.Motion;
            else return;
            // Moves between two button events keep only the last: only where the pointer ended matters.
            bool merge = kind == Kind.Motion && w.count > 0 && w.events[w.count - 1].kind == Kind.Motion;
            if (!merge && w.count >= Capacity) { w.dropped++; return; }
            ref Event e = ref w.events[merge ? w.count - 1 : w.count++];
            e.kind = kind;
            e.button = d->data[1];
            e.rootX = *(short*)(d->data + 20);
            e.rootY = *(short*)(d->data + 22);
        }
        catch
        {
            // Nothing may leave a callback from native code.
        }
        finally
        {
            XRecordFreeData(d);
        }
    }

    void Close()
    {
        if (context != 0 && control != IntPtr.Zero)
        {
            XRecordDisableContext(control, context);
            XRecordFreeContext(control, context);
            XFlush(control);
        }
        context = 0;
        if (data != IntPtr.Zero) XCloseDisplay(data);
        data = IntPtr.Zero;
        if (control != IntPtr.Zero) XCloseDisplay(control);
        control = IntPtr.Zero;
        if (self.IsAllocated) self.Free();
    }

    public void Dispose() => Close();

    [StructLayout(LayoutKind.Sequential)]
    struct XRecordInterceptData
    {
        public ulong id_base;
        public ulong server_time;
        public ulong client_seq;
        public int category;
        public int client_swapped;
        public byte* data;
        public ulong data_len;
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XSync(IntPtr display, int discard);
    [DllImport("libX11.so.6")] static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XFree(IntPtr data);
    [DllImport("libXtst.so.6")] static extern int XRecordQueryVersion(IntPtr display, out int major, out int minor);
    [DllImport("libXtst.so.6")] static extern IntPtr XRecordAllocRange();
    [DllImport("libXtst.so.6")] static extern ulong XRecordCreateContext(IntPtr display, int datumFlags, ulong* clients, int clientCount, IntPtr* ranges, int rangeCount);
    [DllImport("libXtst.so.6")] static extern int XRecordEnableContextAsync(IntPtr display, ulong context, delegate* unmanaged[Cdecl]<IntPtr, XRecordInterceptData*, void> callback, IntPtr closure);
    [DllImport("libXtst.so.6")] static extern void XRecordProcessReplies(IntPtr display);
    [DllImport("libXtst.so.6")] static extern void XRecordFreeData(XRecordInterceptData* data);
    [DllImport("libXtst.so.6")] static extern int XRecordDisableContext(IntPtr display, ulong context);
    [DllImport("libXtst.so.6")] static extern int XRecordFreeContext(IntPtr display, ulong context);
}
