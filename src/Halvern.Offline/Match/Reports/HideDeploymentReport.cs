/*
 * Carries only the deployment's id, so the kind byte separates its digest from other hide reports.
 */
namespace Halvern.Offline.Match.Reports;

/// <summary>A deployment goes.</summary>
public sealed record HideDeploymentReport(ulong Id) : MatchReport
{
    public override MatchReportKind Kind => MatchReportKind.HideDeployment;

    internal override void Hash(MatchDigest digest) => digest.Slots(Kind, id: Id);
}
