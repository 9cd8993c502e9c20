using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Cobbleway.Engine;
using Raylib_cs;

namespace Cobbleway.Desktop;

/// <summary>Raylib's own log lines go to the game log (warnings and errors only).</summary>
public static unsafe class RaylibLog
{
    static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> vsnprintf;

    /// <summary>While set, raylib's lines are dropped (opening the audio device on a machine without one).</summary>
    public static bool Quiet { get; set; }

    public static void Install()
    {
        if (!OperatingSystem.IsWindows() && NativeLibrary.TryLoad(OperatingSystem.IsMacOS() ? "libc.dylib" : "libc.so.6", out IntPtr libc)
            && NativeLibrary.TryGetExport(libc, "vsnprintf", out IntPtr fn))
            vsnprintf = (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)fn;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnRaylibLog);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnRaylibLog(int level, sbyte* text, sbyte* args)
    {
        if (Quiet) return;
        try
        {
            string message;
            if (vsnprintf != null)
            {
                byte* buffer = stackalloc byte[1024];
                int n = vsnprintf(buffer, 1024, text, args);
                message = n > 0 ? System.Text.Encoding.UTF8.GetString(buffer, Math.Min(n, 1023)) : "";
            }
            else message = new string(text);
            if (level >= (int)TraceLogLevel.Error) Log.Error("raylib: " + message);
            else if (level == (int)TraceLogLevel.Warning) Log.Warning("raylib: " + message);
            else Log.Info("raylib: " + message);
        }
        catch
        {
            // Never let an exception cross into native code.
        }
    }
}
