namespace Cobbleway.Engine;

/// <summary>How much a line matters. Debug lines (every passenger, every vehicle) are for digging in.</summary>
public enum LogLevel { Debug = -1, Info = 0, Warning = 1, Error = 2 }

/// <summary>Receives the log lines of its level and above.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);

    /// <summary>A line built in a buffer; sinks that can take it without a string override this.</summary>
    void Write(LogLevel level, ReadOnlySpan<char> line) => Write(level, line.ToString());

    /// <summary>The least level this sink takes; lines below it are not even built for it.</summary>
    LogLevel MinimumLevel => LogLevel.Debug;
}

/// <summary>
/// The game's log: plain lines. Info lines are written as they are; warnings and errors carry a
/// "Warning: " or "Error: " prefix so they stand out in the file. Writing a line never throws:
/// a sink that fails (a full disk) loses the line, not the game.
/// </summary>
public static class Log
{
    static ILogSink[] sinks = { new StderrSink() };
    static LogLevel lowest = LogLevel.Warning;
    static int errorCount;
    static readonly object gate = new();

    public static int ErrorCount => errorCount;

    /// <summary>True when some sink takes lines; interpolated lines are not even built otherwise.</summary>
    public static bool HasSinks => sinks.Length > 0;

    /// <summary>Whether some sink takes lines of this level.</summary>
    public static bool IsEnabled(LogLevel level) => sinks.Length > 0 && level >= lowest;

    /// <summary>Whether debug lines are written anywhere (the host's --verbose, or a test's sink).</summary>
    public static bool IsDebugEnabled => IsEnabled(LogLevel.Debug);

    public static void Debug(string line) => Write(LogLevel.Debug, line);
    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Warning(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    public static void Debug(ref DebugLogLine line) => Write(LogLevel.Debug, ref line.line);
    public static void Info(ref LogLine line) => Write(LogLevel.Info, ref line);
    public static void Warning(ref LogLine line) => Write(LogLevel.Warning, ref line);
    public static void Error(ref LogLine line) => Write(LogLevel.Error, ref line);

    static void Write(LogLevel level, ref LogLine line)
    {
        if (level == LogLevel.Error) Interlocked.Increment(ref errorCount);
        try
        {
            if (level < lowest) return;
            ILogSink[] s = sinks;
            ReadOnlySpan<char> text = line.Text;
            for (int i = 0; i < s.Length; i++)
            {
                if (level < s[i].MinimumLevel) continue;
                try { s[i].Write(level, text); }
                catch (Exception) { /* a failing sink loses this line; the game goes on */ }
            }
        }
        finally { line.Release(); }
    }

    public static void Exception(Exception ex, string context) =>
        Write(LogLevel.Error, $"{context}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    public static void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Error) Interlocked.Increment(ref errorCount);
        if (level < lowest) return;
        ILogSink[] s = sinks;
        for (int i = 0; i < s.Length; i++)
        {
            if (level < s[i].MinimumLevel) continue;
            try { s[i].Write(level, line); }
            catch (Exception) { /* a failing sink loses this line; the game goes on */ }
        }
    }

    public static string Format(LogLevel level, string line) => Prefix(level) + line;

    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "Warning: ",
        LogLevel.Error => "Error: ",
        LogLevel.Debug => "Debug: ",
        _ => "",
    };

    /// <summary>Replaces every sink (the default writes warnings and errors to stderr).</summary>
    public static void SetSinks(params ILogSink[] newSinks) { lock (gate) Publish((ILogSink[])newSinks.Clone()); }
    public static void AddSink(ILogSink sink) { lock (gate) { var n = new ILogSink[sinks.Length + 1]; sinks.CopyTo(n, 0); n[^1] = sink; Publish(n); } }
    public static void RemoveSink(ILogSink sink) { lock (gate) Publish(Array.FindAll(sinks, x => x != sink)); }
    public static void ResetErrorCount() => Interlocked.Exchange(ref errorCount, 0);

    static void Publish(ILogSink[] s)
    {
        LogLevel min = LogLevel.Error;
        for (int i = 0; i < s.Length; i++) if (s[i].MinimumLevel < min) min = s[i].MinimumLevel;
        sinks = s;
        lowest = min;
    }
}

/// <summary>Warnings and errors on stderr (the file has everything); a closed stderr loses them quietly.</summary>
public sealed class StderrSink : ILogSink
{
    readonly LogLevel minimum;

    public StderrSink(LogLevel minimum = LogLevel.Warning) { this.minimum = minimum; }

    public LogLevel MinimumLevel => minimum;

    public void Write(LogLevel level, string line) => Write(level, line.AsSpan());

    public void Write(LogLevel level, ReadOnlySpan<char> line)
    {
        try
        {
            TextWriter w = Console.Error;
            w.Write(Log.Prefix(level));
            w.WriteLine(line);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException) { }
    }
}

/// <summary>
/// Appends lines to a file. Warnings and errors reach the disk at once; other lines at most half a
/// second later, so a busy game is not held up by the disk and a killed process loses little.
/// The file is rotated at <see cref="maxBytes"/>: cobbleway.log becomes cobbleway.log.1, which
/// becomes .2, and so on up to <see cref="keptFiles"/> old files. A write that fails (a full
/// disk) never throws: the lines are dropped, the file is opened again a few seconds later and
/// the gap is noted.
/// </summary>
public sealed class FileSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 3L * 1024 * 1024;
    public const int DefaultKeptFiles = 2;
    const long RetryMilliseconds = 5000;

    readonly string path;
    readonly object gate = new();
    readonly long maxBytes;
    readonly int keptFiles;
    readonly LogLevel minimum;
    StreamWriter? writer;
    long size;
    long lastFlush = Environment.TickCount64;
    long failedAt;
    int lostLines;
    bool disposed;
    bool unflushed;
    // Lines held in the buffer reach the disk within half a second even when no further line comes.
    readonly Timer flushTimer;

    public FileSink(string path, LogLevel minimum = LogLevel.Info, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles)
    {
        this.path = Path.GetFullPath(path);
        this.minimum = minimum;
        this.maxBytes = Math.Max(4096, maxBytes);
        this.keptFiles = Math.Max(0, keptFiles);
        Directory.CreateDirectory(Path.GetDirectoryName(this.path)!);
        Open(); // the first open may throw: the host then logs to stderr only
        if (size >= this.maxBytes) Rotate();
        flushTimer = new Timer(static s => ((FileSink)s!).FlushPending(), this, 500, 500);
    }

    void FlushPending()
    {
        lock (gate)
        {
            if (!unflushed || disposed) return;
            try { writer?.Flush(); unflushed = false; lastFlush = Environment.TickCount64; }
            catch (Exception) { Fail(Environment.TickCount64); }
        }
    }

    public LogLevel MinimumLevel => minimum;
    public string FilePath => path;

    /// <summary>The name of the n-th old file (1 is the newest).</summary>
    public string OldFile(int n) => path + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    void Open()
    {
        // Never through a link put in the data folder, never a FIFO that would hang the open; owner-only when new.
        FileStream stream = DataFile.OpenAppend(path);
        size = stream.Length;
        writer = new StreamWriter(stream);
    }

    public void Write(LogLevel level, string line) => Write(level, line.AsSpan());

    public void Write(LogLevel level, ReadOnlySpan<char> line)
    {
        lock (gate)
        {
            if (disposed) return;
            long now = Environment.TickCount64;
            if (writer == null)
            {
                if (now - failedAt < RetryMilliseconds) { lostLines++; return; }
                try
                {
                    Open();
                    if (lostLines > 0) WriteLine(LogLevel.Warning, $"Log - {lostLines} line(s) lost while {path} could not be written");
                    lostLines = 0;
                }
                catch (Exception) { Fail(now); lostLines++; return; }
            }
            try
            {
                WriteLine(level, line);
                if (level != LogLevel.Info && level != LogLevel.Debug || now - lastFlush >= 500)
                {
                    writer!.Flush();
                    lastFlush = now;
                    unflushed = false;
                }
                else unflushed = true;
                if (size >= maxBytes) Rotate();
            }
            catch (Exception) { Fail(now); lostLines++; }
        }
    }

    void WriteLine(LogLevel level, ReadOnlySpan<char> line)
    {
        string prefix = Log.Prefix(level);
        writer!.Write(prefix);
        writer.WriteLine(line);
        // Characters, not bytes: close enough for a cap of megabytes.
        size += prefix.Length + line.Length + 1;
    }

    // The old files move up by one, the oldest falls off, and a new file starts.
    void Rotate()
    {
        try { writer?.Flush(); } catch (IOException) { }
        DropWriter();
        try
        {
            if (keptFiles == 0) File.Delete(path);
            else
            {
                File.Delete(OldFile(keptFiles));
                for (int n = keptFiles - 1; n >= 1; n--)
                    if (File.Exists(OldFile(n))) File.Move(OldFile(n), OldFile(n + 1));
                File.Move(path, OldFile(1));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        try { Open(); }
        catch (Exception) { Fail(Environment.TickCount64); }
    }

    void Fail(long now)
    {
        failedAt = now;
        DropWriter();
    }

    // A writer whose disk is full throws on flush and on dispose; its buffer is given up.
    void DropWriter()
    {
        StreamWriter? w = writer;
        writer = null;
        if (w == null) return;
        try { w.Dispose(); }
        catch (Exception)
        {
            try { w.BaseStream.Dispose(); } catch (Exception) { }
        }
    }

    public void Flush()
    {
        lock (gate)
        {
            try { writer?.Flush(); }
            catch (Exception) { Fail(Environment.TickCount64); }
        }
    }

    public void Dispose()
    {
        flushTimer.Dispose();
        lock (gate)
        {
            disposed = true;
            DropWriter();
        }
    }
}

/// <summary>Keeps lines in memory; tests read them back. It takes every level, debug included.</summary>
public sealed class MemorySink : ILogSink
{
    public readonly List<(LogLevel level, string line)> lines = new();
    public void Write(LogLevel level, string line) { lock (lines) lines.Add((level, line)); }
    public bool Contains(string text) { lock (lines) return lines.Exists(l => l.line.Contains(text, StringComparison.Ordinal)); }
    public int Count(LogLevel level) { lock (lines) return lines.FindAll(l => l.level == level).Count; }
    public void Clear() { lock (lines) lines.Clear(); }
}
