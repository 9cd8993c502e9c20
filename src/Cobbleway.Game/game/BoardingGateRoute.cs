namespace Halvex.Cobbleway;

/// <summary>From a vehicle's parking slot to a gate; a station finds it by vehicle id and gate id.</summary>
public class BoardingGateRoute : Route
{
    public int stationId;
    public int transportId;
    public int boardingGateId;
}
