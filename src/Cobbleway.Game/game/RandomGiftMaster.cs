using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>The gifts the random gift draws from, in order; each design's chance is its weight over the total.</summary>
public sealed class RandomGiftMaster : IDesignChecked
{
    [DataMinLength(1)] public EffectMaster[] rewardMasters = Array.Empty<EffectMaster>();
    /// <summary>Where the gift stands in the town while it is offered.</summary>
    [DataOptional] public Vec3 giftPosition;

    /// <summary>The kinds a gift can be: a boost of one global coefficient, or coins worth some seconds of income.</summary>
    public static bool IsGiftType(EffectType type) =>
        type is EffectType.IncomeBooster or EffectType.ReduceCost or EffectType.CarSpeedBooster or EffectType.FameBooster or EffectType.MoneyByCPS;

    public void CheckDesign(DesignCheck check)
    {
        long total = 0;
        for (int i = 0; i < rewardMasters.Length; i++)
        {
            EffectMaster m = rewardMasters[i];
            if (!IsGiftType(m.EffectType))
                check.Fail($"rewardMasters[{i}]", $"names effect {m.Id} of type {m.EffectType}, which is no gift (IncomeBooster, ReduceCost, CarSpeedBooster, FameBooster or MoneyByCPS)");
            if (m.EffectType != EffectType.MoneyByCPS && m.EffectTime <= 0)
                check.Fail($"rewardMasters[{i}]", $"names boost {m.Id} with an effectTime of {m.EffectTime}; a boost needs a time above 0");
            for (int j = 0; j < i; j++)
                if (rewardMasters[j].Id == m.Id) check.Fail($"rewardMasters[{i}]", $"names effect {m.Id} twice");
            total += m.Weight;
        }
        if (total <= 0) check.Fail(nameof(rewardMasters), "has no gift with a weight above 0, so none can be drawn");
        if (total > int.MaxValue) check.Fail(nameof(rewardMasters), $"weighs {total} in all, more than a draw can hold");
    }
}
