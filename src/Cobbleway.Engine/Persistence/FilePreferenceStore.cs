using System.Globalization;

namespace Cobbleway.Engine;

/// <summary>
/// The preference store kept as one JSON file. A flush writes a fresh temporary file, syncs it to
/// disk, renames it over the old file (which becomes the backup) and syncs the folder; so a crash
/// or a full disk at any point leaves a readable file or backup. A file that cannot be read (bad
/// JSON or UTF-8, not a regular file, larger than <see cref="MaxFileBytes"/>) is moved aside,
/// never deleted, and the backup, or an empty store, is used instead. Nothing here throws: a
/// failed write is logged once and retried at the next flush, with the old file left in place.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore, IPreferenceEntries
{
    /// <summary>A save is a few kilobytes; anything past this is not one of ours.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    readonly string path;
    readonly string folder;
    readonly SaveFileSystem files;
    readonly Func<long> millis;
    readonly Dictionary<string, string> values = new();
    bool dirty;
    bool flushWanted;
    long lastWrite = long.MinValue / 2;
    string? saveProblem;
    int failedWrites;

    public string FilePath => path;
    public string BackupPath => path + ".bak";
    public string TempPath => path + ".tmp";
    public bool IsDirty => dirty;
    public IReadOnlyDictionary<string, string> Entries => values;

    /// <summary>
    /// Flushes closer together than this many seconds are gathered into one write, made by
    /// <see cref="FlushIfDue"/> or the next forced <see cref="Flush"/>. 0 writes at every flush.
    /// </summary>
    public double minFlushInterval;

    /// <summary>Why the last write failed; null while saving works.</summary>
    public string? SaveProblem => saveProblem;

    /// <summary>Raised when saving starts failing (not at every failed retry).</summary>
    public event Action<string>? SaveFailed;

    /// <summary>Files actually written since the store was opened.</summary>
    public int Writes { get; private set; }

    public FilePreferenceStore(string path) : this(path, null, null) { }

    public FilePreferenceStore(string path, SaveFileSystem? files, Func<long>? millis = null)
    {
        this.path = Path.GetFullPath(path);
        folder = Path.GetDirectoryName(this.path)!;
        this.files = files ?? SaveFileSystem.Real;
        this.millis = millis ?? (() => Environment.TickCount64);
        Load();
        CheckWritable();
    }

    public static FilePreferenceStore InDataDir(string dataDir) => new(DataPaths.SaveFile(dataDir));

    // ---- loading -----------------------------------------------------------------------------

    void Load()
    {
        if (Kind(path) != StoredFileKind.Missing)
        {
            if (TryRead(path, out var error)) return;
            string aside = MoveAside(path);
            Log.Error($"PreferenceStore - cannot read {path} ({error}); kept it as {aside}");
            string backupError = "no backup";
            if (Kind(BackupPath) != StoredFileKind.Missing && TryRead(BackupPath, out backupError))
            {
                Log.Warning($"PreferenceStore - using the backup {BackupPath}");
                dirty = true; // write a good main file again at the next flush
                return;
            }
            // Kept aside too: the next save would otherwise turn the old main file into the backup over it.
            if (Kind(BackupPath) != StoredFileKind.Missing) Log.Error($"PreferenceStore - the backup cannot be read either ({backupError}); kept it as {MoveAside(BackupPath)}");
            Log.Warning("PreferenceStore - starting with an empty store");
            return;
        }
        // No main file: a crash may have hit between moving the old file away and renaming the new one in.
        if (Kind(BackupPath) != StoredFileKind.Missing)
        {
            if (TryRead(BackupPath, out var error))
            {
                Log.Warning($"PreferenceStore - {path} is missing; using the backup {BackupPath}");
                dirty = true;
            }
            else Log.Error($"PreferenceStore - {path} is missing and the backup cannot be read ({error}); kept it as {MoveAside(BackupPath)}");
        }
    }

    StoredFileKind Kind(string file)
    {
        try { return files.Probe(file, out _); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Present but not to be looked at: treated as an unreadable file.
            return StoredFileKind.Other;
        }
    }

    bool TryRead(string file, out string error)
    {
        values.Clear();
        try
        {
            StoredFileKind kind = files.Probe(file, out long size);
            if (kind == StoredFileKind.Directory) { error = "a folder, not a file"; return false; }
            if (kind != StoredFileKind.Regular) { error = "not a regular file"; return false; }
            if (size > MaxFileBytes) { error = $"{size} bytes, larger than {MaxFileBytes / (1024 * 1024)} MB"; return false; }
            byte[] bytes = files.ReadRegularFile(file, MaxFileBytes);
            return PreferenceFile.TryParse(bytes, values, out error);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            values.Clear();
            error = ex.Message;
            return false;
        }
    }

    string MoveAside(string file, string tag = "corrupt")
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{file}.{tag}-{stamp}";
        try
        {
            for (int i = 1; files.Probe(target, out _) != StoredFileKind.Missing; i++) target = $"{file}.{tag}-{stamp}-{i}";
            // A rename moves a link or a FIFO itself, never what it points at.
            if (Directory.Exists(file)) Directory.Move(file, target);
            else File.Move(file, target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"PreferenceStore - cannot move {file} aside: {ex.Message}");
            return file;
        }
        return target;
    }

    // ---- keys --------------------------------------------------------------------------------

    public bool HasKey(string key) => values.ContainsKey(key);
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) ? v : defaultValue;
    public int Count => values.Count;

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

    // ---- writing -----------------------------------------------------------------------------

    /// <summary>Writes the store when it changed, or asks for a write soon when one was made a moment ago.</summary>
    public void Save()
    {
        if (!dirty) return;
        if (minFlushInterval > 0 && millis() - lastWrite < minFlushInterval * 1000)
        {
            flushWanted = true;
            return;
        }
        Write();
    }

    /// <summary>Writes now what changed, however recently the file was written (pause, quit).</summary>
    public void Flush()
    {
        if (dirty) Write();
    }

    /// <summary>Makes the write a gathered flush put off, once its moment has come; called every frame.</summary>
    public void FlushIfDue()
    {
        if (!flushWanted) return;
        if (!dirty) { flushWanted = false; return; }
        if (millis() - lastWrite >= minFlushInterval * 1000) Write();
    }

    void Write()
    {
        flushWanted = false;
        lastWrite = millis();
        try
        {
            EnsureFolder();
            ClearWay(TempPath);
            ClearWay(BackupPath);
            WriteTemp();
            try
            {
                if (files.Probe(path, out _) != StoredFileKind.Missing) files.Replace(TempPath, path, BackupPath);
                else files.Move(TempPath, path);
            }
            catch
            {
                TryDelete(TempPath);
                throw;
            }
            dirty = false;
            Writes++;
            try { files.SyncFolder(folder); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The new file is in place; only its durability across a power loss is in doubt.
                Log.Warning($"PreferenceStore - {ex.Message}");
            }
            if (saveProblem != null)
            {
                Log.Info($"PreferenceStore - saving works again after {failedWrites} failed write(s)");
                saveProblem = null;
                failedWrites = 0;
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Failed($"cannot write {path}: {ex.Message}");
        }
    }

    // A folder (or a FIFO, a device) named like the temporary file or the backup would block every
    // save for good: it is moved aside, with one line, and the save goes on.
    void ClearWay(string file)
    {
        StoredFileKind kind = Kind(file);
        if (kind is StoredFileKind.Missing or StoredFileKind.Regular) return;
        string aside = MoveAside(file, "blocked");
        if (aside == file) throw new IOException($"{file} is in the way and cannot be moved");
        Log.Warning($"PreferenceStore - {file} was {(kind == StoredFileKind.Directory ? "a folder" : "not a regular file")} in the way of the save; moved it to {aside}");
    }

    void Failed(string problem)
    {
        failedWrites++;
        if (saveProblem != null) return; // said once; the next flush tries again
        saveProblem = problem;
        Log.Error($"PreferenceStore - {problem}; the game goes on and the last good save is kept");
        try { SaveFailed?.Invoke(problem); }
        catch (Exception ex) { Log.Exception(ex, "PreferenceStore - a save-failure listener"); }
    }

    /// <summary>
    /// The first half of a flush: the new content, synced to disk, under the temporary name. A
    /// leftover temporary file (or a link of that name) is removed first, never written through.
    /// A failed write or sync leaves no temporary file and throws.
    /// </summary>
    internal void WriteTemp()
    {
        byte[] bytes = Serialise(values);
        // Deleted by name: a link is removed itself, and the exclusive create below cannot follow one.
        files.Delete(TempPath);
        Stream? stream = null;
        try
        {
            stream = files.CreateNew(TempPath);
            files.Write(stream, bytes);
            files.Sync(stream);
            stream.Dispose();
            stream = null;
        }
        catch
        {
            try { stream?.Dispose(); } catch (IOException) { }
            TryDelete(TempPath);
            throw;
        }
    }

    void TryDelete(string file)
    {
        try { files.Delete(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    // The same bytes as an exported copy of the save.
    static byte[] Serialise(Dictionary<string, string> content) => PreferenceFile.ToBytes(content);

    /// <summary>
    /// Writes the store as it is now beside the save as <c>prefs.json.{tag}-{time}</c>, synced, so
    /// a wipe cannot lose it. True with the copy's path, or with null when the store is empty;
    /// false (logged) when the copy could not be written.
    /// </summary>
    public bool KeepCopy(string tag, out string? copyPath)
    {
        copyPath = null;
        if (values.Count == 0) return true;
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.{tag}-{stamp}";
        try
        {
            EnsureFolder();
            for (int i = 1; files.Probe(target, out _) != StoredFileKind.Missing; i++) target = $"{path}.{tag}-{stamp}-{i}";
            using (Stream s = files.CreateNew(target))
            {
                files.Write(s, Serialise(values));
                files.Sync(s);
            }
            files.SyncFolder(folder);
            copyPath = target;
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            TryDelete(target);
            Log.Error($"PreferenceStore - cannot keep a copy as {target}: {ex.Message}");
            return false;
        }
    }

    // The data folder may vanish while the game runs (a cleaner, a user): make it again.
    void EnsureFolder()
    {
        if (Directory.Exists(folder)) return;
        try
        {
            files.CreateFolder(folder);
            if (lastWrite > long.MinValue / 2) Log.Warning($"PreferenceStore - the data folder {folder} was gone; made it again");
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new IOException($"cannot make the data folder {folder}: {ex.Message}", ex);
        }
    }

    // Told at the start rather than at the first purchase: a folder we cannot write to.
    void CheckWritable()
    {
        try
        {
            EnsureFolder();
            string probe = TempPath;
            ClearWay(probe);
            files.Delete(probe);
            using (files.CreateNew(probe)) { }
            files.Delete(probe);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Failed($"cannot write in {folder}: {ex.Message}");
        }
    }

    public override string ToString() => $"FilePreferenceStore({path}, {values.Count} keys)";
}
