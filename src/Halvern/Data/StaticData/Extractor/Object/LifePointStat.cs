/*
 * Reads the object's health, scaled with the LifePoints row; an object whose target type is Totem
 * reports 0 whatever its health field holds.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

[CardStat("LifePoint")]
public sealed class LifePointStat : MatchObjectStatExtractor
{
    public override float GetValue(GMatchObj source) => source.targetType == (int)TargetType.Totem ? 0 : source.health;

    public override float GetMulti(GMatchObj source) => Attr(source, Attributes.LifePoints).Multi;

    public override float GetAbsoluteModificator(GMatchObj source) => Attr(source, Attributes.LifePoints).Absolute;
}
