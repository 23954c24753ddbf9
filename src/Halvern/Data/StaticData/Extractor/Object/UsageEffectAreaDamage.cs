/*
 * Reads the damage of the main skill's usage effect when that entity has both a skill and an area
 * component, else 0. Level growth comes from the card object's MainDamage row, not from the
 * effect.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

[CardStat("UsageEffectAreaDamage")]
public sealed class UsageEffectAreaDamage : MatchObjectStatExtractor
{
    public override float GetValue(GMatchObj source) =>
        UsageEffect(source) is { } effect && effect.GetComponent<GMatchSkill>() is { } skill && effect.GetComponent<GMatchAreaSkill>() is not null ? skill.damage : 0;

    public override float GetMulti(GMatchObj source) => Attr(source, Attributes.MainDamage).Multi;

    public override float GetAbsoluteModificator(GMatchObj source) => Attr(source, Attributes.MainDamage).Absolute;

    public override bool IsValid(CardStat stat) => stat.float_value > 1;
}
