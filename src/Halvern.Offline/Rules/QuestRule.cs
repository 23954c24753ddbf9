namespace Halvern.Offline.Rules;

/// <summary>A quest: its objective, the next quest of its chain (0: none) and its reward rows.</summary>
public sealed record QuestRule(ulong Id, string Description, uint ActionCount, ulong Action, ulong Next, IReadOnlyList<RewardRow> Rewards);
