using System.Globalization;
using System.Runtime.CompilerServices;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// What the game shares with the window around it: the player's settings and the data folder, and
/// the requests only the host can carry out (a screenshot). The game changes the settings and
/// calls <see cref="Changed"/>; the host watches <see cref="revision"/> and applies them (frame
/// rate, fullscreen, volume) at the start of its next frame.
/// </summary>
public sealed class DesktopShell
{
    static readonly ConditionalWeakTable<World, DesktopShell> shells = new();

    public readonly GameOptions options;
    /// <summary>The data folder; null when nothing goes to disk (tests, benchmarks).</summary>
    public readonly string? dataDir;
    /// <summary>Moves on at every change of the settings.</summary>
    public int revision;
    /// <summary>Whether the window is fullscreen now, as the host last saw it.</summary>
    public bool isFullscreen;

    /// <summary>The desktop's file dialogs; without them export and import use the data folder.</summary>
    public IFileChooser? fileChooser;

    /// <summary>What an import or a reset did, for the settings panel of the scene that follows.</summary>
    public string? notice { get; private set; }
    /// <summary>Counts the notices left; a scene shows only one left before it was built.</summary>
    public int noticeSerial { get; private set; }

    public void LeaveNotice(string text)
    {
        notice = text;
        noticeSerial++;
    }

    public string? TakeNotice()
    {
        string? n = notice;
        notice = null;
        return n;
    }

    string? pendingScreenshot;

    public DesktopShell(GameOptions? options = null, string? dataDir = null)
    {
        this.options = options ?? new GameOptions();
        this.dataDir = dataDir;
    }

    /// <summary>Reads the settings from the data folder (defaults when missing or damaged) and ties them to the world.</summary>
    public static DesktopShell Open(World world, string? dataDir)
    {
        GameOptions options = dataDir != null ? OptionsFile.Load(DataPaths.OptionsFile(dataDir)) : new GameOptions();
        var shell = new DesktopShell(options, dataDir);
        shells.AddOrUpdate(world, shell);
        Halvex.Analytics.GameAnalytics.CollectionEnabled = options.analyticsOn;
        return shell;
    }

    /// <summary>The world's shell; a world no host gave one gets default settings kept in memory.</summary>
    public static DesktopShell Of(World world) => shells.GetValue(world, static _ => new DesktopShell());

    public static void Install(World world, DesktopShell shell) => shells.AddOrUpdate(world, shell);

    public string? OptionsPath => dataDir != null ? DataPaths.OptionsFile(dataDir) : null;

    /// <summary>The settings changed: tell the host and write them down.</summary>
    public void Changed()
    {
        revision++;
        Halvex.Analytics.GameAnalytics.CollectionEnabled = options.analyticsOn;
        SaveOptions();
    }

    public void SaveOptions()
    {
        string? path = OptionsPath;
        if (path != null) OptionsFile.Save(path, options);
    }

    public void ToggleFullscreen()
    {
        options.fullscreen = !options.fullscreen;
        Log.Info($"Window - fullscreen {(options.fullscreen ? "on" : "off")}");
        Changed();
    }

    /// <summary>Asks the host for a screenshot into the data folder at the end of this frame; the file's path, or null without a data folder.</summary>
    public string? RequestScreenshot(DateTime now)
    {
        if (dataDir == null)
        {
            Log.Warning("Screenshot - there is no data folder to put it in");
            return null;
        }
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(dataDir, $"screenshot-{stamp}.png");
        for (int i = 2; File.Exists(path) || path == pendingScreenshot; i++) path = Path.Combine(dataDir, $"screenshot-{stamp}-{i}.png");
        pendingScreenshot = path;
        return path;
    }

    /// <summary>The screenshot asked for, once; the host takes it after drawing the frame.</summary>
    public string? TakeScreenshotRequest()
    {
        string? p = pendingScreenshot;
        pendingScreenshot = null;
        return p;
    }

    public string? PendingScreenshot => pendingScreenshot;
}

/// <summary>A file the player is choosing in a dialog of the desktop's own; the game polls it, never waits.</summary>
public sealed class FileChoice
{
    volatile bool done;
    string? path;

    /// <summary>The dialog has closed.</summary>
    public bool IsDone => done;
    /// <summary>The file chosen; null when the player cancelled or the dialog failed.</summary>
    public string? Path => done ? path : null;

    /// <summary>Called once, from any thread, when the dialog closes.</summary>
    public void Complete(string? chosen)
    {
        path = string.IsNullOrWhiteSpace(chosen) ? null : chosen.Trim();
        done = true;
    }
}

/// <summary>The desktop's file dialogs, when it has any.</summary>
public interface IFileChooser
{
    /// <summary>Asks where to write a file, starting at the suggested path; null when no dialog could be opened.</summary>
    FileChoice? ChooseSave(string suggestedPath, string title);
    /// <summary>Asks for a file to read, starting in a folder; null when no dialog could be opened.</summary>
    FileChoice? ChooseOpen(string folder, string title);
}
