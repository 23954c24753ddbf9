namespace Halvern.StaticData.Data;

/// <summary>A quest list: how many quests run at a time and the ordered chain of a linear list.</summary>
public sealed class GQuestList : EntityComponent
{
    /// <summary>The list's own version field; a present record is valid whatever it holds.</summary>
    public new int fileVersion;

    public int activeQuests;

    public List<QuestEntry> linearQuests = new();

    public override bool IsValid() => fileVersion >= 0;
}
