using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// A vehicle of a station: parks at its slot, drives to a gate when sent, waits while passengers
/// board (each pays its fare as it gets in), drives its trip, stays away, comes back, rests and
/// parks again. Its numbers and route progress live in its <see cref="TransportData"/>.
/// </summary>
public class TransportController : MovingObject, IBoardingVehicle
{
    public const float HINT_DELAY = 10f;
    public const float HINT_PERIOD = 300f;

    public SceneObject?[] upPassengerObjects = Array.Empty<SceneObject?>();
    public SpriteRenderer?[] upClothesRenderers = Array.Empty<SpriteRenderer?>();
    public SceneObject?[] downPassengerObjects = Array.Empty<SceneObject?>();
    public SpriteRenderer?[] downClothesRenderers = Array.Empty<SpriteRenderer?>();
    public AudioSource? audioSource;
    public AudioClip? coinSfx;
    public Animator?[] flagAnimators = Array.Empty<Animator?>();
    public SceneObject? guideHandObject;
    public SpriteRenderer?[]? flagRenderers;

    public TransportState State { get => TransportState.NoData; protected set { } }

    public void Init(TransportHouse house, TransportData transportData, TransportSlot slot) { }
    public TransportData? GetTransportData() => null;
    public TransportHouse? GetTransportHouse() => null;
    public bool IsReadyForNewTrip() => false;
    public void GoPickupPassenger(int gateId) { }
    public bool IsReadyForBoarding() => false;
    public void ReserveSeat() { }
    public void GetPassengerOnBoard(PassengerObject passenger) { }
    public bool IsFullLoad() => false;
    public void StartNewTrip() { }
    public void SetIdleWithDirection(LookingDirection direction) { }
    public void GotoParkingSlot() { }
    public void FreePassengerObjects() { }
    public void TransferData(TransportController newTransportController) { }
    public override void HandleClick() { }
}
