/*
 * Sums the tick values of the first attribute row of the aura's first buff and returns the size of
 * that sum without its sign. GetMulti combines the object's Aura row with the buff's level
 * modifiers. AuraTotalEffectTower reuses FirstBuff and TotalEffect.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

/// <summary>What the aura's first buff adds up to over the object's life (one pass for an object that lives on).</summary>
[CardStat("AuraTotalEffect")]
[CardStat("AuraTotalEffectPoison")]
[CardStat("AuraTotalEffectHeal")]
public class AuraTotalEffect : MatchObjectStatExtractor
{
    public override float GetValue(GMatchObj source) => TotalEffect(source);

    /// <summary>
    /// The object's Aura multiplier plus the buff's level modifiers, whatever attribute those name:
    /// 0.1 with modifiers of 0.05 and 0.05 gives 0.2.
    /// </summary>
    public override float GetMulti(GMatchObj source)
    {
        var multi = 0f;
        foreach (var row in source.gMatchObjAttributes)
        {
            if (row.attribute == (int)Attributes.Aura)
            {
                multi = row.modificator;
            }
        }
        foreach (var modifier in FirstBuff(source)?.GetComponent<GMatchBuff>()?.levelModifier ?? [])
        {
            multi += modifier.modificator;
        }
        return multi;
    }

    public override float GetAbsoluteModificator(GMatchObj source) => Attr(source, Attributes.Aura).Absolute;

    protected static Entity? FirstBuff(GMatchObj source) =>
        AuraOf(source) is { Buffs.Count: > 0 } aura ? StaticData.GetEntity(aura.Buffs[0].Buff) : null;

    protected static float TotalEffect(GMatchObj source)
    {
        var row = FirstBuff(source)?.GetComponent<GMatchAttibutesBuff>()?.gMatchBuffAttributes.FirstOrDefault();
        if (row is null || row.gMatchBuffTicks.Count == 0)
        {
            return 0;
        }
        var life = source.maxLifeTime;
        var sum = 0f;
        var time = 0f;
        // With a life of 3 and one looped tick of time 1 and value -10, three passes add up to
        // -30; the fourth reaches time 4, past the life, and 30 is returned.
        while (true)
        {
            var passStart = time;
            foreach (var tick in row.gMatchBuffTicks)
            {
                time += tick.time;
                // A tick that lands exactly at the end of the life still counts.
                if (life > 0 && time > life)
                {
                    return Math.Abs(sum);
                }
                sum += tick.value;
            }
            // Only a looped row of a limited life repeats, and a pass without time would never end.
            if (!(life > 0 && row.looped && time <= life) || time == passStart)
            {
                return Math.Abs(sum);
            }
        }
    }
}
