using Cobbleway.Engine;

namespace Halvex.Cobbleway;

// BoardingGate's manager: hiring one, its price, and what the manager panel reads.
public partial class BoardingGate
{
    // ---- manager -----------------------------------------------------------------------------

    /// <summary>Buys the gate manager; nothing when the gate has one or the player cannot pay.</summary>
    public void HireManager(int managerId) => ManagerHiring.Hire(this, gateData, managerController, managerId, ApplyManager);

    void ApplyManager()
    {
        managerController?.EnableManager();
        assignBoardingManagerEvent.Invoke(Id);
    }

    /// <summary>The gate manager's price with the cost coefficient, to cents.</summary>
    public double GetManagerCost()
    {
        double[] costs = managerCostMaster.GetCosts();
        if (costs.Length == 0)
        {
            Log.Error($"BoardingGate {Id} has no manager price");
            return double.PositiveInfinity;
        }
        return Math.Round(costs[0] * GameManager.Instance.GetCostCoefficient(), Configs.ROUND_DIGITS, MidpointRounding.ToEven);
    }

    public bool HasManager() => gateData.HasManager();
    public ManagerMaster GetManagerData() => gateData.GetManagerMaster();
    public int GetCurrentManagerId() => gateData.GetManagerId();
    public bool ActivateManagerEffect() => managerController != null && managerController.HandleEffectActivation();
    public UserManagerData? GetUserManagerData() => gateData.GetCurrentUserManagerData();
    public EffectState GetEffectState() => managerController != null ? managerController.GetEffectState() : EffectState.Locked;
    public string GetManagerAreaTag() => Configs.TagBoardingGate;
}
