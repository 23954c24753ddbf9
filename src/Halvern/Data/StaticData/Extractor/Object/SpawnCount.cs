/*
 * Reads how many units a factory spawns; IsValid rejects 1 and less.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

[CardStat("SpawnCount")]
public sealed class SpawnCount : MatchFactoryExtractor
{
    public override float GetValue(GMatchFactory source) => source.spawnCount;

    public override bool IsValid(CardStat stat) => stat.float_value > 1;
}
