namespace Halvex.Cobbleway;

/// <summary>A transport station's record: state, income, vehicles bought, prestige and manager.</summary>
public class TransportHousePersistent : PersistentDataBase
{
    public const string KEY_PREFIX = "transportHouse";

    public int id;
    public StationState state = StationState.Inactive;
    /// <summary>The station's income per second as last added to the player's total.</summary>
    public double houseCps;
    /// <summary>Number of vehicles bought.</summary>
    public int transportNum;
    public int prestigeLevel;
    public double prestigeMultiplier = 1;
    /// <summary>0 means no manager.</summary>
    public int managerId;

    public TransportHousePersistent(int id, bool isResetMode)
    {
        this.id = id;
        SetIsResetMode(isResetMode);
        SetKey(BuildKey(KEY_PREFIX, id));
    }

    /// <summary>Defaults of a new game: the first station works, the second is offered for unlock.</summary>
    public override void Reset()
    {
        base.Reset();
        state = id switch
        {
            1 => StationState.Working,
            2 => StationState.Locked,
            _ => StationState.Inactive,
        };
        houseCps = 0;
        transportNum = 0;
        prestigeLevel = 0;
        prestigeMultiplier = 1;
        managerId = 0;
    }
}
