/*
 * Scales the aura's total by the first buff's "Building" target modifier: 30 with a modifier of
 * 0.4 gives 12. Without such a modifier the total stands.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

[CardStat("AuraTotalEffectTower")]
public sealed class AuraTotalEffectTower : AuraTotalEffect
{
    public override float GetValue(GMatchObj source)
    {
        var total = TotalEffect(source);
        var modifier = FirstBuff(source)?.GetComponent<GMatchBuff>()?.targetModifier.FirstOrDefault(t => t.tag == "Building");
        return modifier is null ? total : total * modifier.modifier;
    }
}
