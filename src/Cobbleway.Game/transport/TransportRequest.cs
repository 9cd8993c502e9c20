namespace Halvex.Cobbleway;

/// <summary>
/// One gate's wish for a vehicle. The dispatcher and the house manager hold the same object and
/// read each other's status changes. The dispatcher owns the requests it makes: once neither its
/// list nor the house manager's holds one, it may send that object again as a later request (a
/// new number, gate and status), so a listener of the request event reads what it needs while the
/// request is live rather than keeping the object.
/// </summary>
public class TransportRequest
{
    /// <summary>Request number, 1, 2, 3, … per scene run.</summary>
    public int RequestId { get; private set; }

    /// <summary>Where the request stands.</summary>
    public TransportRequestStatus RequestStatus { get; set; }

    /// <summary>The gate that wants a vehicle.</summary>
    public int BoardingGateId { get; private set; }

    /// <summary>That gate's component; set by the dispatcher before the request is sent.</summary>
    public BoardingGate? Gate { get; set; }

    public TransportRequest(int id, int gateId)
    {
        RequestId = id;
        RequestStatus = TransportRequestStatus.Generated;
        BoardingGateId = gateId;
    }

    /// <summary>Waiting in the house manager's list; it clears this when it lets the request go.</summary>
    internal bool waitingAtHouse;

    /// <summary>Makes a request no one holds any more a new one, as the constructor would.</summary>
    internal void Renew(int id, int gateId)
    {
        RequestId = id;
        RequestStatus = TransportRequestStatus.Generated;
        BoardingGateId = gateId;
        Gate = null;
        waitingAtHouse = false;
    }

    public override string ToString() => $"TransportRequest {RequestId} for gate {BoardingGateId}: {RequestStatus}";
}
