/*
 * Carries one chained hop and hashes it into the same slots as a UseSkillReport, so only the kind
 * byte separates a hop from a shot with equal values.
 */
namespace Halvern.Offline.Match.Reports;

/// <summary>A chained hop of an attack to its next target.</summary>
public sealed record ChainSkillReport(ulong Id, ulong Target, byte Slot, string AssetId, ulong StaticId, uint Salve, uint MaxSalves, uint Value, double Start, double End, float X, float Y) : MatchReport
{
    public override MatchReportKind Kind => MatchReportKind.ChainSkill;

    internal override void Hash(MatchDigest digest) => digest.Slots(Kind, id: Id, other: Target, slot: Slot, a: AssetId, u0: StaticId, v0: Salve, v1: MaxSalves, v2: Value, t0: Start, t1: End, x: X, y: Y);
}
