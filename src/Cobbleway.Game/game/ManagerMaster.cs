using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>Design of one manager: who it is and its timed effects (the first one is used).</summary>
public sealed class ManagerMaster
{
    int id;
    ManagerType type;
    string managerName = "";
    string title = "";
    [DataMinLength(1)] EffectMaster[] effects = [];

    public ManagerMaster() { }

    public ManagerMaster(int id, ManagerType type, string managerName, string title, params EffectMaster[] effects)
    {
        this.id = id;
        this.type = type;
        this.managerName = managerName;
        this.title = title;
        this.effects = effects;
    }

    /// <summary>Manager id, as the places' saved records store it.</summary>
    public int Id => id;
    public ManagerType Type => type;
    public string ManagerName => managerName;
    public string Title => title;

    public EffectMaster[] GetEffects() => effects;

    /// <summary>
    /// While the boost recorded in <paramref name="record"/> runs (its end time is still ahead), the
    /// value of this manager's first effect of the given kind; otherwise, or without one, 1.
    /// </summary>
    public float GetRunningBoost(UserManagerData? record, EffectType type)
    {
        if (record == null || record.lastEffectTime <= 0) return 1f;
        double now = Utils.GameNow(World.Current);
        // Two hours either side of now no daylight-saving hour can change the answer; near it, real seconds decide.
        if (record.lastEffectTime < now - 7200) return 1f;
        if (record.lastEffectTime < now + 7200 && Utils.ElapsedSeconds(record.lastEffectTime, now) >= 0) return 1f;
        for (int i = 0; i < effects.Length; i++)
            if (effects[i].EffectType == type) return effects[i].Value;
        return 1f;
    }
}
