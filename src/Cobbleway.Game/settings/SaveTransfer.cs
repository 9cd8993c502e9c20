using System.Globalization;
using System.Text.RegularExpressions;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Moves a whole save in and out of the game as one file, in the save file's own form. An import
/// reads every record of the file as a load would and takes the file only when all of them read;
/// the save it replaces is kept aside first. Reset wipes the save the same careful way.
/// </summary>
public static partial class SaveTransfer
{
    /// <summary>Files bigger than this are no save of this game.</summary>
    public const long MaxFileBytes = 16L << 20;
    public const string ExportPrefix = "cobbleway-save-";

    /// <summary>The outcome: a line for the log, and the same in the player's words.</summary>
    public readonly record struct Result(bool ok, string message, string? keptAside = null, string? forPlayer = null)
    {
        public string PlayerText => forPlayer ?? message;
    }

    /// <summary>cobbleway-save-2026-12-24.json in the data folder; -2, -3 … when that day's name is taken.</summary>
    public static string DefaultExportPath(string dataDir, DateTime now)
    {
        string date = now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        string path = Path.Combine(dataDir, ExportPrefix + date + ".json");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(dataDir, $"{ExportPrefix}{date}-{i}.json");
        return path;
    }

    /// <summary>The newest exported save in the data folder, or null.</summary>
    public static string? NewestExport(string dataDir)
    {
        if (!Directory.Exists(dataDir)) return null;
        string? best = null;
        DateTime bestTime = DateTime.MinValue;
        foreach (string f in Directory.EnumerateFiles(dataDir, ExportPrefix + "*.json"))
        {
            DateTime t = File.GetLastWriteTimeUtc(f);
            if (best == null || t > bestTime) { best = f; bestTime = t; }
        }
        return best;
    }

    // ---- export --------------------------------------------------------------------------------

    /// <summary>Writes every key of the store to <paramref name="path"/>, byte for byte as the save file holds them.</summary>
    public static Result Export(IPreferenceStore store, string path)
    {
        store.Flush();
        if (store is not IPreferenceEntries entries) return Fail($"Save export - this store cannot list its records; nothing written");
        string full;
        try
        {
            full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (store is FilePreferenceStore fs)
            {
                if (string.Equals(fs.FilePath, full, StringComparison.Ordinal))
                    return Fail($"Save export - {full} is the save itself; choose another file");
                // The backup is the last good save: an export over it would leave none.
                if (string.Equals(fs.BackupPath, full, StringComparison.Ordinal) || string.Equals(fs.TempPath, full, StringComparison.Ordinal))
                    return Fail($"Save export - {full} is the save's own backup; choose another file");
            }
            // A rename would replace a device, a FIFO or a link there, not write into it: none is touched.
            StoredFileKind kind = DataFile.KindOf(full);
            if (kind is not (StoredFileKind.Missing or StoredFileKind.Regular))
                return Fail($"Save export - {full} exists and is not a regular file ({Describe(kind)}); nothing written");
            DataFile.WriteReplacing(full, PreferenceFile.ToBytes(entries.Entries));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail($"Save export - cannot write {path}: {ex.Message}");
        }
        return Ok($"Save export - wrote {entries.Entries.Count} records to {full}", null, $"Saved a copy of your game as {full}");
    }

    static string Describe(StoredFileKind kind) => kind switch
    {
        StoredFileKind.Directory => "a folder",
        StoredFileKind.Fifo => "a FIFO",
        _ => "a link, a device or another special file",
    };

    // ---- checking ------------------------------------------------------------------------------

    /// <summary>
    /// Reads a save file and every record in it as a load would. The records' keys and texts come
    /// back in the file's order; the first problem otherwise, naming the key and the field.
    /// </summary>
    public static bool TryRead(string path, string dataVersion, out List<KeyValuePair<string, string>> records, out string problem)
    {
        records = new List<KeyValuePair<string, string>>();
        // Only a regular file is opened: a FIFO or a device chosen by mistake must not hang the game.
        switch (DataFile.TryRead(path, MaxFileBytes, out byte[] bytes, out string why))
        {
            case DataFile.ReadOutcome.Missing: problem = $"there is no file {path}"; return false;
            case DataFile.ReadOutcome.Refused: problem = $"{path} is not a save file that can be read ({why})"; return false;
        }
        return TryRead(bytes, dataVersion, records, out problem);
    }

    public static bool TryRead(byte[] bytes, string dataVersion, List<KeyValuePair<string, string>> records, out string problem)
    {
        records.Clear();
        var values = new Dictionary<string, string>();
        if (!PreferenceFile.TryParse(bytes, values, out string error)) { problem = $"not a save file ({error})"; return false; }
        string userKey = UserPersistentData.KEY_PREFIX + dataVersion;
        if (!values.ContainsKey(userKey))
        {
            problem = $"it holds no player record {userKey}; it is empty or from another version of the game";
            return false;
        }
        foreach (var kv in values)
        {
            PersistentDataBase? record = RecordFor(kv.Key, dataVersion);
            if (record != null)
            {
                try { JsonRecord.FromJsonOverwrite(kv.Value, record); }
                catch (FormatException ex)
                {
                    records.Clear();
                    problem = $"the record {kv.Key} cannot be read: {ex.Message}";
                    return false;
                }
            }
            records.Add(kv);
        }
        problem = "";
        return true;
    }

    [GeneratedRegex(@"^(lobby|boarding|transportHouse)-?\d+$")]
    private static partial Regex AreaKey();
    [GeneratedRegex(@"^transport-?\d+(_-?\d+)?$")]
    private static partial Regex VehicleKey();
    [GeneratedRegex(@"^userManager(LobbyManager|BoardingManager|TransportHouseManager|-?\d+)-?\d+(_-?\d+)?$")]
    private static partial Regex ManagerKey();

    // A blank record of the kind a key holds, or null for keys no load reads (texts kept aside,
    // other data versions, keys of later versions of the game), which travel unchecked.
    static PersistentDataBase? RecordFor(string key, string dataVersion)
    {
        if (key == UserPersistentData.KEY_PREFIX + dataVersion) return new UserPersistentData(false, dataVersion);
        if (key == RewardPersistentData.KEY_PREFIX) return new RewardPersistentData(false);
        if (key == StatisticsPersistentData.KEY) return new StatisticsPersistentData(false);
        if (key == GoalsPersistentData.KEY) return new GoalsPersistentData(false);
        if (key == EarningsPersistentData.KEY) return new EarningsPersistentData(false);
        Match m = AreaKey().Match(key);
        if (m.Success)
        {
            return m.Groups[1].Value switch
            {
                LobbyPersistentData.KEY_PREFIX => new LobbyPersistentData(1, false),
                BoardingGatePersistent.KEY_PREFIX => new BoardingGatePersistent(1, false),
                _ => new TransportHousePersistent(1, false),
            };
        }
        if (VehicleKey().IsMatch(key)) return new TransportPersistent(1, 1, false);
        if (ManagerKey().IsMatch(key)) return new UserManagerData(ManagerType.LobbyManager, 1, 1, false);
        return null;
    }

    // ---- import and reset ----------------------------------------------------------------------

    /// <summary>
    /// Replaces the whole store with a checked save file. A file that does not read changes
    /// nothing. Otherwise the current save file is kept aside, then the store takes the file's
    /// records and is flushed.
    /// </summary>
    public static Result Import(IPreferenceStore store, string path, string dataVersion)
    {
        if (!TryRead(path, dataVersion, out var records, out string problem))
            return Fail($"Save import - {problem}; the current game is unchanged");
        if (!KeepAside(store, "before-import", out string? aside, out string error))
            return Fail($"Save import - cannot keep the current save aside ({error}); the current game is unchanged");
        store.DeleteAll();
        foreach (var kv in records) store.SetString(kv.Key, kv.Value);
        store.Flush();
        string kept = aside != null ? $"; the previous save is kept as {aside}" : "";
        string full = Path.GetFullPath(path);
        return Ok($"Save import - read {records.Count} records from {full}{kept}", aside,
            $"Loaded the game saved in {Path.GetFileName(full)}." + (aside != null ? $" Your previous game is kept as {Path.GetFileName(aside)}." : ""));
    }

    /// <summary>Wipes the store for a new game, keeping the current save aside first.</summary>
    public static Result ResetProgress(IPreferenceStore store)
    {
        if (!KeepAside(store, "before-reset", out string? aside, out string error))
            return Fail($"Reset - cannot keep the current save aside ({error}); nothing was reset");
        store.DeleteAll();
        store.Flush();
        return Ok(aside != null ? $"Reset - a new game; the previous save is kept as {aside}" : "Reset - a new game", aside,
            "A new game." + (aside != null ? $" Your previous game is kept as {Path.GetFileName(aside)}." : ""));
    }

    /// <summary>Writes what the store holds, then keeps a copy of it aside (prefs.json.tag-time for the save file).</summary>
    static bool KeepAside(IPreferenceStore store, string tag, out string? aside, out string error)
    {
        store.Flush();
        error = "";
        if (store.KeepCopy(tag, out aside)) return true;
        error = "the copy could not be written; the log says why";
        return false;
    }

    static Result Ok(string message, string? aside, string forPlayer)
    {
        Log.Info(message);
        return new Result(true, message, aside, forPlayer);
    }

    /// <summary>A failure: logged, and shown to the player as the log says it, without the subsystem.</summary>
    public static Result Fail(string message)
    {
        Log.Error(message);
        int dash = message.IndexOf(" - ", StringComparison.Ordinal);
        string s = dash >= 0 ? message[(dash + 3)..] : message;
        if (s.Length > 0) s = char.ToUpperInvariant(s[0]) + s[1..];
        return new Result(false, message, null, s);
    }
}
