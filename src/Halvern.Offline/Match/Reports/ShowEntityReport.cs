/*
 * Carries what is reported when an entity appears; the digest takes Level in v0, Targetable in v1,
 * ViewVolume in r and the three life and lock times in t0 to t2.
 */
namespace Halvern.Offline.Match.Reports;

/// <summary>A unit, building, tower or hero appears.</summary>
public sealed record ShowEntityReport(ulong Id, string AssetId, ulong StaticId, ulong Player, uint Level, float ViewVolume, double LifeTime, double MaxLifeTime, double SpawnLockTime, uint Targetable, float X, float Y, float DX, float DY) : MatchReport
{
    public override MatchReportKind Kind => MatchReportKind.ShowEntity;

    internal override void Hash(MatchDigest digest) => digest.Slots(Kind, id: Id, a: AssetId, u0: StaticId, u1: Player, v0: Level, r: ViewVolume, t0: LifeTime, t1: MaxLifeTime, t2: SpawnLockTime, v1: Targetable, x: X, y: Y, dx: DX, dy: DY);
}
