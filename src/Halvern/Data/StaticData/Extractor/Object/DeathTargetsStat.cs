/*
 * Gives the target label of the skill behind deathEffect, empty text without such a skill.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

[CardStat("DeathTargets")]
public sealed class DeathTargetsStat : MatchObjectStatExtractor
{
    public override string? GetString(GMatchObj source) => DeathSkill(source) is { } skill ? StatLabels.Targets(skill.gMatchTargetTable) : string.Empty;
}
