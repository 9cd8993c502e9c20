namespace Halvex.Cobbleway;

/// <summary>The random gift's record: the gift that is running, if any.</summary>
public class RewardPersistentData : PersistentDataBase
{
    public const string KEY_PREFIX = "randomGift";

    public RewardItem? rewardItem;

    public RewardPersistentData(bool isResetMode)
    {
        SetIsResetMode(isResetMode);
        SetKey(KEY_PREFIX);
    }

    protected override void Repair()
    {
        if (rewardItem == null) return;
        rewardItem.rewardId = SavedValues.Clamp(key, "rewardItem.rewardId", rewardItem.rewardId, 0, int.MaxValue);
        rewardItem.finishTime = SavedValues.NotNegative(key, "rewardItem.finishTime", rewardItem.finishTime);
        rewardItem.vanishTime = SavedValues.NotNegative(key, "rewardItem.vanishTime", rewardItem.vanishTime);
    }

    public override void Reset()
    {
        base.Reset();
        rewardItem = null;
    }

    /// <summary>No gift is written as an item of zeros, which reads back as one that has finished.</summary>
    protected override string ToStoredText()
    {
        if (rewardItem != null) return base.ToStoredText();
        rewardItem = new RewardItem();
        try { return base.ToStoredText(); }
        finally { rewardItem = null; }
    }
}

/// <summary>One offered or running gift.</summary>
public class RewardItem
{
    /// <summary>Id of the gift's design.</summary>
    public int rewardId;
    /// <summary>When the gift's effect ends, on the game clock.</summary>
    public double finishTime;
    /// <summary>When an offered gift disappears, on the game clock.</summary>
    public double vanishTime;

    /// <summary>The gift's design; not saved, found again by <see cref="rewardId"/> after loading.</summary>
    public EffectMaster? rewardMaster { get; set; }
}
