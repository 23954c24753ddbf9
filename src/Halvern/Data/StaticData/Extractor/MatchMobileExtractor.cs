/*
 * Resolves a card's matchObj to its GMatchMobile component, null when the lookup finds none, as
 * the source for movement stats.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor;

/// <summary>Stats of the card's moving object.</summary>
public abstract class MatchMobileExtractor : SourceStatExtractor<GMatchMobile>
{
    protected sealed override GMatchMobile? Resolve(GCard card) => StaticData.GetEntityComponent<GMatchMobile>(card.matchObj);
}
