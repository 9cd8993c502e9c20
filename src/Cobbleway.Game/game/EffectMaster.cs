namespace Halvex.Cobbleway;

/// <summary>
/// Design of one gift kind or manager effect. Read-only to the game; the loader fills the fields,
/// code and tests may build one with the init setters.
/// </summary>
[DataOptional]
public sealed class EffectMaster : IDesignChecked
{
    int id;
    EffectType effectType = EffectType.Money;
    [DataMin(0)] float value;
    [DataMin(0)] int effectTime;
    [DataMin(0)] int weight = 100;
    string effectDesc = "";
    [DataMin(0)] int waitTime;
    CostType costType = CostType.Free;
    [DataMin(0)] float bonusMultiplier = 1f;

    /// <summary>Identifies the effect; a running gift is saved by it.</summary>
    public int Id { get => id; init => id = value; }

    public EffectType EffectType { get => effectType; init => effectType = value; }

    /// <summary>The coefficient while the effect runs, or the seconds of income paid by a coin gift.</summary>
    public float Value { get => value; init => this.value = value; }

    /// <summary>Seconds the effect runs.</summary>
    public int EffectTime { get => effectTime; init => effectTime = value; }

    /// <summary>Relative chance in the random gift draw.</summary>
    public int Weight { get => weight; init => weight = value; }

    public string EffectDesc { get => effectDesc; init => effectDesc = value; }

    /// <summary>Manager effects: seconds of recovery after the effect ends.</summary>
    public int WaitTime { get => waitTime; init => waitTime = value; }

    public CostType CostType { get => costType; init => costType = value; }

    /// <summary>Coin gifts: payout multiplier when the player watched the video.</summary>
    public float BonusMultiplier { get => bonusMultiplier; init => bonusMultiplier = value; }

    public void CheckDesign(DesignCheck check)
    {
        // A multiplier, a price factor or minutes of income: at 0 a boost wipes out what it boosts
        // (income, prices, speed, fame) or a gift pays nothing. Plain money gifts take no value.
        if (value == 0f && effectType != EffectType.Money)
            check.Fail(nameof(value), $"is 0, which makes this {effectType} effect wipe out what it boosts");
    }
}
