/*
 * Reads the aura's useRange as its radius, 0 without an aura.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

[CardStat("AuraRadius")]
public sealed class AuraRadius : MatchObjectStatExtractor
{
    public override float GetValue(GMatchObj source) => AuraOf(source)?.useRange ?? 0;
}
