using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor;

/// <summary>Stats of the card's building that spawns objects.</summary>
public abstract class MatchFactoryExtractor : SourceStatExtractor<GMatchFactory>
{
    protected sealed override GMatchFactory? Resolve(GCard card) => StaticData.GetEntityComponent<GMatchFactory>(card.matchObj);
}
