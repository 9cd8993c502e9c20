namespace Halvex.Cobbleway;

/// <summary>Where a vehicle is in its trip cycle.</summary>
public enum TransportState
{
    NoData = 0,
    DataInit = 1,
    Parking = 2,
    MovingToBoardingGate = 3,
    Boarding = 4,
    OnTheWayAway = 5,
    StillFarAway = 6,
    MoveBackToParkingSlot = 7,
    JustArrived = 8,
}
