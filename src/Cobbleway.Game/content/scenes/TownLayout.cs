using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Where everything of the main scene stands: the camera's first view, the entrance's points,
/// each gate's and station's spots, the parking slots and the vehicles' routes, the town's
/// wandering and exit areas, the clothes colours, the ground and the decoration. Positions are
/// scene coordinates; the town is isometric 2:1, so roads run along (1, 0.5) and (1, -0.5).
/// </summary>
public sealed class TownLayout : IDesignChecked
{
    /// <summary>Where the camera looks first.</summary>
    public Vec2 cameraCentre;
    /// <summary>
    /// Where the camera looks first in a game whose tutorial is not finished: the camera follows the
    /// first passenger at the offset it has when the follow starts, so this view must hold that
    /// passenger clear of the guide and keep gate 1 and station 1 in sight at the end of its walk.
    /// </summary>
    [DataOptional] public Vec2 tutorialCameraCentre = new(float.NaN, float.NaN);

    /// <summary>The tutorial's first view: <see cref="tutorialCameraCentre"/> when the data gives one, else the normal one.</summary>
    public Vec2 TutorialCameraCentre => float.IsFinite(tutorialCameraCentre.x) && float.IsFinite(tutorialCameraCentre.y) ? tutorialCameraCentre : cameraCentre;
    /// <summary>Half the first view's height, in scene units.</summary>
    [DataAbove(0)] public float cameraSize = 8f;
    /// <summary>
    /// Lower-left and upper-right limits of the camera's centre at the first view's size; with that
    /// size they fix the world rectangle the view never leaves at any zoom.
    /// </summary>
    [DataOptional] public Vec2 cameraLowerPoint = new(-18f, -11f);
    [DataOptional] public Vec2 cameraUpperPoint = new(24f, 8f);
    public EntranceLayout entrance = new();
    /// <summary>One entry per boarding gate of gates.json, in the order the dispatcher searches them.</summary>
    [DataMinLength(1)] public GateLayout[] gates = [];
    /// <summary>One entry per station of stations.json, in the order the broker searches them.</summary>
    [DataMinLength(1)] public StationLayout[] stations = [];
    /// <summary>Two opposite corners of the area where passengers wander inside the town.</summary>
    public Vec3 wanderLower, wanderUpper;
    /// <summary>Two opposite corners of the area where passengers sent out of town go first.</summary>
    public Vec3 cityExitLower, cityExitUpper;
    /// <summary>Colours new passengers are dressed in.</summary>
    [DataMinLength(1)] public ColorRgba[] clothesColors = [];
    public GroundLayout ground = new();
    [DataOptional] public Decoration[] decorations = [];

    /// <summary>The layout of a gate, by gate id.</summary>
    public GateLayout? FindGate(int gateId)
    {
        for (int i = 0; i < gates.Length; i++) if (gates[i].gateId == gateId) return gates[i];
        return null;
    }

    /// <summary>The layout of a station, by station id.</summary>
    public StationLayout? FindStation(int stationId)
    {
        for (int i = 0; i < stations.Length; i++) if (stations[i].stationId == stationId) return stations[i];
        return null;
    }

    // Way points written by hand or by a tool meet within a hair.
    const float Meet = 0.01f;

    /// <summary>The entries of manager_costs.json the main scene looks up.</summary>
    public static readonly string[] ManagerCostNames = { "lobby", "boarding", "station" };

    public void CheckDesign(DesignCheck check)
    {
        DesignData data = check.Data;
        // The main scene prices its three kinds of manager by these names.
        foreach (string name in ManagerCostNames)
            if (!data.TryGet(name, out ManagerCost? _))
                check.FailIn("manager_costs.json", $"entry '{name}'", null, "is missing; the main scene prices its managers by it");
        IReadOnlyList<BoardingGateMaster> gateMasters = data.BoardingGates;
        IReadOnlyList<TransportStationMaster> stationMasters = data.Stations;

        if (cameraLowerPoint.x > cameraUpperPoint.x || cameraLowerPoint.y > cameraUpperPoint.y)
            check.Fail(nameof(cameraLowerPoint), $"is {Show(cameraLowerPoint)}, not below and left of cameraUpperPoint {Show(cameraUpperPoint)}");
        for (int i = 0; i < gateMasters.Count; i++)
            if (FindGate(gateMasters[i].Id) == null)
                check.Fail(nameof(gates), $"has no entry for gate {gateMasters[i].Id} of gates.json");
        for (int i = 0; i < gates.Length; i++)
        {
            GateLayout g = gates[i];
            BoardingGateMaster? master = null;
            for (int k = 0; k < gateMasters.Count; k++) if (gateMasters[k].Id == g.gateId) master = gateMasters[k];
            if (master == null) { check.Fail($"{nameof(gates)}[{i}].gateId", $"is {g.gateId}, which gates.json does not hold"); continue; }
            for (int k = 0; k < i; k++)
                if (gates[k].gateId == g.gateId) check.Fail($"{nameof(gates)}[{i}].gateId", $"is {g.gateId}, given twice");
            Vec3[] away = master.AwayRoute.route;
            if (away.Length > 0 && !Same(away[0], g.transportStop))
                check.Fail($"{nameof(gates)}[{i}].transportStop",
                    $"is {Show(g.transportStop)}, but gate {g.gateId}'s away route in gates.json starts at {Show(away[0])}; a vehicle leaves from where it boards");
        }

        // Station ids out of the 1, 2, 3, ... run are the station file's own error, reported there.
        for (int i = 0; i < stationMasters.Count; i++)
            if (stationMasters[i].Id > stationMasters.Count) return;
        for (int i = 0; i < stationMasters.Count; i++)
            if (FindStation(stationMasters[i].Id) == null)
                check.Fail(nameof(stations), $"has no entry for station {stationMasters[i].Id} of stations.json");
        for (int i = 0; i < stations.Length; i++)
        {
            StationLayout s = stations[i];
            string at = $"{nameof(stations)}[{i}]";
            TransportStationMaster? master = null;
            for (int k = 0; k < stationMasters.Count; k++) if (stationMasters[k].Id == s.stationId) master = stationMasters[k];
            if (master == null) { check.Fail(at + ".stationId", $"is {s.stationId}, which stations.json does not hold"); continue; }
            CheckStation(check, at, s, master);
        }
    }

    void CheckStation(DesignCheck check, string at, StationLayout s, TransportStationMaster master)
    {
        int vehicles = master.CommonData.MaxTransportNum;
        int[] gateIds = master.GetBoardingGates();
        for (int id = 1; id <= vehicles; id++)
        {
            TransportSlot? slot = null;
            for (int k = 0; k < s.transportSlots.Length; k++) if (s.transportSlots[k].transportId == id) slot = s.transportSlots[k];
            if (slot == null) { check.Fail(at + ".transportSlots", $"has no slot for vehicle {id}; the station can own {vehicles}"); continue; }

            ComeBackRoute? back = null;
            for (int k = 0; k < s.comeBackRoutes.Length; k++) if (s.comeBackRoutes[k].transportId == id) back = s.comeBackRoutes[k];
            if (back == null) check.Fail(at + ".comeBackRoutes", $"has no route for vehicle {id}");
            else if (!Same(back.route[^1], slot.position))
                check.Fail(at + ".comeBackRoutes", $"vehicle {id}'s route ends at {Show(back.route[^1])}, not at its slot {Show(slot.position)}");

            for (int g = 0; g < gateIds.Length; g++)
            {
                BoardingGateRoute? route = null;
                for (int k = 0; k < s.boardingGateRoutes.Length; k++)
                    if (s.boardingGateRoutes[k].transportId == id && s.boardingGateRoutes[k].boardingGateId == gateIds[g]) route = s.boardingGateRoutes[k];
                if (route == null) { check.Fail(at + ".boardingGateRoutes", $"has no route from vehicle {id}'s slot to gate {gateIds[g]}"); continue; }
                if (!Same(route.route[0], slot.position))
                    check.Fail(at + ".boardingGateRoutes", $"vehicle {id}'s route to gate {gateIds[g]} starts at {Show(route.route[0])}, not at its slot {Show(slot.position)}");
                GateLayout? gate = FindGate(gateIds[g]);
                if (gate != null && !Same(route.route[^1], gate.transportStop))
                    check.Fail(at + ".boardingGateRoutes", $"vehicle {id}'s route to gate {gateIds[g]} ends at {Show(route.route[^1])}, not at the gate's stop {Show(gate.transportStop)}");
            }
        }
    }

    static bool Same(Vec3 a, Vec3 b) => MathF.Abs(a.x - b.x) <= Meet && MathF.Abs(a.y - b.y) <= Meet;
    static string Show(Vec3 v) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({v.x:0.###}, {v.y:0.###})");
}

/// <summary>The entrance's spots: the building and city gate, the passengers' points and areas, the manager, ring and arrow.</summary>
public sealed class EntranceLayout
{
    public Vec3 building, cityGate;
    public Vec3 spawnPoint, entryQueuePoint, firstSlot;
    public Vec3 cityGateLowerPoint, cityGateUpperPoint;
    public Vec3 escapeLowerPoint, escapeUpperPoint;
    public Vec3 manager, ring, upgradeArrow;
}

/// <summary>One gate's spots: the queue's start and head, where its vehicle stops, the hut, the mammoth, the manager, ring and arrow.</summary>
public sealed class GateLayout
{
    [DataMin(1)] public int gateId;
    public Vec3 queueStartPoint, firstSlot;
    /// <summary>Where the vehicle stands while passengers board: the end of every route to the gate and the start of its away route.</summary>
    public Vec3 transportStop;
    public Vec3 hut, checkin, manager, ring, upgradeArrow;
}

/// <summary>One station's spots, its parking slots and its vehicles' routes.</summary>
public sealed class StationLayout
{
    [DataMin(1)] public int stationId;
    /// <summary>Which building drawing (1, 2, ...).</summary>
    [DataMin(1)] public int style = 1;
    public Vec3 building, manager, priceSign, bird, upgradeArrow;
    [DataMinLength(1)] public TransportSlot[] transportSlots = [];
    [DataMinLength(1)] public BoardingGateRoute[] boardingGateRoutes = [];
    [DataMinLength(1)] public ComeBackRoute[] comeBackRoutes = [];
}

/// <summary>
/// The ground: a diamond of grass tiles in tile coordinates (a along (1, 0.5), b along (1, -0.5),
/// tile centre = origin + a·(1, 0.5) + b·(1, -0.5)), with road, dirt and plaza tiles over it.
/// </summary>
public sealed class GroundLayout
{
    public Vec2 origin;
    public Vec2 min, max;
    /// <summary>Straight road runs between two tile centres along one axis; crossings are worked out.</summary>
    [DataOptional] public Vec2[] roads = [];
    /// <summary>Rectangles of dirt tiles: pairs of opposite corners, in tile coordinates.</summary>
    [DataOptional] public Vec2[] dirt = [];
    /// <summary>Rectangles of plaza tiles, as for dirt.</summary>
    [DataOptional] public Vec2[] plaza = [];
}

/// <summary>A decoration sprite standing somewhere in the town.</summary>
public sealed class Decoration
{
    [DataMinLength(1)] public string sprite = "";
    public Vec3 position;
    [DataOptional] public bool flipX;
}
