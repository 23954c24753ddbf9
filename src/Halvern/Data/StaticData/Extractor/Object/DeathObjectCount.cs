/*
 * Reads deathObjCount, printed like "x2"; IsValid rejects 1 and less, so a single object shows no
 * count.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

[CardStat("DeathObjectCount")]
public sealed class DeathObjectCount : MatchObjectStatExtractor
{
    public override float GetValue(GMatchObj source) => source.deathObjCount;

    public override string GetFormat(GMatchObj source) => "x{0}";

    public override bool IsValid(CardStat stat) => stat.float_value > 1;
}
