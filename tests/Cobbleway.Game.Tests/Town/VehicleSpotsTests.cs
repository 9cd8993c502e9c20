using Cobbleway.Engine;
using Cobbleway.Testing;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Town;

/// <summary>
/// Where vehicles stand still (parking slots and gate stops) in the shipped town: no two of them,
/// and no vehicle and a building, share ground, with every station full and every gate holding a vehicle.
/// </summary>
public class VehicleSpotsTests
{
    // A four-seat wagon with its dino, on the ground in tiles (a along (1, 0.5), b along (1, -0.5)):
    // from behind its pivot to the dino's nose along its heading, and half its width across.
    const float Behind = 0.55f, Ahead = 1.35f, HalfWide = 0.35f;

    readonly record struct Box(string what, float a0, float a1, float b0, float b1)
    {
        public bool Overlaps(Box o) => a0 < o.a1 && o.a0 < a1 && b0 < o.b1 && o.b0 < b1;
    }

    static Vec2 Tile(Vec3 p) => new(p.x * 0.5f + p.y, p.x * 0.5f - p.y);

    static Box Vehicle(string what, Vec3 at, LookingDirection facing)
    {
        Vec2 t = Tile(at);
        return facing switch
        {
            LookingDirection.NorthEast => new(what, t.x - Behind, t.x + Ahead, t.y - HalfWide, t.y + HalfWide),
            LookingDirection.SouthWest => new(what, t.x - Ahead, t.x + Behind, t.y - HalfWide, t.y + HalfWide),
            LookingDirection.SouthEast => new(what, t.x - HalfWide, t.x + HalfWide, t.y - Behind, t.y + Ahead),
            _ => new(what, t.x - HalfWide, t.x + HalfWide, t.y - Ahead, t.y + Behind),
        };
    }

    static Box Square(string what, Vec3 at, float half)
    {
        Vec2 t = Tile(at);
        return new(what, t.x - half, t.x + half, t.y - half, t.y + half);
    }

    static List<string> Clashes(DesignData data)
    {
        TownLayout town = data.Town;
        var vehicles = new List<Box>();
        foreach (StationLayout s in town.stations)
            foreach (TransportSlot slot in s.transportSlots)
                vehicles.Add(Vehicle($"station {s.stationId} slot {slot.transportId}", slot.position, slot.direction));
        foreach (BoardingGateMaster g in data.BoardingGates)
            vehicles.Add(Vehicle($"gate {g.Id}'s stop", town.FindGate(g.Id)!.transportStop, g.TransportDirection));

        // Rough ground of what stands in the town: buildings, the mammoths, the figures and signs.
        var solid = new List<Box> { Square("the entrance", town.entrance.building, 1.5f) };
        foreach (StationLayout s in town.stations)
        {
            solid.Add(Square($"station {s.stationId}'s building", s.building, 1.5f));
            solid.Add(Square($"station {s.stationId}'s manager", s.manager, 0.25f));
            solid.Add(Square($"station {s.stationId}'s price sign", s.priceSign, 0.25f));
        }
        foreach (GateLayout g in town.gates)
        {
            solid.Add(Square($"gate {g.gateId}'s hut", g.hut, 0.9f));
            solid.Add(Square($"gate {g.gateId}'s mammoth", g.checkin, 0.6f));
            solid.Add(Square($"gate {g.gateId}'s manager", g.manager, 0.25f));
        }
        foreach (Decoration d in town.decorations) solid.Add(Square(d.sprite, d.position, 0.3f));

        var clashes = new List<string>();
        for (int i = 0; i < vehicles.Count; i++)
        {
            for (int k = i + 1; k < vehicles.Count; k++)
                if (vehicles[i].Overlaps(vehicles[k])) clashes.Add($"{vehicles[i].what} and {vehicles[k].what}");
            foreach (Box b in solid)
                if (vehicles[i].Overlaps(b)) clashes.Add($"{vehicles[i].what} and {b.what}");
        }
        return clashes;
    }

    [Fact]
    public void No_two_resting_vehicles_and_no_vehicle_and_building_share_ground_in_the_shipped_town()
    {
        Assert.Empty(Clashes(TownRun.Data));
    }

    [Fact]
    public void A_last_slot_next_to_the_following_gate_is_named()
    {
        // Station 1's last vehicle parked where the next gate's boarding wagon pokes its dino.
        DesignData data = DesignData.Load(DataFolders.Repository());
        data.Town.FindStation(1)!.transportSlots[4].position = new Vec3(11.1f, -0.35f, 0f);
        Assert.Equal(["station 1 slot 5 and gate 2's stop"], Clashes(data));
    }
}
