/*
 * Reads the damage of the skill behind deathEffect, 0 when it is missing or below 2, and scales it
 * with the DeathDamage row rather than the MainDamage one.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

[CardStat("DeathDamage")]
public sealed class DeathDamage : MatchObjectStatExtractor
{
    public override float GetValue(GMatchObj source) => DeathSkill(source) is { damage: >= 2 } skill ? skill.damage : 0;

    public override float GetMulti(GMatchObj source) => Attr(source, Attributes.DeathDamage).Multi;

    public override float GetAbsoluteModificator(GMatchObj source) => Attr(source, Attributes.DeathDamage).Absolute;
}
