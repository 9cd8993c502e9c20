using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Cobbleway.Engine;

namespace Halvex.Analytics;

/// <summary>How the start-up check of the analytics layer came out.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableOther = 5,
}

public enum AnalyticsLogLevel
{
    Info = 0,
    Debug = 1,
}

/// <summary>One named integer parameter of an event.</summary>
public readonly struct Parameter
{
    public readonly string name;
    public readonly long value;

    public Parameter(string name, long value)
    {
        this.name = name;
        this.value = value;
    }
}

/// <summary>Where the analytics layer puts its lines; the file in the data folder, or memory in tests.</summary>
public interface IAnalyticsOutput
{
    void Write(string jsonLine);
}

/// <summary>Keeps the lines in memory (tests, and runs without a data folder).</summary>
public sealed class MemoryAnalyticsOutput : IAnalyticsOutput
{
    readonly List<string> lines = new();

    public IReadOnlyList<string> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public void Write(string jsonLine)
    {
        lock (lines) lines.Add(jsonLine);
    }

    public void Clear()
    {
        lock (lines) lines.Clear();
    }
}

/// <summary>
/// Appends the lines to analytics.jsonl in the data folder. Past the size cap the file is moved
/// to analytics.jsonl.1 (replacing the older one) and started afresh, so at most two files exist.
/// A line that cannot be written is dropped with one log line per run, never an error to the game.
/// </summary>
public sealed class FileAnalyticsOutput : IAnalyticsOutput
{
    public const string FileName = "analytics.jsonl";

    readonly object gate = new();
    readonly long maxBytes;
    bool failed;

    public FileAnalyticsOutput(string folder, long maxBytes)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        RotatedPath = FilePath + ".1";
        this.maxBytes = Math.Max(1024, maxBytes);
    }

    public string Folder { get; }
    public string FilePath { get; }
    public string RotatedPath { get; }

    public void Write(string jsonLine)
    {
        lock (gate)
        {
            try
            {
                byte[] line = System.Text.Encoding.UTF8.GetBytes(jsonLine + "\n");
                FileStream stream = DataFile.OpenAppend(FilePath);
                if (stream.Length > 0 && stream.Length + line.Length > maxBytes)
                {
                    stream.Dispose();
                    // A rename moves the file (or a link in its place) itself.
                    File.Move(FilePath, RotatedPath, overwrite: true);
                    stream = DataFile.OpenAppend(FilePath);
                }
                using (stream) stream.Write(line);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (failed) return;
                failed = true;
                Log.Warning($"Analytics - cannot write {FilePath} ({ex.Message}); analytics lines are dropped");
            }
        }
    }
}

/// <summary>
/// The analytics layer under <see cref="GameAnalytics"/>: events with named integer parameters and
/// user properties, written as JSON lines with their time and the user id. It sends nothing
/// anywhere. Collection is off until the app enables it, and stays off while the player has
/// turned analytics off; then nothing at all is written.
/// </summary>
public static class AnalyticsSdk
{
    public const string SdkName = "Analytics";
    /// <summary>The file in the data folder that holds the random user id.</summary>
    public const string UserIdFileName = "analytics-user-id";

    static IAnalyticsOutput? output;
    static string? folder;
    static volatile bool collectionEnabled;
    static volatile bool playerAllows = true;
    static string userId = "";
    static readonly object gate = new();

    public static AnalyticsLogLevel LogLevel { get; set; } = AnalyticsLogLevel.Info;

    /// <summary>The layer's app handle (there is one, the default).</summary>
    public static AnalyticsApp DefaultInstance { get; } = new();

    /// <summary>Where the lines go and which folder keeps the user id; null folder: nothing on disk.</summary>
    public static void Configure(IAnalyticsOutput? lines, string? dataFolder)
    {
        lock (gate)
        {
            output = lines;
            folder = dataFolder;
            collectionEnabled = false;
            userId = "";
        }
    }

    /// <summary>The player's switch: false writes nothing, whatever the app enabled.</summary>
    public static bool PlayerAllowsCollection
    {
        get => playerAllows;
        set => playerAllows = value;
    }

    public static bool IsCollecting => collectionEnabled && playerAllows && output != null;

    /// <summary>Checks that the layer can work (its folder can be written); completes on a worker thread.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(CheckDependencies);

    static DependencyStatus CheckDependencies()
    {
        string? dir = folder;
        if (dir == null) return DependencyStatus.Available;
        try
        {
            Directory.CreateDirectory(dir);
            return DependencyStatus.Available;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return DependencyStatus.UnavailablePermission;
        }
    }

    public static void SetAnalyticsCollectionEnabled(bool enabled) => collectionEnabled = enabled;

    public static void SetUserId(string id)
    {
        lock (gate) userId = id ?? "";
    }

    public static string UserId
    {
        get { lock (gate) return userId; }
    }

    /// <summary>
    /// The user id kept in the data folder: a random identifier made the first time and read back
    /// after; never anything of the machine. Without a folder (or while the player keeps analytics
    /// off, so nothing is written) it lives for this run only.
    /// </summary>
    public static string LoadOrCreateUserId()
    {
        string? dir = folder;
        string fresh = Guid.NewGuid().ToString("N");
        if (dir == null || !playerAllows) return fresh;
        string path = Path.Combine(dir, UserIdFileName);
        try
        {
            switch (DataFile.TryRead(path, 4096, out byte[] bytes, out string problem))
            {
                case DataFile.ReadOutcome.Read:
                    string stored = System.Text.Encoding.UTF8.GetString(bytes).Trim();
                    if (IsUserId(stored)) return stored;
                    Log.Warning($"Analytics - {path} holds no user id; a new one is made");
                    break;
                case DataFile.ReadOutcome.Refused:
                    // A FIFO, a folder or a device in its place: moved aside (the entry itself), and a new id kept.
                    string aside = DataFile.MoveAside(path, "unreadable");
                    Log.Warning($"Analytics - cannot read {path} ({problem}); moved it to {aside} and made a new user id");
                    break;
            }
            Directory.CreateDirectory(dir);
            DataFile.WriteReplacing(path, System.Text.Encoding.UTF8.GetBytes(fresh + "\n"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Analytics - cannot keep the user id in {path} ({ex.Message}); one for this run only");
        }
        return fresh;
    }

    static bool IsUserId(string s)
    {
        if (s.Length != 32) return false;
        foreach (char c in s)
            if (!(c is >= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }

    public static void LogEvent(string name, params Parameter[] parameters)
    {
        if (!IsCollecting) return;
        Write(w =>
        {
            w.WriteString("event", name);
            w.WriteStartObject("params");
            foreach (Parameter p in parameters) w.WriteNumber(p.name, p.value);
            w.WriteEndObject();
        });
        if (LogLevel == AnalyticsLogLevel.Debug) Log.Info("Analytics - event " + name);
    }

    public static void SetUserProperty(string name, string value)
    {
        if (!IsCollecting) return;
        Write(w =>
        {
            w.WriteString("user_property", name);
            w.WriteString("value", value);
        });
    }

    // Times keep their "+" and names their quotes readable; nothing here is embedded in HTML.
    static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    static void Write(Action<Utf8JsonWriter> body)
    {
        IAnalyticsOutput? o = output;
        if (o == null) return;
        using var buffer = new MemoryStream(160);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", Now().ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture));
            w.WriteString("user_id", UserId);
            body(w);
            w.WriteEndObject();
        }
        o.Write(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
    }

    // The game's clock, so a line's time matches the game's (a moved clock in tests, game time headless).
    static DateTimeOffset Now()
    {
        DateTime now = World.HasCurrent ? World.Current.clock.Now : DateTime.Now;
        try { return new DateTimeOffset(now); }
        catch (ArgumentOutOfRangeException) { return DateTimeOffset.Now; }
    }
}

/// <summary>The layer's app handle.</summary>
public sealed class AnalyticsApp
{
    public string Name => "[DEFAULT]";
}
