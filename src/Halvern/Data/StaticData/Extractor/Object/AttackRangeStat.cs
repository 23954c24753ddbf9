/*
 * Gives the smaller of the object's view distance and the main skill's maxUseRange, or 0 when the
 * skill's damage is 1 or less.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

[CardStat("AttackRange")]
public sealed class AttackRangeStat : MatchObjectStatExtractor
{
    public override float GetValue(GMatchObj source) =>
        MainSkill(source) is { damage: > 1 } skill ? Math.Min(source.viewDistance, skill.maxUseRange) : 0;

    public override string GetFormat(GMatchObj source) => "{0:0.#}";
}
