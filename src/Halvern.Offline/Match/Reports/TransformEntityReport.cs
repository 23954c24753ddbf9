namespace Halvern.Offline.Match.Reports;

/// <summary>An entity moved or turned.</summary>
public sealed record TransformEntityReport(ulong Id, float X, float Y, float DX, float DY) : MatchReport
{
    public override MatchReportKind Kind => MatchReportKind.TransformEntity;

    internal override void Hash(MatchDigest digest) => digest.Slots(Kind, id: Id, x: X, y: Y, dx: DX, dy: DY);
}
