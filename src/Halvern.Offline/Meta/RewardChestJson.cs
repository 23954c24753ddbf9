namespace Halvern.Offline.Meta;

/// <summary>One granted chest of a reward result, with its contents.</summary>
public sealed class RewardChestJson
{
    public ulong id { get; set; }

    public List<RewardItemJson> items { get; set; } = new();
}
