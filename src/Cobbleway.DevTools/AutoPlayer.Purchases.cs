using Cobbleway.Engine;

namespace Halvex.Cobbleway;

// AutoPlayer's purchases: what to buy next, and whether its place can be reached.
public partial class AutoPlayer
{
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
}
