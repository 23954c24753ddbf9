namespace Halvern.Meta;

/// <summary>A granted chest with its contents.</summary>
[Serializable]
public sealed class RewardChest
{
    public ulong id;
    public RewardItem[] items = Array.Empty<RewardItem>();
}
