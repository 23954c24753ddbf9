/*
 * Applies a table of rules to the loaded entities, each rule telling which ids a record class
 * holds and which records their targets must carry. Run tries the rules on each component of each
 * entity and passes the ids found to Check, which looks up the target and reports through the
 * context. R and List only keep the table short: R hides the cast to the record class and List
 * builds the field paths. StaticData must be loaded before Run, since both the entities and their
 * targets come from it.
 */
using System.Globalization;
using Halvern.StaticData;
using Halvern.StaticData.Data;

namespace DataLint;

/// <summary>Every id a record names resolves to an entity that carries the record the field needs. 0 names nothing.</summary>
public static class ReferenceCheck
{
    /// <summary>
    /// Key is the name of the field on Component that holds the record, and Record is the class
    /// expected there. Ids yields each id with its path inside the record. A target must carry all
    /// the classes in Needs, not just one of them.
    /// </summary>
    private sealed record Rule(Type Record, string Key, Func<EntityComponent, IEnumerable<(string Field, ulong Id)>> Ids, Type[] Needs);

    /// <summary>
    /// One record may have several rows, because ids that need different targets cannot share one.
    /// An id field without a row here is not checked, so a new reference needs a row of its own. In
    /// the CardDecks row the position in AsArray gives the name: in deck 2, position 0 is reported
    /// as "CardDecks[2].Heroe" and position 3 as "CardDecks[2].Card3".
    /// </summary>
    private static readonly Rule[] rules =
    [
        R<GCard>("gCard", c => [("matchObj", c.matchObj)], typeof(GMatchObj), typeof(GMatchEntity)),
        R<GCard>("gCard", c => [("matchEffect", c.matchEffect)], typeof(GMatchSkill)),
        R<GCard>("gCard", c => [("deployBehaviour", c.deployBehaviour)], typeof(GMatchDeployBehaviour)),
        R<GCycleChest>("gCycleChest", c => [("items", c.items)], typeof(GMatchLeague), typeof(GItemCylce)),
        R<GCycleChest>("gCycleChest", c => List("statics", c.statics, r => r.Item), typeof(GItem)),
        R<GShopSpecialOffer>("gShopSpecialOffer", o => [("entry", o.entry)], typeof(GShopEntry)),
        R<GShopEntry>("gShopEntry", e => [("item", e.item)], typeof(GItem)),
        R<GMatchObj>("gMatchObj", o => [("aura", o.aura)], typeof(GMatchAura)),
        R<GMatchObj>("gMatchObj", o => [("deathEffect", o.deathEffect), ("skillSlotMain", o.skillSlotMain), ("skillSlotSecond", o.skillSlotSecond)], typeof(GMatchSkill)),
        R<GMatchObj>("gMatchObj", o => List("Buffs", o.Buffs, b => b.Buff), typeof(GMatchBuff)),
        R<GMatchObj>("gMatchObj", o => [("deathObj", o.deathObj)], typeof(GMatchObj), typeof(GMatchEntity)),
        R<GMatchFactory>("gMatchFactory", f => [("spawnObj", f.spawnObj)], typeof(GMatchObj), typeof(GMatchEntity)),
        R<GMatchDropBuff>("gMatchDropBuff", d => [("spawnObj", d.spawnObj), ("deathObj", d.deathObj)], typeof(GMatchObj), typeof(GMatchEntity)),
        R<GMatchSkill>("gMatchSkill", s => [("damageBuff", s.damageBuff), ("usageBuff", s.usageBuff)], typeof(GMatchBuff)),
        R<GMatchSkill>("gMatchSkill", s => [("usageEffect", s.usageEffect)], typeof(GMatchSkill)),
        R<GMatchSkill>("gMatchSkill", s => [("impactObj", s.impactObj)], typeof(GMatchObj), typeof(GMatchEntity)),
        R<GMatchAura>("gMatchAura", a => List("Buffs", a.Buffs, b => b.Buff), typeof(GMatchBuff)),
        R<GMatchLeague>("gMatchLeague", l => List("ShopEntries", l.ShopEntries, e => e.ShopEntry), typeof(GShopEntry)),
        R<GMatchLeague>("gMatchLeague", l => List("winRewards", l.winRewards, r => r.Item).Append(("freeReward", l.freeReward)).Append(("starReward", l.starReward)), typeof(GItem), typeof(GCycleChest)),
        R<GMatchLeague>("gMatchLeague", l => List("Maps", l.Maps, m => m.Map), typeof(GMatchMap)),
        R<GItemCylce>("gItemCylce", p => List("Items", p.Items, i => i.Item), typeof(GCard), typeof(GItem)),
        R<GMatchSeasonLeague>("gMatchSeasonLeague", s => [("endReward", s.endReward)], typeof(GItem), typeof(GCycleChest)),
        R<GMatchServerSetup>("gMatchServerSetup", s => List("Leagues", s.Leagues, l => l.League), typeof(GMatchLeague)),
        R<GMatchPlayer>("gMatchPlayer", p => List("Levels", p.Levels, l => l.Level), typeof(GMatchPlayerLevel)),
        R<GMatchPlayerLevel>("gMatchPlayerLevel", l => [("secondTower", l.secondTower)], typeof(GMatchObj), typeof(GMatchTower)),
        R<GMatchAi>("gMatchAi", a => a.CardDecks.SelectMany((d, i) => d.AsArray().Select((id, k) => ($"CardDecks[{i}].{(k == 0 ? "Heroe" : "Card" + k)}", id))), typeof(GCard)),
        R<GMatchAi>("gMatchAi", a => List("CardDecks", a.CardDecks, d => d.league, ".league"), typeof(GMatchLeague)),
        R<GMatchAiFTUE>("gMatchAiFTUE", a => [("league", a.league)], typeof(GMatchLeague)),
        R<GInitialTransaction>("gInitialTransaction", t => List("AvailCards", t.AvailCards, c => c.Card).Concat(List("InitalCards", t.InitalCards, c => c.Card)), typeof(GCard), typeof(GItem)),
        R<GInitialTransaction>("gInitialTransaction", t => List("SpecialOffers", t.SpecialOffers, o => o.Offer), typeof(GShopSpecialOffer)),
        R<GInitialTransaction>("gInitialTransaction", t => [("player", t.player)], typeof(GMatchPlayer)),
        R<GInitialTransaction>("gInitialTransaction", t => [("startReward", t.startReward)], typeof(GItem), typeof(GCycleChest)),
        R<GInitialTransaction>("gInitialTransaction", t => List("Resources", t.Resources, r => r.Resource, ".Resource").Concat(List("DropTable", t.DropTable, d => d.Item)), typeof(GItem)),
        R<GInitialTransaction>("gInitialTransaction", t => List("Achievements", t.Achievements, a => a.Achievement), typeof(GAchievement)),
        R<GInitialTransaction>("gInitialTransaction", t => List("FTUEConfigs", t.FTUEConfigs, c => c.ai, ".ai"), typeof(GMatchAi)),
        R<GInitialTransaction>("gInitialTransaction", t => List("FTUEConfigs", t.FTUEConfigs, c => c.league, ".league")
            .Concat(List("ShopPriceOffsets", t.ShopPriceOffsets, o => o.League)).Concat(List("ShopAmountOffsets", t.ShopAmountOffsets, o => o.League)), typeof(GMatchLeague)),
        R<GAchievement>("gAchievement", a => List("rewards", a.rewards, r => r.Item), typeof(GItem)),
        R<GQuest>("gQuest", q => List("rewards", q.rewards, r => r.item, ".item"), typeof(GItem)),
        R<GQuest>("gQuest", q => [("next", q.next)], typeof(GQuest)),
        R<GQuestList>("gQuestList", l => List("linearQuests", l.linearQuests, q => q.Quest), typeof(GQuest)),
    ];

    /// <summary>
    /// Only entities that StaticData returns are visited, because context.Entities drops ids that
    /// have no entity.
    /// </summary>
    public static void Run(LintContext context)
    {
        foreach (var entity in context.Entities)
        {
            // An entity whose Components is null is treated as one with no components.
            foreach (var component in entity.Components ?? [])
            {
                foreach (var rule in rules)
                {
                    // Most rows do not concern a given component, and Read then returns null. The
                    // class must match the row's exactly, which also makes the cast inside R
                    // succeed; an instance of a subclass would be skipped.
                    if (Read(component, rule.Key) is not { } record || record.GetType() != rule.Record)
                    {
                        continue;
                    }
                    foreach (var (field, id) in rule.Ids(record))
                    {
                        // The owner is the entity holding the reference, so a problem is filed
                        // under the file to be edited, with a path such as "gShopEntry.item".
                        Check(context, entity.id, rule.Key + "." + field, id, rule.Needs);
                    }
                }
            }
        }
    }

    private static void Check(LintContext context, ulong owner, string field, ulong id, Type[] needs)
    {
        if (id == 0)
        {
            return;
        }
        var target = StaticData.GetEntity(id);
        // Without a target there are no records to look for, so the missing entity is the only
        // problem reported.
        if (target is null)
        {
            context.Problem(owner, field, $"{id.ToString(CultureInfo.InvariantCulture)} is no entity");
            return;
        }
        // Gathers all unmet needs so that one id gives one problem. A target lacking both records
        // of a unit reads "carries no GMatchObj and no GMatchEntity". Carries also asks IsValid,
        // so a record that is there but not valid counts as missing.
        var missing = needs.Where(type => !Carries(target, type)).Select(t => t.Name).ToList();
        if (missing.Count > 0)
        {
            context.Problem(owner, field, $"{id.ToString(CultureInfo.InvariantCulture)} ({target.name}) carries no {string.Join(" and no ", missing)}");
        }
    }

    /// <summary>Whether the entity carries a valid record of that class.</summary>
    public static bool Carries(Entity entity, Type record) =>
        (entity.Components ?? []).Any(c => Read(c, record) is { } r && r.IsValid());

    /// <summary>
    /// Gives null when no public field has that name, when the field is empty, or when it holds
    /// something other than an EntityComponent. Run relies on this to pass over rows that do not
    /// apply.
    /// </summary>
    private static EntityComponent? Read(Component component, string key) =>
        typeof(Component).GetField(key)?.GetValue(component) as EntityComponent;

    /// <summary>
    /// Finds the field by its declared type, which must be exactly the class asked for, and takes
    /// the first match. A class that no field of Component declares gives null, so Carries answers
    /// false for it.
    /// </summary>
    private static EntityComponent? Read(Component component, Type record) =>
        typeof(Component).GetFields().FirstOrDefault(f => f.FieldType == record)?.GetValue(component) as EntityComponent;

    /// <summary>
    /// Lets a row's lambda use the fields of T directly while the table stores one common delegate
    /// type. The cast happens when the ids are read, after Run has compared the record's class.
    /// </summary>
    private static Rule R<T>(string key, Func<T, IEnumerable<(string, ulong)>> ids, params Type[] needs)
        where T : EntityComponent => new(typeof(T), key, r => ids((T)r), needs);

    /// <summary>
    /// Pairs each row's id with its indexed path: the second row of Buffs gives "Buffs[1]", and a
    /// suffix extends that to forms like "rewards[0].item". The rows are read as Run loops over the
    /// result. The list must not be null, because Select throws on it.
    /// </summary>
    private static IEnumerable<(string, ulong)> List<T>(string name, List<T> rows, Func<T, ulong> id, string suffix = "") =>
        rows.Select((row, i) => ($"{name}[{i.ToString(CultureInfo.InvariantCulture)}]{suffix}", id(row)));
}
