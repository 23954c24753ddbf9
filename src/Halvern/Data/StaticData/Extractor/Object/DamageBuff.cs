/*
 * Looks up the damageBuff of a skill and shows it with its lifetime as the value and its effects
 * as sub-stats. Everything goes through the virtual Skill method, so a subclass changes the skill
 * read by overriding that alone.
 */
using Halvern.Content;
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

/// <summary>The buff the main skill lays on what it hits, with its duration and effects.</summary>
[CardStat("DamageBuff")]
public class DamageBuff : MatchObjectStatExtractor
{
    protected virtual GMatchSkill? Skill(GMatchObj source) => MainSkill(source);

    public override string? GetString(GMatchObj source) => Buff(source)?.GetComponent<GMatchBuff>()?.assetId ?? string.Empty;

    /// <summary>
    /// Hands over the whole entity, as ExtractBuff reads more than one component from it.
    /// </summary>
    public override object? GetObject(GMatchObj source) => Buff(source);

    public override List<CardStat>? ExtractObject(CardStat baseStat, object obj, CardDescription? objDesc) =>
        ObjectExtractor.ExtractBuff(baseStat, (Entity)obj, objDesc, showDuration: true);

    private Entity? Buff(GMatchObj source) => Skill(source) is { } skill ? StaticData.GetEntity(skill.damageBuff) : null;
}
