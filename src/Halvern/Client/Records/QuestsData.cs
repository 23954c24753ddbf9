namespace Halvern;

/// <summary>The quest lists of the player document; the document is the bare array, read wrapped as <see cref="questLists"/>.</summary>
[Serializable]
public sealed class QuestsData
{
    public QuestList[] questLists = Array.Empty<QuestList>();
}
