/*
 * Answers the card-level stat questions through one source record: each sealed card overload calls
 * Resolve and passes the record it finds to the overload of the same name that takes the source. A
 * subclass supplies Resolve and overrides just the source overloads it has a real answer for; the
 * others keep their neutral defaults.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor;

/// <summary>An extractor that reads one source record of the card; without the source it answers nothing.</summary>
public abstract class SourceStatExtractor<TSource> : CardStatExtractor
    where TSource : class
{
    /// <summary>The source record of the card, or null.</summary>
    protected abstract TSource? Resolve(GCard card);

    public virtual string? GetString(TSource source) => string.Empty;

    public virtual float GetValue(TSource source) => 0;

    public virtual float GetMulti(TSource source) => 0;

    public virtual float GetAbsoluteModificator(TSource source) => 0;

    public virtual string GetFormat(TSource source) => "{0:0.}";

    public virtual object? GetObject(TSource source) => null;

    public sealed override float GetValue(GCard card) => Resolve(card) is { } source ? GetValue(source) : 0;

    public sealed override string? GetString(GCard card) => Resolve(card) is { } source ? GetString(source) : null;

    /// <summary>
    /// Without a source the value prints as it is; the default with a source rounds to a whole
    /// number, so 12.6 shows as 13.
    /// </summary>
    public sealed override string GetFormat(GCard card) => Resolve(card) is { } source ? GetFormat(source) : "{0}";

    public sealed override float GetMulti(GCard card) => Resolve(card) is { } source ? GetMulti(source) : 0;

    public sealed override float GetAbsoluteModificator(GCard card) => Resolve(card) is { } source ? GetAbsoluteModificator(source) : 0;

    public sealed override object? GetObject(GCard card) => Resolve(card) is { } source ? GetObject(source) : null;
}
