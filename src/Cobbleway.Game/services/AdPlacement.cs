namespace Halvex.Ads;

/// <summary>A granted reward as the video SDK reported it; the arguments of the reward notifications.</summary>
public class AdPlacement : EventArgs
{
    private readonly string rewardName;
    private readonly int rewardAmount;
    private readonly string placementName;

    public AdPlacement(string placementName, string rewardName, int rewardAmount)
    {
        this.placementName = placementName ?? "";
        this.rewardName = rewardName ?? "";
        this.rewardAmount = rewardAmount;
    }

    public string GetRewardName() => rewardName;
    public int GetRewardAmount() => rewardAmount;
    public string GetPlacementName() => placementName;

    public override string ToString() => $"{placementName} ({rewardName} x{rewardAmount})";
}
