/*
 * Carries a joining player's data and feeds it to the digest, where League takes slot u2 and AiId
 * takes other.
 */
namespace Halvern.Offline.Match.Reports;

/// <summary>A player joins the match.</summary>
public sealed record AddPlayerReport(ulong Id, string Name, ulong Owner, uint Team, ulong Titan, uint IsHuman, uint Medals, ulong League, ulong AiId) : MatchReport
{
    public override MatchReportKind Kind => MatchReportKind.AddPlayer;

    internal override void Hash(MatchDigest digest) => digest.Slots(Kind, id: Id, a: Name, u0: Owner, v0: Team, u1: Titan, v1: IsHuman, v2: Medals, u2: League, other: AiId);
}
