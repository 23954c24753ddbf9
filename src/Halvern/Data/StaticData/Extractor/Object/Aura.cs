/*
 * Describes the object's aura: its asset id as the text, and its buffs and radius as sub-stats. An
 * aura without buffs yields no object, so nothing is extracted for it.
 */
using Halvern.Content;
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

[CardStat("Aura")]
public sealed class Aura : MatchObjectStatExtractor
{
    public override string? GetString(GMatchObj source) => AuraOf(source)?.assetId ?? string.Empty;

    public override float GetMulti(GMatchObj source) => CardStat.LevelStat;

    public override float GetAbsoluteModificator(GMatchObj source) => Attr(source, Attributes.Aura).Absolute;

    public override object? GetObject(GMatchObj source) => AuraOf(source) is { Buffs.Count: > 0 } aura ? aura : null;

    public override List<CardStat>? ExtractObject(CardStat baseStat, object obj, CardDescription? objDesc)
    {
        var aura = (GMatchAura)obj;
        // The base stat takes the aura's own id, and the level offset goes to 0 because, unlike a
        // spawned unit, an aura brings no offset of its own.
        baseStat.statId = aura.assetId;
        baseStat.substatLevelOffset = 0;
        return ObjectExtractor.ExtractAura(baseStat, aura, objDesc);
    }
}
