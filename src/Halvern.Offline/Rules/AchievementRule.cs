namespace Halvern.Offline.Rules;

/// <summary>A tutorial achievement and the reward its completion grants.</summary>
public sealed record AchievementRule(ulong Id, string Name, string AssetId, IReadOnlyList<RewardRow> Rewards);
