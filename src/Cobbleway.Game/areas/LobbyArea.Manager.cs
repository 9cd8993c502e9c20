/*
 * Passes hiring to ManagerHiring with ApplyManager as the callback, and answers the panel from
 * lobbyData for the record and from managerController for the effect.
 */
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

// LobbyArea's manager: hiring one, its price, and what the manager panel reads.
public partial class LobbyArea
{
    // ---- manager -------------------------------------------------------------------------------

    public void HireManager(int managerId) => ManagerHiring.Hire(this, lobbyData, managerController, managerId, ApplyManager);

    void ApplyManager()
    {
        managerController?.EnableManager();
        // A head that became ready while there was no manager was passed over, so its check must
        // be started here.
        ApplyManagerForSecurityCheck();
    }

    /// <summary>
    /// Uses the first cost only, so the list must not be empty.
    /// </summary>
    public double GetManagerCost() =>
        Math.Round(managerCostMaster.GetCosts()[0] * GameManager.Instance.GetCostCoefficient(), Configs.ROUND_DIGITS, MidpointRounding.ToEven);

    public ManagerMaster GetManagerData() => lobbyData.GetManagerMaster();
    public int GetCurrentManagerId() => lobbyData.GetManagerId();
    public bool ActivateManagerEffect() => managerController != null && managerController.HandleEffectActivation();
    public UserManagerData? GetUserManagerData() => lobbyData.GetCurrentUserManagerData();
    public EffectState GetEffectState() => managerController?.GetEffectState() ?? EffectState.Locked;
    public string GetManagerAreaTag() => tag;

    /// <summary>
    /// An unset point becomes the origin instead of throwing.
    /// </summary>
    static Vec3 Position(SceneObject? point) => point?.position ?? Vec3.zero;
}
