using Cobbleway.Desktop.Platform;

namespace Cobbleway.Desktop.Tests;

public sealed class DesktopPlatformTests
{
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
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Assert.StartsWith(expected, DisplayCheck.Problem());
            // The whole start: exit 1 with the line in the log, no crash inside the window library.
            Assert.Equal(Program.ExitFailure, Program.Main(["--frames", "1", "--data-dir", dir]));
            Assert.Contains("Window - cannot open a window: " + expected, File.ReadAllText(Cobbleway.Engine.DataPaths.LogFile(dir)));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
            Cobbleway.Engine.Log.SetSinks(new Cobbleway.Engine.StderrSink());
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
