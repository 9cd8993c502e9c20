using System.Globalization;
using System.Runtime.InteropServices;

namespace Cobbleway.Desktop.Platform;

/// <summary>
/// The C heap's side of resident memory. Under a software GL every texture and render target is
/// ordinary malloc memory of this process, and glibc keeps freed blocks for reuse rather than
/// handing them back; these calls give them back. Off glibc (or off Linux) they do nothing.
/// </summary>
public static class NativeHeap
{
    const int MmapThreshold = -3;   // glibc's M_MMAP_THRESHOLD

    static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>
    /// Blocks of a megabyte or more (pictures, atlas pages, their copies) get pages of their own,
    /// returned to the system when freed. Left alone, glibc raises its threshold to the size of
    /// the last large block freed, and a picture made again after a resize stays in the heap for good.
    /// </summary>
    public static void KeepLargeBlocksApart()
    {
        if (unavailable) return;
        try { mallopt(MmapThreshold, 1 << 20); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { unavailable = true; }
    }

    /// <summary>Hands the free memory at the top and inside the C heap's arenas back to the system.</summary>
    public static void Trim()
    {
        if (unavailable) return;
        try { malloc_trim(0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { unavailable = true; }
    }

    /// <summary>Resident memory of a process (Linux; this one by default), 0 where it cannot be read.</summary>
    public static long ResidentBytes(int pid = 0)
    {
        try
        {
            string status = pid > 0 ? "/proc/" + pid.ToString(CultureInfo.InvariantCulture) + "/status" : "/proc/self/status";
            foreach (string line in File.ReadLines(status))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException) { }
        return 0;
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int malloc_trim(nuint pad);

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int mallopt(int param, int value);
}
