using Cobbleway.Engine;

namespace Halvex.Cobbleway;

// LobbyArea's passengers: spawning them, the entry queue, the security check that lets the head into town.
public partial class LobbyArea
{
    // ---- spawning ------------------------------------------------------------------------------

    protected override void Update()
    {
        if (state != ComponentState.Enabled) return;
        spawnTimer += world.time.deltaTime;
        if (spawnTimer >= lobbyData.GetSpawnInterval()) SpawnPassenger();
    }

    void SpawnPassenger()
    {
        PassengerObject passenger = PassengerObjectManager.Instance.GetPassengerInstance();
        passenger.SetPosition(Position(spawnPoint));
        PassengerController? controller = passenger.controller;
        if (controller == null)
        {
            Log.Error("LobbyArea - the passenger template has no PassengerController");
            passenger.ReturnToPool();
        }
        else
        {
            controller.Init(GeneratePassengerId(), GetRandomColor(), passenger);
            controller.GoToEntryQueue(Position(entryQueuePoint));
        }
        spawnTimer = 0f;
    }

    int GeneratePassengerId() => ++lastPassengerId;

    ColorRgba GetRandomColor()
    {
        ColorRgba[]? colors = clothesColors;
        if (colors == null || colors.Length == 0) return DefaultClothesColor;
        return colors[world.random.Range(0, colors.Length)];
    }

    // ---- entry queue ---------------------------------------------------------------------------

    /// <summary>Where entry slot <paramref name="slot"/> lies: the queue runs down and to the left of the head.</summary>
    public Vec3 GetEntryQueueSlotPosition(int slot)
    {
        Vec3 first = Position(firstSlot);
        float p = lobbyData.GetPassengerOffsetInQueue();
        return new Vec3(first.x - p * slot * Configs.XOffset, first.y - p * slot * Configs.YOffset, 0f);
    }

    void OnPassengerArrivedEntryQueue(SceneObject passenger)
    {
        PassengerController? controller = passenger.GetComponent<PassengerController>();
        if (controller == null) return;
        if (passengerQueue.Count < lobbyData.GetQueueSize())
        {
            int slot = passengerQueue.Count;
            passengerQueue.Enqueue(passenger);
            controller.GoToEntryQueueSlot(slot, GetEntryQueueSlotPosition(slot));
        }
        else
        {
            controller.GotoEscapePoint(GenerateEscapePoint());
        }
    }

    void OnPassengerAtCityExit(SceneObject passenger) =>
        passenger.GetComponent<PassengerController>()?.GotoEscapePoint(GenerateEscapePoint());

    /// <summary>A random point of the city-gate area.</summary>
    public Vec3 GetCityEntryPoint() => RandomPointIn(isoGateLower, isoGateUpper);

    /// <summary>A random point of the escape area.</summary>
    public Vec3 GenerateEscapePoint() => RandomPointIn(isoEscapeLower, isoEscapeUpper);

    // Uniform in a rectangle of the isometric grid: a diamond on screen.
    Vec3 RandomPointIn(Vec2 lower, Vec2 upper)
    {
        IRandomSource random = world.random;
        var iso = new Vec2(random.Range(lower.x, upper.x), random.Range(lower.y, upper.y));
        Vec2 c = Utils.TransformIsometricToCartesian(iso);
        return new Vec3(c.x, c.y, 0f);
    }

    // ---- security check ------------------------------------------------------------------------

    /// <summary>
    /// A tap on a standing passenger, or the ready head with a manager: starts a check unless one
    /// runs. The check is for the head, so it starts only once the head stands at its slot; a head
    /// still walking up would leave the queue with its queue walk unfinished.
    /// </summary>
    void OnSelectPassengerStandingInQueue()
    {
        if (doingSecurityCheck || !HeadIsStanding()) return;
        StartSecurityCheck();
        GameManager.Instance.IncreaseTapCount();
    }

    void OnPassengerReadyForSecurityCheck()
    {
        if (lobbyData.HasManager()) OnSelectPassengerStandingInQueue();
    }

    bool HeadIsStanding()
    {
        if (passengerQueue.Count == 0) return false;
        PassengerController? head = passengerQueue.Peek().GetComponent<PassengerController>();
        return head != null && head.State == PassengerState.StandingInEntryQueue;
    }

    void StartSecurityCheck()
    {
        if (radialProgress == null) return;
        radialProgress.gameObject.SetActive(true);
        doingSecurityCheck = true;
    }

    void OnFinishSecurityCheck()
    {
        // A ring that fills without a check (shown by something else) lets nobody in.
        if (!doingSecurityCheck) return;
        if (lobbyData.HasManager() && managerController != null) managerController.State = ManagerState.Wave;
        SendPassengerToCity();
        doingSecurityCheck = false;
    }

    void SendPassengerToCity()
    {
        if (passengerQueue.Count == 0) return;
        SceneObject head = passengerQueue.Dequeue();
        head.GetComponent<PassengerController>()?.GotoCityGate(GetCityEntryPoint());
        foreach (SceneObject passenger in passengerQueue)
        {
            PassengerController? controller = passenger.GetComponent<PassengerController>();
            if (controller == null || controller.QueueSlot <= 0) continue;
            int slot = controller.QueueSlot - 1;
            controller.GoToEntryQueueSlot(slot, GetEntryQueueSlotPosition(slot));
        }
    }

    /// <summary>When a manager takes over: checks the standing head at once.</summary>
    void ApplyManagerForSecurityCheck()
    {
        if (!doingSecurityCheck && HeadIsStanding()) StartSecurityCheck();
    }

    void UpdateRingSpeed()
    {
        if (radialProgress != null) radialProgress.Speed = Utils.CalculateRadialProgressSpeed(lobbyData.GetSecurityCheckInterval());
    }
}
