using Cobbleway.Engine;

namespace Halvex.Cobbleway;

// The upgrade arithmetic: the one place where levels are priced and bought.
public static partial class Utils
{
    /// <summary>
    /// The highest level a purchase of levelNum levels may reach: the maximum when levelNum is
    /// negative (as many as possible), else the current level plus levelNum, never past the maximum.
    /// </summary>
    public static int GetThresholdLevel(IUpgradeData d, int levelNum)
    {
        int max = d.GetMaxLevel();
        if (levelNum < 0) return max;
        // Widened so a huge request cannot wrap around below the current level.
        return (int)Math.Min(max, (long)d.GetLevel() + levelNum);
    }

    /// <summary>What the player can buy now, with the player's money and the current cost coefficient.</summary>
    public static UpgradeResult CalculateUpgrade(IUpgradeData d, int thresholdLevel)
    {
        GameManager gm = GameManager.Instance;
        return CalculateUpgrade(d, thresholdLevel, gm.GetUserMoney(), gm.GetCostCoefficient());
    }

    /// <summary>
    /// Buys levels in order while the running total stays within money; the first unaffordable
    /// level ends the purchase even if later ones would be cheaper.
    /// </summary>
    public static UpgradeResult CalculateUpgrade(IUpgradeData d, int thresholdLevel, double money, float costCoefficient)
    {
        int oldLevel = d.GetLevel();
        int level = oldLevel;
        double coefficient = costCoefficient;
        double total = 0;
        while (level < thresholdLevel)
        {
            double next = total + d.CalculateUpgradeCost(level) * coefficient;
            // Written so that a price that is not a number stops the purchase instead of buying with it.
            if (!(next <= money)) break;
            level++;
            total = next;
        }
        return new UpgradeResult(oldLevel, level, total);
    }

    /// <summary>What an upgrade popup shows for levelNum levels, with the player's money and the current cost coefficient.</summary>
    public static UpgradeResult GetUpgradeCost(IUpgradeData d, int levelNum)
    {
        GameManager gm = GameManager.Instance;
        return GetUpgradeCost(d, levelNum, gm.GetUserMoney(), gm.GetCostCoefficient());
    }

    /// <summary>
    /// Like <see cref="CalculateUpgrade(IUpgradeData, int, double, float)"/>, but when not even one
    /// level is affordable it offers one level at its price, so the popup can show what is missing.
    /// At the maximum level the result is (level, level, 0).
    /// </summary>
    public static UpgradeResult GetUpgradeCost(IUpgradeData d, int levelNum, double money, float costCoefficient)
    {
        UpgradeResult r = CalculateUpgrade(d, GetThresholdLevel(d, levelNum), money, costCoefficient);
        // Only when nothing was bought: free levels (a total of 0 with levels bought) stay as they are,
        // so the popup shows what a purchase would really buy.
        if (r.level <= r.oldLevel && d.GetLevel() < d.GetMaxLevel())
        {
            r.level = r.oldLevel + 1;
            r.totalCost = d.GetOneLevelUpgradeCost() * (double)costCoefficient;
        }
        return r;
    }

    /// <summary>Purchases of ten levels or more, and purchases reaching a multiple of ten, are reported to analytics.</summary>
    public static bool ShouldLogUpgrade(int newLevel, int oldLevel) =>
        newLevel >= (long)oldLevel + 10 || newLevel % 10 == 0;

    /// <summary>sample when it is a real price (above 0) below value, else value: picks the cheapest upgrade of a place.</summary>
    public static double GetLowerCost(double value, double sample) =>
        sample > 0 && sample < value ? sample : value;

    /// <summary>Reset mode: every start is a fresh game that never saves.</summary>
    public static bool IsResetMode(GameSettings s) => s.runningMode == RunningMode.Reset;

    /// <summary>Sets the route's distance to the sum of the distances between its consecutive points (0 for fewer than two).</summary>
    public static void UpdateRouteDistance(Route r)
    {
        float sum = 0f;
        var points = r.route;
        if (points != null)
            for (int i = 1; i < points.Length; i++)
                sum += Vec3.Distance(points[i - 1], points[i]);
        r.distance = sum;
    }
}
