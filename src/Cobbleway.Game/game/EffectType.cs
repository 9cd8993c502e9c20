namespace Halvex.Cobbleway;

/// <summary>
/// What a gift or manager effect does. The first four values double as indexes into the global
/// coefficients (income, cost, vehicle speed, fame).
/// </summary>
public enum EffectType
{
    IncomeBooster = 0,
    ReduceCost = 1,
    CarSpeedBooster = 2,
    FameBooster = 3,
    Money = 4,
    MoneyByCPS = 5,
    WalkSpeedBooster = 6,
}
