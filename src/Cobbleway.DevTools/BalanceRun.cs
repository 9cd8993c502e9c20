using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>What a run looked like at one minute of its time; counts and <see cref="Spent"/> add up over the sittings.</summary>
public readonly record struct BalanceSample(
    int Minute, bool Playing, double Money, double Cps, int Stations, int Vehicles, int VehicleLevels,
    int AreaLevels, int Managers, int Boarded, int Prestiges, int Taps, int Purchases, int Boosts, double Spent);

/// <summary>
/// One game played by the simple player with a profile, from a new save, on the headless host
/// with a store and a manual clock of its own. Each sitting starts as the app does (the game
/// object configures a new world, the start scene opens the main scene). Time runs from the
/// first start: while the profile has the game closed no frames are stepped, the clock is moved
/// on, and the next sitting is a new world on the same save, as a player reopening the app would
/// see it. Milestones are noted to the frame; the state is sampled every game minute.
/// </summary>
public sealed class BalanceRun
{
    public const float FrameTime = 1f / 60f;
    public static readonly DateTime StartTime = new(2026, 5, 1, 9, 0, 0, DateTimeKind.Local);

    public readonly PlayerProfile profile;
    public readonly int seed;
    /// <summary>The design data folder every sitting loads.</summary>
    public readonly string dataDir;
    public readonly MemoryPreferenceStore store = new();
    public readonly ManualClock clock = new(StartTime);
    public readonly List<BalanceSample> samples = new();

    /// <summary>Seconds from the first start at which each station first worked (index id − 1); NaN until then, 0 for the first.</summary>
    public double[] stationOpenedAt = [];
    /// <summary>Seconds at which the first manager was hired (places that come with one do not count); NaN until then.</summary>
    public double firstManagerAt = double.NaN;
    /// <summary>Seconds at which the first prestige was made; NaN until then.</summary>
    public double firstPrestigeAt = double.NaN;

    /// <summary>Seconds since the first start, played or away.</summary>
    public double Elapsed { get; private set; }
    /// <summary>Sittings started so far.</summary>
    public int Sessions { get; private set; }
    /// <summary>Frames stepped, over every sitting.</summary>
    public long Frames { get; private set; }

    HeadlessHost? host;
    AutoPlayer? player;
    double sessionStart;
    int boardedBefore, tapsBefore, purchasesBefore, boostsBefore;
    double spentBefore;
    BalanceSample last;
    int managersAtStart = -1;

    public BalanceRun(string dataDir, PlayerProfile profile, int seed)
    {
        this.dataDir = dataDir ?? throw new ArgumentNullException(nameof(dataDir));
        this.profile = profile ?? throw new ArgumentNullException(nameof(profile));
        this.seed = seed;
    }

    /// <summary>The world of the sitting in progress; null while the game is closed.</summary>
    public World? World => host?.world;

    /// <summary>
    /// Plays until <paramref name="seconds"/> from the first start have passed. <paramref name="progress"/>
    /// hears the elapsed seconds about once a game minute; <paramref name="stopWhen"/>, asked as
    /// often, ends the run early when true.
    /// </summary>
    public void Run(double seconds, Action<double>? progress = null, Func<BalanceRun, bool>? stopWhen = null, CancellationToken cancel = default)
    {
        while (Elapsed < seconds - FrameTime * 0.5)
        {
            StartSession();
            double sessionEnd = Math.Min(seconds, Elapsed + profile.SessionSeconds);
            bool stop = false;
            while (Elapsed < sessionEnd - FrameTime * 0.5)
            {
                host!.Step();
                Frames++;
                Elapsed = sessionStart + host.world.time.time;
                MainScene.Parts? parts = MainScene.Current(host.world);
                if (parts != null) NoteMilestones(parts);
                if (samples.Count == 0) samples.Add(last = Sample(0, true, parts));
                int minute = (int)(Elapsed / 60.0 + 1e-9);
                if (minute > last.Minute)
                {
                    samples.Add(last = Sample(minute, true, parts));
                    progress?.Invoke(Elapsed);
                    cancel.ThrowIfCancellationRequested();
                    if (stopWhen != null && stopWhen(this)) { stop = true; break; }
                }
            }
            CloseSession();
            if (stop) return;
            double away = Math.Min(profile.AbsenceSeconds, seconds - Elapsed);
            if (away <= 0) continue;
            // Closed: the numbers stand still until the next sitting pays what was earned away.
            int until = (int)((Elapsed + away) / 60.0 + 1e-9);
            for (int m = last.Minute + 1; m <= until; m++) samples.Add(last = last with { Minute = m, Playing = false });
            clock.AdvanceSeconds(away);
            Elapsed += away;
            progress?.Invoke(Elapsed);
        }
    }

    void StartSession()
    {
        // A reopened app starts with none of the last one's per-process state: no video layer,
        // the tutorial's vehicle role not yet taken. Each sitting draws its own random numbers.
        Halvex.Ads.AdManagerFactory.adManager = null;
        UITutorialManager.showGuideHandForTransportFlag = false;
        var world = new World(new SeededRandom(unchecked(seed * 7919 + Sessions)), clock) { prefs = store };
        host = new HeadlessHost(world, FrameTime);
        var game = DeveloperGame.Create(autoplay: true, dataDir: dataDir);
        if (!game.Configure(world) || !world.HasScene(StartScene.SceneName))
            throw new InvalidOperationException($"BalanceRun - the design data in {dataDir} does not load; the log names the fault");
        player = AutoPlayer.Of(world)!;
        player.Profile = profile;
        host.LoadScene(StartScene.SceneName);
        sessionStart = Elapsed;
        Sessions++;
    }

    /// <summary>The app goes to the background (everything saves) and is closed.</summary>
    void CloseSession()
    {
        if (host == null) return;
        World world = host.world;
        MainScene.Parts? parts = MainScene.Current(world);
        if (parts != null)
        {
            boardedBefore += parts.stats.Boarded;
            tapsBefore += player!.Taps;
            purchasesBefore += player.Purchases;
            boostsBefore += player.Boosts;
            spentBefore += player.Spent;
        }
        world.SetPaused(true);
        host.Quit();
        host = null;
        player = null;
    }

    void NoteMilestones(MainScene.Parts parts)
    {
        TransportHouse[] stations = parts.stations;
        if (stationOpenedAt.Length != stations.Length)
        {
            stationOpenedAt = new double[stations.Length];
            Array.Fill(stationOpenedAt, double.NaN);
        }
        for (int i = 0; i < stations.Length; i++)
            if (double.IsNaN(stationOpenedAt[i]) && stations[i].houseData.IsWorking()) stationOpenedAt[i] = Elapsed;
        if (double.IsNaN(firstManagerAt))
        {
            int managers = CountManagers(parts);
            if (managersAtStart < 0) managersAtStart = managers;
            else if (managers > managersAtStart) firstManagerAt = Elapsed;
        }
        if (double.IsNaN(firstPrestigeAt))
            for (int i = 0; i < stations.Length; i++)
                if (stations[i].houseData.GetPrestigeLevel() > 0) { firstPrestigeAt = Elapsed; break; }
    }

    static int CountManagers(MainScene.Parts parts)
    {
        int n = parts.lobby.lobbyData.HasManager() ? 1 : 0;
        foreach (BoardingGate g in parts.gates) if (g.HasManager()) n++;
        foreach (TransportHouse h in parts.stations) if (h.houseData.HasManager()) n++;
        return n;
    }

    BalanceSample Sample(int minute, bool playing, MainScene.Parts? parts)
    {
        if (parts == null) return last with { Minute = minute, Playing = playing };
        GameManager gm = parts.gameManager;
        int vehicles = 0, vehicleLevels = 0, areaLevels = 0, prestiges = 0;
        foreach (TransportHouse h in parts.stations)
        {
            TransportStationData d = h.houseData;
            prestiges += d.GetPrestigeLevel();
            if (!d.IsWorking()) continue;
            foreach (TransportData t in d.GetTransportDatas()) { vehicles++; vehicleLevels += t.GetLevel(); }
        }
        foreach (BoardingGate g in parts.gates)
            if (g.IsUnlocked())
                foreach (UpgradableParamData row in g.gateData.GetParamDatas()) areaLevels += row.level;
        EntranceData entrance = parts.lobby.lobbyData;
        entrance.PrepareParamData();
        foreach (UpgradableParamData row in entrance.GetParamDatas()) areaLevels += row.level;
        return new BalanceSample(minute, playing, gm.GetUserMoney(), gm.GetCps(), gm.GetWorkingStationNum(), vehicles,
            vehicleLevels, areaLevels, CountManagers(parts), boardedBefore + parts.stats.Boarded, prestiges,
            tapsBefore + (player?.Taps ?? 0), purchasesBefore + (player?.Purchases ?? 0), boostsBefore + (player?.Boosts ?? 0),
            spentBefore + (player?.Spent ?? 0));
    }
}
