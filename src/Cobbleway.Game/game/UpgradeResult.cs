namespace Halvex.Cobbleway;

/// <summary>What an upgrade purchase buys: from which level to which, and for how much.</summary>
public struct UpgradeResult
{
    /// <summary>Level before the purchase.</summary>
    public int oldLevel;
    /// <summary>Level after the purchase.</summary>
    public int level;
    /// <summary>Price of the levels from oldLevel to level, cost coefficient included.</summary>
    public double totalCost;

    public UpgradeResult(int oldLevel, int level, double totalCost)
    {
        this.oldLevel = oldLevel;
        this.level = level;
        this.totalCost = totalCost;
    }

    public override readonly string ToString() => $"({oldLevel}, {level}, {totalCost})";
}
