/*
 * Lists the stats of the unit a factory spawns as sub-stats. The value is spawnCount, which serves
 * IsValid: a factory that spawns nothing is rejected.
 */
using Halvern.Content;
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

[CardStat("SpawnUnit")]
public sealed class SpawnUnit : MatchFactoryExtractor
{
    public override float GetValue(GMatchFactory source) => source.spawnCount;

    public override float GetMulti(GMatchFactory source) => CardStat.LevelStat;

    public override object? GetObject(GMatchFactory source) => source;

    public override List<CardStat>? ExtractObject(CardStat baseStat, object obj, CardDescription? objDesc)
    {
        var factory = (GMatchFactory)obj;
        // Only the override flag replaces the base stat's rarity. UnitSubstats does not set it,
        // since it receives just the id and the offset.
        if (factory.spawnObjOverideRarity)
        {
            baseStat.subrarity = factory.spawnObjRarity;
        }
        return ObjectExtractor.UnitSubstats(baseStat, factory.spawnObj, factory.spawnObjLvlOffset, objDesc);
    }

    public override bool IsValid(CardStat stat) => stat.float_value > 0;
}
