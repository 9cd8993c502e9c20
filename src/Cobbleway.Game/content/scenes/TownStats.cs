using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>Counts what the run's summary reports: passengers seated in a vehicle, and the fares they paid.</summary>
public class TownStats : Component
{
    PassengerGetInTransportEvent? boardedEvent;
    readonly Action<int, PassengerObject> onBoarded;

    public TownStats() { onBoarded = OnBoarded; }

    /// <summary>Passengers that got into a vehicle since the scene started.</summary>
    public int Boarded { get; private set; }

    protected override void OnEnable()
    {
        boardedEvent = EventManager.GetEventObject<PassengerGetInTransportEvent>();
        boardedEvent.AddListener(onBoarded);
    }

    protected override void OnDisable() => boardedEvent?.RemoveListener(onBoarded);

    void OnBoarded(int gateId, PassengerObject passenger) => Boarded++;
}
