using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// One transport station in the scene: its building in the look of the station's state, one
/// vehicle per bought vehicle, and everything the player does with it (purchase, upgrade,
/// unlock, prestige, hiring its manager).
/// </summary>
public class TransportHouse : Component, IManagerHiring, ITransportHouseManagerSpot
{
    public Template? transport1SeatTemplate;
    public Template? transportManySeatsTemplate;
    public TransportSlot[] transportSlots = Array.Empty<TransportSlot>();
    public BoardingGateRoute[] boardingGateRoutes = Array.Empty<BoardingGateRoute>();
    public ComeBackRoute[] comeBackRoutes = Array.Empty<ComeBackRoute>();

    /// <summary>The station's vehicle objects; vehicle id k is element k - 1.</summary>
    public readonly List<SceneObject> transports = new();

    public int GetHouseId() => 0;
    public void InitTransportHouse() { }
    public void HandleOnHouseClicked() { }
    public SceneObject AddTransport(TransportData data) => throw new NotImplementedException();
    public bool CanServeTransportRequest(TransportRequest request) => false;
    public TransportController? GetAvailableTransport() => null;
    public void HandleTransportAtParking() { }
    public void HandleUserSelectTransport(TransportController transport) { }
    public void HandleTransportGoesToBoardingGate() { }
    public BoardingGateRoute GetBoardingGateRoute(int transportId, int gateId) => throw new NotImplementedException();
    public ComeBackRoute GetComeBackRoute(int transportId) => throw new NotImplementedException();
    public void HandleOnTransportHouseManagerTouched() { }
    public void OnCanceledPrestigePopup() { }
    public void HandlePrestige(double prestigeMultiplier) { }

    public void HireManager(int managerId) { }
    public double GetManagerCost() => 0;
    public ManagerMaster GetManagerData() => throw new NotImplementedException();
    public int GetCurrentManagerId() => 0;
    public bool ActivateManagerEffect() => false;
    public UserManagerData? GetUserManagerData() => null;
    public EffectState GetEffectState() => EffectState.Locked;
    public string GetManagerAreaTag() => tag;
}
