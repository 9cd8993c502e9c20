using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>What the statistics panel shows, read at one moment.</summary>
public struct GameStatistics
{
    public float timePlayed;
    public long passengersCarried;
    public double faresEarned;
    public double faresThisSession;
    public int vehiclesOwned;
    public int managersHired;
    public int prestigesDone;
    public double bestCps;
    /// <summary>Prestiges made of those the stations' ladders allow in all; the total is -1 when a ladder has no end.</summary>
    public int ladderDone, ladderTotal;
    /// <summary>True once every station has made the last prestige its ladder allows.</summary>
    public bool ladderComplete;
}

/// <summary>
/// Keeps the statistics counters: passengers carried and fares paid (from the boarding events),
/// and the best income per second (checked every frame). Saved with the user record, when the
/// game goes to the background and when it quits. The rest of the statistics are read from the
/// records that already hold them.
/// </summary>
public sealed class StatisticsTracker : Component
{
    StatisticsPersistentData? record;
    double faresThisSession;

    /// <summary>The scene's tracker, or null when it has none.</summary>
    public static StatisticsTracker? Of(World world) => MainScene.Current(world)?.statistics;

    // Loaded on first use: the user record loads first when the scene wakes, and on a first
    // launch it wipes the store, which must not take a just-loaded record with it.
    StatisticsPersistentData Record
    {
        get
        {
            if (record != null) return record;
            record = new StatisticsPersistentData(GameManager.Instance.IsResetMode());
            record.Load();
            return record;
        }
    }

    protected override void OnEnable()
    {
        Listen(EventManager.GetEventObject<PassengerGetInTransportEvent>(), OnBoarded);
        Listen(EventManager.GetEventObject<FarePaidEvent>(), OnFare);
    }

    protected override void Start() => _ = Record;

    protected override void Update()
    {
        double cps = GameManager.Instance.GetCps();
        StatisticsPersistentData r = Record;
        if (cps > r.bestCps) r.bestCps = cps;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Save();
    }

    protected override void OnApplicationQuit() => Save();

    /// <summary>The autosave: saved as on pause.</summary>
    protected override void OnApplicationSave() => Save();

    public void Save() => Record.Save();

    void OnBoarded(int gateId, PassengerObject passenger) => Record.passengersCarried++;

    void OnFare(double fare)
    {
        if (!(fare > 0) || double.IsInfinity(fare)) return;
        Record.faresEarned += fare;
        faresThisSession += fare;
    }

    /// <summary>Every figure of the panel as it stands now.</summary>
    public GameStatistics Read()
    {
        GameManager gm = GameManager.Instance;
        StatisticsPersistentData r = Record;
        var s = new GameStatistics
        {
            timePlayed = gm.GetPlayingTime(),
            passengersCarried = r.passengersCarried,
            faresEarned = r.faresEarned,
            faresThisSession = faresThisSession,
            bestCps = Math.Max(r.bestCps, gm.GetCps()),
        };
        if (gm.lobbyData != null && gm.lobbyData.HasManager()) s.managersHired++;
        foreach (IBoardingGateData gate in gm.boardingGateDatas)
            if (gate.IsUnlocked() && gate.HasManager()) s.managersHired++;
        bool complete = gm.houseDatas.Length > 0;
        foreach (ITransportStationData station in gm.houseDatas)
        {
            if (station is TransportStationData ladder)
            {
                int length = ladder.GetPrestigeLadderLength();
                s.ladderTotal = length < 0 || s.ladderTotal < 0 ? -1 : s.ladderTotal + length;
                s.ladderDone += length < 0 ? ladder.GetPrestigeLevel() : Math.Min(ladder.GetPrestigeLevel(), length);
                if (!ladder.HasMadeLastPrestige()) complete = false;
            }
            else complete = false;
            if (station.GetStationState() != StationState.Working) continue;
            if (station.HasManager()) s.managersHired++;
            if (station is TransportStationData data)
            {
                s.vehiclesOwned += data.GetBoughtTransportNum();
                s.prestigesDone += data.GetPrestigeLevel();
            }
        }
        s.ladderComplete = complete;
        return s;
    }
}
