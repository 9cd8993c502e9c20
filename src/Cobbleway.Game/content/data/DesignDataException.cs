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

    /// <summary>Every problem the load found, this one first; a single problem lists itself.</summary>
    public IReadOnlyList<DesignDataException> Errors { get; }

    public DesignDataException(string? fileName, string? entry, string? field, string problem)
        : base(Compose(fileName, entry, field, problem))
    {
        FileName = fileName;
        Entry = entry;
        Field = field;
        Problem = problem;
        Errors = new[] { this };
    }

    /// <summary>All the problems of one load; it reads as the first of them.</summary>
    public DesignDataException(IReadOnlyList<DesignDataException> all)
        : base(all.Count > 0 ? all[0].Message : "Design data error.")
    {
        if (all.Count == 0) throw new ArgumentException("No problems given", nameof(all));
        FileName = all[0].FileName;
        Entry = all[0].Entry;
        Field = all[0].Field;
        Problem = all[0].Problem;
        Errors = all.ToArray();
    }

    static string Compose(string? file, string? entry, string? field, string problem)
    {
        string place = file == null ? "" : " in " + file;
        if (entry != null) place += ", " + entry;
        if (field != null) place += ", field '" + field + "'";
        return "Design data error" + place + ": " + problem + ".";
    }
}
