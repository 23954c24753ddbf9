namespace Halvern.Offline.Rules;

/// <summary>A league: tier, shop, card pool, chests and, on the ladder, its medal bounds; season divisions add their reset.</summary>
public sealed record LeagueRule(
    ulong Id,
    int Tier,
    IReadOnlyList<ulong> ShopEntries,
    IReadOnlyList<ulong> Pool,
    ulong FreeReward,
    ulong StarReward,
    IReadOnlyList<ulong> WinRewards)
{
    public uint Progress { get; init; }

    public uint Regress { get; init; }

    public bool OnLadder { get; init; }

    public uint ResetMedals { get; init; }

    public ulong EndReward { get; init; }

    public bool IsSeason => EndReward != 0;
}
