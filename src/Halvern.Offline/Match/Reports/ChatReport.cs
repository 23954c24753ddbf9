namespace Halvern.Offline.Match.Reports;

/// <summary>A chat message of a player (1 the human, 2 the computer).</summary>
public sealed record ChatReport(ulong Id, string Text) : MatchReport
{
    public override MatchReportKind Kind => MatchReportKind.Chat;

    internal override void Hash(MatchDigest digest) => digest.Slots(Kind, id: Id, a: Text);
}
