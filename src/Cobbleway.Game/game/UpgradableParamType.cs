namespace Halvex.Cobbleway;

/// <summary>Which parameter an upgrade row levels up.</summary>
public enum UpgradableParamType
{
    Fame = 0,
    SecurityCheck = 1,
    QueueSize = 2,
    Boarding = 3,
}
