namespace Halvex.Cobbleway;

/// <summary>A gate's away route: the trip a vehicle drives after it leaves the gate.</summary>
public class TripRoute : Route
{
    public int boardingGateId;
}
