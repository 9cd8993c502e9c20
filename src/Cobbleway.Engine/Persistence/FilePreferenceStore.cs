namespace Cobbleway.Engine;

/// <summary>
/// The preference store kept as one JSON file. A flush writes a temporary file, syncs it to disk
/// and renames it over the old file, which becomes the backup; so a crash at any point leaves a
/// readable file or backup. A file that cannot be read is moved aside (never deleted) and the
/// backup, or an empty store, is used instead.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore, IPreferenceEntries
{
    readonly string path;
    readonly Dictionary<string, string> values = new();
    bool dirty;

    public string FilePath => path;
    public string BackupPath => path + ".bak";
    public string TempPath => path + ".tmp";
    public bool IsDirty => dirty;
    public IReadOnlyDictionary<string, string> Entries => values;

    public FilePreferenceStore(string path)
    {
        this.path = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(this.path)!);
        Load();
    }

    public static FilePreferenceStore InDataDir(string dataDir) => new(DataPaths.SaveFile(dataDir));

    void Load()
    {
        if (File.Exists(path))
        {
            if (TryRead(path, out var error)) return;
            string aside = MoveAside(path);
            Log.Error($"PreferenceStore - cannot read {path} ({error}); kept it as {aside}");
            string backupError = "no backup";
            if (File.Exists(BackupPath) && TryRead(BackupPath, out backupError))
            {
                Log.Warning($"PreferenceStore - using the backup {BackupPath}");
                dirty = true; // write a good main file again at the next flush
                return;
            }
            if (File.Exists(BackupPath)) Log.Error($"PreferenceStore - the backup cannot be read either ({backupError})");
            Log.Warning("PreferenceStore - starting with an empty store");
            return;
        }
        // No main file: a crash may have hit between moving the old file away and renaming the new one in.
        if (File.Exists(BackupPath))
        {
            if (TryRead(BackupPath, out var error))
            {
                Log.Warning($"PreferenceStore - {path} is missing; using the backup {BackupPath}");
                dirty = true;
            }
            else Log.Error($"PreferenceStore - {path} is missing and the backup cannot be read ({error})");
        }
    }

    bool TryRead(string file, out string error)
    {
        values.Clear();
        try
        {
            return PreferenceFile.TryParse(File.ReadAllBytes(file), values, out error);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            values.Clear();
            error = ex.Message;
            return false;
        }
    }

    string MoveAside(string file)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{file}.corrupt-{stamp}";
        for (int i = 1; File.Exists(target); i++) target = $"{file}.corrupt-{stamp}-{i}";
        try { File.Move(file, target); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"PreferenceStore - cannot move {file} aside: {ex.Message}");
            return file;
        }
        return target;
    }

    public bool HasKey(string key) => values.ContainsKey(key);
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        dirty = true;
    }

    /// <summary>Writes the store when it changed. A failed write is logged and retried at the next flush.</summary>
    public void Save()
    {
        if (!dirty) return;
        try
        {
            WriteTemp();
            if (File.Exists(path)) File.Replace(TempPath, path, BackupPath, ignoreMetadataErrors: true);
            else File.Move(TempPath, path, overwrite: true);
            dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"PreferenceStore - cannot write {path}: {ex.Message}");
        }
    }

    /// <summary>The first half of a flush: the new content, synced to disk, under the temporary name.</summary>
    internal void WriteTemp()
    {
        byte[] bytes = PreferenceFile.ToBytes(values);
        using var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    public override string ToString() => $"FilePreferenceStore({path}, {values.Count} keys)";
}
