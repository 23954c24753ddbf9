namespace Halvern.Offline.State;

/// <summary>One active quest.</summary>
public sealed class QuestState
{
    public string Guid { get; set; } = string.Empty;

    public ulong Id { get; set; }

    public int Progress { get; set; }

    public ulong RewardId { get; set; }

    public int RewardCount { get; set; }

    /// <summary>When the quest arrived, in seconds since 1970.</summary>
    public double Time { get; set; }
}
