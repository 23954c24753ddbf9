namespace Halvern.Offline.Match.Reports;

/// <summary>An entity's attributes changed. Sent at every hit and regeneration, so a host's pool reuses them (with their snapshots) once delivered.</summary>
public sealed record AttrUpdateReport : MatchReport
{
    public AttrUpdateReport(ulong id, AttributeSnapshot attributes) => Set(id, attributes);

    public ulong Id { get; private set; }

    public AttributeSnapshot Attributes { get; private set; } = null!;

    public override MatchReportKind Kind => MatchReportKind.AttrUpdate;

    internal AttrUpdateReport Set(ulong id, AttributeSnapshot attributes)
    {
        (Id, Attributes) = (id, attributes);
        return this;
    }

    internal override void Hash(MatchDigest digest)
    {
        digest.Slots(Kind, id: Id);
        digest.Attributes(Attributes);
    }
}
