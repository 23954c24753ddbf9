namespace Halvern.Offline.Meta;

/// <summary>One reward result as the client reads it: what was opened or bought, the items and the chests granted.</summary>
public sealed class RewardResultJson
{
    public ulong id { get; set; }

    public List<RewardItemJson> items { get; set; } = new();

    public List<RewardChestJson> chests { get; set; } = new();
}
