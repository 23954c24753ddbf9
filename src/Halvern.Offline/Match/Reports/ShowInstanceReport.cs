namespace Halvern.Offline.Match.Reports;

/// <summary>The match instance appears on its map.</summary>
public sealed record ShowInstanceReport(ulong Id, ulong Map, ulong League) : MatchReport
{
    public override MatchReportKind Kind => MatchReportKind.ShowInstance;

    internal override void Hash(MatchDigest digest) => digest.Slots(Kind, id: Id, u0: Map, u1: League);
}
