namespace Halvern.Offline.Match;

/// <summary>A finished match: winner (255 a draw), combat time, knock-out, the lines, the rewards and the stars.</summary>
public sealed record MatchResultSummary(
    ulong MatchId,
    uint Winner,
    double Time,
    bool KnockOut,
    MatchResultLine[] Players,
    List<(string AssetId, ulong StaticId, uint Amount)> Rewards,
    int HumanStars,
    int ComputerStars);
