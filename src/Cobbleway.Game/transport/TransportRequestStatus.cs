namespace Halvex.Cobbleway;

/// <summary>Where a gate's request for a vehicle stands.</summary>
public enum TransportRequestStatus
{
    Generated = 0,
    SentMessageToHouseManager = 1,
    WaitingAvailableTransport = 2,
    // The misspelling is the established name of this value.
    TranspostMovingToGate = 3,
    BlockedByTransport = 4,
}
