using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Runtime data of one vehicle of a station: identity, the route it drives and its progress
/// (written by the vehicle), its state, the economic values of its level and its saved record.
/// Also the vehicle offered for sale, with <see cref="isLocked"/> set.
/// </summary>
public class TransportData : IUpgradeData
{
    /// <summary>Vehicle id within its station, from 1; also its parking slot, route and flag key.</summary>
    public int id;
    public int houseId;
    /// <summary>Way points of the leg being driven.</summary>
    public Vec3[] currentRoute = [];
    /// <summary>Index in <see cref="currentRoute"/> of the way point being approached.</summary>
    public int destinationIndex;
    public TransportState state;
    /// <summary>Gate of the current pick-up.</summary>
    public int boardingGateId;
    /// <summary>Seats the gate has promised to passengers during the current boarding.</summary>
    public int potentialPassengerNum;
    /// <summary>True while the vehicle is only offered for sale.</summary>
    public bool isLocked;
    public double price;
    // Empty routes until the station and the vehicle set the real ones.
    public BoardingGateRoute boardingGateRoute = new();
    public ComeBackRoute comeBackRoute = new();
    public TripRoute tripRoute = new();
    /// <summary>Expected seconds of the whole trip, set when the vehicle leaves for a gate.</summary>
    public float totalTripTime;
    /// <summary>Seconds spent on the trip so far.</summary>
    public float elapsedTime;
    /// <summary>Length of the round trip from the vehicle's parking slot.</summary>
    public float distanceOfCycle;
    public ColorRgba flagColor;
    /// <summary>Seconds parked since the vehicle last became parked.</summary>
    public float parkingTime;
    /// <summary>For the vehicle offered for sale: whether it may be bought now.</summary>
    public bool isUnlockable;
    /// <summary>This vehicle's own event, raised after every change of its state.</summary>
    public TransportDataUpdateEvent dataUpdateEvent;

    TransportStationData? houseData;
    TransportPersistent? persistentData;
    // Values of the current level, recomputed only when the record is loaded or the level set.
    float speed;
    int seatNum;
    double currentIncome;
    double upgradeCost;

    public TransportData()
    {
        seatNum = 1;
        dataUpdateEvent = new TransportDataUpdateEvent();
        totalTripTime = 0;
        elapsedTime = 0;
        state = TransportState.DataInit;
    }

    /// <summary>The vehicle's station.</summary>
    public TransportStationData HouseData { set => houseData = value; }

    TransportStationData Station =>
        houseData ?? throw new InvalidOperationException($"Transport {id} of house {houseId} has no station data");

    /// <summary>The record, made on first use for (houseId, id): both must be set by then.</summary>
    TransportPersistent PersistentData =>
        persistentData ??= new TransportPersistent(houseId, id, GameManager.Instance.IsResetMode());

    // ---- records -------------------------------------------------------------------------------

    /// <summary>Reads the record, works out the level values, and the income per second when the record has none.</summary>
    public void LoadData()
    {
        TransportPersistent record = PersistentData;
        record.Load();
        // A damaged or hand-edited save: the record repairs ids and income, the design bounds the
        // level (a level past the top would price and pay nonsense).
        record.level = SavedLevels.Clamp(record.StoredKey, nameof(record.level), record.level, Math.Max(Configs.TRANSPORT_START_LEVEL, Station.GetMaxLevel()));
        UpdateRelatedData();
        if (record.transportCps == 0) CalculateCps();
    }

    void Warn(string problem) => Log.Warning($"TransportData - transport {id} of house {houseId}: {problem}");

    public void SaveData() => PersistentData.Save();

    /// <summary>Back to the start level with no income per second, stored copy deleted. The level values stay until the next load or level change.</summary>
    public void ResetData() => PersistentData.Reset();

    /// <summary>Sets the level and works out its values and the income per second. Not saved here.</summary>
    public void SetLevel(int level)
    {
        PersistentData.level = level;
        UpdateRelatedData();
        CalculateCps();
    }

    void UpdateRelatedData()
    {
        TransportStationData s = Station;
        int level = PersistentData.level;
        speed = s.CalculateTransportSpeed(level);
        seatNum = s.CalculateSeatNum(level);
        currentIncome = s.CalculateOneSeatIncome(id, level);
        upgradeCost = s.CalculateUpgradeCost(id, level);
    }

    /// <summary>
    /// Income per second from the raw level values: all seats' income over one cycle (the drive
    /// around the slot's cycle, the trip time, the gates' mean boarding time and the rest). A
    /// vehicle that cannot move, or a cycle of no time at all, earns 0 until the next recalculation.
    /// </summary>
    public void CalculateCps()
    {
        TransportStationData s = Station;
        TransportPersistent record = PersistentData;
        if (!(speed > 0))
        {
            Warn($"speed {speed} at level {record.level}; income per second 0");
            record.transportCps = 0;
            return;
        }
        float drive = distanceOfCycle / speed;
        double cycle = (double)drive + s.GetTripTime()
            + GameManager.Instance.GetAverageBoardingTime(s.GetBelongingBoardingGates())
            + s.GetTransportRestTime();
        if (!(cycle > 0) || !double.IsFinite(cycle))
        {
            Warn($"a cycle of {cycle} s; income per second 0");
            record.transportCps = 0;
            return;
        }
        record.transportCps = Math.Round(currentIncome * seatNum / cycle, Configs.ROUND_DIGITS, MidpointRounding.ToEven);
    }

    public double GetCps() => PersistentData.transportCps;

    /// <summary>Driving speed: the level's speed times the global speed coefficient and the manager's boost.</summary>
    public float GetTransportSpeed() =>
        speed * GameManager.Instance.GetSpeedCoefficient() * Station.GetManagerSpeedCoefficient();

    /// <summary>The fare one boarding passenger pays: the one-seat income times the income coefficient and the ad-watch multiplier, to cents.</summary>
    public double GetCurrentIncome()
    {
        GameManager gm = GameManager.Instance;
        double income = currentIncome * (double)gm.GetIncomeCoefficient() * (double)gm.GetAdsIncomeMultiplier();
        return Math.Round(income, Configs.ROUND_DIGITS, MidpointRounding.ToEven);
    }

    public double GetAllSeatsIncome() => GetCurrentIncome() * seatNum;
    public double GetRawAllSeatsIncome() => currentIncome * seatNum;
    public double GetRawUpgradeCost() => upgradeCost;
    public int GetSeatNum() => seatNum;

    /// <summary>The station's preview picture for this seat count; more seats than pictures show the last.</summary>
    public string GetCarPreviewSprite()
    {
        string[] previews = Station.GetCarPreviews();
        if (previews == null || previews.Length == 0) return "";
        return previews[Math.Clamp(seatNum - 1, 0, previews.Length - 1)];
    }

    /// <summary>Purchase price, cost coefficient included.</summary>
    public double GetTransportCost() => Station.GetTransportCost(id);

    public int GetUnlockThresholdLevel() => Station.GetUnlockThresholdLevel();

    // ---- IUpgradeData --------------------------------------------------------------------------

    public int GetLevel() => PersistentData.level;
    public int GetMaxLevel() => Station.GetMaxLevel();
    public double CalculateUpgradeCost(int level) => Station.CalculateUpgradeCost(id, level);
    public double GetOneLevelUpgradeCost() => upgradeCost;
}
