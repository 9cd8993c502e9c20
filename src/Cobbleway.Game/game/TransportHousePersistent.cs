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

    readonly int keyId;

    public TransportHousePersistent(int id, bool isResetMode)
    {
        this.id = id;
        keyId = id;
        SetIsResetMode(isResetMode);
        SetKey(BuildKey(KEY_PREFIX, id));
    }

    /// <summary>Defaults of a new game: the first station works, the second is offered for unlock.</summary>
    // The number of vehicles is bounded by the design; the station data repairs it.
    protected override void Repair()
    {
        id = SavedValues.Clamp(key, nameof(id), id, keyId, keyId);
        state = SavedValues.Known(key, nameof(state), state, DefaultState(keyId));
        houseCps = SavedValues.NotNegative(key, nameof(houseCps), houseCps);
        transportNum = SavedValues.Clamp(key, nameof(transportNum), transportNum, 0, int.MaxValue);
        prestigeLevel = SavedValues.Clamp(key, nameof(prestigeLevel), prestigeLevel, 0, int.MaxValue);
        prestigeMultiplier = SavedValues.Positive(key, nameof(prestigeMultiplier), prestigeMultiplier, 1);
        managerId = SavedValues.Clamp(key, nameof(managerId), managerId, 0, int.MaxValue);
    }

    static StationState DefaultState(int stationId) => stationId switch
    {
        1 => StationState.Working,
        2 => StationState.Locked,
        _ => StationState.Inactive,
    };

    public override void Reset()
    {
        base.Reset();
        state = DefaultState(id);
        houseCps = 0;
        transportNum = 0;
        prestigeLevel = 0;
        prestigeMultiplier = 1;
        managerId = 0;
    }
}
