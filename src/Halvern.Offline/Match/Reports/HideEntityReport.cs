namespace Halvern.Offline.Match.Reports;

/// <summary>An entity goes from the field.</summary>
public sealed record HideEntityReport(ulong Id) : MatchReport
{
    public override MatchReportKind Kind => MatchReportKind.HideEntity;

    internal override void Hash(MatchDigest digest) => digest.Slots(Kind, id: Id);
}
