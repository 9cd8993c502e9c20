/*
 * Checks how the desktop host deals with the machine around it: links it must not open, a missing
 * X display, and the search for a helper program along a PATH-like list. The display test goes
 * through Program.Main and reads the log back, while the others call one method directly. The
 * display and lookup tests change process-wide state (environment variables, log sinks, the
 * working folder), so they restore it in a finally block.
 */
using Cobbleway.Desktop.Platform;

namespace Cobbleway.Desktop.Tests;

public sealed class DesktopPlatformTests
{
    /// <summary>
    /// The first row switches links off and passes an https address, so the flag alone has to
    /// refuse it; the other rows switch links on and must fail on the address itself.
    /// </summary>
    [Theory]
    [InlineData(false, "https://store.example/details?id=com.halvex.cobbleway")]
    [InlineData(true, "http://store.example/")]
    [InlineData(true, "file:///etc/passwd")]
    [InlineData(true, "not an address")]
    public void Headless_runs_and_anything_but_https_open_nothing(bool openLinks, string url) =>
        Assert.False(new DesktopPlatform(openLinks).OpenUrl(url));
}

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, "no display: DISPLAY is not set")]
    [InlineData(":987", "cannot connect to the X display ':987'")]
    public void Without_a_display_the_window_is_refused_with_the_reason_before_raylib_is_asked(string? display, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        string? saved = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        string dir = Path.Combine(Path.GetTempPath(), "cobbleway-nodisplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            // Cleared so that the outcome hangs on DISPLAY alone, even when the tests run inside a
            // Wayland session.
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Assert.StartsWith(expected, DisplayCheck.Problem());
            // The whole start: exit 1 with the line in the log, no crash inside the window library.
            Assert.Equal(Program.ExitFailure, Program.Main(["--frames", "1", "--data-dir", dir]));
            Assert.Contains("Window - cannot open a window: " + expected, File.ReadAllText(Cobbleway.Engine.DataPaths.LogFile(dir)));
        }
        finally
        {
            // A variable that was unset was saved as null, and setting null removes it, so unset
            // stays unset.
            Environment.SetEnvironmentVariable("DISPLAY", saved);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
            // Main logged to a file under dir, so logging goes back to stderr before that folder
            // is deleted.
            Cobbleway.Engine.Log.SetSinks(new Cobbleway.Engine.StderrSink());
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}

public sealed class SystemToolsTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "cobbleway-tools-" + Guid.NewGuid().ToString("N"));

    public SystemToolsTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, true);

    string Program(string folder, bool executable)
    {
        string dir = Path.Combine(root, folder);
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "xdg-open");
        File.WriteAllText(file, "#!/bin/sh\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(file, executable ? UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute : UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return file;
    }

    [Fact]
    public void Programs_come_from_absolute_path_folders_only_never_the_working_folder()
    {
        if (OperatingSystem.IsWindows()) return;
        Program("cwd", executable: true);
        Program("plain", executable: false);
        string system = Program("system", executable: true);
        string cwd = Environment.CurrentDirectory;
        try
        {
            // This folder holds an executable xdg-open, so a lookup that honoured "." or "../cwd"
            // would find it and fail the null check below.
            Environment.CurrentDirectory = Path.Combine(root, "cwd");
            string sep = Path.PathSeparator.ToString();
            // An empty entry and "." both mean the working folder to a shell; a relative one is relative to it.
            Assert.Null(SystemTools.Find("xdg-open", string.Join(sep, "", ".", "cwd", "../cwd")));
            Assert.Null(SystemTools.Find("xdg-open", Path.Combine(root, "plain")));
            // The search must pass over the relative entry and the file without the execute bit,
            // then go on to the third folder.
            Assert.Equal(system, SystemTools.Find("xdg-open", string.Join(sep, ".", Path.Combine(root, "plain"), Path.Combine(root, "system"))));
            // A name with a folder in it is not looked up at all.
            Assert.Null(SystemTools.Find("./xdg-open", Path.Combine(root, "system")));
        }
        finally { Environment.CurrentDirectory = cwd; }
    }
}
