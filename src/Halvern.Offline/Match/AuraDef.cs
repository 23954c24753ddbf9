namespace Halvern.Offline.Match;

/// <summary>An aura: every half second it lays its buff on the right side within its range.</summary>
public sealed record AuraDef(ulong Id, string AssetId, float UseRange, double UpdateTime, ulong Buff, int[] Targets);
