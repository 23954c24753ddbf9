/*
 * Checks rules that span several records: chest variants per tier, chest and league card pools,
 * level tables, spell cards and chains of match objects. Run fetches the initial transaction,
 * entity 2, and passes it to the checks that start from it; the others walk lists in StaticData or
 * the context's entities. Each check reports to the LintContext and leaves the data unchanged. The
 * registry must be loaded before Run, and the rules document supplies the tier extensions and
 * experience thresholds.
 */
using System.Globalization;
using System.Text.Json;
using Halvern.StaticData;
using Halvern.StaticData.Data;

namespace DataLint;

/// <summary>The game's own rules over the data: chest variants, league pools, level tables, spells and object cycles.</summary>
public static class GameRuleCheck
{
    /// <summary>Levels 0 to 12 of cards and players.</summary>
    public const int LevelCount = 13;

    /// <summary>
    /// Tiers count from 0 to 8 and fix both the chest's id and its league.
    /// </summary>
    private const int Tiers = 9;
    /// <summary>
    /// Kinds count from 0 to 5, in the order of the transaction's drop table.
    /// </summary>
    private const int Kinds = 6;

    public static void Run(LintContext context)
    {
        // The drop table, level rows and player id come from this record, so without it no check
        // is run.
        var transaction = StaticData.GetEntityComponent<GInitialTransaction>(2);
        if (transaction is null)
        {
            context.Problem(2, "gInitialTransaction", "the initial transaction 2 is missing");
            return;
        }
        ChestVariants(context, transaction);
        ChestPools(context);
        LeaguePools(context);
        LevelTables(context, transaction);
        Spells(context);
        ObjectCycles(context);
    }

    /// <summary>
    /// Expects one chest for each pair of tier and kind, and derives its id, name, asset and pool
    /// from that pair and the kind's template.
    /// </summary>
    private static void ChestVariants(LintContext context, GInitialTransaction transaction)
    {
        // An absent chests section or extension list becomes an empty list, which the count check
        // below then reports.
        var extensions = context.Rules?.RootElement.TryGetProperty("chests", out var chests) == true && chests.TryGetProperty("tierExtensions", out var list)
            ? list.EnumerateArray().Select(e => e.GetString() ?? "").ToList()
            : new List<string>();
        if (extensions.Count != Tiers)
        {
            context.FileProblem("offline/rules.json", "chests.tierExtensions", $"must list {Tiers} tier extensions");
            return;
        }
        // The position in the drop table is the kind number, so reordering its rows changes which
        // ids each template is compared with.
        var templates = transaction.DropTable.Select(d => StaticData.GetEntity(d.Item)).ToList();
        if (templates.Count != Kinds || templates.Any(t => t is null))
        {
            context.Problem(2, "gInitialTransaction.DropTable", $"must name the {Kinds} master-loot chest templates");
            return;
        }
        // A child without an entity counts as id 0, which is outside the range of chest ids
        // checked here.
        var listed = StaticData.GetEntity(StaticData.ChestListId)?.Childs?.Select(c => c?.Entity?.id ?? 0).ToHashSet() ?? new HashSet<ulong>();
        for (var tier = 0; tier < Tiers; tier++)
        {
            for (var kind = 0; kind < Kinds; kind++)
            {
                // Each tier takes a block of ten ids: tier 3, kind 2 is 410 + 30 + 2 = 442. The
                // ids run from 410 to 495, and the last digits 6 to 9 are not used.
                var id = (ulong)(410 + 10 * tier + kind);
                var template = templates[kind]!;
                var name = template.name + extensions[tier];
                var chest = StaticData.GetEntity(id);
                // The chest must both exist and be a child of the chest list. The remaining
                // comparisons need the entity, so they are skipped otherwise.
                if (chest is null || !listed.Contains(id))
                {
                    context.Problem(StaticData.ChestListId, "Childs", $"the chest {id.ToString(CultureInfo.InvariantCulture)} ({name}) is not in the chest list");
                    continue;
                }
                if (chest.name != name)
                {
                    context.Problem(id, "name", $"is \"{chest.name}\"; the tier-{tier} {template.name} is named \"{name}\"");
                }
                // The asset does not vary with the tier; only the name takes the tier's extension.
                var asset = template.GetComponent<GItem>()?.assetId;
                if (chest.GetComponent<GItem>()?.assetId != asset)
                {
                    context.Problem(id, "gItem.assetId", $"must be the {template.name} asset \"{asset}\"");
                }
                // Tier 0 draws from league 100 and tier 8 from league 108. A chest without a
                // GCycleChest gives null, which differs from any id and is reported as well.
                var pool = chest.GetComponent<GCycleChest>()?.items;
                if (pool != (ulong)(100 + tier))
                {
                    context.Problem(id, "gCycleChest.items", $"must be the tier-{tier} league {100 + tier}");
                }
            }
        }
    }

    private static void ChestPools(LintContext context)
    {
        foreach (var chest in StaticData.Chests)
        {
            if (chest.GetComponent<GCycleChest>() is not { } loot)
            {
                continue;
            }
            // Collects the rarities found in the pool. An item that is no card adds -1, which
            // matches no rarity, and a missing pool gives an empty set, so each ordinary rarity
            // the chest drops is reported.
            var pool = StaticData.GetEntityComponent<GItemCylce>(loot.items)?.Items
                .Select(i => StaticData.GetEntityComponent<GCard>(i.Item)?.rarity ?? -1).ToHashSet() ?? new HashSet<int>();
            (string Name, int Drops, int Min, int Max)[] rarities =
            [
                ("Normal", loot.NormalDrops, loot.NormalMin, loot.NormalMax), ("Rare", loot.RareDrops, loot.RareMin, loot.RareMax),
                ("Epic", loot.EpicDrops, loot.EpicMin, loot.EpicMax), ("Unique", loot.UniqueDrops, loot.UniqueMin, loot.UniqueMax),
                ("Legendary", loot.LegendaryDrops, loot.LegendaryMin, loot.LegendaryMax),
            ];
            // The index is the rarity number, from 0 for Normal to 4 for Legendary, so the order
            // of the array must stay as it is.
            for (var rarity = 0; rarity < rarities.Length; rarity++)
            {
                var (name, drops, min, max) = rarities[rarity];
                // A rarity that does not drop may have any amount range.
                if (drops <= 0)
                {
                    continue;
                }
                if (rarity == 4)
                {
                    context.Problem(chest.id, "gCycleChest.LegendaryDrops", "no chest drops heroes");
                }
                else if (!pool.Contains(rarity))
                {
                    context.Problem(chest.id, $"gCycleChest.{name}Drops", $"the pool of league {loot.items.ToString(CultureInfo.InvariantCulture)} holds no card of that rarity");
                }
                // Both ends are inclusive: 2–2 is a valid range, while 3–2 and 0–5 are reported.
                if (min < 1 || max < min)
                {
                    context.Problem(chest.id, $"gCycleChest.{name}Min", $"the amount range {min}–{max} is empty");
                }
            }
        }
    }

    /// <summary>
    /// Each league must hold the cards of the one before it, so pools only grow along the order of
    /// StaticData.Leagues. Comparing neighbours is enough, since a card lost anywhere shows up at
    /// the step where it disappears.
    /// </summary>
    private static void LeaguePools(LintContext context)
    {
        HashSet<ulong>? previous = null;
        ulong previousId = 0;
        foreach (var league in StaticData.Leagues)
        {
            var pool = StaticData.GetEntityComponent<GItemCylce>(league)?.Items.Select(i => i.Item).ToHashSet() ?? new HashSet<ulong>();
            if (previous is not null)
            {
                foreach (var card in previous.Where(c => !pool.Contains(c)).Order())
                {
                    context.Problem(league, "gItemCylce.Items", $"lacks card {card.ToString(CultureInfo.InvariantCulture)} of the previous league {previousId.ToString(CultureInfo.InvariantCulture)}");
                }
            }
            // A league without a pool leaves an empty set here, so the league after it has nothing
            // to lack.
            previous = pool;
            previousId = league;
        }
    }

    /// <summary>
    /// The card level rows, upgrade rows, player levels and experience thresholds must each have
    /// LevelCount entries.
    /// </summary>
    private static void LevelTables(LintContext context, GInitialTransaction transaction)
    {
        if (transaction.gCardLevels.Count != LevelCount)
        {
            context.Problem(2, "gInitialTransaction.gCardLevels", $"has {transaction.gCardLevels.Count} rows; it needs {LevelCount}");
        }
        var upgrades = transaction.gCardUpgrades;
        if (upgrades.Count != LevelCount)
        {
            context.Problem(2, "gInitialTransaction.gCardUpgrades", $"has {upgrades.Count} rows; it needs {LevelCount}");
        }
        (string Name, Func<GCardUpgrade, int> Cards)[] rarities =
            [("normal", u => u.normal_cards), ("rare", u => u.rare_cards), ("epic", u => u.epic_cards), ("unique", u => u.unique_cards)];
        foreach (var (name, cards) in rarities)
        {
            // A zero card count marks a rarity's maximum level. Row 0 is skipped, so a zero there
            // does not count as that mark.
            if (!upgrades.Skip(1).Any(u => cards(u) == 0))
            {
                context.Problem(2, $"gInitialTransaction.gCardUpgrades", $"has no zero row for {name} cards (their maximum level)");
            }
        }
        // A missing player record gives an empty list and is reported as having 0 levels.
        var levels = StaticData.GetEntityComponent<GMatchPlayer>(transaction.player)?.Levels ?? new List<LevelObj>();
        if (levels.Count != LevelCount)
        {
            context.Problem(transaction.player, "gMatchPlayer.Levels", $"has {levels.Count} levels; it needs {LevelCount}");
        }
        foreach (var level in levels)
        {
            // Levels that resolve to no GMatchPlayerLevel are passed over; only existing records
            // are compared.
            if (StaticData.GetEntityComponent<GMatchPlayerLevel>(level.Level) is { } record && record.secondTower != 1100)
            {
                context.Problem(level.Level, "gMatchPlayerLevel.secondTower", "must be the side tower 1100");
            }
        }
        // -1 stands for a missing or non-array table and can never equal LevelCount.
        var xp = context.Rules?.RootElement.TryGetProperty("player", out var player) == true && player.TryGetProperty("levelXp", out var table) && table.ValueKind == JsonValueKind.Array
            ? table.GetArrayLength() : -1;
        if (xp != LevelCount)
        {
            context.FileProblem("offline/rules.json", "player.levelXp", $"must list {LevelCount} experience thresholds");
        }
    }

    private static void Spells(LintContext context)
    {
        foreach (var id in StaticData.Cards)
        {
            var entity = StaticData.GetEntity(id);
            // A card counts as a spell when it has no match object and is not of the hero rarity
            // 4.
            if (entity?.GetComponent<GCard>() is not { matchObj: 0, rarity: not 4 } card)
            {
                continue;
            }
            // The card's own id must stand here because the deploy behaviour is a component of the
            // card entity, which the next check looks for.
            if (card.deployBehaviour != id)
            {
                context.Problem(id, "gCard.deployBehaviour", "a spell card's deploy behaviour is the card itself");
            }
            if (entity.GetComponent<GMatchDeployBehaviour>() is null)
            {
                context.Problem(id, "Components", "a spell card carries a gMatchDeployBehaviour");
            }
            // Adds one for each shape present: 0 means no shape and 2 means both, and either is
            // reported.
            var shapes = (entity.GetComponent<GMatchDeploySinglePoint>() is null ? 0 : 1) + (entity.GetComponent<GMatchDeploySingleLine>() is null ? 0 : 1);
            if (shapes != 1)
            {
                context.Problem(id, "Components", $"a spell card carries one deploy shape (point or line); it carries {shapes}");
            }
            if (card.matchEffect == 0)
            {
                context.Problem(id, "gCard.matchEffect", "a spell card names its effect skill");
            }
        }
    }

    /// <summary>No match object leads back to itself through death, spawn or impact objects.</summary>
    private static void ObjectCycles(LintContext context)
    {
        // An id missing here has not been visited, 1 means it was entered and 2 that it was
        // finished without finding a cycle. The map is shared by all starting points, so an object
        // reached from several others is expanded only once.
        var state = new Dictionary<ulong, int>();
        // Ordering by id keeps the starting points, and so the reported chains, the same from run
        // to run.
        foreach (var entity in context.Entities.Where(e => e.GetComponent<GMatchObj>() is not null).OrderBy(e => e.id))
        {
            var path = new List<ulong>();
            if (Visit(entity.id, state, path) is { } cycle)
            {
                context.Problem(cycle[0], "gMatchObj", "leads back to itself: " + string.Join(" → ", cycle.Select(i => i.ToString(CultureInfo.InvariantCulture))));
            }
        }
    }

    /// <summary>
    /// Searches depth first and returns the first cycle found, or null. The path holds the chain of
    /// ids from the starting object to the current one.
    /// </summary>
    private static List<ulong>? Visit(ulong id, Dictionary<ulong, int> state, List<ulong> path)
    {
        if (state.TryGetValue(id, out var seen))
        {
            // Meeting an id marked 1 closes a loop. With the path 7, 8, 9 and a link back to 8,
            // the part before 8 is cut and the result is 8, 9, 8.
            return seen == 1 ? path.Skip(path.IndexOf(id)).Append(id).ToList() : null;
        }
        state[id] = 1;
        path.Add(id);
        foreach (var next in Successors(id))
        {
            if (Visit(next, state, path) is { } cycle)
            {
                return cycle;
            }
        }
        // The id leaves the path before it is marked finished, so the caller's next branch starts
        // from the caller's own chain.
        path.RemoveAt(path.Count - 1);
        state[id] = 2;
        return null;
    }

    /// <summary>
    /// Lists the objects that can follow this one in a match. An id of 0 means no link, and an
    /// entity that is not a match object ends the chain.
    /// </summary>
    private static IEnumerable<ulong> Successors(ulong id)
    {
        var entity = StaticData.GetEntity(id);
        if (entity?.GetComponent<GMatchObj>() is not { } obj)
        {
            yield break;
        }
        if (obj.deathObj != 0)
        {
            yield return obj.deathObj;
        }
        if (entity.GetComponent<GMatchFactory>() is { spawnObj: not 0 } factory)
        {
            yield return factory.spawnObj;
        }
        // A drop buff adds two links of its own, the object it spawns and its death object.
        if (obj.GetDropBuff() is { } drop)
        {
            if (drop.spawnObj != 0)
            {
                yield return drop.spawnObj;
            }
            if (drop.deathObj != 0)
            {
                yield return drop.deathObj;
            }
        }
        // Both skill slots and the death effect are read as skills. Those that resolve to no
        // GMatchSkill, or to one without an impact object, add no link.
        foreach (var skill in new[] { obj.skillSlotMain, obj.skillSlotSecond, obj.deathEffect })
        {
            if (StaticData.GetEntityComponent<GMatchSkill>(skill) is { impactObj: not 0 } record)
            {
                yield return record.impactObj;
            }
        }
    }
}
