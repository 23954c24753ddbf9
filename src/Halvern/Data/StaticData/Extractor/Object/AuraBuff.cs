using Halvern.Content;
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

/// <summary>One buff of the object's aura with its effect folded in where it has a single one.</summary>
[CardStat("AuraBuff")]
public class AuraBuff : MatchObjectStatExtractor
{
    /// <summary>Which buff of the aura this extractor reads.</summary>
    protected int buffIndex;

    public override string? GetString(GMatchObj source) => BuffAt(source)?.GetComponent<GMatchBuff>()?.assetId ?? string.Empty;

    public override float GetMulti(GMatchObj source) => Attr(source, Attributes.Aura).Multi;

    public override float GetAbsoluteModificator(GMatchObj source) => Attr(source, Attributes.Aura).Absolute;

    public override object? GetObject(GMatchObj source) => BuffAt(source);

    public override List<CardStat>? ExtractObject(CardStat baseStat, object obj, CardDescription? objDesc) =>
        ObjectExtractor.ExtractBuff(baseStat, (Entity)obj, objDesc, showDuration: false);

    private Entity? BuffAt(GMatchObj source)
    {
        SelectBuff();
        return AuraOf(source) is { } aura && buffIndex < aura.Buffs.Count ? StaticData.GetEntity(aura.Buffs[buffIndex].Buff) : null;
    }

    protected virtual void SelectBuff() => buffIndex = 0;
}
