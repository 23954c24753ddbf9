namespace Halvern.Offline.State;

/// <summary>A quest list of the player: its quests, and when its next quest arrives (0: none due).</summary>
public sealed class QuestListState
{
    public ulong Id { get; set; }

    public List<QuestState> Conditional { get; set; } = new();

    public List<QuestState> Linear { get; set; } = new();

    public double NextSeconds { get; set; }

    /// <summary>The star road's position: the index of the current step in the list's chain.</summary>
    public int ChainIndex { get; set; }
}
