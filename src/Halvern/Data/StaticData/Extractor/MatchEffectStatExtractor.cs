/*
 * Resolves a card to the entity named by its matchEffect and seals that choice, so derived
 * extractors only read from the entity. Skill is null for an effect without a GMatchSkill, which
 * callers must check.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor;

/// <summary>Stats of a spell card's effect skill entity.</summary>
public abstract class MatchEffectStatExtractor : SourceStatExtractor<Entity>
{
    protected sealed override Entity? Resolve(GCard card) => StaticData.GetEntity(card.matchEffect);

    public override string GetFormat(Entity source) => "{0}";

    protected static GMatchSkill? Skill(Entity effect) => effect.GetComponent<GMatchSkill>();
}
