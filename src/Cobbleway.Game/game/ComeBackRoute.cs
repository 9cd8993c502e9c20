namespace Halvex.Cobbleway;

/// <summary>From the end of the trip back to the vehicle's parking slot; found by vehicle id.</summary>
public class ComeBackRoute : Route
{
    public int stationId;
    public int transportId;
}
