namespace Halvern.Offline.Match.Reports;

/// <summary>The library moves to a new state (the proxy state callback).</summary>
public sealed record ProxyReport(string Next, string Previous) : MatchReport
{
    public override MatchReportKind Kind => MatchReportKind.Proxy;

    internal override void Hash(MatchDigest digest) => digest.Slots(Kind, a: Next, b: Previous);
}
