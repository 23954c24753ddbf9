/*
 * Shows the factory's spawnTick as seconds with at most one decimal.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

[CardStat("SpawnTick")]
public sealed class SpawnTick : MatchFactoryExtractor
{
    public override float GetValue(GMatchFactory source) => source.spawnTick;

    public override string GetFormat(GMatchFactory source) => "{0:0.#}s";
}
