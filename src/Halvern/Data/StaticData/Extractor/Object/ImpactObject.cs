/*
 * Describes the object named by impactObj on the main skill: its scene asset id as the text and
 * its own stats as sub-stats. SpellImpactObject does the same for a spell's effect skill.
 */
using Halvern.Content;
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

[CardStat("ImpactObject")]
public sealed class ImpactObject : MatchObjectStatExtractor
{
    public override string? GetString(GMatchObj source) =>
        MainSkill(source) is { } skill ? StaticData.GetEntityComponent<GMatchEntity>(skill.impactObj)?.sceneAssetId ?? string.Empty : string.Empty;

    public override float GetMulti(GMatchObj source) => CardStat.LevelStat;

    /// <summary>
    /// Null for an unset impactObj keeps ExtractObject from running on a skill without one, and
    /// gives it the type it casts to.
    /// </summary>
    public override object? GetObject(GMatchObj source) => MainSkill(source) is { } skill && StatLabels.IsSet(skill.impactObj) ? skill : null;

    public override List<CardStat>? ExtractObject(CardStat baseStat, object obj, CardDescription? objDesc)
    {
        var skill = (GMatchSkill)obj;
        return ObjectExtractor.UnitSubstats(baseStat, skill.impactObj, skill.impactObjLvlOffset, objDesc);
    }
}
