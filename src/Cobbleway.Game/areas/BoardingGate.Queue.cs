using Cobbleway.Engine;

namespace Halvex.Cobbleway;

// BoardingGate's queue: the vehicle standing here and the passengers boarding it.
public partial class BoardingGate
{
    // ---- queue -------------------------------------------------------------------------------

    public bool HasTransport() => transport != null;

    /// <summary>The vehicle stands here with a free seat. Without a vehicle: a log line and false.</summary>
    public bool IsTransportReady()
    {
        if (transport == null)
        {
            Log.Debug("There is no transport at boarding gate at this moment.");
            return false;
        }
        if (transport is IBoardingVehicle vehicle) return vehicle.IsReadyForBoarding();
        Log.Error($"BoardingGate {Id}: the vehicle '{transport.name}' cannot take passengers");
        return false;
    }

    /// <summary>Unlocked, and both the places promised and the queue are below the queue size.</summary>
    public bool CanAcceptPassenger()
    {
        int size = gateData.GetQueueSize();
        return gateData.IsUnlocked() && potentialQueueSize < size && passengerQueue.Count < size;
    }

    /// <summary>Unlocked and the queue is below the queue size.</summary>
    public bool CanAddMorePassengerToQueue() => gateData.IsUnlocked() && passengerQueue.Count < gateData.GetQueueSize();

    public bool IsUnlocked() => gateData.IsUnlocked();

    /// <summary>Promises a place to a passenger the dispatcher sends here.</summary>
    public void ReserveSlot() => potentialQueueSize += 1;

    /// <summary>Position of queue slot k: down and to the left of the head along one isometric axis.</summary>
    public Vec3 GetQueueSlotPosition(int k)
    {
        Vec3 first = firstSlot != null ? firstSlot.position : gameObject.position;
        int steps = k * gateData.GetPassengerOffsetInQueue();
        return new Vec3(first.x - Configs.XOffset * steps, first.y - Configs.YOffset * steps, 0f);
    }

    /// <summary>A passenger sent here reached the queue start point: it joins the end of the queue and walks to its slot.</summary>
    public void AcceptPassenger(PassengerObject passenger)
    {
        ArgumentNullException.ThrowIfNull(passenger);
        int slot = passengerQueue.Count;
        passengerQueue.Enqueue(passenger);
        PassengerController c = ControllerOf(passenger);
        Log.Debug($"Accept passenger {c.Id}. Queue count: {passengerQueue.Count}");
        c.GoToQueueSlot(slot, GetQueueSlotPosition(slot), gateData.GetWalkingSpeedInGate());
    }

    /// <summary>The head becomes ready to board.</summary>
    public void SetPassengerReadyForBoarding()
    {
        if (passengerQueue.Count == 0) return;
        ControllerOf(passengerQueue.Peek()).State = PassengerState.ReadyForBoarding;
    }

    /// <summary>
    /// Starts a boarding step when no step runs, someone queues and the head is ready. A tap
    /// (manually) counts as a player action even when the head is not ready yet.
    /// </summary>
    public void StartLoading(bool manually)
    {
        if (radialProgress == null) return;
        if (radialProgress.gameObject.activeSelf || passengerQueue.Count == 0) return;
        if (manually) GameManager.Instance.IncreaseTapCount();
        if (ControllerOf(passengerQueue.Peek()).State != PassengerState.ReadyForBoarding) return;
        // The speed of the level in force when the step starts: an upgrade during a step counts from the next one.
        SetRingSpeed();
        radialProgress.gameObject.SetActive(true);
    }

    void OnRadialProgressDone()
    {
        if (mammothController != null) mammothController.State = MammothState.Open;
        if (gateData.HasManager() && managerController != null) managerController.State = ManagerState.Wave;
        DoBoarding();
        MoveUpPassengerQueue();
        finishBoardingEvent.Invoke(this);
    }

    /// <summary>The head walks into the vehicle, with a seat promised to it. Nothing without a vehicle.</summary>
    public void DoBoarding()
    {
        if (transport == null) return;
        HasPassengerWaitingForBoarding = false;
        if (passengerQueue.Count == 0) return;
        if (transport is IBoardingVehicle vehicle) vehicle.ReserveSeat();
        // Never below 0: passengers that were on their way when the gate was reset were not counted.
        if (potentialQueueSize > 0) potentialQueueSize -= 1;
        PassengerObject head = passengerQueue.Dequeue();
        ControllerOf(head).GotoBoardingGate(gameObject.position, gateData.GetWalkingSpeedInGate());
    }

    /// <summary>
    /// Every queued passenger steps up to the slot of its place in the queue. After the head left
    /// that is one slot forward; when no one left, nobody moves onto the head's slot.
    /// </summary>
    public void MoveUpPassengerQueue()
    {
        float speed = gateData.GetWalkingSpeedInGate();
        int index = 0;
        foreach (PassengerObject p in passengerQueue)
        {
            PassengerController c = ControllerOf(p);
            if (c.QueueSlot > index) c.GoToQueueSlot(index, GetQueueSlotPosition(index), speed);
            index++;
        }
    }

    /// <summary>The boarding passenger is seated: the mammoth closes its mouth.</summary>
    public void HandlePassengerGetInTransport()
    {
        if (mammothController != null) mammothController.State = MammothState.Closing;
    }

    PassengerController ControllerOf(PassengerObject p) =>
        p.controller ?? throw new InvalidOperationException($"BoardingGate {Id}: a queued passenger object '{p.instance?.name}' has no PassengerController");
}
