using Cobbleway.Game.Tests.GameManagerTests;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Upgrade;

public class UpgradeInSceneTests
{
    [Fact]
    public void A_purchase_reads_the_players_money_and_the_cost_coefficient_from_the_game_manager()
    {
        var scene = new GameScene().Start();
        // A new game starts with some money; bring it to 7.5.
        scene.gm.HandleUserMoneyChanged(MoneyChangeType.Debug, 7.5 - scene.gm.GetUserMoney());
        Assert.Equal(7.5, scene.gm.GetUserMoney());
        var d = PricedLevels.Doubling(5);

        // Full prices: 10 is more than 7.5, so the popup offers one level it cannot buy.
        UpgradeResult shown = Utils.GetUpgradeCost(d, 10);
        Assert.Equal((5, 6, 10.0), (shown.oldLevel, shown.level, shown.totalCost));
        Assert.True(shown.totalCost > scene.gm.GetUserMoney());
        Assert.Equal(5, Utils.CalculateUpgrade(d, Utils.GetThresholdLevel(d, 10)).level);

        // A cost-reduction gift: prices 1, 2, 4, 8 … so three levels fit.
        scene.coefficients.coefficients[(int)EffectType.ReduceCost] = 0.1f;
        UpgradeResult r = Utils.CalculateUpgrade(d, Utils.GetThresholdLevel(d, 10));
        Assert.Equal((5, 8), (r.oldLevel, r.level));
        Assert.Equal(7.0, r.totalCost, 1e-6);
        scene.gm.HandleUserMoneyChanged(MoneyChangeType.Spending, -r.totalCost);
        Assert.Equal(0.5, scene.gm.GetUserMoney(), 1e-6);
    }
}
