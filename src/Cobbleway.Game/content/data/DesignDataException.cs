namespace Halvex.Cobbleway;

/// <summary>
/// Broken or missing design data. The message names the file, the entry and the field and is meant
/// to be shown as it is; the game does not start with such data.
/// </summary>
public sealed class DesignDataException : Exception
{
    /// <summary>The data file, e.g. "effects.json"; null when the folder itself is missing.</summary>
    public string? FileName { get; }
    /// <summary>The entry, e.g. "entry id 3", "entry 'lobby'", "entry #2" or "GameSettings".</summary>
    public string? Entry { get; }
    /// <summary>The field path inside the entry, e.g. "effects[0]".</summary>
    public string? Field { get; }
    /// <summary>What is wrong, without the place.</summary>
    public string Problem { get; }

    public DesignDataException(string? fileName, string? entry, string? field, string problem)
        : base(Compose(fileName, entry, field, problem))
    {
        FileName = fileName;
        Entry = entry;
        Field = field;
        Problem = problem;
    }

    static string Compose(string? file, string? entry, string? field, string problem)
    {
        string place = file == null ? "" : " in " + file;
        if (entry != null) place += ", " + entry;
        if (field != null) place += ", field '" + field + "'";
        return "Design data error" + place + ": " + problem + ".";
    }
}
