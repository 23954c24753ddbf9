namespace Halvern.Offline.Rules;

/// <summary>A resource a chest always holds, in an amount range.</summary>
public readonly record struct StaticDrop(ulong Item, int Min, int Max);
