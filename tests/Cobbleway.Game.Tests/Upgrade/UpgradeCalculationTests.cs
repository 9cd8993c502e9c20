using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Upgrade;

/// <summary>An upgradable thing with a price per level, as the entrance, gates and vehicles are.</summary>
sealed class PricedLevels : IUpgradeData
{
    public int level;
    public int maxLevel;
    public Func<int, double> price = _ => 0;
    /// <summary>What the owner keeps ready for the next level; null means the price of the current level.</summary>
    public double? cachedNext;

    public int GetLevel() => level;
    public int GetMaxLevel() => maxLevel;
    public double CalculateUpgradeCost(int l) => price(l);
    public double GetOneLevelUpgradeCost() => cachedNext ?? price(level);

    /// <summary>Level 5 costs 10, and every level after it twice the one before.</summary>
    public static PricedLevels Doubling(int level, int maxLevel = 100) =>
        new() { level = level, maxLevel = maxLevel, price = l => 10 * Math.Pow(2, l - 5) };
}

public class UpgradeCalculationTests
{
    [Theory]
    // The x10 walk: 10 + 20 + 40 = 70 fits in 75; adding 80 would make 150.
    [InlineData(5, 75.0, 10, 1f, 8, 70.0)]
    // Exactly the money is affordable.
    [InlineData(5, 70.0, 10, 1f, 8, 70.0)]
    [InlineData(5, 69.99, 10, 1f, 7, 30.0)]
    [InlineData(5, 5.0, 10, 1f, 5, 0.0)]
    // x1 buys at most one level however rich the player is.
    [InlineData(5, 1e9, 1, 1f, 6, 10.0)]
    // Near the top the threshold, not the money, ends the walk.
    [InlineData(98, 1e300, 10, 1f, 100, 2.9710560942849126e29)]
    // As many as possible: from 5 with 10 + 20 + 40 + 80 + 160 = 310.
    [InlineData(5, 400.0, -1, 1f, 10, 310.0)]
    // A cost-reduction gift makes every price a tenth, so the same money buys more.
    [InlineData(5, 75.0, 10, 0.1f, 11, 63.0)]
    public void CalculateUpgrade_buys_levels_in_order_while_the_total_fits(
        int level, double money, int levelNum, float coefficient, int expectedLevel, double expectedTotal)
    {
        var d = PricedLevels.Doubling(level);
        UpgradeResult r = Utils.CalculateUpgrade(d, Utils.GetThresholdLevel(d, levelNum), money, coefficient);
        Assert.Equal(level, r.oldLevel);
        Assert.Equal(expectedLevel, r.level);
        Assert.Equal(expectedTotal, r.totalCost, expectedTotal * 1e-6);
    }

    [Fact]
    public void The_first_unaffordable_level_ends_the_purchase_even_if_later_ones_are_cheaper()
    {
        double[] prices = { 10, 100, 1, 1 };
        var d = new PricedLevels { level = 0, maxLevel = 4, price = l => prices[l] };
        UpgradeResult r = Utils.CalculateUpgrade(d, 4, 50, 1f);
        Assert.Equal((0, 1, 10.0), (r.oldLevel, r.level, r.totalCost));
    }

    [Fact]
    public void A_price_that_is_not_a_number_buys_nothing()
    {
        var d = new PricedLevels { level = 5, maxLevel = 100, price = _ => double.NaN };
        UpgradeResult r = Utils.CalculateUpgrade(d, 15, 1000, 1f);
        Assert.Equal((5, 5, 0.0), (r.oldLevel, r.level, r.totalCost));
    }

    [Theory]
    // Affordable: the popup shows what the purchase buys.
    [InlineData(5, 100, 75.0, 10, 1f, 8, 70.0)]
    // Nothing affordable: one level at the owner's next-level price; the button stays disabled since 10 > 5.
    [InlineData(5, 100, 5.0, 10, 1f, 6, 10.0)]
    [InlineData(5, 100, 0.0, 1, 0.5f, 6, 5.0)]
    // At the maximum: zero levels and no price.
    [InlineData(100, 100, 1e9, 10, 1f, 100, 0.0)]
    [InlineData(100, 100, 0.0, 1, 1f, 100, 0.0)]
    public void GetUpgradeCost_falls_back_to_one_level_only_when_nothing_is_affordable(
        int level, int maxLevel, double money, int levelNum, float coefficient, int expectedLevel, double expectedTotal)
    {
        var d = PricedLevels.Doubling(level, maxLevel);
        UpgradeResult r = Utils.GetUpgradeCost(d, levelNum, money, coefficient);
        Assert.Equal(level, r.oldLevel);
        Assert.Equal(expectedLevel, r.level);
        Assert.Equal(expectedTotal, r.totalCost, 1e-9);
    }

    [Fact]
    public void The_fallback_price_is_the_owners_next_level_price_times_the_coefficient()
    {
        var d = PricedLevels.Doubling(5);
        d.cachedNext = 12.5;
        UpgradeResult r = Utils.GetUpgradeCost(d, 10, 1, 2f);
        Assert.Equal((5, 6, 25.0), (r.oldLevel, r.level, r.totalCost));
    }

    [Fact]
    public void Free_levels_are_shown_as_bought_not_replaced_by_one_level()
    {
        // A total of 0 with levels bought must show the same levels a purchase would buy.
        var d = new PricedLevels { level = 5, maxLevel = 100, price = _ => 0 };
        UpgradeResult shown = Utils.GetUpgradeCost(d, 10, 0, 1f);
        UpgradeResult bought = Utils.CalculateUpgrade(d, Utils.GetThresholdLevel(d, 10), 0, 1f);
        Assert.Equal((5, 15, 0.0), (shown.oldLevel, shown.level, shown.totalCost));
        Assert.Equal(bought.level, shown.level);
    }

    [Theory]
    [InlineData(5, 100, -1, 100)]
    [InlineData(100, 100, -1, 100)]
    [InlineData(5, 100, 10, 15)]
    [InlineData(98, 100, 10, 100)]
    [InlineData(5, 100, 1, 6)]
    [InlineData(5, 100, 0, 5)]
    [InlineData(5, 100, int.MaxValue, 100)]
    public void GetThresholdLevel(int level, int maxLevel, int levelNum, int expected) =>
        Assert.Equal(expected, Utils.GetThresholdLevel(new PricedLevels { level = level, maxLevel = maxLevel }, levelNum));

    [Theory]
    [InlineData(20, 19, true)]
    [InlineData(14, 4, true)]
    [InlineData(13, 3, true)]
    [InlineData(12, 3, false)]
    [InlineData(13, 12, false)]
    [InlineData(10, 9, true)]
    [InlineData(int.MaxValue, int.MaxValue - 1, false)]
    public void ShouldLogUpgrade(int newLevel, int oldLevel, bool expected) =>
        Assert.Equal(expected, Utils.ShouldLogUpgrade(newLevel, oldLevel));

    [Theory]
    [InlineData(50, 0, 50)]
    [InlineData(50, 30, 30)]
    [InlineData(50, 70, 50)]
    [InlineData(50, -5, 50)]
    [InlineData(50, 50, 50)]
    public void GetLowerCost(double value, double sample, double expected) =>
        Assert.Equal(expected, Utils.GetLowerCost(value, sample));

    [Theory]
    [InlineData(RunningMode.Reset, true)]
    [InlineData(RunningMode.Development, false)]
    [InlineData(RunningMode.Production, false)]
    public void IsResetMode(RunningMode mode, bool expected) =>
        Assert.Equal(expected, Utils.IsResetMode(new GameSettings { runningMode = mode }));
}
