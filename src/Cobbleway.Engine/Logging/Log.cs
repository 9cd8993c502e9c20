namespace Cobbleway.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Receives every log line.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);

    /// <summary>A line built in a buffer; sinks that can take it without a string override this.</summary>
    void Write(LogLevel level, ReadOnlySpan<char> line) => Write(level, line.ToString());
}

/// <summary>
/// The game's log: plain lines. Info lines are written as they are; warnings and errors carry a
/// "Warning: " or "Error: " prefix so they stand out in the file.
/// </summary>
public static class Log
{
    static ILogSink[] sinks = { new StderrSink() };
    static int errorCount;
    static readonly object gate = new();

    public static int ErrorCount => errorCount;

    /// <summary>True when some sink takes lines; interpolated lines are not even built otherwise.</summary>
    public static bool HasSinks => sinks.Length > 0;

    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Warning(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    public static void Info(ref LogLine line) => Write(LogLevel.Info, ref line);
    public static void Warning(ref LogLine line) => Write(LogLevel.Warning, ref line);
    public static void Error(ref LogLine line) => Write(LogLevel.Error, ref line);

    static void Write(LogLevel level, ref LogLine line)
    {
        if (level == LogLevel.Error) Interlocked.Increment(ref errorCount);
        ILogSink[] s = sinks;
        ReadOnlySpan<char> text = line.Text;
        try
        {
            for (int i = 0; i < s.Length; i++) s[i].Write(level, text);
        }
        finally { line.Release(); }
    }

    public static void Exception(Exception ex, string context) =>
        Write(LogLevel.Error, $"{context}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    public static void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Error) Interlocked.Increment(ref errorCount);
        ILogSink[] s = sinks;
        for (int i = 0; i < s.Length; i++) s[i].Write(level, line);
    }

    public static string Format(LogLevel level, string line) => Prefix(level) + line;

    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "Warning: ",
        LogLevel.Error => "Error: ",
        _ => "",
    };

    /// <summary>Replaces every sink (the default writes to stderr).</summary>
    public static void SetSinks(params ILogSink[] newSinks) { lock (gate) sinks = (ILogSink[])newSinks.Clone(); }
    public static void AddSink(ILogSink sink) { lock (gate) { var n = new ILogSink[sinks.Length + 1]; sinks.CopyTo(n, 0); n[^1] = sink; sinks = n; } }
    public static void RemoveSink(ILogSink sink) { lock (gate) sinks = Array.FindAll(sinks, x => x != sink); }
    public static void ResetErrorCount() => Interlocked.Exchange(ref errorCount, 0);
}

public sealed class StderrSink : ILogSink
{
    public void Write(LogLevel level, string line) => Write(level, line.AsSpan());

    public void Write(LogLevel level, ReadOnlySpan<char> line)
    {
        TextWriter w = Console.Error;
        w.Write(Log.Prefix(level));
        w.WriteLine(line);
    }
}

/// <summary>
/// Appends lines to a file. Warnings and errors reach the disk at once; other lines at most half a
/// second later, so a busy game is not held up by the disk and a killed process loses little.
/// </summary>
public sealed class FileSink : ILogSink, IDisposable
{
    readonly StreamWriter writer;
    readonly object gate = new();
    long lastFlush = Environment.TickCount64;

    public FileSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
    }

    public void Write(LogLevel level, string line) => Write(level, line.AsSpan());

    public void Write(LogLevel level, ReadOnlySpan<char> line)
    {
        lock (gate)
        {
            writer.Write(Log.Prefix(level));
            writer.WriteLine(line);
            long now = Environment.TickCount64;
            if (level != LogLevel.Info || now - lastFlush >= 500)
            {
                writer.Flush();
                lastFlush = now;
            }
        }
    }

    public void Flush() { lock (gate) writer.Flush(); }
    public void Dispose() { lock (gate) writer.Dispose(); }
}

/// <summary>Keeps lines in memory; tests read them back.</summary>
public sealed class MemorySink : ILogSink
{
    public readonly List<(LogLevel level, string line)> lines = new();
    public void Write(LogLevel level, string line) { lock (lines) lines.Add((level, line)); }
    public bool Contains(string text) { lock (lines) return lines.Exists(l => l.line.Contains(text, StringComparison.Ordinal)); }
    public int Count(LogLevel level) { lock (lines) return lines.FindAll(l => l.level == level).Count; }
    public void Clear() { lock (lines) lines.Clear(); }
}
