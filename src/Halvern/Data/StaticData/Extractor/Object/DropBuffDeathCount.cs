/*
 * Reads deathObjCount from the object's drop buff, 0 when there is no drop buff or its deathObj is
 * unset; IsValid rejects 1 and less.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

[CardStat("DropBuffDeathCount")]
public sealed class DropBuffDeathCount : MatchObjectStatExtractor
{
    public override float GetValue(GMatchObj source) => source.GetDropBuff() is { } drop && StatLabels.IsSet(drop.deathObj) ? drop.deathObjCount : 0;

    public override string GetFormat(GMatchObj source) => "x{0}";

    public override bool IsValid(CardStat stat) => stat.float_value > 1;
}
