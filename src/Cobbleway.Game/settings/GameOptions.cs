using System.Text.Json;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>How amounts of money are shown.</summary>
public enum NumberDisplayMode
{
    /// <summary>The game's own units: 1.5K, 2.3M, 1aa.</summary>
    GameUnits = 0,
    /// <summary>Scientific notation from a million up: 1.23e15.</summary>
    Scientific = 1,
}

/// <summary>Where the window was, so the next run opens it there. Unknown until a window has closed once.</summary>
public sealed class WindowPlacement
{
    public bool known;
    public int x;
    public int y;
    public int width;
    public int height;
}

/// <summary>
/// The player's settings. They live in options.json in the data folder, never in the save, so
/// resetting or importing a game keeps them.
/// </summary>
public sealed class GameOptions
{
    public static readonly int[] FrameRates = { 60, 30, 15 };
    public const float DefaultVolume = 0.8f;
    public const float DefaultMusicVolume = 0.6f;

    public bool soundOn = true;
    /// <summary>0 to 1.</summary>
    public float volume = DefaultVolume;
    /// <summary>60, 30 or 15 frames per second; the lower ones spare a laptop's battery.</summary>
    public int frameRate = 60;
    public bool fullscreen;
    public NumberDisplayMode numberDisplay = NumberDisplayMode.GameUnits;
    public bool analyticsOn = true;
    public WindowPlacement window = new();
    /// <summary>The ambient music, with its own volume (0 to 1) apart from the sounds'.</summary>
    public bool musicOn = true;
    public float musicVolume = DefaultMusicVolume;

    /// <summary>The volume sounds play at: 0 while the sound is off.</summary>
    public float EffectiveVolume => soundOn ? volume : 0f;

    /// <summary>The next frame rate of the list, wrapping round (the settings button steps through them).</summary>
    public int NextFrameRate()
    {
        int i = Array.IndexOf(FrameRates, frameRate);
        return FrameRates[(i + 1) % FrameRates.Length];
    }

    public GameOptions Clone()
    {
        var c = (GameOptions)MemberwiseClone();
        c.window = new WindowPlacement { known = window.known, x = window.x, y = window.y, width = window.width, height = window.height };
        return c;
    }

    /// <summary>Brings values a hand-edited file may hold back into range; returns what it mended, or null.</summary>
    public string? Mend()
    {
        var mended = new List<string>(2);
        if (!(volume >= 0f && volume <= 1f))
        {
            float v = float.IsNaN(volume) ? DefaultVolume : Math.Clamp(volume, 0f, 1f);
            mended.Add($"volume {volume} -> {v}");
            volume = v;
        }
        if (!(musicVolume >= 0f && musicVolume <= 1f))
        {
            float v = float.IsNaN(musicVolume) ? DefaultMusicVolume : Math.Clamp(musicVolume, 0f, 1f);
            mended.Add($"musicVolume {musicVolume} -> {v}");
            musicVolume = v;
        }
        if (Array.IndexOf(FrameRates, frameRate) < 0)
        {
            mended.Add($"frameRate {frameRate} -> 60");
            frameRate = 60;
        }
        if (!Enum.IsDefined(numberDisplay))
        {
            mended.Add($"numberDisplay {(int)numberDisplay} -> 0");
            numberDisplay = NumberDisplayMode.GameUnits;
        }
        window ??= new WindowPlacement();
        if (window.known && (window.width < 1 || window.height < 1))
        {
            mended.Add("window size");
            window = new WindowPlacement();
        }
        return mended.Count == 0 ? null : string.Join(", ", mended);
    }
}

/// <summary>
/// Reads and writes options.json. A missing file gives the defaults. A bad field costs that field
/// (a warning names it). A file that cannot be read at all (cut off, not JSON, a folder or a FIFO
/// in its place, too big) is moved aside and gives the defaults, except that analytics stay off
/// until the player turns them on: a player who had opted out is never opted in by a damaged file.
/// </summary>
public static class OptionsFile
{
    /// <summary>A settings file is a few hundred bytes.</summary>
    public const long MaxFileBytes = 64 * 1024;

    static readonly System.Text.UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static GameOptions Load(string path)
    {
        var options = new GameOptions();
        DataFile.ReadOutcome outcome = DataFile.TryRead(path, MaxFileBytes, out byte[] bytes, out string problem);
        if (outcome == DataFile.ReadOutcome.Missing) return options;
        if (outcome == DataFile.ReadOutcome.Refused) return Unreadable(path, problem);

        string text;
        try { text = Strict.GetString(bytes); }
        catch (System.Text.DecoderFallbackException ex)
        {
            // Read what can be read; the player hears of it.
            Log.Warning($"Options - {path} is not valid UTF-8 text (at byte {ex.Index}); reading what it holds");
            text = System.Text.Encoding.UTF8.GetString(bytes);
        }
        var problems = new List<string>();
        try { JsonRecord.FromJsonOverwriteFieldByField(text, options, problems); }
        catch (FormatException ex) { return Unreadable(path, ex.Message); }
        foreach (string p in problems)
        {
            Log.Warning($"Options - {path}: {p}");
            // An analytics choice that cannot be read is taken as no.
            if (p.StartsWith(nameof(GameOptions.analyticsOn) + ":", StringComparison.Ordinal)) options.analyticsOn = false;
        }
        options.window ??= new WindowPlacement();
        string? mended = options.Mend();
        if (mended != null) Log.Warning($"Options - {path} held values out of range; using {mended}");
        // Written back repaired at once, so the choice (analytics off above all) outlasts a crash.
        if (problems.Count > 0 || mended != null) Save(path, options);
        return options;
    }

    static GameOptions Unreadable(string path, string problem)
    {
        string aside;
        try { aside = DataFile.MoveAside(path, "corrupt"); }
        catch (Exception mv) when (mv is IOException or UnauthorizedAccessException) { aside = path + " (could not move it: " + mv.Message + ")"; }
        Log.Warning($"Options - cannot read {path} ({problem}); kept it as {aside} and using the defaults, with analytics off until turned on");
        var options = new GameOptions { analyticsOn = false };
        // Written at once: with no file, the next start would take the defaults, analytics on.
        Save(path, options);
        return options;
    }

    /// <summary>Writes the settings; false (with a log line) when the file cannot be written.</summary>
    public static bool Save(string path, GameOptions options)
    {
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            DataFile.WriteReplacing(path, ToBytes(options));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Options - cannot write {path}: {ex.Message}");
            return false;
        }
    }

    /// <summary>The file's text: the settings' fields, indented so a player can read and edit it.</summary>
    public static byte[] ToBytes(GameOptions options)
    {
        using var doc = JsonDocument.Parse(JsonRecord.ToJson(options));
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true })) doc.WriteTo(w);
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
