namespace Cobbleway.Engine;

/// <summary>Where the save and the log live: $XDG_DATA_HOME/Cobbleway, else ~/.local/share/Cobbleway.</summary>
public static class DataPaths
{
    public const string AppFolder = "Cobbleway";
    public const string SaveFileName = "prefs.json";
    public const string LogFileName = "cobbleway.log";
    /// <summary>The player's settings, kept apart from the save.</summary>
    public const string OptionsFileName = "options.json";

    /// <summary>The data folder: the override when given, else the user's data folder.</summary>
    public static string Resolve(string? overrideDir = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The XDG rules ignore a relative path.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        string? home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", AppFolder);
    }

    public static string SaveFile(string dataDir) => Path.Combine(dataDir, SaveFileName);
    public static string LogFile(string dataDir) => Path.Combine(dataDir, LogFileName);
    public static string OptionsFile(string dataDir) => Path.Combine(dataDir, OptionsFileName);
}
