using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>The manager side of a place's data (the entrance's, a gate's, a station's): its saved manager id and record.</summary>
public interface IManagerPlaceData
{
    bool HasManager();
    /// <summary>Stores the id with a fresh manager record.</summary>
    void SetManagerId(int managerId);
    UserManagerData? GetCurrentUserManagerData();
    ManagerMaster GetManagerMaster();
    /// <summary>Saves the place's record and its manager record.</summary>
    void SaveData();
}

/// <summary>
/// The one way a manager is hired and brought back, the same at the entrance, the gates and the
/// stations; each place passes its own step that puts the manager to work (a security check, a
/// boarding, announcing the parked vehicles). The manager popup reaches it through
/// <see cref="IManagerHiring.HireManager"/>.
/// </summary>
public static class ManagerHiring
{
    /// <summary>
    /// Pays, stores the manager with a fresh record, hands the record and the boost to the figure,
    /// puts the manager to work and saves. Nothing happens — false — when the place has a manager
    /// already, the id is not a manager's, or the player cannot pay.
    /// </summary>
    public static bool Hire(IManagerHiring place, IManagerPlaceData data, ManagerController? figure, int managerId, Action applyManager)
    {
        if (data.HasManager()) return false;
        if (managerId <= 0)
        {
            Log.Error($"{place.GetManagerAreaTag()} - cannot hire manager id {managerId}");
            return false;
        }
        GameManager gm = GameManager.Instance;
        double cost = place.GetManagerCost();
        if (!(cost <= gm.GetUserMoney())) return false;
        gm.HandleUserMoneyChanged(MoneyChangeType.Spending, -cost);
        data.SetManagerId(managerId);
        UserManagerData? record = data.GetCurrentUserManagerData();
        if (record != null)
        {
            record.isUnlocked = true;
            record.isActive = true;
        }
        HandOver(data, figure);
        applyManager();
        data.SaveData();
        return true;
    }

    /// <summary>
    /// When the place loads: a place with a manager puts it to work, hands over the record and the
    /// boost and lets the figure work out the boost's state from the saved time; one without shows the ad board.
    /// </summary>
    public static void Restore(IManagerPlaceData data, ManagerController? figure, Action applyManager)
    {
        if (data.HasManager())
        {
            applyManager();
            HandOver(data, figure);
            figure?.SetEffectState();
        }
        else
        {
            figure?.DisableManager();
        }
    }

    /// <summary>The figure holds the very record the place's data saves and reads for the boost.</summary>
    public static void HandOver(IManagerPlaceData data, ManagerController? figure)
    {
        if (figure == null) return;
        figure.UserManagerData = data.GetCurrentUserManagerData();
        EffectMaster[] effects = data.GetManagerMaster().GetEffects();
        figure.EffectData = effects.Length > 0 ? effects[0] : null;
    }
}
