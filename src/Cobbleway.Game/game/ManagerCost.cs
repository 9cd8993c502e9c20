namespace Halvex.Cobbleway;

/// <summary>Price list of a kind of place's manager; the first entry is the hiring price before the cost coefficient.</summary>
public sealed class ManagerCost
{
    [DataMinLength(1), DataMin(0)] double[] costs = [];

    public ManagerCost() { }

    public ManagerCost(params double[] costs) { this.costs = costs; }

    public double[] GetCosts() => costs;
}
