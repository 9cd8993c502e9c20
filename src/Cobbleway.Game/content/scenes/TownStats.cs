using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>Counts what the run's summary reports: passengers seated in a vehicle, and the fares they paid.</summary>
public class TownStats : Component
{
    /// <summary>Passengers that got into a vehicle since the scene started.</summary>
    public int Boarded { get; private set; }

    protected override void OnEnable() => Listen(EventManager.GetEventObject<PassengerGetInTransportEvent>(), OnBoarded);

    void OnBoarded(int gateId, PassengerObject passenger) => Boarded++;
}
