namespace Halvex.Cobbleway;

/// <summary>
/// A place that can hire a manager (the entrance, a gate, a station): what the manager popup reads
/// and calls. The popup counts a manager as hired when <see cref="GetCurrentManagerId"/> equals the
/// id of <see cref="GetManagerData"/>, and hires with that id.
/// </summary>
public interface IManagerHiring
{
    /// <summary>Buys the manager: nothing happens when the place has one already or the player cannot pay.</summary>
    void HireManager(int managerId);

    /// <summary>Which kind of place: "LobbyArea", "BoardingGate" or "TransportHouse".</summary>
    string GetManagerAreaTag();

    /// <summary>Hiring price with the cost coefficient, to cents.</summary>
    double GetManagerCost();

    /// <summary>Design of the place's manager.</summary>
    ManagerMaster GetManagerData();

    /// <summary>Saved manager id; 0 while the place has none.</summary>
    int GetCurrentManagerId();

    /// <summary>Switches the manager's boost on; false when it is not available now.</summary>
    bool ActivateManagerEffect();

    /// <summary>The manager's record; none while the place has no manager.</summary>
    UserManagerData? GetUserManagerData();

    EffectState GetEffectState();
}
