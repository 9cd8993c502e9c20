/*
 * Checks the shipped town's layout against the gate and station data, then the states of a new
 * game, and last that damaged layouts are refused. The geometry tests read the shared design data
 * without starting a scene; only the station state test runs the game. The broken cases edit a
 * temporary data folder and expect the load itself to throw.
 */
using System.Text.Json.Nodes;
using Cobbleway.Engine;
using Cobbleway.Game.Tests.Data;
using Halvex.Cobbleway;
using Cobbleway.Testing;

namespace Cobbleway.Game.Tests.Town;

/// <summary>The shipped town: it loads and checks, its roads follow the isometric axes, and a broken layout is named.</summary>
public class TownDataTests
{
    /// <summary>
    /// Shared with the other tests that use TownRun, so it must only be read here.
    /// </summary>
    static readonly DesignData data = TownRun.Data;

    [Fact]
    public void The_shipped_town_lays_out_every_gate_and_station_with_a_slot_and_routes_for_every_vehicle()
    {
        TownLayout town = data.Town;
        Assert.True(data.BoardingGates.Count >= 6);
        Assert.True(data.Stations.Count >= 5);
        foreach (TransportStationMaster s in data.Stations)
        {
            StationLayout layout = town.FindStation(s.Id)!;
            Assert.Equal(s.CommonData.MaxTransportNum, layout.transportSlots.Length);
            // There is one route for each pair of vehicle and gate: five vehicles serving two
            // gates would need ten.
            Assert.Equal(s.CommonData.MaxTransportNum * s.GetBoardingGates().Length, layout.boardingGateRoutes.Length);
            // Each station has gates of its own: no gate is served by two stations.
            foreach (TransportStationMaster other in data.Stations)
                if (other != s) Assert.Empty(s.GetBoardingGates().Intersect(other.GetBoardingGates()));
        }
    }

    /// <summary>
    /// Yields each route with a description, which names the failing route in the assertion
    /// messages.
    /// </summary>
    public static IEnumerable<object[]> EveryRoute()
    {
        foreach (StationLayout s in data.Town.stations)
        {
            foreach (BoardingGateRoute r in s.boardingGateRoutes) yield return [$"station {s.stationId} vehicle {r.transportId} to gate {r.boardingGateId}", r.route];
            foreach (ComeBackRoute r in s.comeBackRoutes) yield return [$"station {s.stationId} vehicle {r.transportId} back", r.route];
        }
        foreach (BoardingGateMaster g in data.BoardingGates) yield return [$"gate {g.Id} away", g.AwayRoute.route];
    }

    [Theory]
    [MemberData(nameof(EveryRoute))]
    public void Every_leg_of_every_route_runs_along_an_isometric_axis(string what, Vec3[] route)
    {
        Assert.True(route.Length >= 2, what + " needs two points");
        for (int i = 1; i < route.Length; i++)
        {
            float dx = route[i].x - route[i - 1].x, dy = route[i].y - route[i - 1].y;
            // A leg follows an axis when it goes twice as far across as up or down. (2, -1) gives
            // a difference of 0 and passes; (2, 0) gives 2 and fails.
            Assert.True(MathF.Abs(MathF.Abs(dx) - 2f * MathF.Abs(dy)) < 0.01f, $"{what}: leg {i} goes ({dx}, {dy}), not along (1, ±0.5)");
            // A leg of no length would pass the check above, as 0 equals twice 0, so it is ruled
            // out separately.
            Assert.True(dx * dx + dy * dy > 0f, $"{what}: leg {i} is empty");
        }
    }

    [Fact]
    public void A_vehicle_leaves_each_gate_the_way_it_faces_while_boarding()
    {
        foreach (BoardingGateMaster g in data.BoardingGates)
        {
            Vec3[] away = g.AwayRoute.route;
            // The first leg alone decides the direction, so the route needs at least two points.
            Assert.Equal(g.TransportDirection, Utils.GetTransportDirection(away[1] - away[0]));
        }
    }

    [Fact]
    public void The_new_game_stations_are_working_locked_and_inactive()
    {
        using var run = new TownRun();
        run.RunSeconds(0.5);
        StationState[] states = run.Parts.stations.Select(s => s.houseData.GetStationState()).ToArray();
        Assert.Equal(StationState.Working, states[0]);
        Assert.Equal(StationState.Locked, states[1]);
        Assert.All(states.Skip(2), s => Assert.Equal(StationState.Inactive, s));
        Assert.True(run.Parts.gates[0].IsUnlocked());
        Assert.All(run.Parts.gates.Skip(1), g => Assert.False(g.IsUnlocked()));
    }

    /// <summary>
    /// Each case holds a label, an edit to the town's JSON and a piece of the expected message.
    /// Array positions start at zero, so removing slot 4 leaves vehicle 5 without one.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string> BrokenTowns => new()
    {
        { "a route to the wrong place", t => t["stations"]![0]!["boardingGateRoutes"]![0]!["route"]![2] = new JsonArray(0, 0), "not at the gate's stop" },
        { "a gate without a layout", t => t["gates"]!.AsArray().RemoveAt(5), "has no entry for gate" },
        { "a missing parking slot", t => t["stations"]![1]!["transportSlots"]!.AsArray().RemoveAt(4), "has no slot for vehicle 5" },
        { "a slot facing along the road", t => t["stations"]![0]!["transportSlots"]![0]!["direction"] = "North", "face only" },
    };

    [Theory]
    [MemberData(nameof(BrokenTowns))]
    public void A_broken_layout_stops_the_load_naming_the_town_file(string what, Action<JsonNode> breakIt, string message)
    {
        using var folder = new TempDataFolder();
        // The edit is made in the temporary folder, so the shipped town stays as it is for other
        // tests.
        folder.Edit("town.json", breakIt);
        var ex = Assert.Throws<DesignDataException>(() => DesignData.Load(folder.path));
        Assert.Contains("town.json", ex.Message);
        // The message must give the particular fault as well as the file, so a failure for some
        // other reason does not pass.
        Assert.Contains(message, ex.Message);
        Assert.False(string.IsNullOrEmpty(what));
    }
}
