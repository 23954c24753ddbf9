/*
 * Gives the main skill's target table twice: its row count as the value and its StatLabels text as
 * the string.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

[CardStat("Targets")]
public sealed class AttackTargetsStat : MatchObjectStatExtractor
{
    public override float GetValue(GMatchObj source) => MainSkill(source)?.gMatchTargetTable.Count ?? 0;

    public override string? GetString(GMatchObj source) => MainSkill(source) is { } skill ? StatLabels.Targets(skill.gMatchTargetTable) : string.Empty;
}
