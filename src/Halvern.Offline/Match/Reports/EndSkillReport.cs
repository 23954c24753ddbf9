/*
 * Carries a skill's end for one entity and slot; its single time is hashed in t0, leaving t1 at
 * zero.
 */
namespace Halvern.Offline.Match.Reports;

/// <summary>An entity's skill ends.</summary>
public sealed record EndSkillReport(ulong Id, byte Slot, string AssetId, ulong StaticId, double Time) : MatchReport
{
    public override MatchReportKind Kind => MatchReportKind.EndSkill;

    internal override void Hash(MatchDigest digest) => digest.Slots(Kind, id: Id, slot: Slot, a: AssetId, u0: StaticId, t0: Time);
}
