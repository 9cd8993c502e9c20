using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Brokers the gates' requests for vehicles. A new request goes to the first station that serves
/// the gate and has a vehicle ready (only a station with a manager offers one by itself), or
/// waits. A vehicle a station announces serves the newest waiting request its station can serve
/// whose gate has passengers, else the newest it can serve, or goes back to the dispatcher. It also brings the next station on offer when one is unlocked.
/// </summary>
public class HouseManager : Component
{
    /// <summary>Every station, each carrying a <see cref="TransportHouse"/>, in the order the station searches go.</summary>
    public SceneObject[] transportStations = Array.Empty<SceneObject>();

    /// <summary>Requests waiting for a vehicle, oldest first.</summary>
    public readonly List<TransportRequest> transportRequests = new(16);

    AskToSendTransportEvent askToSendTransportEvent = null!;

    // Vehicles announced while the scene is still waking up are not sent: a gate clears its
    // vehicle on its first frame, and every parked vehicle of a managed station announces itself
    // again one frame after it parked.
    bool started;

    // ---- lifecycle ---------------------------------------------------------------------------

    protected override void OnEnable()
    {
        askToSendTransportEvent = EventManager.GetEventObject<AskToSendTransportEvent>();

        // The broker is the only listener of these: they are cleared altogether when it stops.
        ListenAndClear(EventManager.GetEventObject<RequestTransportEvent>(), OnGetTransportRequest);
        ListenAndClear(EventManager.GetEventObject<TransportAvailableEvent>(), OnTransportAvailable);
        // The dispatcher listens to the prestige too; only our own listener goes.
        Listen(EventManager.GetEventObject<PrestigeHouseEvent>(), OnPrestigeHouse);
        ListenAndClear(EventManager.GetEventObject<ActivateTransportStationEvent>(), OnReceiveActivateEvent);
    }

    protected override void Start() => started = true;

    // ---- new requests ------------------------------------------------------------------------

    void OnGetTransportRequest(TransportRequest request)
    {
        BoardingGate? gate = request.Gate;
        if (gate == null || gate.IsDestroyed)
        {
            Log.Error($"HouseManager: request {request.RequestId} for gate {request.BoardingGateId} names no gate component; it is dropped.");
            return;
        }
        if (gate.HasTransport())
        {
            // Not kept: the dispatcher replaces it the next time the gate needs a vehicle.
            request.RequestStatus = TransportRequestStatus.BlockedByTransport;
            return;
        }
        if (GetAvailableTransportInHouse(request, gate)) return;
        // An older request of the gate is already waiting and will bring the vehicle.
        if (HasPendingRequestForGate(request.BoardingGateId)) return;
        request.RequestStatus = TransportRequestStatus.WaitingAvailableTransport;
        transportRequests.Add(request);
        Log.Info($"HouseManager: Total transport request num: {transportRequests.Count}");
    }

    /// <summary>Sends the vehicle of the first working station serving the gate that has one ready.</summary>
    bool GetAvailableTransportInHouse(TransportRequest request, BoardingGate gate)
    {
        for (int i = 0; i < transportStations.Length; i++)
        {
            TransportHouse? house = HouseOf(transportStations[i]);
            if (house == null || !house.CanServeTransportRequest(request)) continue;
            TransportController? transport = house.GetAvailableTransport();
            if (transport == null) continue;
            gate.Transport = transport;
            transport.GoPickupPassenger(gate.Id);
            request.RequestStatus = TransportRequestStatus.TranspostMovingToGate;
            return true;
        }
        return false;
    }

    bool HasPendingRequestForGate(int gateId)
    {
        Log.Info("Check HasPendingRequestForGate");
        for (int i = 0; i < transportRequests.Count; i++)
            if (transportRequests[i].BoardingGateId == gateId) return true;
        return false;
    }

    // ---- announced vehicles ------------------------------------------------------------------

    void OnTransportAvailable(TransportController transportController)
    {
        if (!started) return;
        if (!ServePendingRequest(transportController)) askToSendTransportEvent.Invoke(transportController);
    }

    /// <summary>Sends the vehicle to the newest waiting request its station can serve, one whose gate has passengers first.</summary>
    bool ServePendingRequest(TransportController transportController)
    {
        // Requests whose gate got a vehicle some other way are stale.
        for (int i = transportRequests.Count - 1; i >= 0; i--)
        {
            TransportRequest request = transportRequests[i];
            if (request.RequestStatus != TransportRequestStatus.WaitingAvailableTransport || GateGone(request) || request.Gate!.HasTransport())
                transportRequests.RemoveAt(i);
        }
        if (transportRequests.Count == 0) return false;

        TransportHouse house = transportController.GetTransportHouse()
            ?? throw new ArgumentException("The vehicle belongs to no transport station");
        int[] gateIds = house.GetTransportStationData().GetBelongingBoardingGates();
        // A gate with passengers comes before an empty one: a vehicle that just left a gate full
        // asks for the next one there at once, and served newest first that request would send a
        // station's only vehicle back to the empty gate while another gate's queue waits.
        int chosen = -1;
        for (int i = transportRequests.Count - 1; i >= 0; i--)
        {
            TransportRequest request = transportRequests[i];
            if (Array.IndexOf(gateIds, request.BoardingGateId) < 0) continue;
            if (chosen < 0) chosen = i;
            if (HasPassengers(request.Gate!)) { chosen = i; break; }
        }
        if (chosen < 0) return false;
        TransportRequest served = transportRequests[chosen];
        served.RequestStatus = TransportRequestStatus.TranspostMovingToGate;
        served.Gate!.Transport = transportController;
        transportController.GoPickupPassenger(served.BoardingGateId);
        transportRequests.RemoveAt(chosen);
        Log.Info($"HouseManager: Remove pending request {served.RequestId}.");
        return true;
    }

    /// <summary>Passengers stand in the gate's queue or are on their way to it.</summary>
    static bool HasPassengers(BoardingGate gate) => gate.QueueCount > 0 || gate.PotentialQueueSize > 0;

    static bool GateGone(TransportRequest request) => request.Gate == null || request.Gate.IsDestroyed;

    // ---- prestige and activation -------------------------------------------------------------

    void OnPrestigeHouse(int[] gateIds)
    {
        for (int i = transportRequests.Count - 1; i >= 0; i--)
            if (Array.IndexOf(gateIds, transportRequests[i].BoardingGateId) >= 0) transportRequests.RemoveAt(i);
    }

    /// <summary>An inactive station becomes the next one on offer: shown with its unlock sign.</summary>
    void OnReceiveActivateEvent(int stationId)
    {
        for (int i = 0; i < transportStations.Length; i++)
        {
            TransportHouse? house = HouseOf(transportStations[i]);
            if (house == null) continue;
            TransportStationData data = house.GetTransportStationData();
            if (data.GetId() != stationId) continue;
            if (data.IsInactive())
            {
                data.SetStationState(StationState.Locked);
                data.SaveHouseData();
                house.InitTransportHouse();
            }
            return;
        }
    }

    static TransportHouse? HouseOf(SceneObject? station) =>
        station == null || station.IsDestroyed ? null : station.GetComponent<TransportHouse>();
}
