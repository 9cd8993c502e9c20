namespace Halvex.Cobbleway;

// BoardingGate's unlock and prestige: opening with its station, and the reset when the station is prestiged.
public partial class BoardingGate
{
    // ---- unlock and prestige -----------------------------------------------------------------

    /// <summary>A station was unlocked: its locked gates open with fresh records.</summary>
    public void OnUnlockBoardingGate(int[] gateIds)
    {
        if (gateIds == null || Array.IndexOf(gateIds, Id) < 0 || gateData.IsUnlocked()) return;
        gateData.ResetData();
        gateData.SetIsUnlocked(true);
        gateData.SaveData();
        if (gateData.HasManager()) ManagerHiring.HandOver(gateData, managerController);
        VisualizeGate();
    }

    /// <summary>
    /// The gate's station was prestiged: levels back to 1 with a fresh manager, the queue's
    /// passengers back to the pool, no vehicle; saved at once. Passengers walking towards the gate
    /// or into a vehicle are left alone.
    /// </summary>
    public void Prestige()
    {
        gateData.Prestige();
        // The step under way was for a passenger who is gone now.
        radialProgress?.gameObject.SetActive(false);
        while (passengerQueue.Count > 0)
        {
            PassengerObject p = passengerQueue.Dequeue();
            // A passenger taken mid-walk keeps its arrival handler; it must not fire on its next road.
            p.controller?.arrivedEvent.RemoveAllListeners();
            if (p.objectPool != null) p.ReturnToPool();
            else p.Sleep();
        }
        InitParams();
        InitGate();
        gateData.SaveData();
    }
}
