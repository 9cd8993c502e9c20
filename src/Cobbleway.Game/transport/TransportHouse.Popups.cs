namespace Halvex.Cobbleway;

// TransportHouse's taps: the popup that fits the station's state and the vehicle it offers.
public partial class TransportHouse
{
    // ---- taps and popups -----------------------------------------------------------------------

    /// <summary>Opens the popup that fits the station's state, once the tutorial is over.</summary>
    public void HandleOnHouseClicked()
    {
        if (!GameManager.Instance.IsFinishTutorial()) return;
        if (houseData.IsWorking())
        {
            ITransportUpgradePopup popup = UpgradePopup;
            popup.InitTransportData(houseData);
            TransportData? next = GetNextTransportData();
            if (next != null) popup.AddTransportItem(next);
            popup.Show();
        }
        else if (transportSlots != null && transportSlots.Length > 0)
        {
            LockedHouseInfoPopup.ShowPopup(houseData.GetId(), houseData.GetStationName(), houseData.GetUnlockCost());
        }
        else
        {
            OpenSoonPopup.ShowPopup(houseData);
        }
    }

    /// <summary>The vehicle offered for sale, at level 1; none when the station is full.</summary>
    public TransportData? GetNextTransportData()
    {
        if (!CanAddTransport() || transports.Count >= houseData.GetMaxTransportNum()) return null;
        int id = GenerateTransportId();
        var data = new TransportData
        {
            id = id,
            houseId = houseData.GetId(),
            isLocked = true,
            comeBackRoute = GetComeBackRoute(id),
            HouseData = houseData,
            flagColor = houseData.GetFlagColor(id),
            isUnlockable = houseData.IsTransportUnlockable(id),
        };
        data.SetLevel(Configs.TRANSPORT_START_LEVEL);
        data.ResetData();
        return data;
    }

    public void HandleOnTransportHouseManagerTouched() => ManagerAssignPopup.ShowPopup(this);

    void OnOpenPrestigePopup(int houseId)
    {
        if (houseId != houseData.GetId()) return;
        PrestigePopup.Show(this);
        UpgradePopup.OnExitButtonClicked();
    }

    public void OnCanceledPrestigePopup()
    {
        HandleOnHouseClicked();
        PrestigePopup.Hide();
    }
}
