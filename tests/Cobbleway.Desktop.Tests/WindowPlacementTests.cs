using Halvex.Cobbleway;

namespace Cobbleway.Desktop.Tests;

public class WindowPlacementTests
{
    [Theory]
    // Inside the monitor: as it was.
    [InlineData(100, 80, 1000, 600, 100, 80, 1000, 600)]
    // Hanging off the right and bottom edges: moved back in.
    [InlineData(1500, 900, 1000, 600, 920, 480, 1000, 600)]
    // Off to the left and above (a monitor unplugged since): moved back in.
    [InlineData(-2500, -300, 800, 500, 0, 0, 800, 500)]
    // Bigger than the monitor: shrunk to it.
    [InlineData(0, 0, 3840, 2160, 0, 0, 1920, 1080)]
    // Smaller than the window's least size: grown to it.
    [InlineData(10, 10, 100, 50, 10, 10, 480, 270)]
    public void The_remembered_window_is_brought_inside_the_monitor(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var p = new WindowPlacement { known = true, x = x, y = y, width = w, height = h };
        Assert.Equal((ex, ey, ew, eh), DesktopWindow.Fit(p, 0, 0, 1920, 1080));
    }

    [Fact]
    public void A_second_monitor_keeps_its_own_origin()
    {
        var p = new WindowPlacement { known = true, x = 100, y = 100, width = 1280, height = 720 };
        Assert.Equal((1920, 100, 1280, 720), DesktopWindow.Fit(p, 1920, 0, 2560, 1440));
    }
}
