/*
 * Turns the moving object's speed number into the StatLabels.Speed text instead of a numeric
 * value.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

[CardStat("MovementSpeed")]
public sealed class MovementSpeedStat : MatchMobileExtractor
{
    public override string? GetString(GMatchMobile source) => StatLabels.Speed(source.speed);
}
