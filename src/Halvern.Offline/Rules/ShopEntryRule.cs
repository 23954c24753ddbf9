namespace Halvern.Offline.Rules;

/// <summary>A shop entry: what it sells, how many, for how much of which resource ("Gold" or "Gems").</summary>
public sealed record ShopEntryRule(ulong Id, string AssetId, uint Price, uint Amount, ulong Item, string Resource, bool LeagueOffsetTable);
