using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>A parking place of one vehicle of a station.</summary>
public sealed class TransportSlot
{
    public int stationId;
    /// <summary>The vehicle that parks here; a station finds the slot by it.</summary>
    public int transportId;
    /// <summary>Where the vehicle is created and parks.</summary>
    public Vec3 position;
    public LookingDirection direction;
    /// <summary>Length of this vehicle's round trip, used in its income per second.</summary>
    [DataAbove(0)] public float distanceOfCycle;
}
