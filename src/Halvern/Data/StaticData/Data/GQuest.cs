namespace Halvern.StaticData.Data;

/// <summary>A quest: what it counts, how far, and its rewards.</summary>
public sealed class GQuest : EntityComponent
{
    public string description = string.Empty;
    public int actionCount;
    public ulong action;
    public float duration;
    public ulong next;
    public List<GQuestReward> rewards = new();
}
