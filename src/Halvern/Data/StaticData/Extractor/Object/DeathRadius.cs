/*
 * Reads the radius from the area component behind deathEffect, 0 when there is none.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

[CardStat("DeathRadius")]
public sealed class DeathRadius : MatchObjectStatExtractor
{
    public override float GetValue(GMatchObj source) => StaticData.GetEntityComponent<GMatchAreaSkill>(source.deathEffect)?.radii ?? 0;
}
