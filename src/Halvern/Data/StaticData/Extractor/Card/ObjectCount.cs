/*
 * Reports a card's object count as a whole number; a count of 1 or less is invalid.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Card;

[CardStat("ObjectCount")]
public sealed class ObjectCount : CardStatExtractor
{
    public override float GetValue(GCard card) => card.objectCount;

    public override string GetFormat(GCard card) => "{0:0.}";

    public override bool IsValid(CardStat stat) => stat.float_value > 1;
}
