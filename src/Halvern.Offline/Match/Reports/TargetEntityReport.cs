/*
 * Carries an entity's target for one slot; having no target hashes as 0, the default of the other
 * slot.
 */
namespace Halvern.Offline.Match.Reports;

/// <summary>An entity takes a target (0: none).</summary>
public sealed record TargetEntityReport(ulong Id, ulong Target, byte Slot, double Time) : MatchReport
{
    public override MatchReportKind Kind => MatchReportKind.TargetEntity;

    internal override void Hash(MatchDigest digest) => digest.Slots(Kind, id: Id, other: Target, slot: Slot, t0: Time);
}
