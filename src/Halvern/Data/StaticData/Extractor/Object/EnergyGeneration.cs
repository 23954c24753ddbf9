/*
 * Gives energyCostTick in seconds, but only when energyCosts is above 0 too; otherwise 0.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

[CardStat("EnergyGeneration")]
public sealed class EnergyGeneration : MatchObjectStatExtractor
{
    public override float GetValue(GMatchObj source) => source.energyCosts > 0 && source.energyCostTick > 0 ? source.energyCostTick : 0;

    public override string GetFormat(GMatchObj source) => "{0:0.#}s";
}
