namespace Halvern.Offline.Rules;

/// <summary>A quest list: how many quests it holds at once and its linear chain.</summary>
public sealed record QuestListRule(ulong Id, int ActiveQuests, IReadOnlyList<ulong> Linear);
