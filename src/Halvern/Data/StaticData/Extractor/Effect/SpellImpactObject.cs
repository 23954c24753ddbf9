/*
 * Describes the object named by impactObj on a spell's effect skill: GetString gives its scene
 * asset id, and ExtractObject lists that object's own stats as sub-stats. Without a skill or a set
 * impactObj there is nothing to extract.
 */
using Halvern.Content;
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Effect;

[CardStat("SpellImpactObject")]
public sealed class SpellImpactObject : MatchEffectStatExtractor
{
    public override string? GetString(Entity source) =>
        Skill(source) is { } skill ? StaticData.GetEntityComponent<GMatchEntity>(skill.impactObj)?.sceneAssetId ?? string.Empty : string.Empty;

    public override float GetMulti(Entity source) => CardStat.LevelStat;

    public override object? GetObject(Entity source) => Skill(source) is { } skill && StatLabels.IsSet(skill.impactObj) ? skill : null;

    public override List<CardStat>? ExtractObject(CardStat baseStat, object obj, CardDescription? objDesc)
    {
        // The cast relies on GetObject, which hands over nothing but a GMatchSkill with impactObj
        // set.
        var skill = (GMatchSkill)obj;
        return ObjectExtractor.UnitSubstats(baseStat, skill.impactObj, skill.impactObjLvlOffset, objDesc);
    }
}
