namespace Halvern.Offline.Match.Reports;

/// <summary>One logic tick: the human's energy, the clocks, the state and the combat mode.</summary>
public sealed record TickReport(float CommandPoints, double MainTime, double MatchTime, string State, string CombatMode) : MatchReport
{
    public override MatchReportKind Kind => MatchReportKind.Tick;

    internal override void Hash(MatchDigest digest) => digest.Slots(Kind, x: CommandPoints, t0: MainTime, t1: MatchTime, a: State, b: CombatMode);
}
