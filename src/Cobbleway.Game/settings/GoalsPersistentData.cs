using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The goals the player has reached once (by id). A record of its own under a key of its own, as
/// the statistics are, so saves from before it load unchanged and simply start with no goal done.
/// </summary>
public class GoalsPersistentData : PersistentDataBase
{
    public const string KEY = "goals";
    /// <summary>Ids are short words and digits; a longer list than the game has goals is cut.</summary>
    public const int MaxGoals = 64;

    /// <summary>Ids of the goals reached, in the order they were reached.</summary>
    public string[] done = [];

    public GoalsPersistentData(bool isResetMode)
    {
        SetIsResetMode(isResetMode);
        SetKey(KEY);
    }

    public bool IsDone(string id) => Array.IndexOf(done, id) >= 0;

    /// <summary>Marks a goal reached; false when it already was.</summary>
    public bool MarkDone(string id)
    {
        if (IsDone(id)) return false;
        var more = new string[done.Length + 1];
        Array.Copy(done, more, done.Length);
        more[^1] = id;
        done = more;
        return true;
    }

    protected override void Repair()
    {
        done ??= [];
        var kept = new List<string>(Math.Min(done.Length, MaxGoals));
        foreach (string? id in done)
        {
            if (string.IsNullOrEmpty(id) || id.Length > 40 || kept.Contains(id) || kept.Count == MaxGoals) continue;
            kept.Add(id);
        }
        if (kept.Count != done.Length)
        {
            Log.Warning($"SavedData - {key}.{nameof(done)}: saved {done.Length} entries, kept {kept.Count} (empty, overlong, repeated or too many)");
            done = kept.ToArray();
        }
    }

    public override void Reset()
    {
        base.Reset();
        done = [];
    }
}
