using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor;

/// <summary>Stats of the card's match object.</summary>
public abstract class MatchObjectStatExtractor : SourceStatExtractor<GMatchObj>
{
    protected sealed override GMatchObj? Resolve(GCard card) => StaticData.GetEntityComponent<GMatchObj>(card.matchObj);

    /// <summary>The level row of an attribute: its multiplier and absolute step, 0 when the object has none.</summary>
    protected static (float Multi, float Absolute) Attr(GMatchObj obj, Attributes attribute)
    {
        foreach (var row in obj.gMatchObjAttributes)
        {
            if (row.attribute == (int)attribute)
            {
                return (row.modificator, row.absolute);
            }
        }
        return (0, 0);
    }

    protected static GMatchSkill? MainSkill(GMatchObj obj) => StaticData.GetEntityComponent<GMatchSkill>(obj.skillSlotMain);

    protected static GMatchSkill? DeathSkill(GMatchObj obj) => StaticData.GetEntityComponent<GMatchSkill>(obj.deathEffect);

    protected static GMatchAura? AuraOf(GMatchObj obj) => StaticData.GetEntityComponent<GMatchAura>(obj.aura);

    /// <summary>A skill's usage effect when its id is set.</summary>
    protected static Entity? UsageEffect(GMatchObj obj) =>
        MainSkill(obj) is { } skill && StatLabels.IsSet(skill.usageEffect) ? StaticData.GetEntity(skill.usageEffect) : null;
}
