namespace Halvern.Meta;

/// <summary>The results of one "ItemsResult"; its payload is the bare array, read wrapped as <see cref="rewards"/>.</summary>
[Serializable]
public sealed class RewardsResult
{
    public RewardResult[] rewards = Array.Empty<RewardResult>();
}
