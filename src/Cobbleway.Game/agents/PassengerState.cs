namespace Halvex.Cobbleway;

/// <summary>Where a passenger is on its road from spawning to departure. A ticket queue is a boarding gate's queue.</summary>
public enum PassengerState
{
    JustSpawn = 0,
    MovingToEntryQueue = 1,
    ArrivedEntryQueue = 2,
    MovingInEntryQueue = 3,
    StandingInEntryQueue = 4,
    MovingToEscapePoint = 5,
    MovingToCityGate = 6,
    ArrivedAtCityGate = 7,
    WanderingInsideCity = 8,
    WaitInsideCity = 9,
    MovingToCityExitPoint = 10,
    ArrivedCityExitPoint = 11,
    MovingToTicketQueue = 12,
    ArrivedTicketQueue = 13,
    MovingInTicketQueue = 14,
    StandingInTicketQueue = 15,
    ReadyForBoarding = 16,
    Boarding = 17,
    InTransport = 18,
    ExitedOffCity = 19,
}
