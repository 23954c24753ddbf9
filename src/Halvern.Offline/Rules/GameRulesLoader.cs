/*
 * Turns a folder of static JSON and one rules file into a single GameRules, or throws a
 * RulesException. Load first flattens the entities into a dictionary by id, then opens the rules
 * file, and Build runs the section readers over both. Readers look up components by name, wrap
 * them in JsonField with the shared problem list, and carry on past bad data, so Load must check
 * that list before it returns a result. The JSON documents have to stay open until Build is done.
 * Later sections lean on earlier ones: cards need item assets, the ladder and the chests need the
 * leagues.
 */
using System.Globalization;
using System.Text.Json;

namespace Halvern.Offline.Rules;

/// <summary>
/// Reads the static entities of the game folder and the offline rules file into <see cref="GameRules"/>. Every problem is
/// collected with its file, entity and key, and the load fails with all of them at once.
/// </summary>
public static class GameRulesLoader
{
    /// <summary>
    /// Id of the entity that carries gInitialTransaction, the root record for card tables,
    /// available cards, achievements and resources. It is also handed on to NewPlayerRules.
    /// </summary>
    private const ulong InitialTransaction = 2;
    /// <summary>
    /// Id of the entity whose gMatchServerSetup lists the ladder leagues.
    /// </summary>
    private const ulong ServerSetup = 4;

    /// <summary>Loads the rules; fails with <see cref="RulesException"/> naming every problem.</summary>
    public static GameRules Load(string gameFolder, string rulesFile)
    {
        var problems = new List<string>();
        // Each parsed document is kept here because JsonElement values read from their document's
        // memory and throw once it is disposed.
        var documents = new List<JsonDocument>();
        try
        {
            var entities = ReadEntities(gameFolder, problems, documents);
            var rules = ReadRulesFile(rulesFile, problems, documents);
            // Null means the rules file is missing or unreadable. The folder has been read by
            // then, so the exception also names the entity problems found so far.
            if (rules is null)
            {
                throw new RulesException(problems);
            }
            var result = Build(entities, rules.Value, problems);
            // Readers fill gaps with zeros, empty strings or fallback values so that one run finds
            // many problems. Checking the count here keeps a GameRules with such gaps from
            // reaching the caller.
            if (problems.Count > 0 || result is null)
            {
                throw new RulesException(problems);
            }
            return result;
        }
        finally
        {
            // Runs on success and on failure alike. It must come after Build, whose readers still
            // take values out of these documents.
            foreach (var document in documents)
            {
                document.Dispose();
            }
        }
    }

    /// <summary>
    /// One static entity. Components maps a component name such as gCard to its raw JSON, usable
    /// only while the source document is open; File is the bare file name, used in problem
    /// messages.
    /// </summary>
    private sealed record Entity(ulong Id, string Name, string File, Dictionary<string, JsonElement> Components);

    /// <summary>
    /// Reads the JSON files directly in the folder, not in subfolders, into one flat dictionary. A
    /// missing folder is recorded and gives an empty dictionary, so the rules file is still checked
    /// afterwards.
    /// </summary>
    private static Dictionary<ulong, Entity> ReadEntities(string folder, List<string> problems, List<JsonDocument> documents)
    {
        var entities = new Dictionary<ulong, Entity>();
        if (!Directory.Exists(folder))
        {
            problems.Add($"static data folder {folder} does not exist");
            return entities;
        }
        // The order Directory.GetFiles returns is not guaranteed. Ordinal sorting makes the order
        // of the problems, and which of two entities with the same id is kept, the same on each
        // machine.
        foreach (var file in Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file);
            JsonDocument document;
            try
            {
                document = JsonDocument.Parse(File.ReadAllText(file));
            }
            catch (Exception failure) when (failure is JsonException or IOException or UnauthorizedAccessException)
            {
                // An unreadable file costs one problem and is skipped; the remaining files are
                // still read.
                problems.Add($"{name}: unreadable: {failure.Message}");
                continue;
            }
            // Registered before its shape is checked, so a document rejected just below is
            // disposed as well.
            documents.Add(document);
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("Childs", out var childs)
                || childs.ValueKind != JsonValueKind.Array)
            {
                problems.Add($"{name}: the file must be an object with the array \"Childs\"");
                continue;
            }
            ReadChilds(name, childs, entities, problems);
        }
        return entities;
    }

    /// <summary>
    /// Adds each child to the shared dictionary and calls itself for nested children, so depth in
    /// the tree is lost and an entity is found by id alone. Nested entities keep the name of the
    /// file they came from.
    /// </summary>
    private static void ReadChilds(string file, JsonElement childs, Dictionary<ulong, Entity> entities, List<string> problems)
    {
        foreach (var child in childs.EnumerateArray())
        {
            if (child.ValueKind != JsonValueKind.Object || !child.TryGetProperty("Entity", out var e) || e.ValueKind != JsonValueKind.Object
                || !e.TryGetProperty("id", out var idElement) || !idElement.TryGetUInt64(out var id))
            {
                // Skipping the child here also skips whatever is nested in it, because the
                // recursion comes later in the loop.
                problems.Add($"{file}: a child without an entity id");
                continue;
            }
            var components = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            if (e.TryGetProperty("Components", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                foreach (var component in list.EnumerateArray())
                {
                    if (component.ValueKind != JsonValueKind.Object)
                    {
                        continue;
                    }
                    // Each member of a component object is taken as a component under its own
                    // name, except Rtti. An object with the members Rtti and gCard therefore adds
                    // only gCard; if a name comes up twice in one entity, the later value replaces
                    // the earlier.
                    foreach (var member in component.EnumerateObject())
                    {
                        if (member.Name != "Rtti")
                        {
                            components[member.Name] = member.Value;
                        }
                    }
                }
            }
            var entityName = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() ?? string.Empty : string.Empty;
            // On a repeated id the first entity stays and the second is only reported. Its nested
            // children are still read below.
            if (!entities.TryAdd(id, new Entity(id, entityName, file, components)))
            {
                problems.Add($"{file}: entity {id}: the id is used twice");
            }
            if (e.TryGetProperty("Childs", out var nested) && nested.ValueKind == JsonValueKind.Array)
            {
                ReadChilds(file, nested, entities, problems);
            }
        }
    }

    private static JsonField? ReadRulesFile(string path, List<string> problems, List<JsonDocument> documents)
    {
        // The offline/ prefix is a fixed label for messages and is not taken from the path: a file
        // rules.json in whatever folder is reported as offline/rules.json.
        var name = "offline/" + Path.GetFileName(path);
        if (!File.Exists(path))
        {
            problems.Add($"{name}: missing ({path})");
            return null;
        }
        try
        {
            var document = JsonDocument.Parse(File.ReadAllText(path));
            // Handed to Load for disposal, since the returned field still reads from this document
            // during Build.
            documents.Add(document);
            return new JsonField(document.RootElement, name, problems);
        }
        catch (Exception failure) when (failure is JsonException or IOException or UnauthorizedAccessException)
        {
            problems.Add($"{name}: unreadable: {failure.Message}");
            return null;
        }
    }

    /// <summary>
    /// Looks up one component of one entity and labels it with file, id and key for later messages.
    /// A result always comes back: when the component is absent, the field wraps an undefined
    /// JsonElement, so callers go on without a null check and Build tests IsObject where it
    /// matters.
    /// </summary>
    private static JsonField Component(Dictionary<ulong, Entity> entities, ulong id, string key, List<string> problems, bool required = true)
    {
        if (entities.TryGetValue(id, out var entity) && entity.Components.TryGetValue(key, out var record))
        {
            return new JsonField(record, $"{entity.File}: entity {id}: {key}", problems);
        }
        if (required)
        {
            // Tells two cases apart: the entity exists but lacks the component, in which case its
            // file can be named, or no entity has that id at all.
            problems.Add(entities.TryGetValue(id, out var e) ? $"{e.File}: entity {id}: no {key} component" : $"entity {id}: missing (needs {key})");
        }
        return new JsonField(default, $"entity {id}: {key}", problems);
    }

    /// <summary>
    /// Tests for an optional component without recording a problem, unlike Component with its
    /// default arguments.
    /// </summary>
    private static bool HasComponent(Dictionary<ulong, Entity> entities, ulong id, string key) =>
        entities.TryGetValue(id, out var entity) && entity.Components.ContainsKey(key);

    // Each section reads its own part of the files; the order of the calls is the order the problems are named in.
    private static GameRules? Build(Dictionary<ulong, Entity> entities, JsonField rules, List<string> problems)
    {
        var init = Component(entities, InitialTransaction, "gInitialTransaction", problems);
        if (!init.IsObject)
        {
            // Most sections below read from this record, so going on without it would only bury
            // the real cause under follow-up problems.
            return null;
        }
        // The local order matters: ReadCards needs the assets from ReadItems, ReadNewPlayer checks
        // against the cards, and ReadLadder needs both the leagues and the new player's league.
        var (levels, upgrades) = ReadCardTables(init);
        var (items, assets) = ReadItems(entities, problems);
        var cards = ReadCards(entities, init, assets, problems);
        var player = rules.Object("player");
        var start = ReadNewPlayer(init, player.Object("newPlayer"), cards);
        var leagues = ReadLeagues(entities, problems);
        var ladder = ReadLadder(entities, leagues, start, problems);
        // A kind's position in this list becomes ChestRule.Kind, which GameRules.UnlockSeconds
        // uses as an index into ChestKinds, so the list must be passed on in this same order.
        // ToList runs the reads now, once, and keeps their problems in sequence.
        var kinds = rules.Object("chests").Array("kinds").Select(k => new ChestKindRule(
            k.UInt64("template"), k.String("name"), k.String("letter"), k.Double("unlockSeconds"), k.Double("tutorialUnlockSeconds"))).ToList();
        var chests = ReadChests(entities, leagues, kinds, assets, items, problems);
        // Can only be checked here, after the chests are read, although the id itself was read
        // with the new player.
        if (!chests.ContainsKey(start.StartReward))
        {
            init.Fail($"startReward {start.StartReward} is not a chest");
        }
        var (shop, offers) = ReadShop(entities, rules.Object("shop"), problems);
        var amountFactor = new Dictionary<ulong, double>();
        foreach (var row in init.Array("ShopAmountOffsets"))
        {
            // If a league has more than one row, the last one counts.
            amountFactor[row.UInt64("League")] = row.Double("normal");
        }
        var achievements = ReadAchievements(entities, init, problems);
        var (quests, lists) = ReadQuests(entities, problems);
        var questRules = rules.Object("quests");
        var season = ReadSeason(rules.Object("season"));
        var bots = rules.Object("bots");
        var shopRules = rules.Object("shop");
        // The cast drops fractions, so 100.9 becomes 100. The position in the array is the player
        // level, which is how LevelFor and NextLevelXp read it.
        var levelXp = player.Doubles("levelXp").Select(x => (uint)x).ToArray();
        // With exactly 13 thresholds LevelFor can return only 0 to 12, which are also the valid
        // rows of the level and upgrade tables.
        if (levelXp.Length != GameRules.LevelCount)
        {
            player.Fail($"levelXp must have {GameRules.LevelCount} thresholds, has {levelXp.Length}");
        }
        var pool = questRules.Doubles("pool").Select(x => (ulong)x).ToArray();
        // Each pool id without a quest is reported separately, so one run shows all of them.
        foreach (var q in pool.Where(q => !quests.ContainsKey(q)))
        {
            questRules.Fail($"pool: quest {q} has no gQuest");
        }
        var cycle = rules.Object("results").String("chestCycle");
        var resources = ReadResources(init);

        // The initializer still reads fields from the rules file and from init, in the order
        // written. Problems found here count too, because Load looks at the list only after Build
        // has returned.
        return new GameRules
        {
            CardLevels = levels,
            Upgrades = upgrades,
            LevelXp = levelXp,
            LevelUpGemsPerLevel = player.UInt32("levelUpGemsPerLevel"),
            NewPlayer = start,
            Cards = cards,
            ConsumeGems = items,
            Chests = chests,
            ChestKinds = kinds,
            Leagues = leagues,
            Ladder = ladder,
            ShopEntries = shop,
            SpecialOffers = offers,
            ShopAmountFactor = amountFactor,
            Achievements = achievements,
            Quests = quests,
            QuestLists = lists,
            DailyQuestList = questRules.UInt64("dailyList"),
            StarRoadList = questRules.UInt64("starRoadList"),
            QuestRefillSeconds = questRules.Double("slotRefillSeconds"),
            QuestPool = pool,
            CardOffersRefreshUtcHour = shopRules.Int32("cardOffersRefreshUtcHour"),
            CardOfferSlots = shopRules.Strings("cardOfferSlots"),
            FreeChestSlot = shopRules.Int32("freeChestSlot"),
            StarChestSlot = shopRules.Int32("starChestSlot"),
            StarUnlockCount = init.UInt32("starUnlockCount"),
            Season = season,
            Bots = new BotRules(bots.String("seed"), bots.Int32("count"), bots.Strings("first"), bots.Strings("second"), bots.Int32("topMedals"), bots.Double("decay"), bots.Int32("jitter"), bots.Int32("hallOfFameSeasons")),
            ChestCycle = cycle,
            Resources = resources,
        };
    }

    /// <summary>The level factors and upgrade prices per level and rarity column.</summary>
    private static (double[,] Levels, UpgradeStep[,] Upgrades) ReadCardTables(JsonField init)
    {
        // The order is the rarity number: 0 is normal, 4 is legendary. The same index picks the
        // JSON key and the table column, so reordering the names would give cards another rarity's
        // numbers.
        var columns = new[] { "normal", "rare", "epic", "unique", "legendary" };
        var levelRows = init.Array("gCardLevels");
        var upgradeRows = init.Array("gCardUpgrades");
        if (levelRows.Count != GameRules.LevelCount)
        {
            init.Fail($"gCardLevels must have {GameRules.LevelCount} rows, has {levelRows.Count}");
        }
        if (upgradeRows.Count != GameRules.LevelCount)
        {
            init.Fail($"gCardUpgrades must have {GameRules.LevelCount} rows, has {upgradeRows.Count}");
        }
        // Both tables have the full 13 by 5 size whatever the data holds, so lookups by level and
        // rarity stay in bounds.
        var levels = new double[GameRules.LevelCount, GameRules.RarityCount];
        var upgrades = new UpgradeStep[GameRules.LevelCount, GameRules.RarityCount];
        // Min guards both directions: with 10 rows, rows 10 to 12 stay zero; with 15 rows, the
        // last two are ignored. Either way the wrong count has been reported above.
        for (var i = 0; i < Math.Min(levelRows.Count, GameRules.LevelCount); i++)
        {
            for (var c = 0; c < columns.Length; c++)
            {
                levels[i, c] = levelRows[i].Double(columns[c]);
            }
        }
        for (var i = 0; i < Math.Min(upgradeRows.Count, GameRules.LevelCount); i++)
        {
            for (var c = 0; c < columns.Length; c++)
            {
                var row = upgradeRows[i];
                // Each rarity has three keys per row; column 2, for example, reads epic_cards,
                // epic_gold and epic_xp.
                upgrades[i, c] = new UpgradeStep(row.UInt32(columns[c] + "_cards"), row.UInt32(columns[c] + "_gold"), row.UInt32(columns[c] + "_xp"));
            }
        }
        return (levels, upgrades);
    }

    /// <summary>Every item's open-now gems and asset.</summary>
    private static (Dictionary<ulong, uint> Gems, Dictionary<ulong, string> Assets) ReadItems(Dictionary<ulong, Entity> entities, List<string> problems)
    {
        var items = new Dictionary<ulong, uint>();
        var assets = new Dictionary<ulong, string>();
        // Covers every entity with a gItem, cards and chests included. Both dictionaries get the
        // same keys, and the readers of cards and chests take their asset from here.
        foreach (var entity in entities.Values)
        {
            if (entity.Components.TryGetValue("gItem", out var item))
            {
                var field = new JsonField(item, $"{entity.File}: entity {entity.Id}: gItem", problems);
                items[entity.Id] = field.UInt32("consumeGems");
                assets[entity.Id] = field.String("assetId");
            }
        }
        return (items, assets);
    }

    /// <summary>
    /// Builds a rule for each card listed in AvailCards; a gCard entity that is not listed stays
    /// out. A listed id without a gCard is reported by Component, and a card without a gItem gets
    /// an empty asset.
    /// </summary>
    private static Dictionary<ulong, CardRule> ReadCards(Dictionary<ulong, Entity> entities, JsonField init, Dictionary<ulong, string> assets, List<string> problems)
    {
        var cards = new Dictionary<ulong, CardRule>();
        foreach (var entry in init.Array("AvailCards"))
        {
            var id = entry.UInt64("Card");
            var card = Component(entities, id, "gCard", problems);
            cards[id] = new CardRule(id, card.UInt32("rarity"), card.UInt32("commandPoints"), assets.GetValueOrDefault(id, string.Empty));
        }
        return cards;
    }

    /// <summary>
    /// Joins two sources: starting amounts, league, decks and mail come from the rules file, while
    /// the first cards and the start reward come from the initial transaction.
    /// </summary>
    private static NewPlayerRules ReadNewPlayer(JsonField init, JsonField newPlayer, Dictionary<ulong, CardRule> cards)
    {
        // ToArray reads the ids once; a lazy query would read the JSON again for the check and for
        // the finished rule.
        var initial = init.Array("InitalCards").Select(c => c.UInt64("Card")).ToArray();
        foreach (var id in initial.Where(id => !cards.ContainsKey(id)))
        {
            init.Fail($"InitalCards: card {id} is not among AvailCards");
        }
        return new NewPlayerRules(
            newPlayer.UInt32("gold"), newPlayer.UInt32("gems"), newPlayer.UInt32("medals"), newPlayer.UInt64("league"),
            newPlayer.Int32("decks"), newPlayer.String("welcomeMail"), initial, init.UInt64("startReward"), (uint)InitialTransaction);
    }

    /// <summary>The server setup's ladder: its leagues by rising medals, each given its thresholds.</summary>
    private static List<LeagueRule> ReadLadder(Dictionary<ulong, Entity> entities, Dictionary<ulong, LeagueRule> leagues, NewPlayerRules start, List<string> problems)
    {
        var ladder = new List<LeagueRule>();
        // Rows keep the order of the data and are not sorted here. LeagueForMedals takes the last
        // league whose Progress is reached, so rows must rise: with thresholds 0, 300 and 600, 400
        // medals give the second league.
        foreach (var row in Component(entities, ServerSetup, "gMatchServerSetup", problems).Array("Leagues"))
        {
            var id = row.UInt64("League");
            if (!leagues.TryGetValue(id, out var league))
            {
                row.Fail($"league {id} has no gMatchLeague");
                continue;
            }
            // The with expression makes a copy, so it has to be written back. Otherwise the
            // Leagues dictionary would keep a record without thresholds while the ladder held the
            // complete one.
            league = league with { Progress = row.UInt32("Progress"), Regress = row.UInt32("Regress"), OnLadder = true };
            leagues[id] = league;
            ladder.Add(league);
        }
        // LeagueForMedals starts from Ladder[0], so an empty ladder must not get through.
        if (ladder.Count == 0)
        {
            problems.Add("setup: the server setup lists no ladder league");
        }
        // The starting league may be any known league; it need not be on the ladder.
        if (!leagues.ContainsKey(start.League))
        {
            problems.Add($"offline/rules.json: player.newPlayer.league {start.League} is not a league");
        }
        return ladder;
    }

    /// <summary>
    /// Collects shop entries and special offers in one pass over the entities. An entity may carry
    /// both components, so the two tests are independent. Each offer takes its "when" text from the
    /// rules file by its own id, or an empty text if no row names it.
    /// </summary>
    private static (Dictionary<ulong, ShopEntryRule> Entries, Dictionary<ulong, SpecialOfferRule> Offers) ReadShop(
        Dictionary<ulong, Entity> entities, JsonField shopRules, List<string> problems)
    {
        var shop = new Dictionary<ulong, ShopEntryRule>();
        var offers = new Dictionary<ulong, SpecialOfferRule>();
        var offerWhen = shopRules.Array("specialOffers").ToDictionary(o => o.UInt64("offer"), o => o.String("when"));
        foreach (var entity in entities.Values)
        {
            if (entity.Components.TryGetValue("gShopEntry", out var e))
            {
                var f = new JsonField(e, $"{entity.File}: entity {entity.Id}: gShopEntry", problems);
                shop[entity.Id] = new ShopEntryRule(entity.Id, f.String("assetId"), f.UInt32("price"), f.UInt32("amount"), f.UInt64("item"), f.String("resource"), f.Bool("leagueOffsetTable"));
            }
            if (entity.Components.TryGetValue("gShopSpecialOffer", out var o))
            {
                var f = new JsonField(o, $"{entity.File}: entity {entity.Id}: gShopSpecialOffer", problems);
                offers[entity.Id] = new SpecialOfferRule(entity.Id, f.UInt64("entry"), f.Double("duration"), offerWhen.GetValueOrDefault(entity.Id, string.Empty));
            }
        }
        return (shop, offers);
    }

    /// <summary>
    /// Keeps the order of the rows in the initial transaction. Name comes from the entity, asset
    /// and rewards from its gAchievement; an id without an entity gets an empty name, and Component
    /// has already reported it.
    /// </summary>
    private static List<AchievementRule> ReadAchievements(Dictionary<ulong, Entity> entities, JsonField init, List<string> problems)
    {
        var achievements = new List<AchievementRule>();
        foreach (var row in init.Array("Achievements"))
        {
            var id = row.UInt64("Achievement");
            var a = Component(entities, id, "gAchievement", problems);
            var rewards = a.Array("rewards").Select(r => new RewardRow(r.UInt64("Item"), r.UInt32("amount"))).ToArray();
            achievements.Add(new AchievementRule(id, entities.TryGetValue(id, out var ae) ? ae.Name : string.Empty, a.String("assetId"), rewards));
        }
        return achievements;
    }

    /// <summary>
    /// Gathers quests and quest lists in one pass, keyed by entity id. Whether the ids a list or a
    /// quest's next refers to exist is not checked here; Build checks only the pool.
    /// </summary>
    private static (Dictionary<ulong, QuestRule> Quests, Dictionary<ulong, QuestListRule> Lists) ReadQuests(Dictionary<ulong, Entity> entities, List<string> problems)
    {
        var quests = new Dictionary<ulong, QuestRule>();
        var lists = new Dictionary<ulong, QuestListRule>();
        foreach (var entity in entities.Values)
        {
            if (entity.Components.TryGetValue("gQuest", out var q))
            {
                var f = new JsonField(q, $"{entity.File}: entity {entity.Id}: gQuest", problems);
                // Quest rewards use the key item in lower case, whereas achievement rewards use
                // Item.
                var rewards = f.Array("rewards").Select(r => new RewardRow(r.UInt64("item"), r.UInt32("amount"))).ToArray();
                quests[entity.Id] = new QuestRule(entity.Id, f.String("description"), f.UInt32("actionCount"), f.UInt64("action"), f.UInt64("next"), rewards);
            }
            if (entity.Components.TryGetValue("gQuestList", out var l))
            {
                var f = new JsonField(l, $"{entity.File}: entity {entity.Id}: gQuestList", problems);
                // Read as optional, unlike the other arrays in this class, so a list need not give
                // a fixed sequence of quests.
                var linear = f.Array("linearQuests", optional: true).Select(r => r.UInt64("Quest")).ToArray();
                lists[entity.Id] = new QuestListRule(entity.Id, f.Int32("activeQuests"), linear);
            }
        }
        return (quests, lists);
    }

    /// <summary>
    /// Reads when the first season ends, how long a season lasts and the medals it starts at, all
    /// from the rules file.
    /// </summary>
    private static SeasonRules ReadSeason(JsonField season)
    {
        var firstEndText = season.String("firstEndUtc");
        // A text without an offset is taken as UTC instead of the machine's local time, and one
        // with an offset keeps it: 12:00+02:00 is the instant 10:00 UTC. The invariant culture
        // keeps the result independent of regional settings.
        if (!DateTimeOffset.TryParse(firstEndText, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var firstEnd))
        {
            season.Fail($"firstEndUtc \"{firstEndText}\" is not a UTC time");
        }
        var lengthDays = season.Int32("lengthDays");
        if (lengthDays <= 0)
        {
            season.Fail("lengthDays must be above 0");
            // Only lets the reading go on; the failure recorded just above keeps Load from
            // returning a season of this length.
            lengthDays = 14;
        }
        return new SeasonRules(firstEnd, TimeSpan.FromDays(lengthDays), season.UInt32("startsAtMedals"));
    }

    /// <summary>The xp, gold, gems, medals and stars resources by their type (0 to 4).</summary>
    private static ulong[] ReadResources(JsonField init)
    {
        // The index is the resource type, and GameRules reads fixed positions: XpItem is index 0,
        // StarsItem index 4. Rows with a type outside 0 to 4 are ignored.
        var resources = new ulong[5];
        foreach (var row in init.Array("Resources"))
        {
            var type = row.Int32("type");
            if (type is >= 0 and < 5)
            {
                resources[type] = row.UInt64("Resource");
            }
        }
        // A slot still at 0 means no row filled it, so 0 cannot serve as a resource id.
        if (resources.Any(r => r == 0))
        {
            init.Fail("Resources must name the xp, gold, gems, medals and stars resources (types 0 to 4)");
        }
        return resources;
    }

    /// <summary>
    /// Builds a rule for each entity with a gMatchLeague, in order of id. Progress, Regress and
    /// OnLadder are not set here; ReadLadder adds them for the leagues on the ladder.
    /// </summary>
    private static Dictionary<ulong, LeagueRule> ReadLeagues(Dictionary<ulong, Entity> entities, List<string> problems)
    {
        var leagues = new Dictionary<ulong, LeagueRule>();
        // The position is the tier, so _t0 gives 0 and _l3 gives 3; inserting or moving an entry
        // would renumber tiers.
        var extensions = new[] { "_t0", "_l1", "_l2", "_l3", "_l4", "_l5", "_l6", "_l7" };
        foreach (var entity in entities.Values.Where(e => e.Components.ContainsKey("gMatchLeague")).OrderBy(e => e.Id))
        {
            var l = new JsonField(entity.Components["gMatchLeague"], $"{entity.File}: entity {entity.Id}: gMatchLeague", problems);
            var ext = l.String("lootTableExt");
            // Any extension starting with _s shares tier 8, one above _l7. An unknown text makes
            // IndexOf return -1, which the next check reports.
            var tier = ext.StartsWith("_s", StringComparison.Ordinal) ? 8 : Array.IndexOf(extensions, ext);
            if (tier < 0)
            {
                l.Fail($"lootTableExt \"{ext}\" names no tier");
                tier = 0;
            }
            // The card pool is optional: a league without this component gets an empty one and no
            // problem is recorded.
            var pool = HasComponent(entities, entity.Id, "gItemCylce")
                ? new JsonField(entity.Components["gItemCylce"], $"{entity.File}: entity {entity.Id}: gItemCylce", problems).Array("Items").Select(i => i.UInt64("Item")).ToArray()
                : Array.Empty<ulong>();
            var league = new LeagueRule(
                entity.Id, tier,
                l.Array("ShopEntries").Select(s => s.UInt64("ShopEntry")).ToArray(),
                pool, l.UInt64("freeReward"), l.UInt64("starReward"),
                l.Array("winRewards").Select(w => w.UInt64("Item")).ToArray());
            // Only season leagues carry this second component; other leagues keep the default
            // values of LeagueRule for these two properties.
            if (entity.Components.TryGetValue("gMatchSeasonLeague", out var s))
            {
                var season = new JsonField(s, $"{entity.File}: entity {entity.Id}: gMatchSeasonLeague", problems);
                league = league with { ResetMedals = season.UInt32("resetMedals"), EndReward = season.UInt64("endReward") };
            }
            leagues[entity.Id] = league;
        }
        return leagues;
    }

    /// <summary>
    /// Builds a rule for each entity with a gCycleChest. Kind and tier are not stored in the chest:
    /// the kind follows from its asset and the tier from the league in its items field.
    /// </summary>
    private static Dictionary<ulong, ChestRule> ReadChests(
        Dictionary<ulong, Entity> entities,
        Dictionary<ulong, LeagueRule> leagues,
        List<ChestKindRule> kinds,
        Dictionary<ulong, string> assets,
        Dictionary<ulong, uint> gems,
        List<string> problems)
    {
        // Links an asset to a kind through the kind's template entity. If the template of kind 2
        // has some asset, each chest with that same asset becomes kind 2. When two templates share
        // an asset, TryAdd keeps the earlier kind.
        var kindByAsset = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var k = 0; k < kinds.Count; k++)
        {
            if (assets.TryGetValue(kinds[k].Template, out var asset))
            {
                kindByAsset.TryAdd(asset, k);
            }
        }
        // Same rarity order as the card tables, but with capitals, since the keys are built from
        // them: EpicDrops, EpicMin and EpicMax fill index 2 of Drops.
        var prefixes = new[] { "Normal", "Rare", "Epic", "Unique", "Legendary" };
        var chests = new Dictionary<ulong, ChestRule>();
        foreach (var entity in entities.Values.Where(e => e.Components.ContainsKey("gCycleChest")))
        {
            var c = new JsonField(entity.Components["gCycleChest"], $"{entity.File}: entity {entity.Id}: gCycleChest", problems);
            var drops = prefixes.Select(p => new DropRange(c.Int32(p + "Drops"), c.Int32(p + "Min"), c.Int32(p + "Max"))).ToArray();
            var statics = c.Array("statics").Select(s => new StaticDrop(s.UInt64("Item"), s.Int32("min"), s.Int32("max"))).ToArray();
            // Despite its key, this holds the id of the league whose card pool the chest draws
            // from.
            var pool = c.UInt64("items");
            if (!leagues.TryGetValue(pool, out var league))
            {
                c.Fail($"items {pool} is not a league");
            }
            var asset = assets.GetValueOrDefault(entity.Id, string.Empty);
            // A chest whose asset matches no template gets -1, for which GameRules.UnlockSeconds
            // returns 0.
            var kind = kindByAsset.TryGetValue(asset, out var k) ? k : -1;
            // Kind and tier together are what ChestOf searches by. The tier falls back to 0 only
            // when the league is unknown, which has been reported above; a chest without a gItem
            // gets 0 gems.
            chests[entity.Id] = new ChestRule(entity.Id, asset, gems.GetValueOrDefault(entity.Id), kind, league?.Tier ?? 0, drops, statics, pool);
        }
        return chests;
    }
}
