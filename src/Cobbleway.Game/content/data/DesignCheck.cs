namespace Halvex.Cobbleway;

/// <summary>
/// Handed to <see cref="IDesignChecked.CheckDesign"/>: knows where the asset sits in the data so a
/// failed rule names its file, entry and field, and gives the loaded data for lookups.
/// </summary>
public sealed class DesignCheck
{
    readonly string file;
    readonly string entry;
    readonly string path;
    readonly List<DesignDataException>? errors;

    internal DesignCheck(DesignData data, string file, string entry, string path, List<DesignDataException>? errors = null)
    {
        Data = data;
        this.file = file;
        this.entry = entry;
        this.path = path;
        this.errors = errors;
    }

    /// <summary>Everything loaded so far (every file is read before any check runs).</summary>
    public DesignData Data { get; }

    /// <summary>Fails the load with a message naming this asset's file and entry and the given field; the check goes on, so every problem is listed.</summary>
    public void Fail(string field, string problem) =>
        Report(new DesignDataException(file, entry, path.Length == 0 ? field : path + "." + field, problem));

    /// <summary>A problem this asset finds in another file's entry (a name it needs that the file lacks).</summary>
    public void FailIn(string otherFile, string? otherEntry, string? field, string problem) =>
        Report(new DesignDataException(otherFile, otherEntry, field, problem));

    void Report(DesignDataException e)
    {
        if (errors == null) throw e;
        errors.Add(e);
    }
}
