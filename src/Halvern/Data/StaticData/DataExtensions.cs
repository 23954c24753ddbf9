/*
 * Turns the ids stored in static-data records into entities and picks typed records out of them.
 * GetComponent finds a record on an entity through a reader compiled once per record class, and
 * the one-line getters resolve an id through StaticData.GetEntity. Because GetComponent accepts a
 * null entity, the two chain without null checks, and a broken link simply ends in null. The card
 * helpers build on such chains to work out a card's display type and the target types it can hit.
 */
using System.Linq.Expressions;
using System.Reflection;
using Halvern.StaticData.Data;

namespace Halvern.StaticData;

/// <summary>Record look-up on an entity and the helpers that follow one record's ids to the entities they name.</summary>
public static class DataExtensions
{
    /// <summary>The first valid record of class <typeparamref name="T"/> among the entity's components, in order.</summary>
    public static T? GetComponent<T>(this Entity? entity)
        where T : EntityComponent
    {
        // Null when Component has no field of type T; the look-up then answers null for any
        // entity.
        var read = ComponentField<T>.Read;
        if (entity?.Components is not { } components || read is null)
        {
            return null;
        }
        for (var i = 0; i < components.Count; i++)
        {
            // A null component, an empty field or a record failing its own IsValid is passed over,
            // so a later component can still supply the record.
            if (components[i] is { } component && read(component) is { } record && record.IsValid())
            {
                return record;
            }
        }
        return null;
    }

    public static Entity? GetSpawnObj(this GMatchFactory factory) => StaticData.GetEntity(factory.spawnObj);

    public static Entity? GetSpawnObj(this GMatchDropBuff dropBuff) => StaticData.GetEntity(dropBuff.spawnObj);

    public static Entity? GetDeathObj(this GMatchDropBuff dropBuff) => StaticData.GetEntity(dropBuff.deathObj);

    public static Entity? GetDamageBuff(this GMatchSkill skill) => StaticData.GetEntity(skill.damageBuff);

    public static Entity? GetUsageBuff(this GMatchSkill skill) => StaticData.GetEntity(skill.usageBuff);

    public static Entity? GetUsageEffect(this GMatchSkill skill) => StaticData.GetEntity(skill.usageEffect);

    public static Entity? GetBuff(this BuffObj buff) => StaticData.GetEntity(buff.Buff);

    public static Entity? GetDeathEffect(this GMatchObj matchObj) => StaticData.GetEntity(matchObj.deathEffect);

    public static Entity? GetDeathObject(this GMatchObj matchObj) => StaticData.GetEntity(matchObj.deathObj);

    public static Entity? GetSkillSlotMain(this GMatchObj matchObj) => StaticData.GetEntity(matchObj.skillSlotMain);

    public static Entity? GetSkillSlotSecond(this GMatchObj matchObj) => StaticData.GetEntity(matchObj.skillSlotSecond);

    public static Entity? GetAura(this GMatchObj matchObj) => StaticData.GetEntity(matchObj.aura);

    public static Entity? GetLeague(this LeagueObj league) => StaticData.GetEntity(league.League);

    public static Entity? GetMatchObj(this GCard card) => StaticData.GetEntity(card.matchObj);

    public static Entity? GetMatchEffect(this GCard card) => StaticData.GetEntity(card.matchEffect);

    public static RarityMode GetRarity(this GCard card) => (RarityMode)card.rarity;

    /// <summary>The first carried buff of the object that drops objects, or null.</summary>
    public static GMatchDropBuff? GetDropBuff(this GMatchObj? matchObj)
    {
        // A null object is treated as having no buffs. A buff whose entity is missing or has no
        // GMatchDropBuff is skipped, so list order decides between several droppers.
        foreach (var buff in matchObj?.Buffs ?? [])
        {
            if (buff.GetBuff().GetComponent<GMatchDropBuff>() is { } drop)
            {
                return drop;
            }
        }
        return null;
    }

    /// <summary>How the card is shown, from its match object's target type; a card without one is a spell.</summary>
    public static CardType GetDisplayType(this GCard card)
    {
        var entity = card.GetMatchObj();
        // Covers both a card whose object entity is missing and an entity without a valid
        // GMatchObj record.
        if (entity.GetComponent<GMatchObj>() is not { } matchObj)
        {
            return CardType.Spell;
        }
        // For Static and Building only the presence of a main skill entity decides: with one the
        // card is Defense, without one Structure. Support, Totem and numbers outside the enum fall
        // to Spell, so targetType 4 shows as a spell.
        return (TargetType)matchObj.targetType switch
        {
            TargetType.Static or TargetType.Building => matchObj.GetSkillSlotMain() is not null ? CardType.Defense : CardType.Structure,
            TargetType.Mobile => CardType.GroundUnit,
            TargetType.Aircraft => CardType.AirUnit,
            TargetType.Titan => CardType.Hero,
            _ => CardType.Spell,
        };
    }

    /// <summary>
    /// Falls back to Support when the card has no match object, so that answer alone does not prove
    /// an object exists.
    /// </summary>
    public static TargetType GetCardTargetType(this GCard card) =>
        card.GetMatchObj().GetComponent<GMatchObj>() is { } matchObj ? (TargetType)matchObj.targetType : TargetType.Support;

    /// <summary>
    /// A null table gives a new empty list, which lets callers append the result unchecked. Row
    /// numbers are cast without a range check.
    /// </summary>
    public static List<TargetType> ExtractTargetTypes(this List<GMatchTargetTable>? targetTables) =>
        targetTables?.Select(t => (TargetType)t.type).ToList() ?? new List<TargetType>();

    /// <summary>The target types of the main skill, then of the secondary skill (repeats kept).</summary>
    public static List<TargetType> GetTargets(this GMatchObj matchObj)
    {
        var result = new List<TargetType>();
        if (matchObj.GetSkillSlotMain().GetComponent<GMatchSkill>() is { } main)
        {
            result.AddRange(main.gMatchTargetTable.ExtractTargetTypes());
        }
        if (matchObj.GetSkillSlotSecond().GetComponent<GMatchSkill>() is { } second)
        {
            result.AddRange(second.gMatchTargetTable.ExtractTargetTypes());
        }
        return result;
    }

    /// <summary>What a card can hit: its object's skills, else its aura, else its death skill; then its effect skill.</summary>
    public static List<TargetType> GetTargetsType(this GCard card)
    {
        var result = new List<TargetType>();
        if (card.GetMatchObj().GetComponent<GMatchObj>() is { } matchObj)
        {
            result.AddRange(matchObj.GetTargets());
            // The aura counts only when the skills gave no targets. With no skill rows and aura
            // rows 1 and 3, the result is Mobile, Aircraft, and the death skill below is then not
            // consulted.
            if (result.Count == 0 && matchObj.GetAura().GetComponent<GMatchAura>() is { } aura)
            {
                result.AddRange(aura.gMatchTargetTable.ExtractTargetTypes());
            }
            // Tests the count again, so an aura that exists but lists no targets still lets the
            // death skill answer.
            if (result.Count == 0 && matchObj.GetDeathEffect().GetComponent<GMatchSkill>() is { } death)
            {
                result.AddRange(death.gMatchTargetTable.ExtractTargetTypes());
            }
        }
        // Added whatever the object supplied, and may repeat its types: Mobile from a skill and
        // Mobile from the effect gives two entries.
        if (card.GetMatchEffect().GetComponent<GMatchSkill>() is { } effect)
        {
            result.AddRange(effect.gMatchTargetTable.ExtractTargetTypes());
        }
        return result;
    }

    /// <summary>The reader of the <see cref="Component"/> field that holds records of class T, built once per class.</summary>
    private static class ComponentField<T>
        where T : EntityComponent
    {
        /// <summary>
        /// A static field of a generic class exists once per T, so the reflection and compilation
        /// in Build run once for each record class, and later look-ups only call the delegate.
        /// </summary>
        public static readonly Func<Component, T?>? Read = Build();

        private static Func<Component, T?>? Build()
        {
            // Matches the exact field type, not a base class. If two fields shared a type, only
            // the first one returned would be read.
            var field = typeof(Component).GetFields(BindingFlags.Public | BindingFlags.Instance).FirstOrDefault(f => f.FieldType == typeof(T));
            if (field is null)
            {
                return null;
            }
            var component = Expression.Parameter(typeof(Component), "component");
            return Expression.Lambda<Func<Component, T?>>(Expression.Field(component, field), component).Compile();
        }
    }
}
