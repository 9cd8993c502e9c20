namespace Halvex.Cobbleway;

/// <summary>How a gift is taken: free from its popup, or after a rewarded video.</summary>
public enum CostType
{
    Free = 0,
    RewardedAd = 1,
}
