namespace Halvern.Offline.Match.Reports;

/// <summary>A hit lands on an entity with the damage it dealt.</summary>
public sealed record ResultSkillReport(ulong Id, byte Slot, string AssetId, uint Value, double Time) : MatchReport
{
    public override MatchReportKind Kind => MatchReportKind.ResultSkill;

    internal override void Hash(MatchDigest digest) => digest.Slots(Kind, id: Id, slot: Slot, a: AssetId, v0: Value, t0: Time);
}
