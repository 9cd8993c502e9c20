using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>What a run looked like at one minute of its time; counts and <see cref="Spent"/> add up over the sittings.</summary>
public readonly record struct BalanceSample(
    int Minute, bool Playing, double Money, double Cps, int Stations, int Vehicles, int VehicleLevels,
    int AreaLevels, int Managers, int Boarded, int Prestiges, int Taps, int Purchases, int Boosts, double Spent,
    double Multiplier = 1);

/// <summary>A prestige a run made: when (seconds from the first start), at which station, and the station's prestige level after it.</summary>
public readonly record struct PrestigeMade(double At, int Station, int Level);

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
    public readonly MemoryPreferenceStore store;
    public readonly ManualClock clock;
    public readonly List<BalanceSample> samples = new();

    /// <summary>Seconds from the first start at which each station first worked (index id − 1); NaN until then, 0 for the first.</summary>
    public double[] stationOpenedAt = [];
    /// <summary>Seconds at which the first manager was hired (places that come with one do not count); NaN until then.</summary>
    public double firstManagerAt = double.NaN;
    /// <summary>Seconds at which the first prestige was made; NaN until then.</summary>
    public double firstPrestigeAt = double.NaN;
    /// <summary>Every prestige, in the order made.</summary>
    public readonly List<PrestigeMade> prestiges = new();
    /// <summary>Seconds at which every station first owned all its vehicles; NaN until then.</summary>
    public double allVehiclesAt = double.NaN;
    /// <summary>Seconds at which every station had made the last prestige its ladder allows; NaN until then.</summary>
    public double ladderCompleteAt = double.NaN;
    /// <summary>The longest stretch of play (seconds) in the first <see cref="AffordableWindow"/> with nothing the money could buy.</summary>
    public double longestUnaffordable;
    public const double AffordableWindow = 6 * 3600;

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
    int[] prestigeLevels = [];
    double unaffordableSince = double.NaN, nextAffordableCheck;
    // Seconds from the first start at which the game was last closed (saved); NaN while it is open.
    double closedAt = double.NaN;
    DateTime closedClock;

    public BalanceRun(string dataDir, PlayerProfile profile, int seed) : this(dataDir, profile, seed, new MemoryPreferenceStore(), new ManualClock(StartTime)) { }

    BalanceRun(string dataDir, PlayerProfile profile, int seed, MemoryPreferenceStore store, ManualClock clock)
    {
        this.dataDir = dataDir ?? throw new ArgumentNullException(nameof(dataDir));
        this.profile = profile ?? throw new ArgumentNullException(nameof(profile));
        this.seed = seed;
        this.store = store;
        this.clock = clock;
    }

    /// <summary>
    /// The same save, left closed for <paramref name="seconds"/> against played for them: the
    /// offline income the reopened game offers, and the fares an open game took in that time,
    /// both from the moment the save was last written. The offline income pays for the town as it
    /// was saved, so the open hour is played as it was saved too: the player taps and answers
    /// popups but buys nothing (money spent on upgrades would raise the fares it is compared
    /// with), and the fares are counted before the video's x2 and the income gift, with gifts of
    /// money left out, as the offline income leaves them out. The run's own save and clock are
    /// left as they are.
    /// </summary>
    public (double offline, double open) CompareClosedWithOpen(double seconds = 3600)
    {
        // A player who ended the run away from the game saved when it closed, not now.
        DateTime saved = double.IsNaN(closedAt) ? clock.Now : closedClock;
        double offline = OfflineIncomeAfter(saved, seconds);
        var open = new BalanceRun(dataDir, profile, seed, CopyOf(store), new ManualClock(saved)) { Elapsed = double.IsNaN(closedAt) ? Elapsed : closedAt };
        open.StartSession();
        open.player!.Buys = false;
        double fares = 0;
        bool counting = false;
        void OnFare(double fare)
        {
            if (!counting || !(fare > 0) || !double.IsFinite(fare)) return;
            GameManager gm = GameManager.Instance;
            double boost = (double)gm.GetIncomeCoefficient() * gm.GetAdsIncomeMultiplier();
            fares += boost > 0 ? fare / boost : fare;
        }
        FarePaidEvent paid = EventManager.GetEventObject<FarePaidEvent>(open.host!.world);
        paid.AddListener(OnFare);
        // The first seconds open the scene (and the welcome, for whatever time came before); not counted.
        const double Settle = 10;
        for (double t = 0; t < seconds; t += FrameTime)
        {
            counting = t >= Settle;
            open.host!.Step();
        }
        paid.RemoveListener(OnFare);
        double earned = fares * seconds / (seconds - Settle);
        open.CloseSession();
        return (offline, earned);
    }

    double OfflineIncomeAfter(DateTime saved, double seconds)
    {
        var later = new ManualClock(saved.AddSeconds(seconds));
        var world = new World(new SeededRandom(seed), later) { prefs = CopyOf(store) };
        var reopened = new HeadlessHost(world, FrameTime);
        Halvex.Ads.AdManagerFactory.adManager = null;
        var game = new CobblewayGame { dataDir = dataDir };
        if (!game.Configure(world)) throw new InvalidOperationException($"BalanceRun - the design data in {dataDir} does not load");
        reopened.LoadScene(StartScene.SceneName);
        double offline = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            reopened.Step();
            if (MainScene.Current(world) is { } parts)
            {
                offline = parts.gameManager.GetIdleIncome();
                break;
            }
        }
        reopened.Quit();
        Halvex.Ads.AdManagerFactory.adManager = null;
        return offline;
    }

    static MemoryPreferenceStore CopyOf(MemoryPreferenceStore store)
    {
        var copy = new MemoryPreferenceStore();
        foreach (KeyValuePair<string, string> kv in store.Entries) copy.SetString(kv.Key, kv.Value);
        return copy;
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
        closedAt = double.NaN;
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
        closedAt = Elapsed;
        closedClock = clock.Now;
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
        if (prestigeLevels.Length != stations.Length)
        {
            prestigeLevels = new int[stations.Length];
            for (int i = 0; i < stations.Length; i++) prestigeLevels[i] = stations[i].houseData.GetPrestigeLevel();
        }
        bool allBought = true, ladderDone = true;
        for (int i = 0; i < stations.Length; i++)
        {
            TransportStationData d = stations[i].houseData;
            int level = d.GetPrestigeLevel();
            if (level > prestigeLevels[i])
            {
                prestigeLevels[i] = level;
                prestiges.Add(new PrestigeMade(Elapsed, d.GetId(), level));
                if (double.IsNaN(firstPrestigeAt)) firstPrestigeAt = Elapsed;
            }
            if (!d.IsWorking() || d.GetBoughtTransportNum() < d.GetMaxTransportNum()) allBought = false;
            if (!d.HasMadeLastPrestige()) ladderDone = false;
        }
        if (allBought && double.IsNaN(allVehiclesAt)) allVehiclesAt = Elapsed;
        if (ladderDone && double.IsNaN(ladderCompleteAt)) ladderCompleteAt = Elapsed;
        NoteAffordable(parts);
    }

    // Once a game second, while the first hours are played: is there anything the money pays for?
    void NoteAffordable(MainScene.Parts parts)
    {
        if (Elapsed > AffordableWindow || Elapsed < nextAffordableCheck) return;
        nextAffordableCheck = Elapsed + 1;
        if (!parts.gameManager.IsFinishTutorial()) return;
        if (parts.gameManager.GetUserMoney() >= CheapestPrice(parts)) unaffordableSince = double.NaN;
        else if (double.IsNaN(unaffordableSince)) unaffordableSince = Elapsed;
        else longestUnaffordable = Math.Max(longestUnaffordable, Elapsed - unaffordableSince);
    }

    /// <summary>The cheapest thing the player could buy now: an upgrade, the next vehicle, a manager, the next station.</summary>
    public static double CheapestPrice(MainScene.Parts parts)
    {
        double best = double.PositiveInfinity;
        void Offer(double price)
        {
            if (price > 0 && price < best) best = price;
        }
        Offer(parts.lobby.lobbyData.GetMinUpgradeCost());
        foreach (BoardingGate g in parts.gates)
            if (g.IsUnlocked()) Offer(g.gateData.GetMinUpgradeCost());
        foreach (TransportHouse h in parts.stations)
        {
            TransportStationData d = h.houseData;
            if (d.IsLocked()) Offer(d.GetUnlockCost());
            if (!d.IsWorking()) continue;
            foreach (TransportData t in d.GetTransportDatas())
                if (t.GetLevel() < d.GetMaxLevel()) Offer(t.GetRawUpgradeCost() * parts.gameManager.GetCostCoefficient());
            int next = d.GetBoughtTransportNum() + 1;
            if (next <= d.GetMaxTransportNum() && d.IsTransportUnlockable(next)) Offer(d.GetTransportCost(next));
        }
        if (AutoPlayer.CheapestMissingManager(parts) is { } manager) Offer(manager.GetManagerCost());
        return best;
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
        double multiplier = 1;
        foreach (TransportHouse h in parts.stations)
        {
            TransportStationData d = h.houseData;
            prestiges += d.GetPrestigeLevel();
            multiplier = Math.Max(multiplier, d.GetCurrentPrestigeMultiplier());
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
            spentBefore + (player?.Spent ?? 0), multiplier);
    }
}
