/*
 * Reads the main skill's damage only when the same skill entity also carries a GMatchAreaSkill,
 * else 0. AttackDamageStat makes the opposite test, so a skill's damage counts as one kind or the
 * other, never both.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

[CardStat("AttackAreaDamage")]
public sealed class AttackAreaDamageStat : MatchObjectStatExtractor
{
    public override float GetValue(GMatchObj source)
    {
        var skill = StaticData.GetEntity(source.skillSlotMain);
        return skill?.GetComponent<GMatchSkill>() is { } record && skill.GetComponent<GMatchAreaSkill>() is not null ? record.damage : 0;
    }

    public override float GetMulti(GMatchObj source) => Attr(source, Attributes.MainDamage).Multi;

    public override float GetAbsoluteModificator(GMatchObj source) => Attr(source, Attributes.MainDamage).Absolute;
}
