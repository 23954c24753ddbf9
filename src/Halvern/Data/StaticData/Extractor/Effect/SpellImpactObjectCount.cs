/*
 * Reads impactObjCount from a spell's effect skill, printed like "x3"; an unset impactObj gives 0,
 * and IsValid rejects counts of 1 or less.
 */
namespace Halvern.StaticData.Extractor.Effect;

[CardStat("SpellImpactObjectCount")]
public sealed class SpellImpactObjectCount : MatchEffectStatExtractor
{
    public override float GetValue(Entity source) => Skill(source) is { } skill && StatLabels.IsSet(skill.impactObj) ? skill.impactObjCount : 0;

    public override string GetFormat(Entity source) => "x{0}";

    public override bool IsValid(CardStat stat) => stat.float_value > 1;
}
