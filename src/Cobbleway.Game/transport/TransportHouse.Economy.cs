/*
 * Keeps the station's income total in line with its vehicles and carries out its unlock and
 * prestige. Income travels as differences: UpdateStationCps hands the same offset to the game
 * manager and to houseData, so both move together. Unlock and prestige change houseData first,
 * then rebuild the scene through InitTransportHouse, and save after that. Money and cost events
 * only refresh the upgrade arrow and the price sign.
 */
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

// TransportHouse's money side: income per second, the unlock price, the upgrade arrow, prestige.
public partial class TransportHouse
{
    // ---- income per second ---------------------------------------------------------------------

    void OnReceivedUpdateCpsEvent() => RecalculateStationCps();

    /// <summary>Recomputes every vehicle's cps and reports the difference to the station's last total.</summary>
    public void RecalculateStationCps()
    {
        double sum = 0;
        List<TransportData> datas = houseData.GetTransportDatas();
        for (int i = 0; i < datas.Count; i++)
        {
            datas[i].CalculateCps();
            sum += datas[i].GetCps();
        }
        // With a stored total of 30 and vehicles now summing to 45, 15 is reported and 45 stored;
        // running again gives 0 and reports nothing.
        double diff = sum - houseData.GetHouseCPS();
        if (diff != 0) UpdateStationCps(diff);
    }

    /// <summary>
    /// Takes a change, not a total: a purchase passes the new vehicle's cps, an upgrade only what
    /// it added.
    /// </summary>
    void UpdateStationCps(double offset)
    {
        GameManager.Instance.HandleHouseCPSUpdated(offset);
        houseData.SetHouseCPS(houseData.GetHouseCPS() + offset);
    }

    // ---- unlock --------------------------------------------------------------------------------

    void OnReceiveUnlockEvent(int houseId)
    {
        // The event carries a station id, so the other stations drop it here, as does one that is
        // no longer locked.
        if (houseId != houseData.GetId() || !houseData.IsLocked()) return;
        if (GameManager.Instance.GetUserMoney() < houseData.GetUnlockCost()) return;
        // Runs before the event for id + 1, so its listeners find this station already paid for
        // and working.
        UnlockHouse();
        (activateTransportStationEvent ??= EventManager.GetEventObject<ActivateTransportStationEvent>()).Invoke(houseData.GetId() + 1);
    }

    void UnlockHouse()
    {
        GameManager gm = GameManager.Instance;
        gm.HandleUserMoneyChanged(MoneyChangeType.Spending, -houseData.GetUnlockCost());
        houseData.SetStationState(StationState.Working);
        // Needs the Working state set above, since it picks the building's look by state and would
        // draw the locked one again.
        InitTransportHouse();
        (unlockNewBoardingGateEvent ??= EventManager.GetEventObject<UnlockNewBoardingGateEvent>()).Invoke(houseData.GetBelongingBoardingGates());
        houseData.SaveData();
        gm.SaveData();
        Analytics.LogUnlockStation(houseData.GetId(), gm.GetPlayingTime());
        gm.IncreaseTapCount();
        Effects.TriggerAt(Configs.VfxHashUnlockStation, (effectContainer ?? gameObject).position);
        UnlockSfx.TriggerUnlockSfx();
    }

    void UpdateUnlockCost()
    {
        if (unlockCostCanvas == null) return;
        unlockCostCanvas.SetActive(true);
        double cost = houseData.GetUnlockCost();
        // Set even when there is no text to colour; money exactly equal to the cost is enough, as
        // in the unlock check.
        isEnoughMoneyToUnlock = cost <= GameManager.Instance.GetUserMoney();
        if (unlockCostText != null)
        {
            unlockCostText.text = NumberDisplay.Format(cost);
            unlockCostText.color = isEnoughMoneyToUnlock ? Configs.EnoughMoneyColor : Configs.NotEnoughMoneyColor;
        }
    }

    void ShowUnlockCost()
    {
        // UpdateUnlockCost switches the sign on, so a working station must be stopped here or its
        // price would reappear.
        if (!houseData.IsWorking() && unlockCostCanvas != null) UpdateUnlockCost();
    }

    // ---- money and arrows ----------------------------------------------------------------------

    void CheckUpgradeArrow()
    {
        GameManager gm = GameManager.Instance;
        // Until the tutorial is over the arrow and its flag stay as they are.
        if (!gm.IsFinishTutorial() || !houseData.IsWorking()) return;
        isEnoughMoneyToUpgrade = gm.GetUserMoney() >= houseData.GetMinUpgradeCost();
        upgradeArrow?.SetActive(isEnoughMoneyToUpgrade);
    }

    void OnUserMoneyChangedEvent()
    {
        CheckUpgradeArrow();
        ShowUnlockCost();
    }

    void OnCostCoefficientChanged()
    {
        CheckUpgradeArrow();
        ShowUnlockCost();
    }

    /// <summary>
    /// The money is compared when the delay ends, not when the tutorial does.
    /// </summary>
    void FinishTutorialHandle() => Invoke(CheckUpgradeArrow, UPGRADE_ARROW_DELAY);

    // ---- prestige ------------------------------------------------------------------------------

    /// <summary>Resets the station to its free first vehicle for a higher income multiplier.</summary>
    public void HandlePrestige(double prestigeMultiplier)
    {
        if (!houseData.CanDoPrestige()) return;
        // The gates and requests let go of the vehicles while they still exist.
        (prestigeHouseEvent ??= EventManager.GetEventObject<PrestigeHouseEvent>()).Invoke(houseData.GetBelongingBoardingGates());
        houseData.Prestige(prestigeMultiplier);
        // Must come before InitTransportHouse: AddAllTransports keeps vehicles still in the list
        // along with their old data, and InitParams only clears the list without destroying
        // objects.
        FreeAllTransports();
        InitParams();
        InitTransportHouse();
        PrestigePopup.Hide();
        houseData.SaveData();
        GameManager gm = GameManager.Instance;
        gm.SaveData();
        ITransportHouseAnalytics a = Analytics;
        a.LogPrestige(houseData.GetId(), houseData.GetPrestigeLevel(), gm.GetPlayingTime());
        a.SetUPStationPrestigeLevel(houseData.GetId(), houseData.GetPrestigeLevel());
        gm.IncreaseTapCount();
    }

    void FreeAllTransports()
    {
        // Goes from the end so that RemoveAt never shifts an element still to be visited.
        for (int i = transports.Count - 1; i >= 0; i--)
        {
            SceneObject o = transports[i];
            // Passengers are released while the vehicle's controller still exists.
            o.GetComponent<TransportController>()?.FreePassengerObjects();
            transports.RemoveAt(i);
            Destroy(o);
        }
    }
}
