namespace Halvex.Cobbleway;

/// <summary>A boarding gate's record: levels, unlock flag and manager.</summary>
public class BoardingGatePersistent : PersistentDataBase
{
    public const string KEY_PREFIX = "boarding";

    public int id;
    public int boardingLevel = 1;
    /// <summary>Level of the gate-queue size.</summary>
    public int queueSize = 1;
    public bool isUnlocked;
    public int managerId = Configs.DEFAULT_BOARDING_MANAGER_ID;

    public BoardingGatePersistent(int id, bool isResetMode)
    {
        this.id = id;
        SetIsResetMode(isResetMode);
        SetKey(BuildKey(KEY_PREFIX, id));
    }

    /// <summary>Defaults of a new game: only the first gate is open.</summary>
    public override void Reset()
    {
        base.Reset();
        boardingLevel = 1;
        queueSize = 1;
        isUnlocked = id == 1;
        managerId = Configs.DEFAULT_BOARDING_MANAGER_ID;
    }
}
