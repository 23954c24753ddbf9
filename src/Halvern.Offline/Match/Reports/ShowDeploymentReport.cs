/*
 * Carries a deployment together with its action list and hashes both.
 */
namespace Halvern.Offline.Match.Reports;

/// <summary>A spell's deployment appears with its actions.</summary>
public sealed record ShowDeploymentReport(ulong Id, string AssetId, ulong Player, float Volume, double StartTime, string Behaviour, string BehaviourAssetId, float X, float Y, DeploymentAction[] Actions) : MatchReport
{
    public override MatchReportKind Kind => MatchReportKind.ShowDeployment;

    internal override void Hash(MatchDigest digest)
    {
        digest.Slots(Kind, id: Id, a: AssetId, u0: Player, r: Volume, t0: StartTime, b: Behaviour, c: BehaviourAssetId, x: X, y: Y);
        // The fixed slots have no place for a list, so X, Y, Start and End of each action follow
        // them in array order.
        digest.Actions(Actions);
    }
}
