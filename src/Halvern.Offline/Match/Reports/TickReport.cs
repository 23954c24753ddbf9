namespace Halvern.Offline.Match.Reports;

/// <summary>One logic tick: the human's energy, the clocks, the state and the combat mode. Sent every step, so a host's pool reuses them once delivered.</summary>
public sealed record TickReport : MatchReport
{
    public TickReport(float commandPoints, double mainTime, double matchTime, string state, string combatMode) => Set(commandPoints, mainTime, matchTime, state, combatMode);

    public float CommandPoints { get; private set; }

    public double MainTime { get; private set; }

    public double MatchTime { get; private set; }

    public string State { get; private set; } = "";

    public string CombatMode { get; private set; } = "";

    public override MatchReportKind Kind => MatchReportKind.Tick;

    internal TickReport Set(float commandPoints, double mainTime, double matchTime, string state, string combatMode)
    {
        (CommandPoints, MainTime, MatchTime, State, CombatMode) = (commandPoints, mainTime, matchTime, state, combatMode);
        return this;
    }

    internal override void Hash(MatchDigest digest) => digest.Slots(Kind, x: CommandPoints, t0: MainTime, t1: MatchTime, a: State, b: CombatMode);
}
