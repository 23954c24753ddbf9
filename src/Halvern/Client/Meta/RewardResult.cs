namespace Halvern.Meta;

/// <summary>What one opening or purchase granted.</summary>
[Serializable]
public sealed class RewardResult
{
    public ulong id;
    public RewardItem[] items = Array.Empty<RewardItem>();
    public RewardChest[] chests = Array.Empty<RewardChest>();
}
