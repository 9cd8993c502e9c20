namespace Halvex.Cobbleway;

/// <summary>The analytics a station reports: vehicles bought and upgraded, unlocks and prestiges.</summary>
public interface ITransportHouseAnalytics
{
    void LogUnlockCar(int houseId, int transportId, int prestigeLevel, float playingTime);
    void SetUPStationCarNum(int houseId, int carNum);
    void LogUpgradeTransport(int houseId, int transportId, int level, int prestigeLevel, float playingTime);
    void LogUnlockStation(int houseId, float playingTime);
    void LogPrestige(int houseId, int prestigeLevel, float playingTime);
    void SetUPStationPrestigeLevel(int houseId, int prestigeLevel);
}
