/*
 * Carries an entity's death and its time, hashed in the id and t0 slots.
 */
namespace Halvern.Offline.Match.Reports;

/// <summary>An entity dies.</summary>
public sealed record DeathEntityReport(ulong Id, double Time) : MatchReport
{
    public override MatchReportKind Kind => MatchReportKind.DeathEntity;

    internal override void Hash(MatchDigest digest) => digest.Slots(Kind, id: Id, t0: Time);
}
