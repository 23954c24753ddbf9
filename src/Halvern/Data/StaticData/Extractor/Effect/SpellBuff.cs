/*
 * Presents the damage buff of an effect's skill as a stat, with the buff's asset id as text and
 * its extracted details as substats.
 */
using Halvern.Content;
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Effect;

[CardStat("SpellBuff")]
public sealed class SpellBuff : MatchEffectStatExtractor
{
    public override string? GetString(Entity source) => Buff(source)?.GetComponent<GMatchBuff>()?.assetId ?? string.Empty;

    public override object? GetObject(Entity source) => Buff(source);

    /// <summary>
    /// The cast relies on obj coming from GetObject, which returns an Entity.
    /// </summary>
    public override List<CardStat>? ExtractObject(CardStat baseStat, object obj, CardDescription? objDesc) =>
        ObjectExtractor.ExtractBuff(baseStat, (Entity)obj, objDesc, showDuration: true);

    private static Entity? Buff(Entity source) => Skill(source) is { } skill ? StaticData.GetEntity(skill.damageBuff) : null;
}
