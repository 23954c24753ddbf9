/*
 * Reads a spell's damage from its effect skill, with scaling from the skill's Damage attribute
 * row.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Effect;

[CardStat("SpellDamage")]
public sealed class SpellDamage : MatchEffectStatExtractor
{
    public override float GetValue(Entity source) => Skill(source)?.damage ?? 0;

    public override string GetFormat(Entity source) => "{0:0.}";

    public override float GetMulti(Entity source) => DamageRow(source)?.modificator ?? 0;

    public override float GetAbsoluteModificator(Entity source) => DamageRow(source)?.absolute ?? 0;

    /// <summary>
    /// The first Damage row wins; with no skill or row, both scaling values become 0.
    /// </summary>
    private static GMatchSkillAttribute? DamageRow(Entity source) =>
        Skill(source)?.gMatchSkillAttributes.FirstOrDefault(r => r.attribute == (int)SkillAttribute.Damage);
}
