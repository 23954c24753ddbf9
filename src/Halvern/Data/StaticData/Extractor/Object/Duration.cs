/*
 * Reads maxLifeTime as seconds with at most two decimals, such as "7.25s", and scales it by level
 * with the object's LifeTime row.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

[CardStat("Duration")]
public sealed class Duration : MatchObjectStatExtractor
{
    public override float GetValue(GMatchObj source) => source.maxLifeTime;

    public override string GetFormat(GMatchObj source) => "{0:0.##}s";

    public override float GetMulti(GMatchObj source) => Attr(source, Attributes.LifeTime).Multi;

    public override float GetAbsoluteModificator(GMatchObj source) => Attr(source, Attributes.LifeTime).Absolute;
}
