/*
 * Lists the stats of the object named by deathObj as sub-stats, with deathObjLevelOffset as both
 * the value and the level offset.
 */
using Halvern.Content;
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

[CardStat("DeathObject")]
public sealed class DeathObject : MatchObjectStatExtractor
{
    public override float GetValue(GMatchObj source) => source.deathObjLevelOffset;

    public override float GetMulti(GMatchObj source) => CardStat.LevelStat;

    /// <summary>
    /// The object itself is returned even when deathObj names nothing; UnitSubstats then answers
    /// with an empty list.
    /// </summary>
    public override object? GetObject(GMatchObj source) => source;

    public override List<CardStat>? ExtractObject(CardStat baseStat, object obj, CardDescription? objDesc)
    {
        var source = (GMatchObj)obj;
        return ObjectExtractor.UnitSubstats(baseStat, source.deathObj, source.deathObjLevelOffset, objDesc);
    }

    public override bool IsValid(CardStat stat) => stat.float_value != CardStat.NotApplicable;
}
