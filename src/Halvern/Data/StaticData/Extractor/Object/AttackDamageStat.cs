/*
 * Reads the main skill's damage when its entity has no area component, and scales it with the
 * MainDamage row. For a chain skill, GetObject passes the chain component on to ExtractObject,
 * which turns it into one sub-stat per jump.
 */
using Halvern.Content;
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

/// <summary>The main skill's damage of one target; area damage is its own stat. A chain skill lists its jumps.</summary>
[CardStat("AttackDamage")]
[CardStat("GhostDamage")]
[CardStat("VoltDamage")]
public class AttackDamageStat : MatchObjectStatExtractor
{
    public override float GetValue(GMatchObj source)
    {
        var skill = StaticData.GetEntity(source.skillSlotMain);
        return skill?.GetComponent<GMatchSkill>() is { } record && skill.GetComponent<GMatchAreaSkill>() is null ? record.damage : 0;
    }

    public override float GetMulti(GMatchObj source) => Attr(source, Attributes.MainDamage).Multi;

    public override float GetAbsoluteModificator(GMatchObj source) => Attr(source, Attributes.MainDamage).Absolute;

    public override object? GetObject(GMatchObj source) =>
        StaticData.GetEntityComponent<GMatchChainSkill>(source.skillSlotMain) is { gMatchChainTable.Count: > 0 } chain ? chain : null;

    /// <summary>
    /// ExtractChainSkill multiplies baseStat.float_value, so the base damage must already be in
    /// baseStat when this runs.
    /// </summary>
    public override List<CardStat>? ExtractObject(CardStat baseStat, object obj, CardDescription? objDesc) =>
        ObjectExtractor.ExtractChainSkill(baseStat, (GMatchChainSkill)obj);

    /// <summary>
    /// A damage of 1 or less is rejected, as is the 0 that GetValue gives for area skills.
    /// </summary>
    public override bool IsValid(CardStat stat) => stat.float_value > 1;
}
