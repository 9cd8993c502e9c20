namespace Halvex.Cobbleway;

/// <summary>The entrance's record: its upgrade levels and its manager.</summary>
public class LobbyPersistentData : PersistentDataBase
{
    public const string KEY_PREFIX = "lobby";

    public int id;
    public int securityCheckLevel = 1;
    public int fameLevel = 1;
    /// <summary>Level of the entry-queue size.</summary>
    public int queueSize = 1;
    public int managerId = Configs.DEFAULT_ENTRANCE_MANAGER_ID;

    readonly int keyId;

    public LobbyPersistentData(int id, bool isResetMode)
    {
        this.id = id;
        keyId = id;
        SetIsResetMode(isResetMode);
        SetKey(BuildKey(KEY_PREFIX, id));
    }

    // The levels' ranges come from the design; the entrance data repairs them.
    protected override void Repair()
    {
        id = SavedValues.Clamp(key, nameof(id), id, keyId, keyId);
        managerId = SavedValues.Clamp(key, nameof(managerId), managerId, 0, int.MaxValue);
    }

    public override void Reset()
    {
        base.Reset();
        securityCheckLevel = 1;
        fameLevel = 1;
        queueSize = 1;
        managerId = Configs.DEFAULT_ENTRANCE_MANAGER_ID;
    }
}
