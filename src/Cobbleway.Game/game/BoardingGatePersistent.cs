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

    readonly int keyId;

    public BoardingGatePersistent(int id, bool isResetMode)
    {
        this.id = id;
        keyId = id;
        SetIsResetMode(isResetMode);
        SetKey(BuildKey(KEY_PREFIX, id));
    }

    /// <summary>Defaults of a new game: only the first gate is open.</summary>
    // The levels' ranges come from the design; the gate data repairs them.
    protected override void Repair()
    {
        id = SavedValues.Clamp(key, nameof(id), id, keyId, keyId);
        managerId = SavedValues.Clamp(key, nameof(managerId), managerId, 0, int.MaxValue);
    }

    public override void Reset()
    {
        base.Reset();
        boardingLevel = 1;
        queueSize = 1;
        isUnlocked = id == 1;
        managerId = Configs.DEFAULT_BOARDING_MANAGER_ID;
    }
}
