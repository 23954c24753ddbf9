namespace Halvern.Offline.Match.Reports;

/// <summary>An area hit lands with the damage it dealt in all.</summary>
public sealed record ImpactAreaReport(float X, float Y, float Radius, string AssetId, uint Value, double Time) : MatchReport
{
    public override MatchReportKind Kind => MatchReportKind.ImpactArea;

    internal override void Hash(MatchDigest digest) => digest.Slots(Kind, x: X, y: Y, r: Radius, a: AssetId, v0: Value, t0: Time);
}
