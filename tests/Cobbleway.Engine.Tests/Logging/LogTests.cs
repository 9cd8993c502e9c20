using Cobbleway.Engine;

namespace Cobbleway.Engine.Tests.Logging;

[Collection("World")]
public sealed class LogTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "cobbleway-log-" + Guid.NewGuid().ToString("N"));

    public LogTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        Log.SetSinks(new StderrSink());
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Interpolated_lines_reach_every_sink_with_invariant_numbers_and_level_prefixes()
    {
        var memory = new MemorySink();
        string path = Path.Combine(dir, "game.log");
        var file = new FileSink(path);
        Log.SetSinks(memory, file);
        int id = 12;
        double money = 1234.5;
        Log.Info($"Passenger {id} paid {money:0.00} at {LogLevel.Warning}");
        Log.Warning($"Queue of gate {id} is {new string('x', 300)}"); // longer than the first buffer
        file.Dispose();

        Assert.Equal("Passenger 12 paid 1234.50 at Warning", memory.lines[0].line);
        Assert.Equal(LogLevel.Warning, memory.lines[1].level);
        string[] written = File.ReadAllLines(path);
        Assert.Equal("Passenger 12 paid 1234.50 at Warning", written[0]);
        Assert.StartsWith("Warning: Queue of gate 12 is xxx", written[1]);
        Assert.Equal(9 + 20 + 300, written[1].Length);
    }

    [Fact]
    public void Without_sinks_an_interpolated_line_allocates_nothing()
    {
        Log.SetSinks();
        int id = 7;
        float speed = 1.5f;
        for (int i = 0; i < 10; i++) Log.Info($"Passenger {id} walks at {speed} to slot {i}");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Log.Info($"Passenger {id} walks at {speed} to slot {i}");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
