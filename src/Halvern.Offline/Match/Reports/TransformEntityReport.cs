namespace Halvern.Offline.Match.Reports;

/// <summary>An entity moved or turned. Sent for every moving unit every step, so a host's pool reuses them once delivered.</summary>
public sealed record TransformEntityReport : MatchReport
{
    public TransformEntityReport(ulong id, float x, float y, float dx, float dy) => Set(id, x, y, dx, dy);

    public ulong Id { get; private set; }

    public float X { get; private set; }

    public float Y { get; private set; }

    public float DX { get; private set; }

    public float DY { get; private set; }

    public override MatchReportKind Kind => MatchReportKind.TransformEntity;

    internal TransformEntityReport Set(ulong id, float x, float y, float dx, float dy)
    {
        (Id, X, Y, DX, DY) = (id, x, y, dx, dy);
        return this;
    }

    internal override void Hash(MatchDigest digest) => digest.Slots(Kind, id: Id, x: X, y: Y, dx: DX, dy: DY);
}
