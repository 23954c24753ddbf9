namespace Halvern.Offline.Match.Reports;

/// <summary>An entity's attributes changed.</summary>
public sealed record AttrUpdateReport(ulong Id, AttributeSnapshot Attributes) : MatchReport
{
    public override MatchReportKind Kind => MatchReportKind.AttrUpdate;

    internal override void Hash(MatchDigest digest)
    {
        digest.Slots(Kind, id: Id);
        digest.Attributes(Attributes);
    }
}
