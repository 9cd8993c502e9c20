using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>A parking place of one vehicle of a station.</summary>
public sealed class TransportSlot : IDesignChecked
{
    public int stationId;
    /// <summary>The vehicle that parks here; a station finds the slot by it.</summary>
    public int transportId;
    /// <summary>Where the vehicle is created and parks.</summary>
    public Vec3 position;
    public LookingDirection direction;
    /// <summary>Length of this vehicle's round trip, used in its income per second.</summary>
    [DataAbove(0)] public float distanceOfCycle;

    public void CheckDesign(DesignCheck check)
    {
        // Roads follow the isometric axes, so vehicles are drawn facing the four diagonals only.
        if (direction is not (LookingDirection.NorthEast or LookingDirection.NorthWest or LookingDirection.SouthWest or LookingDirection.SouthEast))
            check.Fail(nameof(direction), $"is {direction}, but vehicles face only NorthEast, NorthWest, SouthWest or SouthEast");
    }
}
