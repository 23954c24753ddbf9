namespace Halvern.Offline.Match.Reports;

/// <summary>The answer to one hero order (1 done, 0 refused).</summary>
public sealed record RpcResultReport(uint Rpc, uint Result) : MatchReport
{
    public override MatchReportKind Kind => MatchReportKind.RpcResult;

    internal override void Hash(MatchDigest digest) => digest.Slots(Kind, v0: Rpc, v1: Result);
}
