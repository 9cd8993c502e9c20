namespace Cobbleway.Engine;

/// <summary>A key-to-text store that survives restarts.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    /// <summary>The text under the key, or <paramref name="defaultValue"/> when there is none.</summary>
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes the store to its backing file (a no-op for the in-memory store); may be gathered with the next few.</summary>
    void Save();

    /// <summary>Writes now, however recently the store was written: the app pauses or quits.</summary>
    void Flush() => Save();

    /// <summary>Makes a write that <see cref="Save"/> put off, once it is due; the world calls it every frame.</summary>
    void FlushIfDue() { }

    /// <summary>Why saving fails at the moment; null while it works (and for stores that keep nothing on disk).</summary>
    string? SaveProblem => null;

    /// <summary>
    /// Keeps a copy of the whole store aside under a name with <paramref name="tag"/>, before
    /// something wipes it. True with the copy's name, or with null when there was nothing to
    /// keep; false when the copy could not be made.
    /// </summary>
    bool KeepCopy(string tag, out string? copyPath)
    {
        copyPath = null;
        return true;
    }
}

/// <summary>A store that lives as long as the process: tests and the never-saving reset mode.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore, IPreferenceEntries
{
    readonly Dictionary<string, string> values = new();
    public int saves;
    /// <summary>Set when this store stands in for a save file that could not be opened: the player is told.</summary>
    public string? saveProblem;
    public string? SaveProblem => saveProblem;
    /// <summary>Copies kept by <see cref="KeepCopy"/>, by name.</summary>
    public readonly Dictionary<string, Dictionary<string, string>> copies = new();
    public IReadOnlyDictionary<string, string> Values => values;
    public IReadOnlyDictionary<string, string> Entries => values;
    public bool HasKey(string key) => values.ContainsKey(key);
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetString(string key, string value) => values[key] = value;
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();
    public void Save() => saves++;

    public bool KeepCopy(string tag, out string? copyPath)
    {
        copyPath = null;
        if (values.Count == 0) return true;
        copyPath = tag + "-" + (copies.Count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        copies[copyPath] = new Dictionary<string, string>(values);
        return true;
    }
}
