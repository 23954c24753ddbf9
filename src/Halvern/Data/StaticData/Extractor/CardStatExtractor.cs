/*
 * Defines the steps that turn a card into one CardStat. GetStat calls the virtual getters, builds
 * the stat from their answers, unpacks an optional object into substats and finally sets the
 * validity flag. Subclasses override only the getters they need, since the defaults give zero,
 * null or a plain format.
 */
using Halvern.Content;
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor;

/// <summary>Reads one kind of stat from a card's static data. Extractors are shared: they keep no state between calls.</summary>
public abstract class CardStatExtractor
{
    public virtual float GetValue(GCard card) => 0;

    public virtual string? GetString(GCard card) => null;

    public virtual string GetFormat(GCard card) => "{0}";

    public virtual bool IsValid(CardStat stat) => stat.float_value != 0 || !string.IsNullOrEmpty(stat.string_value);

    public virtual float GetMulti(GCard card) => 0;

    public virtual float GetAbsoluteModificator(GCard card) => 0;

    public virtual object? GetObject(GCard card) => null;

    public virtual List<CardStat>? ExtractObject(CardStat baseStat, object obj, CardDescription? objDesc) => null;

    public virtual CardStat GetStat(GCard card, string stat_id, CardDescription? objDesc)
    {
        var value = GetValue(card);
        var text = GetString(card);
        var format = GetFormat(card);
        var multi = GetMulti(card);
        var absolute = GetAbsoluteModificator(card);
        var stat = new CardStat(stat_id, value, text, format, multi, absolute, null) { subrarity = card.rarity };
        // Without an object ExtractObject is not called; a null answer from it becomes an empty
        // list.
        if (GetObject(card) is { } obj)
        {
            stat.substats = ExtractObject(stat, obj, objDesc) ?? new List<CardStat>();
        }
        // Runs last, so IsValid can judge the finished stat, substats included.
        stat.isValid = IsValid(stat);
        return stat;
    }
}
