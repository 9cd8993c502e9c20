/*
 * Checks the static Log front end together with its sinks: which lines reach which sink, how they
 * are formatted, when building a line costs memory, and how the file sink rotates or refuses a
 * path. A test installs its sinks with Log.SetSinks, which replaces the previous set, logs through
 * Log, then inspects a MemorySink, a captured console or the file. File tests dispose the FileSink
 * before reading its file back. The test class instance owns a temporary folder, made in the
 * constructor and deleted in Dispose.
 */
using Cobbleway.Engine;

namespace Cobbleway.Engine.Tests.Logging;

[Collection("World")]
public sealed class LogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives every test its own
    /// folder and "game.log" never clashes between them.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "cobbleway-log-" + Guid.NewGuid().ToString("N"));

    public LogTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // The sinks are static and would outlive this test. They are replaced before the folder is
        // deleted, so no later line is sent to a sink whose file was in it.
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
        // 1234.5 with the format 0.00 must come out as 1234.50 with a point, also on a machine
        // whose culture writes a decimal comma.
        Log.Info($"Passenger {id} paid {money:0.00} at {LogLevel.Warning}");
        Log.Warning($"Queue of gate {id} is {new string('x', 300)}"); // longer than the first buffer
        file.Dispose();

        // The memory sink receives the bare line and the level as separate values; the "Warning: "
        // prefix is seen in the file, where Info lines carry none.
        Assert.Equal("Passenger 12 paid 1234.50 at Warning", memory.lines[0].line);
        Assert.Equal(LogLevel.Warning, memory.lines[1].level);
        string[] written = File.ReadAllLines(path);
        Assert.Equal("Passenger 12 paid 1234.50 at Warning", written[0]);
        Assert.StartsWith("Warning: Queue of gate 12 is xxx", written[1]);
        // "Warning: " is 9 characters, "Queue of gate 12 is " is 20, and the 300 x follow, so a
        // line cut or garbled while its buffer grows would miss this length.
        Assert.Equal(9 + 20 + 300, written[1].Length);
    }

    [Fact]
    public void Without_sinks_an_interpolated_line_allocates_nothing()
    {
        Log.SetSinks();
        int id = 7;
        float speed = 1.5f;
        // Warm-up: costs paid once, such as compiling the call path, fall here and not between the
        // two counter readings.
        for (int i = 0; i < 10; i++) Log.Info($"Passenger {id} walks at {speed} to slot {i}");
        // This counter covers the current thread alone, so work on other threads can't disturb the
        // expected difference of zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Log.Info($"Passenger {id} walks at {speed} to slot {i}");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Debug_lines_reach_only_the_sinks_that_ask_for_them_and_are_not_built_otherwise()
    {
        string path = Path.Combine(dir, "game.log");
        var file = new FileSink(path);
        // Neither the stderr sink nor a file sink with its default level asks for Debug, hence
        // IsDebugEnabled is false with both installed.
        Log.SetSinks(new StderrSink(), file);
        Assert.False(Log.IsDebugEnabled);
        int id = 3;
        for (int i = 0; i < 10; i++) Log.Debug($"Passenger {id} arrived to entry queue! {i}");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Log.Debug($"Passenger {id} arrived to entry queue! {i}");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Log.Info("started");
        file.Dispose();
        Assert.Equal(new[] { "started" }, File.ReadAllLines(path));

        // Opens the same path again, now asking for Debug. The check reads the last line only, so
        // it doesn't depend on whether "started" is still in the file.
        var verbose = new FileSink(path, LogLevel.Debug);
        Log.SetSinks(verbose);
        Log.Debug($"Passenger {id} arrived to entry queue!");
        verbose.Dispose();
        Assert.Equal("Debug: Passenger 3 arrived to entry queue!", File.ReadAllLines(path)[^1]);
    }

    [Fact]
    public void Stderr_shows_warnings_and_errors_only()
    {
        TextWriter old = Console.Error;
        var captured = new StringWriter();
        // Console.Error belongs to the whole process, hence the restore in the finally block. The
        // sink is created after the swap, so it finds the captured writer whether it looks it up
        // when built or when writing.
        Console.SetError(captured);
        try
        {
            Log.SetSinks(new StderrSink());
            Log.Debug("a debug line");
            Log.Info("an info line");
            Log.Warning("a warning");
            Log.Error("an error");
        }
        finally { Console.SetError(old); }
        Assert.Equal("Warning: a warning\nError: an error\n", captured.ToString().Replace("\r", ""));
    }

    [Fact]
    public void The_file_rotates_at_its_cap_and_keeps_two_old_files()
    {
        string path = Path.Combine(dir, "game.log");
        // A line is 99 characters plus its line end, about 100 bytes, so a file takes about 100
        // lines before it rotates and the 1000 lines force many rotations.
        var file = new FileSink(path, LogLevel.Info, maxBytes: 10_000, keptFiles: 2);
        Log.SetSinks(file);
        string line = new('x', 99);
        for (int i = 0; i < 1000; i++) Log.Info(line); // ten times the cap
        Log.Info("the last line");
        file.Dispose();
        Assert.True(File.Exists(path + ".1") && File.Exists(path + ".2"));
        Assert.False(File.Exists(path + ".3"));
        long total = new FileInfo(path).Length + new FileInfo(path + ".1").Length + new FileInfo(path + ".2").Length;
        // Three files, the current one and two kept, each near the cap; the extra 200 bytes leave
        // room for about two lines of overshoot.
        Assert.InRange(total, 1, 3 * 10_000 + 200);
        Assert.Equal("the last line", File.ReadAllLines(path)[^1]);

        // A file already past its cap from an earlier run is rotated when the game starts.
        File.WriteAllText(path, new string('y', 20_000));
        // No line is logged here: opening alone must move the 20,000 bytes to ".1" and leave an
        // empty current file.
        new FileSink(path, LogLevel.Info, maxBytes: 10_000).Dispose();
        Assert.Equal(20_000, new FileInfo(path + ".1").Length);
        Assert.Equal(0, new FileInfo(path).Length);
    }

    /// <summary>
    /// Fails on every write, as a sink on a full disk would.
    /// </summary>
    sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string line) => throw new IOException("No space left on device");
    }

    [Fact]
    public void Logging_never_throws_on_a_full_disk()
    {
        var memory = new MemorySink();
        // The throwing sink comes first on purpose: the memory sink gets its lines only if Log
        // catches the failure and goes on to the next sink.
        Log.SetSinks(new ThrowingSink(), memory);
        Log.Info("one");
        Log.Info($"two {2}");
        Log.Exception(new InvalidOperationException("boom"), "top level");
        Assert.Equal(3, memory.lines.Count);

        // A device is no log file: the open refuses it (the host then logs to stderr only) rather
        // than writing into it; the other sinks go on.
        if (!File.Exists("/dev/full")) return;
        Assert.Throws<IOException>(() => new FileSink("/dev/full"));
        // The failed constructor never reached SetSinks, so the earlier two sinks are still
        // installed: 3 lines from before plus these 100 make 103.
        for (int i = 0; i < 100; i++) Log.Error($"line {i}");
        Assert.Equal(103, memory.lines.Count);
    }

    [Fact]
    public async Task A_fifo_in_the_log_file_place_is_refused_at_once_instead_of_hanging_the_start()
    {
        string path = Path.Combine(dir, "game.log");
        // Opening a named pipe for writing normally blocks until something reads from it, which is
        // how a careless open would hang.
        var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
        if (mkfifo.ExitCode != 0) return;
        // The open runs on another thread and races a five second delay, so a blocked open fails
        // the assertion instead of stalling the test run.
        Task<FileSink> open = Task.Run(() => new FileSink(path));
        Task first = await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(5)));
        Assert.True(first == open, "opening the log hung");
        // The task has finished by now; awaiting it rethrows what the constructor threw.
        await Assert.ThrowsAsync<IOException>(() => open);
    }
}
