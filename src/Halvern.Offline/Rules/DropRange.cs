namespace Halvern.Offline.Rules;

/// <summary>A chest's drops of one rarity: how many drops, and the amount range of one drop.</summary>
public readonly record struct DropRange(int Drops, int Min, int Max);
