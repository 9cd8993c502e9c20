namespace Halvex.Cobbleway;

/// <summary>One vehicle's record: its level and income per second.</summary>
public class TransportPersistent : PersistentDataBase
{
    public const string KEY_PREFIX = "transport";

    /// <summary>The vehicle id.</summary>
    public int id;
    /// <summary>The station id.</summary>
    public int houseId;
    public int level = Configs.TRANSPORT_START_LEVEL;
    /// <summary>Income per second of this vehicle; 0 until first computed.</summary>
    public double transportCps;

    /// <summary>Keyed by station then vehicle: station 1, vehicle 2 is transport12 (see <see cref="PersistentDataBase.BuildKey(string, int, int)"/> for longer ids).</summary>
    readonly int keyId, keyHouseId;

    public TransportPersistent(int houseId, int id, bool isResetMode)
    {
        keyId = id;
        keyHouseId = houseId;
        this.id = id;
        this.houseId = houseId;
        SetIsResetMode(isResetMode);
        SetKey(BuildKey(KEY_PREFIX, houseId, id));
    }

    // The level's top comes from the design; the vehicle data repairs it. An income of 0 is worked out again.
    protected override void Repair()
    {
        id = SavedValues.Clamp(key, nameof(id), id, keyId, keyId);
        houseId = SavedValues.Clamp(key, nameof(houseId), houseId, keyHouseId, keyHouseId);
        level = SavedValues.Clamp(key, nameof(level), level, Configs.TRANSPORT_START_LEVEL, int.MaxValue);
        transportCps = SavedValues.NotNegative(key, nameof(transportCps), transportCps);
    }

    public override void Reset()
    {
        base.Reset();
        level = Configs.TRANSPORT_START_LEVEL;
        transportCps = 0;
    }
}
