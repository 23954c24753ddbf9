/*
 * Lists the stats of the unit named by deathObj on the object's drop buff as sub-stats.
 */
using Halvern.Content;
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

[CardStat("DropBuffDeathUnit")]
public sealed class DropBuffDeathUnit : MatchObjectStatExtractor
{
    /// <summary>
    /// The value is the level offset, 0 for this unit, so absence needs the separate NotApplicable
    /// marker that IsValid rejects.
    /// </summary>
    public override float GetValue(GMatchObj source) => source.GetDropBuff() is { } drop && StatLabels.IsSet(drop.deathObj) ? 0 : CardStat.NotApplicable;

    public override float GetMulti(GMatchObj source) => CardStat.LevelStat;

    public override object? GetObject(GMatchObj source) => source.GetDropBuff() is { } drop && StatLabels.IsSet(drop.deathObj) ? drop : null;

    /// <summary>
    /// The offset of 0 passed here matches the one GetValue reports.
    /// </summary>
    public override List<CardStat>? ExtractObject(CardStat baseStat, object obj, CardDescription? objDesc) =>
        ObjectExtractor.UnitSubstats(baseStat, ((GMatchDropBuff)obj).deathObj, 0, objDesc);

    public override bool IsValid(CardStat stat) => stat.float_value != CardStat.NotApplicable;
}
