namespace Halvex.Cobbleway;

/// <summary>
/// What an upgrade popup shows for one parameter of a place. The owner's rows derive from this and
/// implement <see cref="IUpgradeData"/>; the owner refreshes these fields after every change.
/// </summary>
public class UpgradableParamData
{
    public UpgradableParamMaster paramMaster;
    /// <summary>Shown when the master's hasIntValue is set (queue sizes).</summary>
    public int intValue;
    /// <summary>Shown otherwise (fame, checking amount, boarding amount).</summary>
    public float floatValue;
    /// <summary>Next-level price before the cost coefficient.</summary>
    public double upgradeCost;
    public int level;
    public bool isMax;

    public UpgradableParamData() : this(new UpgradableParamMaster()) { }

    public UpgradableParamData(UpgradableParamMaster paramMaster) { this.paramMaster = paramMaster; }
}
