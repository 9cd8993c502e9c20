namespace Halvex.Cobbleway;

/// <summary>One upgradable parameter of a place, with its level rows.</summary>
public class UpgradableParamData
{
}
