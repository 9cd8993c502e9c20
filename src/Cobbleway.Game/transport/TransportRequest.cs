namespace Halvex.Cobbleway;

/// <summary>
/// One gate's wish for a vehicle. The dispatcher and the house manager hold the same object and
/// read each other's status changes.
/// </summary>
public class TransportRequest
{
    /// <summary>Request number, 1, 2, 3, … per scene run.</summary>
    public int RequestId { get; }

    /// <summary>Where the request stands.</summary>
    public TransportRequestStatus RequestStatus { get; set; }

    /// <summary>The gate that wants a vehicle.</summary>
    public int BoardingGateId { get; }

    /// <summary>That gate's component; set by the dispatcher before the request is sent.</summary>
    public BoardingGate? Gate { get; set; }

    public TransportRequest(int id, int gateId)
    {
        RequestId = id;
        RequestStatus = TransportRequestStatus.Generated;
        BoardingGateId = gateId;
    }

    public override string ToString() => $"TransportRequest {RequestId} for gate {BoardingGateId}: {RequestStatus}";
}
