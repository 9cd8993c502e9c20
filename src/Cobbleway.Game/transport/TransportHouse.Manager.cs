/*
 * Hires and prices the station's manager and answers the manager panel from houseData and
 * managerController. ManagerHiring receives ApplyManager as a callback, which enables the figure
 * and offers the parked vehicles.
 */
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

// TransportHouse's manager: hiring one, its price, and what the manager panel reads.
public partial class TransportHouse
{
    // ---- manager -------------------------------------------------------------------------------

    public void HireManager(int managerId) => ManagerHiring.Hire(this, houseData, managerController, managerId, ApplyManager);

    public double GetManagerCost()
    {
        double[] costs = managerCostMaster?.GetCosts() ?? Array.Empty<double>();
        if (costs.Length == 0)
        {
            Log.Error($"TransportHouse - station {houseData.GetId()} has no manager price");
            // No finite amount of money reaches this price.
            return double.PositiveInfinity;
        }
        // A tie goes to the even neighbour: rounded to whole numbers, 2.5 gives 2 and 3.5 gives 4.
        return Math.Round(costs[0] * GameManager.Instance.GetCostCoefficient(), Configs.ROUND_DIGITS, MidpointRounding.ToEven);
    }

    public ManagerMaster GetManagerData() => houseData.GetManagerMaster();
    public int GetCurrentManagerId() => houseData.GetManagerId();
    public bool ActivateManagerEffect() => managerController != null && managerController.HandleEffectActivation();
    public UserManagerData? GetUserManagerData() => houseData.GetCurrentUserManagerData();
    /// <summary>
    /// Without a controller the effect reads as Locked.
    /// </summary>
    public EffectState GetEffectState() => managerController?.GetEffectState() ?? EffectState.Locked;
    public string GetManagerAreaTag() => tag;
}
