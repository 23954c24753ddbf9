namespace Halvern.Offline.Match.Reports;

/// <summary>A named match event with its value ("MatchState", "MatchCombatMode", "MatchPlayer").</summary>
public sealed record CallbackReport(string Name, string Value) : MatchReport
{
    public override MatchReportKind Kind => MatchReportKind.Callback;

    internal override void Hash(MatchDigest digest) => digest.Slots(Kind, a: Name, b: Value);
}
