namespace Halvern.Offline.Rules;

/// <summary>A fixed grant: <paramref name="Amount"/> of the item <paramref name="Item"/>.</summary>
public readonly record struct RewardRow(ulong Item, uint Amount);
