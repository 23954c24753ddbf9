namespace Halvern;

/// <summary>The quests of a list's linear cycle that are active now.</summary>
[Serializable]
public sealed class LinearQuestCycle
{
    public QuestData[] quests = Array.Empty<QuestData>();
}
