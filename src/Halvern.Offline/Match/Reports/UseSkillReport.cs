/*
 * Carries one attack launch; its source goes to the id slot and its target to other, while Start
 * and End fill t0 and t1, as in a ChainSkillReport.
 */
namespace Halvern.Offline.Match.Reports;

/// <summary>An attack leaves its source toward its target.</summary>
public sealed record UseSkillReport(ulong Id, ulong Target, byte Slot, string AssetId, ulong StaticId, uint Salve, uint MaxSalves, uint Value, double Start, double End, float X, float Y) : MatchReport
{
    public override MatchReportKind Kind => MatchReportKind.UseSkill;

    internal override void Hash(MatchDigest digest) => digest.Slots(Kind, id: Id, other: Target, slot: Slot, a: AssetId, u0: StaticId, v0: Salve, v1: MaxSalves, v2: Value, t0: Start, t1: End, x: X, y: Y);
}
