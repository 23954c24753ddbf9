namespace Halvern.Offline.Rules;

/// <summary>
/// A chest: its picture, the gems that open it at once, its kind (-1 for the chests without a timer) and tier, the
/// drops per rarity (common to legendary), the resources it always holds and the league whose card pool it draws from.
/// </summary>
public sealed record ChestRule(
    ulong Id,
    string AssetId,
    uint ConsumeGems,
    int Kind,
    int Tier,
    IReadOnlyList<DropRange> Drops,
    IReadOnlyList<StaticDrop> Statics,
    ulong PoolLeague);
