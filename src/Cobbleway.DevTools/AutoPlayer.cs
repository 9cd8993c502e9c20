using System.Globalization;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// A simple player for the main scene (the --autoplay flag): it taps what an attentive player
/// taps, through the event system at the object's place on screen — a parked vehicle of a station
/// without a manager while one of its gates waits, a waiting passenger where no manager works —
/// and, every couple of seconds, unlocks the next station, hires a manager, buys the next vehicle
/// or the cheapest upgrade it can pay for. It buys as a person does: it taps the station, the
/// entrance, the gate's mammoth or the manager spot, waits for the popup and presses its button
/// (<see cref="Errand"/>). What to buy is chosen by <see cref="ChooseNextPurchase"/> and the
/// profile's <see cref="PlayerProfile.Decide"/>; how it is bought is the errand's. It notes when
/// it first reaches each milestone.
/// </summary>
public sealed class AutoPlayer : IWorldSystem
{
    /// <summary>Seconds between two purchase decisions.</summary>
    public const float DecisionInterval = 2f;
    /// <summary>Seconds between two looks for something to tap.</summary>
    public const float TapInterval = 0.25f;
    /// <summary>While the next station's price is this close, only small upgrades are bought.</summary>
    public const double SaveForUnlockShare = 0.4;
    /// <summary>Then an upgrade may take at most this share of the money.</summary>
    public const double SmallPurchaseShare = 0.05;

    readonly World world;
    ScriptedInput? input;
    float tapTimer, decisionTimer;
    int lastMinuteLogged;

    /// <summary>Taps sent through the event system.</summary>
    public int Taps { get; private set; }
    /// <summary>Purchases made (upgrades, vehicles, managers, unlocks).</summary>
    public int Purchases { get; private set; }
    /// <summary>Money paid for them.</summary>
    public double Spent { get; private set; }
    /// <summary>Taps on a manager's boost button.</summary>
    public int Boosts { get; private set; }
    /// <summary>Popup buttons pressed through the event system.</summary>
    public int ButtonsPressed { get; private set; }
    /// <summary>Purchases given up because their popup or button did not come (it should not happen).</summary>
    public int ErrandsAbandoned { get; private set; }
    /// <summary>A purchase in progress through its popup; null while the player is free.</summary>
    public Errand? CurrentErrand => errand;
    Errand? errand;
    /// <summary>Game seconds at which each station first worked (index id − 1); NaN until then.</summary>
    public readonly List<double> stationOpenedAt = new();
    /// <summary>Game seconds at which some station could first prestige; NaN until then.</summary>
    public double firstPrestigeReadyAt = double.NaN;
    /// <summary>How this player plays: when it looks, taps and decides, what it buys first.</summary>
    public PlayerProfile Profile { get; set; } = PlayerProfile.Active;

    AutoPlayer(World world) { this.world = world; }

    /// <summary>Adds the player to the world; it acts only while the main scene runs.</summary>
    public static AutoPlayer Install(World world)
    {
        AutoPlayer? existing = world.GetSystem<AutoPlayer>();
        if (existing != null) return existing;
        var p = new AutoPlayer(world);
        world.AddLateSystem(p);
        return p;
    }

    /// <summary>The player of a world, if one was installed.</summary>
    public static AutoPlayer? Of(World world) => world.GetSystem<AutoPlayer>();

    public void Tick(World w)
    {
        if (w.activeSceneName == StartScene.SceneName)
        {
            TakeInput(w);
            ReadStory(w);
            return;
        }
        MainScene.Parts? parts = MainScene.Current(w);
        if (parts == null || w.activeSceneName != MainScene.SceneName) return;
        TakeInput(w);
        NoteMilestones(parts);
        int minute = (int)(w.time.time / 60.0);
        if (minute > lastMinuteLogged)
        {
            lastMinuteLogged = minute;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "AutoPlayer - minute {0}: money {1:0} cps {2:0.##} boarded {3} stations {4}",
                minute, parts.gameManager.GetUserMoney(), parts.gameManager.GetCps(), parts.stats.Boarded, parts.gameManager.GetWorkingStationNum()));
        }

        float dt = w.time.deltaTime;
        tapTimer += dt;
        decisionTimer += dt;
        // A purchase under way has the player's hands: the popup covers the town.
        if (errand != null)
        {
            AdvanceErrand(parts);
            return;
        }
        if (AnswerRewards(parts)) return;
        if (!Profile.IsWatching(w.time.time)) return;
        if (input!.PendingFrames > 0) return;
        if (tapTimer >= Profile.TapInterval && input.PendingFrames == 0)
        {
            tapTimer = 0f;
            if (!(Profile.UsesBoosts && TapBoost(parts))) TapSomething(parts);
        }
        if (decisionTimer >= Profile.DecisionInterval && errand == null && input.PendingFrames == 0)
        {
            decisionTimer = 0f;
            if (!Profile.Decide(this, parts)) Decide(parts);
        }
    }

    // The host sets its own input before the first frame; the player takes over from there.
    void TakeInput(World w)
    {
        if (input != null && w.input == input) return;
        input = w.input as ScriptedInput ?? ScriptedInput.Install(w);
        if (w.input != input) w.input = input;
    }

    // ---- the story and the rewards -------------------------------------------------------------

    float storyTimer;
    float rewardTimer;

    /// <summary>Takes gifts and the multiplier through their videos; the profile's habit unless set.</summary>
    public bool? watchesVideos;
    bool WatchesVideos => watchesVideos ?? Profile.WatchesVideos;

    /// <summary>Reads each page for a moment (a tap shows the rest of its text, the next turns it), then starts.</summary>
    void ReadStory(World w)
    {
        storyTimer += w.time.deltaTime;
        if (storyTimer < 1.5f || input!.PendingFrames > 0) return;
        storyTimer = 0f;
        UITutorialManager? story = w.FindObjectOfType<UITutorialManager>();
        if (story == null) return;
        SceneObject? start = story.startButton;
        UIRect? target = start != null && start.activeInHierarchy && story.IsTextFinished ? start.GetComponent<UIRect>() : story.GetComponent<UIRect>();
        if (target == null) return;
        input.Tap(target.GetScreenCenter());
        Taps++;
    }

    /// <summary>
    /// Takes what the game offers: an offered gift through its top-bar icon, its video watched to
    /// the end; the welcome income collected; the rating declined. True while that keeps it busy.
    /// </summary>
    bool AnswerRewards(MainScene.Parts parts)
    {
        if (Halvex.Ads.AdManagerFactory.GetAdManager() is Halvex.Ads.MediationAdManager { sdk.IsShowing: true }) return true;
        rewardTimer += world.time.deltaTime;
        if (rewardTimer < 1f || input!.PendingFrames > 0) return PopupShown(parts);
        rewardTimer = 0f;
        if (parts.welcomePopup.IsShowing()) return Press(parts.welcomePopup.popupObject, "CollectButton");
        if (parts.ratingPopup.IsShowing()) return Press(parts.ratingPopup.popupObject, "NoButton");
        bool video = WatchesVideos && Halvex.Ads.AdManagerFactory.GetAdManager().IsRewardedVideoAvailable();
        if (parts.freeGiftPopup.IsShowing()) return Press(parts.freeGiftPopup.popupObject, video ? "WatchButton" : "ExitButton");
        if (parts.randomGiftPopup.IsShowing())
        {
            UIButton? ok = parts.randomGiftPopup.okButton;
            // The confirmation after a video is taken whatever the player's habits.
            bool confirming = parts.randomGiftPopup.confirmText is { } c && c.gameObject.activeSelf;
            if (ok != null && ok.interactable && (video || confirming)) return Press(ok.gameObject);
            parts.randomGiftPopup.OnCloseButtonClicked();
            return true;
        }
        if (!WatchesVideos) return PopupShown(parts);
        if (parts.giftController.GetState() == RandomGiftState.Offering && parts.topBar.giftIcon is { } icon && icon.activeInHierarchy)
            return Press(icon);
        // The ad-watch multiplier whenever it is offered and a video is ready.
        if (parts.adsIncome.GetState() == AdsIncomeMultipleState.Offering && parts.topBar.adsIncomeWatchAds is { } watch && watch.activeInHierarchy
            && Halvex.Ads.AdManagerFactory.GetAdManager().IsRewardedVideoAvailable())
        {
            Press(watch);
            return true;
        }
        return PopupShown(parts);
    }

    static bool PopupShown(MainScene.Parts parts) =>
        parts.welcomePopup.IsShowing() || parts.ratingPopup.IsShowing() || parts.freeGiftPopup.IsShowing() || parts.randomGiftPopup.IsShowing();

    bool Press(SceneObject? popup, string button)
    {
        SceneObject? b = popup?.Find("Frame/Panel")?.Find(button);
        return b != null && Press(b);
    }

    bool Press(SceneObject target)
    {
        UIRect? rect = target.GetComponent<UIRect>();
        if (rect == null) return false;
        input!.Tap(rect.GetScreenCenter());
        Taps++;
        return true;
    }

    // ---- milestones ----------------------------------------------------------------------------

    void NoteMilestones(MainScene.Parts parts)
    {
        TransportHouse[] stations = parts.stations;
        // Stations already open when the player starts (a saved game) were not opened in this run.
        while (stationOpenedAt.Count < stations.Length)
            stationOpenedAt.Add(stations[stationOpenedAt.Count].houseData.IsWorking() ? double.NegativeInfinity : double.NaN);
        for (int i = 0; i < stations.Length; i++)
            if (double.IsNaN(stationOpenedAt[i]) && stations[i].houseData.IsWorking()) stationOpenedAt[i] = world.time.time;
        if (double.IsNaN(firstPrestigeReadyAt) && stations.Length > 0)
            for (int i = 0; i < stations.Length; i++)
                if (stations[i].houseData.IsWorking() && stations[i].houseData.CanDoPrestige()) firstPrestigeReadyAt = world.time.time;
    }

    /// <summary>"station 2 at 6m10s, ..." for the summary line.</summary>
    public string Milestones()
    {
        var parts = new List<string>();
        for (int i = 1; i < stationOpenedAt.Count; i++)
            if (double.IsFinite(stationOpenedAt[i])) parts.Add($"s{i + 1}@{Clock(stationOpenedAt[i])}");
        if (!double.IsNaN(firstPrestigeReadyAt)) parts.Add("prestige@" + Clock(firstPrestigeReadyAt));
        return parts.Count == 0 ? "-" : string.Join(",", parts);
    }

    static string Clock(double seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0}m{1:00}s", (int)(seconds / 60), (int)(seconds % 60));

    // ---- taps ----------------------------------------------------------------------------------

    void TapSomething(MainScene.Parts parts)
    {
        // A passenger waiting at a gate whose vehicle stands ready, where no manager boards them.
        foreach (BoardingGate gate in parts.gates)
        {
            if (!gate.IsUnlocked() || gate.HasManager() || gate.QueueCount == 0) continue;
            // The vehicle's own state, not IsTransportReady, which logs every time it is asked.
            TransportController? vehicle = gate.Transport;
            if (!gate.HasPassengerWaitingForBoarding || vehicle == null || vehicle.State != TransportState.Boarding || vehicle.IsFullLoad()) continue;
            if (gate.radialProgress != null && gate.radialProgress.gameObject.activeSelf) continue;
            foreach (PassengerObject p in gate.PassengerQueue)
            {
                if (p.controller != null && TapAt(parts, p.controller.gameObject.position + new Vec3(0f, 0.5f, 0f))) return;
                break;
            }
        }

        // A parked vehicle of a station without a manager, while one of its gates has passengers and no vehicle.
        foreach (TransportHouse house in parts.stations)
        {
            TransportStationData data = house.houseData;
            if (!data.IsWorking() || data.HasManager() || !AnyGateWaiting(parts, data.GetBelongingBoardingGates())) continue;
            for (int i = 0; i < house.transports.Count; i++)
            {
                TransportController? t = house.transports[i].GetComponent<TransportController>();
                if (t == null || !t.IsReadyForNewTrip()) continue;
                if (TapAt(parts, t.gameObject.position + new Vec3(0f, 0.5f, 0f))) return;
            }
        }

        // The entrance without a manager: a passenger standing in the entry queue starts the check.
        LobbyArea lobby = parts.lobby;
        if (!lobby.lobbyData.HasManager() && !lobby.DoingSecurityCheck)
        {
            foreach (SceneObject p in lobby.PassengerQueue)
            {
                if (TapAt(parts, p.position + new Vec3(0f, 0.5f, 0f))) return;
                break;
            }
        }
    }

    static bool AnyGateWaiting(MainScene.Parts parts, int[] gateIds)
    {
        foreach (BoardingGate gate in parts.gates)
            if (Array.IndexOf(gateIds, gate.Id) >= 0 && gate.IsUnlocked() && gate.QueueCount > 0 && !gate.HasTransport()) return true;
        return false;
    }

    /// <summary>Taps a point of the town; a point off screen is brought into view first, as a player would scroll to it.</summary>
    bool TapAt(MainScene.Parts parts, Vec3 worldPoint)
    {
        Camera cam = parts.camera;
        Vec2 screen = cam.WorldToScreenPoint(worldPoint);
        // Keep clear of the bars along the top and bottom.
        float margin = world.screenHeight * 0.16f;
        if (screen.x < 40f || screen.y < margin || screen.x > world.screenWidth - 40f || screen.y > world.screenHeight - margin)
        {
            cam.gameObject.position = new Vec3(worldPoint.x, worldPoint.y, 0f);
            screen = cam.WorldToScreenPoint(worldPoint);
        }
        input!.Tap(screen);
        Taps++;
        return true;
    }

    // ---- purchases -----------------------------------------------------------------------------

    /// <summary>What to buy next and how: the popup to open and the button to press.</summary>
    public sealed class Purchase
    {
        public readonly string what;
        public readonly double price;
        public readonly Errand errand;
        public Purchase(string what, double price, Errand errand) { this.what = what; this.price = price; this.errand = errand; }
    }

    void Decide(MainScene.Parts parts)
    {
        // The places open their popups only once the tutorial is over.
        if (!parts.gameManager.IsFinishTutorial()) return;
        Purchase? p = ChooseNextPurchase(parts);
        if (p != null) Start(p.errand);
    }

    /// <summary>
    /// The simple player's order: the next station once affordable, then the managers, then the
    /// cheapest upgrade where the flow is held up (the entrance and gates while the vehicles could
    /// carry more than reaches them, otherwise the vehicles), keeping the money for the next
    /// station when it is close. Null when nothing is to be bought now.
    /// </summary>
    public Purchase? ChooseNextPurchase(MainScene.Parts parts)
    {
        GameManager gm = parts.gameManager;
        double money = gm.GetUserMoney();
        float cost = gm.GetCostCoefficient();

        // The next station first.
        TransportHouse? locked = null;
        foreach (TransportHouse h in parts.stations)
            if (h.houseData.IsLocked()) { locked = h; break; }
        if (locked != null && money >= locked.houseData.GetUnlockCost())
            return new Purchase("station " + locked.houseData.GetId(), locked.houseData.GetUnlockCost(), UnlockErrand(locked));

        // Managers make the places run by themselves.
        foreach (TransportHouse h in parts.stations)
            if (h.houseData.IsWorking() && !h.houseData.HasManager() && money >= h.GetManagerCost() && CanReachManager(h)) return HirePurchase(h);
        foreach (BoardingGate g in parts.gates)
            if (g.IsUnlocked() && !g.HasManager() && money >= g.GetManagerCost() && CanReachManager(g)) return HirePurchase(g);
        if (!parts.lobby.lobbyData.HasManager() && money >= parts.lobby.GetManagerCost() && CanReachManager(parts.lobby)) return HirePurchase(parts.lobby);

        bool supplyLimited = PassengerSupply(parts) < VehicleDemand(parts);
        double best = double.PositiveInfinity;
        Func<Errand>? buy = null;
        string what = "";
        UpgradableParamData? bestRow = null;
        if (!supplyLimited)
        {
            foreach (TransportHouse h in parts.stations)
            {
                if (!h.houseData.IsWorking()) continue;
                TransportData? next = h.GetNextTransportData();
                if (next != null && next.isUnlockable && next.GetTransportCost() < best)
                {
                    best = next.GetTransportCost();
                    TransportHouse station = h;
                    int id = next.id;
                    buy = () => VehicleErrand(station, id);
                    what = "vehicle " + id + " of station " + next.houseId;
                }
                foreach (TransportData d in h.houseData.GetTransportDatas())
                {
                    if (d.GetLevel() >= d.GetMaxLevel()) continue;
                    double c = d.GetOneLevelUpgradeCost() * cost;
                    if (c < best)
                    {
                        best = c;
                        TransportHouse station = h;
                        int id = d.id;
                        buy = () => VehicleErrand(station, id);
                        what = "level " + (d.GetLevel() + 1) + " of vehicle " + id + " of station " + d.houseId;
                    }
                }
            }
        }
        else
        {
            foreach (BoardingGate g in parts.gates)
            {
                if (!g.IsUnlocked()) continue;
                foreach (UpgradableParamData row in g.gateData.GetParamDatas())
                {
                    if (row.isMax) continue;
                    double c = row.upgradeCost * cost;
                    if (Weighted(row, c) < Weighted(bestRow, best))
                    {
                        best = c;
                        bestRow = row;
                        BoardingGate gate = g;
                        UpgradableParamType type = row.paramMaster.ParamType;
                        buy = () => GateErrand(gate, type);
                        what = type + " " + (row.level + 1) + " of gate " + g.Id;
                    }
                }
            }
            EntranceData entrance = parts.lobby.lobbyData;
            entrance.PrepareParamData();
            foreach (UpgradableParamData row in entrance.GetParamDatas())
            {
                if (row.isMax) continue;
                double c = row.upgradeCost * cost;
                if (Weighted(row, c) < Weighted(bestRow, best))
                {
                    best = c;
                    bestRow = row;
                    UpgradableParamType type = row.paramMaster.ParamType;
                    LobbyArea lobby = parts.lobby;
                    buy = () => EntranceErrand(lobby, type);
                    what = type + " " + (row.level + 1) + " of the entrance";
                }
            }
        }

        if (buy == null || best > money) return null;
        // Close to the next station's price, the money is kept for it.
        if (locked != null && money >= locked.houseData.GetUnlockCost() * SaveForUnlockShare && best > money * SmallPurchaseShare) return null;
        return new Purchase(what, best, buy());
    }

    /// <summary>Sets off a purchase through its popup; false while another is under way.</summary>
    public bool Start(Errand e)
    {
        if (errand != null) return false;
        errand = e;
        e.Begin(world.time.frameCount);
        return true;
    }

    /// <summary>A longer queue lets more passengers wait instead of walking off, so it counts at a quarter of its price.</summary>
    static double Weighted(UpgradableParamData? row, double price) =>
        row != null && row.paramMaster.ParamType == UpgradableParamType.QueueSize ? price * 0.25 : price;

    /// <summary>Passengers per second the entrance lets in and the open gates can board: the smallest of them.</summary>
    static double PassengerSupply(MainScene.Parts parts)
    {
        EntranceData e = parts.lobby.lobbyData;
        float unit = e.masterData.timeUnit;
        double gates = 0;
        foreach (BoardingGate g in parts.gates)
            if (g.IsUnlocked() && g.gateData.GetBoardingTime() > 0f) gates += 1.0 / g.gateData.GetBoardingTime();
        return Math.Min(Math.Min(e.GetFame() / unit, e.GetCheckingAmount() / unit), gates);
    }

    /// <summary>Passengers per second the working vehicles could carry: each one's income per second over its fare.</summary>
    static double VehicleDemand(MainScene.Parts parts)
    {
        double demand = 0;
        foreach (TransportHouse h in parts.stations)
        {
            if (!h.houseData.IsWorking()) continue;
            foreach (TransportData d in h.houseData.GetTransportDatas())
            {
                double fare = d.GetRawAllSeatsIncome() / Math.Max(1, d.GetSeatNum());
                if (fare > 0) demand += d.GetCps() / fare;
            }
        }
        return demand;
    }

    /// <summary>A manager's boost button that shows, tapped; false when none shows.</summary>
    bool TapBoost(MainScene.Parts parts)
    {
        if (TapBoostOf(parts, parts.lobby.managerController)) return true;
        foreach (BoardingGate g in parts.gates)
            if (TapBoostOf(parts, g.managerController)) return true;
        foreach (TransportHouse h in parts.stations)
            if (TapBoostOf(parts, h.managerController)) return true;
        return false;
    }

    bool TapBoostOf(MainScene.Parts parts, ManagerController? manager)
    {
        SceneObject? button = manager?.effectButtonObj;
        if (manager == null || button == null || !manager.gameObject.activeInHierarchy || !button.activeInHierarchy) return false;
        Boosts++;
        return TapAt(parts, button.position);
    }

    /// <summary>Prestiges the first station that can through its popups (station, then prestige); true when one is under way.</summary>
    public bool TryPrestige(MainScene.Parts parts)
    {
        if (errand != null || !parts.gameManager.IsFinishTutorial()) return false;
        foreach (TransportHouse h in parts.stations)
        {
            if (!h.houseData.IsWorking() || !h.houseData.CanDoPrestige()) continue;
            return Start(PrestigeErrand(h));
        }
        return false;
    }

    /// <summary>The cheapest manager still missing at a working station, an open gate or the entrance; null when every such place has one.</summary>
    public static IManagerHiring? CheapestMissingManager(MainScene.Parts parts)
    {
        IManagerHiring? best = null;
        foreach (TransportHouse h in parts.stations)
            if (h.houseData.IsWorking() && !h.houseData.HasManager() && (best == null || h.GetManagerCost() < best.GetManagerCost())) best = h;
        foreach (BoardingGate g in parts.gates)
            if (g.IsUnlocked() && !g.HasManager() && (best == null || g.GetManagerCost() < best.GetManagerCost())) best = g;
        if (!parts.lobby.lobbyData.HasManager() && (best == null || parts.lobby.GetManagerCost() < best.GetManagerCost())) best = parts.lobby;
        return best;
    }

    /// <summary>Hires the place's manager through its manager popup; false while busy or when its spot does not show.</summary>
    public bool Hire(IManagerHiring place) => GameManager.Instance.IsFinishTutorial() && CanReachManager(place) && Start(HireErrand(place));

    Purchase HirePurchase(IManagerHiring place) => new("the manager of " + place.GetManagerAreaTag(), place.GetManagerCost(), HireErrand(place));

    static ManagerController? ManagerOf(IManagerHiring place) => place switch
    {
        LobbyArea l => l.managerController,
        BoardingGate g => g.managerController,
        TransportHouse h => h.managerController,
        _ => null,
    };

    /// <summary>Whether the place's manager spot shows, so a tap can open its popup.</summary>
    public static bool CanReachManager(IManagerHiring place)
    {
        ManagerController? m = ManagerOf(place);
        return m != null && m.gameObject.activeInHierarchy && m.GetComponent<ClickArea>() is { isActiveAndEnabled: true };
    }

    // ---- errands: buying through the popups ----------------------------------------------------

    Errand HireErrand(IManagerHiring place)
    {
        PopupBuilder.Popups popups = MainScene.Current(world)!.popups;
        UIManagerAssign popup = popups.managerAssign;
        return new Errand("hire the manager of " + place.GetManagerAreaTag(), ManagerOf(place)?.gameObject,
            () => popup.IsShowing() && popup.Component == place,
            () => popup.functionButton);
    }

    Errand UnlockErrand(TransportHouse station)
    {
        UILockedHouseInfo popup = MainScene.Current(world)!.popups.lockedHouseInfo;
        return new Errand("unlock station " + station.houseData.GetId(), StationBuilding(station),
            () => popup.IsShowing() && popup.houseId == station.houseData.GetId(),
            () => popup.confirmButton);
    }

    Errand VehicleErrand(TransportHouse station, int vehicleId)
    {
        UITransportUpgrade popup = MainScene.Current(world)!.popups.transportUpgrade;
        var rows = new List<UITransportItem>();
        return new Errand("vehicle " + vehicleId + " of station " + station.houseData.GetId(), StationBuilding(station),
            () => popup.IsShowing() && popup.stationData == station.houseData,
            () =>
            {
                popup.GetRows(rows);
                foreach (UITransportItem r in rows)
                    if (r.transportData != null && r.transportData.id == vehicleId) return r.functionButton;
                return null;
            });
    }

    Errand PrestigeErrand(TransportHouse station)
    {
        PopupBuilder.Popups popups = MainScene.Current(world)!.popups;
        return new Errand("prestige station " + station.houseData.GetId(), StationBuilding(station),
            () => popups.transportUpgrade.IsShowing() && popups.transportUpgrade.stationData == station.houseData,
            () => popups.transportUpgrade.prestigeButton)
            .Then(() => popups.prestige.IsShowing() && popups.prestige.transportStation == station, () => popups.prestige.prestigeButton);
    }

    Errand GateErrand(BoardingGate gate, UpgradableParamType type)
    {
        UIBoardingGateUpgrade popup = MainScene.Current(world)!.popups.gateUpgrade;
        return new Errand(type + " of gate " + gate.Id, gate.checkinObject,
            () => popup.IsShowing() && popup.gateId == gate.Id,
            () => RowButton(popup, type));
    }

    Errand EntranceErrand(LobbyArea lobby, UpgradableParamType type)
    {
        UILobbyAreaUpgrade popup = MainScene.Current(world)!.popups.lobbyUpgrade;
        return new Errand(type + " of the entrance", lobby.gameObject.Find("Building"), popup.IsShowing, () => RowButton(popup, type));
    }

    static UIButton? RowButton(UIAreaUpgradePopup popup, UpgradableParamType type)
    {
        var rows = new List<UIUpgradableItem>();
        popup.GetRows(rows);
        foreach (UIUpgradableItem r in rows)
            if (r.paramData != null && r.paramData.paramMaster.ParamType == type) return r.functionButton;
        return null;
    }

    static SceneObject? StationBuilding(TransportHouse h)
    {
        if (h.animatedMainBuilding != null && h.animatedMainBuilding.activeInHierarchy) return h.animatedMainBuilding;
        return h.mainBuilding;
    }

    /// <summary>
    /// One purchase through the popups: tap the place in the town, wait for its popup, press the
    /// button (scrolling the list to it when needed), maybe a second popup's button, and close
    /// whatever is left open. Gives up, closing the popups, when a popup or button does not come.
    /// </summary>
    public sealed class Errand
    {
        public const int PatienceFrames = 45;

        public readonly string what;
        internal readonly SceneObject? target;
        internal readonly List<(Func<bool> shown, Func<UIButton?> button)> presses = new(2);
        internal int step = -1;
        internal long since;
        internal int scrolls;
        internal double moneyBefore;
        internal bool counted;

        public Errand(string what, SceneObject? target, Func<bool> popupShown, Func<UIButton?> button)
        {
            this.what = what;
            this.target = target;
            presses.Add((popupShown, button));
        }

        /// <summary>A further popup and button after the first press.</summary>
        public Errand Then(Func<bool> popupShown, Func<UIButton?> button)
        {
            presses.Add((popupShown, button));
            return this;
        }

        internal void Begin(long frame) { step = -1; since = frame; }
    }

    void AdvanceErrand(MainScene.Parts parts)
    {
        Errand e = errand!;
        if (input!.PendingFrames > 0) return;
        long frame = world.time.frameCount;
        if (e.step == -1)
        {
            if (e.target == null || !TapObject(parts, e.target)) { Abandon(e, "its place cannot be tapped"); return; }
            e.step = 0;
            e.since = frame;
            return;
        }
        if (e.step >= e.presses.Count)
        {
            // Done: count what the press bought, close a popup still open.
            double paid = e.moneyBefore - parts.gameManager.GetUserMoney();
            if (!e.counted && (paid > 0 || e.what.StartsWith("prestige", StringComparison.Ordinal)))
            {
                e.counted = true;
                Purchases++;
                Spent += Math.Max(0, paid);
                if (Log.IsDebugEnabled) Log.Debug(string.Format(CultureInfo.InvariantCulture, "AutoPlayer - at {0:0}s bought {1} for {2:0.##}", world.time.time, e.what, paid));
            }
            if (CloseOpenPopup()) return;
            errand = null;
            return;
        }
        (Func<bool> shown, Func<UIButton?> buttonOf) = e.presses[e.step];
        if (!shown())
        {
            if (frame - e.since > Errand.PatienceFrames) Abandon(e, "its popup did not open");
            return;
        }
        UIButton? button = buttonOf();
        if (button == null || !button.gameObject.activeInHierarchy || !button.interactable)
        {
            Abandon(e, "its button cannot be pressed");
            return;
        }
        UIRect? rect = button.GetComponent<UIRect>();
        if (rect == null) { Abandon(e, "its button has no place on screen"); return; }
        Vec2 at = rect.GetScreenCenter();
        SceneObject? hit = EventSystem.For(world).Raycast(at);
        if (hit != button.gameObject)
        {
            // Out of the list's view: turn the wheel towards it.
            UIScrollView? list = button.GetComponentInParent<UIScrollView>();
            UIRect? view = list?.GetComponent<UIRect>();
            if (list == null || view == null || ++e.scrolls > 12) { Abandon(e, "its button is covered"); return; }
            Rect r = view.screenRect;
            input.MoveTo(r.center).Scroll(at.y < r.y ? 2f : -2f);
            return;
        }
        if (e.step == 0) e.moneyBefore = parts.gameManager.GetUserMoney();
        input.Tap(at);
        ButtonsPressed++;
        e.step++;
        e.since = frame;
    }

    void Abandon(Errand e, string why)
    {
        ErrandsAbandoned++;
        Log.Warning($"AutoPlayer - gave up buying {e.what}: {why}");
        CloseOpenPopup();
        errand = null;
    }

    /// <summary>Presses the close button of the game popup on top; false when none is open.</summary>
    bool CloseOpenPopup()
    {
        UIPopup? top = PopupManager.Find(world)?.Top;
        if (top == null || !top.IsShowing) return false;
        UIButton? close = top.gameObject.Find("Frame/CloseButton")?.GetComponent<UIButton>();
        if (close != null && close.gameObject.activeInHierarchy)
        {
            input!.TapUI(close);
            ButtonsPressed++;
        }
        else
        {
            top.RequestClose();
        }
        return true;
    }

    // The middle first, then above and below it, then the sides and corners.
    static readonly int[] TapOrder = [4, 1, 7, 3, 5, 0, 2, 6, 8];

    /// <summary>
    /// Taps a world object where it can be hit: the middle of its tap area or, when something else
    /// is on top there, another point of it; the camera is moved first when it is off screen.
    /// </summary>
    bool TapObject(MainScene.Parts parts, SceneObject o)
    {
        ClickArea? area = o.GetComponent<ClickArea>();
        if (area == null || !area.isActiveAndEnabled) return false;
        Vec3 p = o.position, k = o.lossyScale;
        Vec3 centre = new(p.x + area.offset.x * k.x, p.y + area.offset.y * k.y, 0f);
        Camera cam = parts.camera;
        Vec2 screen = cam.WorldToScreenPoint(centre);
        float margin = world.screenHeight * 0.16f;
        if (screen.x < 40f || screen.y < margin || screen.x > world.screenWidth - 40f || screen.y > world.screenHeight - margin)
            cam.gameObject.position = new Vec3(centre.x, centre.y, cam.gameObject.position.z);
        float hx = area.size.x * MathF.Abs(k.x) * 0.3f, hy = area.size.y * MathF.Abs(k.y) * 0.3f;
        EventSystem es = EventSystem.For(world);
        for (int n = 0; n < TapOrder.Length; n++)
        {
            int i = TapOrder[n];
            Vec3 q = centre + new Vec3((i % 3 - 1) * hx, (i / 3 - 1) * -hy, 0f);
            Vec2 s = cam.WorldToScreenPoint(q);
            if (es.Raycast(s) != o) continue;
            input!.Tap(s);
            Taps++;
            return true;
        }
        return false;
    }
}
