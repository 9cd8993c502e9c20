namespace Halvex.Cobbleway;

/// <summary>What the game manager needs of one transport station's runtime data.</summary>
public interface ITransportStationData
{
    /// <summary>Loads the station record and its manager record.</summary>
    void LoadData();
    /// <summary>Resets the station record, its manager record and its vehicle records.</summary>
    void ResetData();
    /// <summary>Saves the station record only.</summary>
    void SaveHouseData();
    int GetId();
    StationState GetStationState();
    /// <summary>Sets the state in memory; <see cref="SaveHouseData"/> stores it.</summary>
    void SetStationState(StationState state);
    bool HasManager();
    /// <summary>The station's income per second as last added to the player's.</summary>
    double GetHouseCPS();
}
