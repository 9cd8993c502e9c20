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
    /// <summary>Writes the store to its backing file (a no-op for the in-memory store).</summary>
    void Save();
}

/// <summary>A store that lives as long as the process: tests and the never-saving reset mode.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore, IPreferenceEntries
{
    readonly Dictionary<string, string> values = new();
    public int saves;
    public IReadOnlyDictionary<string, string> Values => values;
    public IReadOnlyDictionary<string, string> Entries => values;
    public bool HasKey(string key) => values.ContainsKey(key);
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetString(string key, string value) => values[key] = value;
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();
    public void Save() => saves++;
}
