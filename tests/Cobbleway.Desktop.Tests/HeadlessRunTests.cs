using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Desktop.Tests;

/// <summary>A seeded headless game is repeatable: the same seed gives the same game wherever and whenever it runs.</summary>
public class HeadlessRunTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "cobbleway-headless-" + Guid.NewGuid().ToString("N"));
    readonly TimeZoneInfo zoneBefore = Utils.ClockZone;

    public void Dispose()
    {
        Utils.ClockZone = zoneBefore;
        Log.SetSinks(new StderrSink());
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    string Play(string name, int seed)
    {
        string dir = Path.Combine(root, name);
        Directory.CreateDirectory(dir);
        var stdout = Console.Out;
        var capture = new StringWriter();
        Console.SetOut(capture);
        int exit;
        try { exit = DevProgram.Main(["--headless", "--autoplay", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seconds", "420", "--data-dir", dir]); }
        finally { Console.SetOut(stdout); }
        string output = capture.ToString();
        Assert.True(exit == 0, output);
        string summary = output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.StartsWith("frames=", summary);
        return summary;
    }

    [Fact]
    public void One_seed_played_twice_ends_with_the_same_summary_whatever_the_time_zone_of_the_machine()
    {
        string first = Play("a", 7);
        // The second game starts later on the wall clock and in another zone than the machine's.
        Utils.ClockZone = TimeZoneInfo.CreateCustomTimeZone("Far", TimeSpan.FromHours(9.5), "Far", "Far");
        Thread.Sleep(1100);
        string second = Play("b", 7);
        Assert.Equal(first, second);
        Assert.Contains("money=", first);
        // Another seed is another game, or the comparison would prove little.
        Assert.NotEqual(first, Play("c", 8));
    }
}
