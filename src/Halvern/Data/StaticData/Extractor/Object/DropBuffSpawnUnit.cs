/*
 * Lists the stats of the unit named by spawnObj on the object's drop buff, at the level offset the
 * buff sets. NotApplicable stands for a missing drop buff or an unset spawnObj, and IsValid
 * rejects it.
 */
using Halvern.Content;
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

[CardStat("DropBuffSpawnUnit")]
public sealed class DropBuffSpawnUnit : MatchObjectStatExtractor
{
    public override float GetValue(GMatchObj source) =>
        source.GetDropBuff() is { } drop && StatLabels.IsSet(drop.spawnObj) ? drop.spawnObjLvlOffset : CardStat.NotApplicable;

    public override float GetMulti(GMatchObj source) => CardStat.LevelStat;

    public override object? GetObject(GMatchObj source) => source.GetDropBuff() is { } drop && StatLabels.IsSet(drop.spawnObj) ? drop : null;

    public override List<CardStat>? ExtractObject(CardStat baseStat, object obj, CardDescription? objDesc)
    {
        var drop = (GMatchDropBuff)obj;
        // The rarity is set here because UnitSubstats receives only the object id and the offset;
        // without the override flag baseStat keeps its subrarity.
        if (drop.spawnObjOverideRarity)
        {
            baseStat.subrarity = drop.spawnObjRarity;
        }
        return ObjectExtractor.UnitSubstats(baseStat, drop.spawnObj, drop.spawnObjLvlOffset, objDesc);
    }

    public override bool IsValid(CardStat stat) => stat.float_value != CardStat.NotApplicable;
}
