using System.Globalization;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Base of every saved record: one JSON object of the record's public fields, stored as text under
/// one key of the preference store. The key and the reset-mode flag are not public fields, so they
/// never reach the stored text.
/// </summary>
public class PersistentDataBase
{
    /// <summary>How the last <see cref="Load"/> ended.</summary>
    protected enum LoadOutcome
    {
        NotLoaded,
        /// <summary>Reset mode or nothing stored: the defaults.</summary>
        Defaults,
        /// <summary>The stored text was read over the record.</summary>
        Stored,
        /// <summary>The stored text could not be read; it was kept aside and the defaults taken.</summary>
        Unreadable,
    }

    /// <summary>Suffix of the key under which an unreadable stored text is kept.</summary>
    public const string CORRUPT_SUFFIX = ".corrupt";

    protected string key = "";
    /// <summary>The key, for the lines that name a record.</summary>
    internal string StoredKey => key;
    private bool isResetMode;

    /// <summary>How the last load ended; owners use it to tell a damaged record from a missing one.</summary>
    protected LoadOutcome lastLoad { get; private set; }

    public PersistentDataBase() { }

    /// <summary>Writes the record and flushes the store; in reset mode nothing is written.</summary>
    public virtual void Save()
    {
        if (isResetMode)
        {
            Log.Info("PersistentDataBase - Save in Reset mode");
            return;
        }
        Log.Info("PersistentDataBase - Save");
        IPreferenceStore store = Store;
        store.SetString(GetKey(), ToStoredText());
        store.Save();
    }

    /// <summary>
    /// Reads the stored record over this one; absent fields keep their values. In reset mode, or
    /// with nothing stored, the record resets to its defaults instead.
    /// </summary>
    public virtual void Load()
    {
        IPreferenceStore store = Store;
        string k = GetKey();
        if (isResetMode || !store.HasKey(k))
        {
            Log.Info("PersistentDataBase - Reset data");
            Reset();
            lastLoad = LoadOutcome.Defaults;
            return;
        }
        Log.Info("PersistentDataBase - Load from storage");
        string text = store.GetString(k);
        var problems = new List<string>();
        try
        {
            JsonRecord.FromJsonOverwriteFieldByField(text, this, problems);
            lastLoad = LoadOutcome.Stored;
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or ArgumentException or OverflowException)
        {
            // Keep the damaged text where nothing overwrites it, then go on with the defaults.
            string aside = KeepAside(store, k, text);
            Log.Error($"PersistentDataBase - Cannot read the record {k}: {ex.Message}. Kept the stored text under {aside} and loaded the defaults");
            Reset();
            AfterUnreadable();
            // The key keeps a record, so a later load (another owner, the next start) takes this
            // for a damaged game, never for a first launch.
            store.SetString(k, ToStoredText());
            if (store.KeepCopy("unreadable-record", out string? copy) && copy != null)
                Log.Warning($"PersistentDataBase - the whole save as it is now (with the damaged text under {aside}) is kept as {copy}; --import-save takes it back");
            store.Save();
            lastLoad = LoadOutcome.Unreadable;
            SavedValues.CountRepair();
            return;
        }
        if (problems.Count > 0)
        {
            // One bad field costs that field: the rest of the record is read, and the text as it was is kept.
            string aside = KeepAside(store, k, text);
            foreach (string p in problems) Log.Warning($"SavedData - {k}.{p}; the stored text is kept under {aside}");
            SavedValues.CountRepair();
        }
        Repair();
    }

    /// <summary>Runs after an unreadable record took its defaults, before they are stored under its key.</summary>
    protected virtual void AfterUnreadable() { }

    /// <summary>Whether the last load read a stored text (not the defaults).</summary>
    internal bool LoadedFromStore => lastLoad == LoadOutcome.Stored;

    /// <summary>
    /// Reads the text stored under another key over this record (then repairs it), leaving that
    /// key as it is. False when there is none or it cannot be read.
    /// </summary>
    internal bool AdoptStored(string otherKey)
    {
        IPreferenceStore store = Store;
        if (isResetMode || !store.HasKey(otherKey)) return false;
        var problems = new List<string>();
        try { JsonRecord.FromJsonOverwriteFieldByField(store.GetString(otherKey), this, problems); }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or ArgumentException or OverflowException)
        {
            Log.Warning($"PersistentDataBase - cannot read the record {otherKey}: {ex.Message}");
            return false;
        }
        foreach (string p in problems) Log.Warning($"SavedData - {otherKey}.{p}");
        lastLoad = LoadOutcome.Stored;
        Repair();
        return true;
    }

    /// <summary>
    /// Brings every stored number that no play can produce back into its range, with a warning
    /// naming the key and the field (<see cref="SavedValues"/>). Runs after a stored text was read.
    /// </summary>
    protected virtual void Repair() { }

    /// <summary>Deletes the record's key from the store; subclasses then set their defaults.</summary>
    public virtual void Reset()
    {
        Store.DeleteKey(GetKey());
    }

    public void SetIsResetMode(bool isResetMode) => this.isResetMode = isResetMode;

    public void SetKey(string key) => this.key = key ?? "";

    private string GetKey() => key;

    /// <summary>The text written under the key.</summary>
    protected virtual string ToStoredText() => JsonRecord.ToJson(this);

    /// <summary>The store of the running world.</summary>
    protected static IPreferenceStore Store => World.Current.prefs;

    // The first free key of key.corrupt, key.corrupt2, ...; the same text is not kept twice.
    static string KeepAside(IPreferenceStore store, string k, string text)
    {
        for (int n = 1; ; n++)
        {
            string aside = n == 1 ? k + CORRUPT_SUFFIX : k + CORRUPT_SUFFIX + n.ToString(CultureInfo.InvariantCulture);
            if (store.HasKey(aside))
            {
                if (store.GetString(aside) == text) return aside;
                continue;
            }
            store.SetString(aside, text);
            return aside;
        }
    }

    // ---- keys ------------------------------------------------------------------------------

    /// <summary>The prefix followed by the id in decimal: lobby1, boarding12.</summary>
    public static string BuildKey(string prefix, int id) => prefix + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The prefix followed by two ids. While both ids are single digits (0 to 9) they are joined
    /// with no separator, as the saved games have always had them (station 1, vehicle 2 gives
    /// transport12). Joined that way, longer ids would collide (1 and 12 against 11 and 2 both give
    /// transport112), so as soon as either id has two or more digits, or is negative, the ids are
    /// joined with "_" (transport1_12, transport11_2). A key of single digits never holds "_",
    /// so the two forms never meet.
    /// </summary>
    public static string BuildKey(string prefix, int first, int second)
    {
        string a = first.ToString(CultureInfo.InvariantCulture);
        string b = second.ToString(CultureInfo.InvariantCulture);
        return IsSingleDigit(first) && IsSingleDigit(second) ? prefix + a + b : prefix + a + "_" + b;
    }

    static bool IsSingleDigit(int id) => id >= 0 && id <= 9;
}
