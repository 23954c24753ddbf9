/*
 * Carries only the instance's id; beyond kind and id, the digest slots keep their defaults.
 */
namespace Halvern.Offline.Match.Reports;

/// <summary>The match instance goes.</summary>
public sealed record HideInstanceReport(ulong Id) : MatchReport
{
    public override MatchReportKind Kind => MatchReportKind.HideInstance;

    internal override void Hash(MatchDigest digest) => digest.Slots(Kind, id: Id);
}
