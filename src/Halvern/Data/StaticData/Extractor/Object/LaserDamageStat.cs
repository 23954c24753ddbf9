/*
 * Builds a minimum and maximum damage in GetObject and copies them into the stat in ExtractObject,
 * while the MainDamage row supplies the level growth.
 */
using Halvern.Content;
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

/// <summary>A beam's damage range: the main skill's damage up to what the object's damage-raising buff makes of it.</summary>
[CardStat("LaserDamage")]
public sealed class LaserDamageStat : MatchObjectStatExtractor
{
    public override float GetMulti(GMatchObj source) => Attr(source, Attributes.MainDamage).Multi;

    public override float GetAbsoluteModificator(GMatchObj source) => Attr(source, Attributes.MainDamage).Absolute;

    public override object? GetObject(GMatchObj source)
    {
        var damage = MainSkill(source)?.damage ?? 0;
        var range = new MinMaxValue { min = damage };
        // The first buff with a MainDamage row ends the search; without one, max stays 0.
        foreach (var buff in source.Buffs)
        {
            var rows = buff.GetBuff().GetComponent<GMatchAttibutesBuff>()?.gMatchBuffAttributes;
            if (rows?.FirstOrDefault(r => r.attribute == (int)Attributes.MainDamage) is { } row)
            {
                // The last tick holds the final stage: damage 20 with a last multiplier of 3 gives
                // a range of 20 to 60.
                range.max = row.gMatchBuffTicks.Count > 0 ? damage * row.gMatchBuffTicks[^1].multiplier : 0;
                break;
            }
        }
        return range;
    }

    public override List<CardStat>? ExtractObject(CardStat baseStat, object obj, CardDescription? objDesc)
    {
        var range = (MinMaxValue)obj;
        baseStat.float_value = range.min;
        baseStat.max_value = range.max;
        // The range lives on the base stat itself, so there are no sub-stats to return.
        return null;
    }
}
