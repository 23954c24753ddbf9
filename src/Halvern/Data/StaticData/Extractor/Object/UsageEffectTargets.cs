/*
 * Gives the row count and the label of the usage effect's target table; a missing effect or skill
 * gives 0 and empty text.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

[CardStat("UsageEffectTargets")]
public sealed class UsageEffectTargets : MatchObjectStatExtractor
{
    public override float GetValue(GMatchObj source) => UsageEffect(source)?.GetComponent<GMatchSkill>()?.gMatchTargetTable.Count ?? 0;

    public override string? GetString(GMatchObj source) =>
        UsageEffect(source)?.GetComponent<GMatchSkill>() is { } skill ? StatLabels.Targets(skill.gMatchTargetTable) : string.Empty;
}
