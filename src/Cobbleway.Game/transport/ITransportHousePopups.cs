namespace Halvex.Cobbleway;

// The station popups as a station opens and closes them.

/// <summary>The station popup: its vehicles with their upgrades, and the vehicle for sale.</summary>
public interface ITransportUpgradePopup
{
    /// <summary>Fills the popup with the station's bought vehicles.</summary>
    void InitTransportData(TransportStationData houseData);
    /// <summary>Adds the row of the vehicle for sale.</summary>
    void AddTransportItem(TransportData transportData);
    void Show();
    /// <summary>Closes the popup.</summary>
    void OnExitButtonClicked();
}

/// <summary>The prestige popup of a station.</summary>
public interface IPrestigePopup
{
    void Show(TransportHouse house);
    void Hide();
}

/// <summary>The popup that offers a locked station for its unlock price.</summary>
public interface ILockedHouseInfoPopup
{
    void ShowPopup(int houseId, string houseName, double unlockCost);
}

/// <summary>The popup of a station that is not built yet.</summary>
public interface IStationOpenSoonPopup
{
    void ShowPopup(TransportStationData houseData);
}
