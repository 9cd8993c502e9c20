namespace Halvex.Cobbleway;

/// <summary>What the game manager needs of one boarding gate's runtime data.</summary>
public interface IBoardingGateData
{
    /// <summary>Loads the gate record and its manager record.</summary>
    void LoadData();
    /// <summary>Resets the gate record and its manager record (keys deleted, defaults in memory).</summary>
    void ResetData();
    int GetId();
    bool IsUnlocked();
    bool HasManager();
    /// <summary>Seconds one boarding step takes at the gate's level.</summary>
    float GetBoardingTime();
    /// <summary>The route a full vehicle leaves this gate by.</summary>
    TripRoute GetTripRoute();
    /// <summary>The way a vehicle faces while it boards here.</summary>
    LookingDirection GetTransportLookingDirection();
}
