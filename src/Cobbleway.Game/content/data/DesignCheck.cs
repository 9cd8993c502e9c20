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

    internal DesignCheck(DesignData data, string file, string entry, string path)
    {
        Data = data;
        this.file = file;
        this.entry = entry;
        this.path = path;
    }

    /// <summary>Everything loaded so far (every file is read before any check runs).</summary>
    public DesignData Data { get; }

    /// <summary>Stops the load with a message naming this asset's file and entry and the given field.</summary>
    public void Fail(string field, string problem) =>
        throw new DesignDataException(file, entry, path.Length == 0 ? field : path + "." + field, problem);
}
