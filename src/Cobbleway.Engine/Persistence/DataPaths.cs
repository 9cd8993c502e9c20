namespace Cobbleway.Engine;

/// <summary>
/// Where the save and the log live: Cobbleway in the system's folder for application data
/// ($XDG_DATA_HOME or ~/.local/share on Linux, %LOCALAPPDATA% on Windows,
/// ~/Library/Application Support on macOS).
/// </summary>
public static class DataPaths
{
    public const string AppFolder = "Cobbleway";
    public const string SaveFileName = "prefs.json";
    public const string LogFileName = "cobbleway.log";
    /// <summary>The player's settings, kept apart from the save.</summary>
    public const string OptionsFileName = "options.json";
    /// <summary>Held open, locked, by the game that uses the folder.</summary>
    public const string LockFileName = "cobbleway.lock";

    /// <summary>The data folder: the override when given, else the user's data folder.</summary>
    public static string Resolve(string? overrideDir = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        return Path.Combine(SystemDataRoot(), AppFolder);
    }

    static string SystemDataRoot()
    {
        // On Linux this is $XDG_DATA_HOME when it is an absolute path, else ~/.local/share.
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(root) ? Path.GetTempPath() : root;
    }

    /// <summary>
    /// The folder the first versions used on every system ($XDG_DATA_HOME or ~/.local/share, then
    /// Cobbleway); null where that is the system's own folder (Linux).
    /// </summary>
    public static string? FormerFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string former;
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) former = Path.Combine(xdg, AppFolder);
        else
        {
            string? home = Environment.GetEnvironmentVariable("HOME");
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) return null;
            former = Path.Combine(home, ".local", "share", AppFolder);
        }
        return SamePath(former, Resolve()) ? null : former;
    }

    /// <summary>
    /// Moves a player's folder from where an earlier version kept it to <paramref name="dataDir"/>,
    /// once: only when the new folder does not exist yet. What happened, for the log; null when
    /// there was nothing to move. On failure the game uses the old folder, so nothing is lost.
    /// </summary>
    public static string? MoveFormerFolder(ref string dataDir, string? former)
    {
        if (former == null || SamePath(former, dataDir) || !Directory.Exists(former)) return null;
        if (Directory.Exists(dataDir) || File.Exists(dataDir)) return null;
        try
        {
            string? parent = Path.GetDirectoryName(dataDir);
            if (!string.IsNullOrEmpty(parent)) Directory.CreateDirectory(parent);
            Directory.Move(former, dataDir);
            return $"DataPaths - moved the data folder from {former} to {dataDir}, where this system keeps application data";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            string target = dataDir;
            dataDir = former;
            return $"DataPaths - could not move the data folder from {former} to {target} ({ex.Message}); using it where it is";
        }
    }

    static bool SamePath(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)),
            OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);

    public static string SaveFile(string dataDir) => Path.Combine(dataDir, SaveFileName);
    public static string LogFile(string dataDir) => Path.Combine(dataDir, LogFileName);
    public static string OptionsFile(string dataDir) => Path.Combine(dataDir, OptionsFileName);
    public static string LockFile(string dataDir) => Path.Combine(dataDir, LockFileName);
}

/// <summary>
/// One running game per data folder: the lock file is held open with an exclusive lock for as
/// long as the game runs, and the system lets it go when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    readonly FileStream stream;

    DataFolderLock(FileStream stream) { this.stream = stream; }

    /// <summary>
    /// Takes the folder (creating it when needed); null with the reason when another game holds
    /// it (<paramref name="inUse"/>) or it cannot be locked at all (a folder that cannot be written).
    /// </summary>
    public static DataFolderLock? TryAcquire(string dataDir, out string? problem) => TryAcquire(dataDir, out problem, out _);

    public static DataFolderLock? TryAcquire(string dataDir, out string? problem, out bool inUse)
    {
        problem = null;
        inUse = false;
        string path = DataPaths.LockFile(dataDir);
        try
        {
            Directory.CreateDirectory(dataDir);
            // The lock holds nothing: a link, FIFO or folder in its place goes, so opening it never
            // blocks or reaches outside the folder.
            StoredFileKind kind = NativeFiles.ProbeNoFollow(path);
            if (kind is not (StoredFileKind.Missing or StoredFileKind.Regular))
            {
                Log.Warning($"DataPaths - {path} was not a plain file ({kind}); made a new lock file");
                DataFile.ClearWay(path);
            }
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            return new DataFolderLock(new FileStream(path, options));
        }
        catch (IOException ex) when (File.Exists(path))
        {
            // Held by another process (on Windows a sharing violation, elsewhere a failed flock).
            inUse = true;
            problem = $"the data folder {dataDir} is in use by another running Cobbleway ({ex.Message.TrimEnd('.')}); close it first, or start this one with --data-dir";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = $"the data folder {dataDir} cannot be used ({ex.Message.TrimEnd('.')})";
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
