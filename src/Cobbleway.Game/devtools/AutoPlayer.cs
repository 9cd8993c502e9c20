using System.Globalization;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// A simple player for the main scene (the --autoplay flag): it taps what an attentive player
/// taps, through the event system at the object's place on screen — a parked vehicle of a station
/// without a manager while one of its gates waits, a waiting passenger where no manager works —
/// and, every couple of seconds, unlocks the next station, hires a manager, buys the next vehicle
/// or the cheapest upgrade it can pay for. It notes when it first reaches each milestone.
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
        MainScene.Parts? parts = MainScene.Current(w);
        if (parts == null || w.activeSceneName != MainScene.SceneName) return;
        // The host sets its own input before the first frame; the player takes over from there.
        if (input == null || w.input != input)
        {
            input = w.input as ScriptedInput ?? ScriptedInput.Install(w);
            if (w.input != input) w.input = input;
        }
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
        if (!Profile.IsWatching(w.time.time)) return;
        if (tapTimer >= Profile.TapInterval && input.PendingFrames == 0)
        {
            tapTimer = 0f;
            if (!(Profile.UsesBoosts && TapBoost(parts))) TapSomething(parts);
        }
        if (decisionTimer >= Profile.DecisionInterval)
        {
            decisionTimer = 0f;
            double before = parts.gameManager.GetUserMoney();
            if (!Profile.Decide(this, parts)) Decide(parts);
            Spent += Math.Max(0, before - parts.gameManager.GetUserMoney());
        }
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

    void Decide(MainScene.Parts parts)
    {
        GameManager gm = parts.gameManager;
        double money = gm.GetUserMoney();
        float cost = gm.GetCostCoefficient();

        // The next station first.
        TransportHouse? locked = null;
        foreach (TransportHouse h in parts.stations)
            if (h.houseData.IsLocked()) { locked = h; break; }
        if (locked != null && money >= locked.houseData.GetUnlockCost())
        {
            EventManager.GetEventObject<UnlockTransportHouseEvent>().Invoke(locked.houseData.GetId());
            Purchases++;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "AutoPlayer - at {0:0}s unlocked station {1}", world.time.time, locked.houseData.GetId()));
            return;
        }

        // Managers make the places run by themselves.
        foreach (TransportHouse h in parts.stations)
            if (h.houseData.IsWorking() && !h.houseData.HasManager() && money >= h.GetManagerCost()) { Hire(h); return; }
        foreach (BoardingGate g in parts.gates)
            if (g.IsUnlocked() && !g.HasManager() && money >= g.GetManagerCost()) { Hire(g); return; }
        if (!parts.lobby.lobbyData.HasManager() && money >= parts.lobby.GetManagerCost()) { Hire(parts.lobby); return; }

        // Then the cheapest thing where the flow is held up: while the vehicles could carry more
        // passengers than reach them, the entrance and the gates; otherwise the vehicles.
        bool supplyLimited = PassengerSupply(parts) < VehicleDemand(parts);
        double best = double.PositiveInfinity;
        Action? buy = null;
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
                    TransportData offer = next;
                    buy = () => EventManager.GetEventObject<BuyTransportEvent>().Invoke(offer);
                    what = "vehicle " + offer.id + " of station " + offer.houseId;
                }
                foreach (TransportData d in h.houseData.GetTransportDatas())
                {
                    if (d.GetLevel() >= d.GetMaxLevel()) continue;
                    double c = d.GetOneLevelUpgradeCost() * cost;
                    if (c < best)
                    {
                        best = c;
                        TransportData vehicle = d;
                        buy = () => EventManager.GetEventObject<TransportUpgradeEvent>().Invoke(vehicle, 1);
                        what = "level " + (vehicle.GetLevel() + 1) + " of vehicle " + vehicle.id + " of station " + vehicle.houseId;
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
                        UpgradableParamData r = row;
                        int id = g.Id;
                        buy = () => EventManager.GetEventObject<BoardingGateUpgradeEvent>().Invoke(r, id, 1);
                        what = r.paramMaster.ParamType + " " + (r.level + 1) + " of gate " + id;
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
                    UpgradableParamData r = row;
                    buy = () => EventManager.GetEventObject<EntranceUpgradeEvent>().Invoke(r, 1);
                    what = r.paramMaster.ParamType + " " + (r.level + 1) + " of the entrance";
                }
            }
        }

        if (buy == null || best > money) return;
        // Close to the next station's price, the money is kept for it.
        if (locked != null && money >= locked.houseData.GetUnlockCost() * SaveForUnlockShare && best > money * SmallPurchaseShare) return;
        buy();
        Purchases++;
        if (Log.IsDebugEnabled) Log.Debug(string.Format(CultureInfo.InvariantCulture, "AutoPlayer - at {0:0}s bought {1} for {2:0.##}", world.time.time, what, best));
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

    /// <summary>Prestiges the first station that can, as the prestige popup's button does; true when one did.</summary>
    public bool TryPrestige(MainScene.Parts parts)
    {
        foreach (TransportHouse h in parts.stations)
        {
            if (!h.houseData.IsWorking() || !h.houseData.CanDoPrestige()) continue;
            double multiplier = h.houseData.GetNextPrestigeMultiplier();
            int level = h.houseData.GetPrestigeLevel();
            // The station popup's prestige button opens the prestige popup, whose own button confirms.
            EventManager.GetEventObject<OpenPrestigePopupEvent>().Invoke(h.houseData.GetId());
            if (GameServices.Of(world).prestigePopup is UIPrestigePopup popup && popup.transportStation == h) popup.OnPrestigeClicked();
            else h.HandlePrestige(multiplier);
            if (h.houseData.GetPrestigeLevel() == level) return false;
            Purchases++;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "AutoPlayer - at {0:0}s prestiged station {1} for x{2:0.##}", world.time.time, h.houseData.GetId(), multiplier));
            return true;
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

    /// <summary>Hires the place's manager, as the manager popup's button does.</summary>
    public void Hire(IManagerHiring place)
    {
        place.HireManager(place.GetManagerData().Id);
        Purchases++;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "AutoPlayer - at {0:0}s hired the manager of {1}", world.time.time, place.GetManagerAreaTag()));
    }
}
