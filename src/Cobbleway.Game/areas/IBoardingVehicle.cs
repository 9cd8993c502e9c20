namespace Halvex.Cobbleway;

/// <summary>What a gate asks of the vehicle standing at it while passengers board.</summary>
public interface IBoardingVehicle
{
    /// <summary>The vehicle stands at the gate for boarding and has a seat nobody was promised yet.</summary>
    bool IsReadyForBoarding();

    /// <summary>Promises one seat to the passenger the gate sends in.</summary>
    void ReserveSeat();
}
