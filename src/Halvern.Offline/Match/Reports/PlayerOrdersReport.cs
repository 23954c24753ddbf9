namespace Halvern.Offline.Match.Reports;

/// <summary>The human's hero orders, reported once when combat begins.</summary>
public sealed record PlayerOrdersReport(ulong Id) : MatchReport
{
    public override MatchReportKind Kind => MatchReportKind.PlayerOrders;

    internal override void Hash(MatchDigest digest) => digest.Slots(Kind, id: Id);
}
