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

    public LobbyPersistentData(int id, bool isResetMode)
    {
        this.id = id;
        SetIsResetMode(isResetMode);
        SetKey(BuildKey(KEY_PREFIX, id));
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
