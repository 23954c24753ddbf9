/*
 * Expands the skill in skillSlotSecond into damage, attack and target sub-stats, with level growth
 * from the SecondDamage row.
 */
using Halvern.Content;
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

[CardStat("SecondarySkill")]
public sealed class SecondarySkill : MatchObjectStatExtractor
{
    public override string? GetString(GMatchObj source) => StaticData.GetEntityComponent<GMatchSkill>(source.skillSlotSecond)?.sceneAssetId ?? string.Empty;

    public override float GetMulti(GMatchObj source) => Attr(source, Attributes.SecondDamage).Multi;

    public override float GetAbsoluteModificator(GMatchObj source) => Attr(source, Attributes.SecondDamage).Absolute;

    /// <summary>
    /// Returns the entity rather than its skill component, because ExtractObject also has to see
    /// whether an area component sits beside it.
    /// </summary>
    public override object? GetObject(GMatchObj source) => StaticData.GetEntity(source.skillSlotSecond) is { } skill && skill.GetComponent<GMatchSkill>() is not null ? skill : null;

    public override List<CardStat>? ExtractObject(CardStat baseStat, object obj, CardDescription? objDesc)
    {
        var skill = (Entity)obj;
        // The null-forgiving operator rests on GetObject having already found a GMatchSkill on
        // this entity.
        return ObjectExtractor.ExtractSkill(baseStat, skill.GetComponent<GMatchSkill>()!, skill.GetComponent<GMatchAreaSkill>() is not null);
    }
}
