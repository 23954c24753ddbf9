/*
 * Follows two links, from the object to its deathObj and from there to that object's deathEffect
 * skill, and reads the damage, 0 when a link is missing or the damage is below 2.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

[CardStat("DeathObjectDeathDamage")]
public sealed class DeathObjectDeathDamage : MatchObjectStatExtractor
{
    public override float GetValue(GMatchObj source) =>
        DeathObjectOf(source) is { } dead && DeathSkill(dead) is { damage: >= 2 } skill ? skill.damage : 0;

    /// <summary>
    /// Level growth comes from the left-behind object's rows, not from those of the card's object.
    /// </summary>
    public override float GetMulti(GMatchObj source) => DeathObjectOf(source) is { } dead ? Attr(dead, Attributes.DeathDamage).Multi : 0;

    public override float GetAbsoluteModificator(GMatchObj source) => DeathObjectOf(source) is { } dead ? Attr(dead, Attributes.DeathDamage).Absolute : 0;

    private static GMatchObj? DeathObjectOf(GMatchObj source) => StaticData.GetEntityComponent<GMatchObj>(source.deathObj);
}
