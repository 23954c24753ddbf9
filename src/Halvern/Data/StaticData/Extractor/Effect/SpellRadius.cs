/*
 * Reads the radius from the area component of a spell's effect entity, 0 when it has none, with at
 * most one decimal.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Effect;

[CardStat("SpellRadius")]
public sealed class SpellRadius : MatchEffectStatExtractor
{
    public override float GetValue(Entity source) => source.GetComponent<GMatchAreaSkill>()?.radii ?? 0;

    public override string GetFormat(Entity source) => "{0:0.#}";
}
