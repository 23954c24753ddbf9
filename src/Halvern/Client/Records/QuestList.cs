namespace Halvern;

/// <summary>One quest list: its conditional quests, its linear cycle and when its next quest arrives.</summary>
[Serializable]
public sealed class QuestList
{
    public ulong id;
    public QuestData[] conditional = Array.Empty<QuestData>();
    public LinearQuestCycle linear = new();
    public TimeData next = new();
}
