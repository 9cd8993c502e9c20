using System.ComponentModel;
using System.Diagnostics;

namespace Cobbleway.Desktop.Platform;

/// <summary>
/// The system's own programs, started by an absolute path: a program of the same name in the
/// working folder (or under a relative PATH entry) never runs in their place.
/// </summary>
public static class SystemTools
{
    /// <summary>The full path of <paramref name="name"/> in the first absolute PATH folder holding it as an executable file; null when none.</summary>
    public static string? Find(string name, string? searchPath = null)
    {
        searchPath ??= Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(searchPath) || name.Length == 0 || name.IndexOfAny(['/', '\\']) >= 0) return null;
        foreach (string dir in searchPath.Split(Path.PathSeparator))
        {
            if (!Path.IsPathFullyQualified(dir)) continue;
            string candidate = Path.Combine(dir, name);
            try
            {
                if (!File.Exists(candidate)) continue;
                if (OperatingSystem.IsWindows()) return candidate;
                const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
                if ((File.GetUnixFileMode(candidate) & anyExecute) != 0) return candidate;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    /// <summary>
    /// Hands an address or a file to the system, which opens it with the player's browser or
    /// program: the shell on Windows, open on macOS, xdg-open elsewhere. The target is one
    /// argument, never read by a command shell. False when nothing could be started.
    /// </summary>
    public static bool Open(string target)
    {
        try
        {
            ProcessStartInfo start;
            if (OperatingSystem.IsWindows()) start = new ProcessStartInfo(target) { UseShellExecute = true };
            else
            {
                string? tool = OperatingSystem.IsMacOS() ? "/usr/bin/open" : Find("xdg-open");
                if (tool == null || !File.Exists(tool)) return false;
                start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                start.ArgumentList.Add(target);
            }
            using Process? p = Process.Start(start);
            return p != null || OperatingSystem.IsWindows();
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            return false;
        }
    }
}
