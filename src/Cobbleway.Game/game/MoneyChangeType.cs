namespace Halvex.Cobbleway;

/// <summary>Why money changed; callers pass a positive change for earnings and a negative one for spending.</summary>
public enum MoneyChangeType
{
    Earning = 0,
    Spending = 1,
    Debug = 2,
}
