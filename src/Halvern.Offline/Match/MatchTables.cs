/*
 * Builds the lookup tables of a match from JSON: entity records become definitions keyed by entity
 * id, and three files supply rules, arena layout and formations. Load drives the reading in a
 * fixed order, because the starting deck can only be sorted out once the cards are in. ReadEntity
 * goes by the components an entity carries, not by a type field, so one entity can fill several
 * tables. The small readers at the end turn an absent field into zero or empty, while a direct
 * GetProperty throws on it; which of the two is used decides whether a field is optional.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Halvern.Offline.Entities;

namespace Halvern.Offline.Match;

/// <summary>
/// The match's immutable tables, read once from the static entities, the offline rules file, the arena file and the
/// formation file. A broken value fails with what and where.
/// </summary>
public sealed class MatchTables
{
    /// <summary>
    /// Component names as the entity JSON spells them. They are looked up with an ordinal comparer,
    /// so a difference in case makes the lookup miss without an error and the entity is treated as
    /// lacking that component.
    /// </summary>
    private const string Card = "gCard", Item = "gItem", MatchObj = "gMatchObj", Mobile = "gMatchMobile", Skill = "gMatchSkill",
        AreaSkill = "gMatchAreaSkill", ChainSkill = "gMatchChainSkill", Buff = "gMatchBuff", AttributesBuff = "gMatchAttributesBuff",
        Aura = "gMatchAura", Tower = "gMatchTower", Titan = "gMatchTitan", Factory = "gMatchFactory", Ai = "gMatchAi",
        DeployBehaviour = "gMatchDeployBehaviour", SinglePoint = "gMatchDeploySinglePoint", SingleLine = "gMatchDeploySingleLine",
        MatchEntity = "gMatchEntity";

    /// <summary>
    /// Keyed by entity id, like the five tables that follow. Definitions point to one another by
    /// id, and 0 stands where the JSON gives no reference.
    /// </summary>
    public Dictionary<ulong, CardDef> Cards { get; } = new();

    public Dictionary<ulong, ObjectDef> Objects { get; } = new();

    public Dictionary<ulong, SkillDef> Skills { get; } = new();

    public Dictionary<ulong, BuffDef> Buffs { get; } = new();

    public Dictionary<ulong, AuraDef> Auras { get; } = new();

    public Dictionary<ulong, AiDeck[]> AiDecks { get; } = new();

    /// <summary>f(level, rarity): rows 0–12, columns normal, rare, epic, unique, legendary.</summary>
    public double[,] Levels { get; private set; } = new double[0, 5];

    public double StepSeconds { get; private set; }

    public int MaxStepsPerTrigger { get; private set; }

    public double CountdownSeconds { get; private set; }

    public double RegulationSeconds { get; private set; }

    public double BoostAtRemaining { get; private set; }

    public double OvertimeSeconds { get; private set; }

    public double EnergyStart { get; private set; }

    public double EnergyMax { get; private set; }

    /// <summary>
    /// Indexed by phase in the order ReadRules writes them: 0 normal, 1 boost, 2 overtime.
    /// </summary>
    public double[] EnergyPerSecond { get; private set; } = new double[3];

    public double StructureFactor { get; private set; }

    public int MinimumDamage { get; private set; }

    public double RetargetMargin { get; private set; }

    public double LeashDistance { get; private set; }

    public double CorpseSeconds { get; private set; }

    public double BlockedCellRadius { get; private set; }

    public ulong[] MapsByTier { get; private set; } = Array.Empty<ulong>();

    public int[] GoldWinByTier { get; private set; } = Array.Empty<int>();

    public (int Win, int Loss, int BonusPerStar) Medals { get; private set; }

    public string ChestCycle { get; private set; } = string.Empty;

    /// <summary>
    /// Holds three entries after a successful load, in the order of the rules file; ReadRules
    /// rejects another count.
    /// </summary>
    public DifficultyRule[] Difficulties { get; private set; } = Array.Empty<DifficultyRule>();

    public int[] LadderDifficultyByTier { get; private set; } = Array.Empty<int>();

    public (string Start, string OwnTowerLost, string EnemyTowerLost, string Win) Chat { get; private set; }

    /// <summary>Pre-placed entities of the arena: (human side, static id, position).</summary>
    public List<(bool Human, ulong StaticId, Vector2 Position)> ArenaEntities { get; } = new();

    /// <summary>Team points by (human side, name).</summary>
    public Dictionary<(bool Human, string Name), Vector2> TeamPoints { get; } = new();

    /// <summary>Formations for the human side ("datas") and the computer side ("reversed"): record k is k + 1 units.</summary>
    public Vector2[][] HumanFormations { get; private set; } = Array.Empty<Vector2[]>();

    public Vector2[][] ComputerFormations { get; private set; } = Array.Empty<Vector2[]>();

    public ulong[] StartingDeck { get; private set; } = Array.Empty<ulong>();

    /// <summary>
    /// Keeps 791 unless the starting cards include one of rarity 4.
    /// </summary>
    public ulong StartingHero { get; private set; } = 791;

    /// <summary>Reads everything; the data folder holds "game/", "arenas/" and "offline/".</summary>
    public static MatchTables Load(EntityStore store, string dataFolder)
    {
        var tables = new MatchTables();
        tables.ReadEntities(store);
        // Needs both the cards and the starting list that ReadEntities collects; run earlier, it
        // would find no card definitions and leave the deck empty.
        tables.SettleStartingDeck();
        tables.ReadRules(Path.Combine(dataFolder, "offline", "rules.json"));
        tables.ReadArena(Path.Combine(dataFolder, "arenas", "gearworks.json"));
        tables.ReadPlacement(Path.Combine(dataFolder, "arenas", "placement.json"));
        return tables;
    }

    private void ReadEntities(EntityStore store)
    {
        // Ascending ids make the result independent of the store's own order. This matters for the
        // level table, where the first one met is kept unless entity 2 brings its own.
        foreach (var id in store.Ids.OrderBy(i => i))
        {
            var text = store.Get(id)!;
            using var doc = JsonDocument.Parse(text);
            var entity = doc.RootElement.GetProperty("Entity");
            if (!entity.TryGetProperty("Components", out var components))
            {
                continue;
            }
            // Merges the properties of the component array into one map, so ReadEntity can ask for
            // a component by name. If two components share a name, the later one replaces the
            // earlier.
            var parts = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var component in components.EnumerateArray())
            {
                foreach (var property in component.EnumerateObject())
                {
                    if (property.Name != "Rtti")
                    {
                        // Clone gives the value its own memory, independent of the parsed
                        // document, which is disposed at the end of this pass.
                        parts[property.Name] = property.Value.Clone();
                    }
                }
            }
            var where = $"entity {id.ToString(CultureInfo.InvariantCulture)}";
            // A missing required property, a value of the wrong kind and a number that does not
            // fit raise these three exception types. Wrapping them adds the entity id, without
            // which the message would not tell which record is broken.
            try
            {
                ReadEntity(id, entity, parts);
            }
            catch (Exception failure) when (failure is KeyNotFoundException or InvalidOperationException or FormatException)
            {
                throw new FormatException($"match tables: {where}: {failure.Message}", failure);
            }
        }
    }

    private void ReadEntity(ulong id, JsonElement entity, Dictionary<string, JsonElement> parts)
    {
        if (parts.TryGetValue(Skill, out var skill))
        {
            // A default JsonElement has the kind Undefined, so the Object checks below read it as
            // "no chain": such a skill gets chain radius 0 and an empty factor array. Once the
            // chain component exists, its gMatchChainTable is required.
            var chain = parts.TryGetValue(ChainSkill, out var c) ? c : default;
            Skills[id] = new SkillDef(
                id,
                Str(skill, "sceneAssetId"),
                Int(skill, "damage"),
                Int(skill, "coolDown"),
                Int(skill, "speed"),
                Flt(skill, "minUseRange"),
                Flt(skill, "maxUseRange"),
                Int(skill, "salves"),
                Int(skill, "salveInterval"),
                Flt(skill, "bulletOffset"),
                U64(skill, "damageBuff"),
                Targets(skill),
                Rows(skill, "gMatchSkillAttributes"),
                parts.TryGetValue(AreaSkill, out var area) ? Flt(area, "radii") : 0f,
                chain.ValueKind == JsonValueKind.Object ? Flt(chain, "radii") : 0f,
                chain.ValueKind == JsonValueKind.Object ? chain.GetProperty("gMatchChainTable").EnumerateArray().Select(r => Flt(r, "mofifier")).ToArray() : Array.Empty<float>());
        }
        if (parts.TryGetValue(Buff, out var buff))
        {
            var rows = new List<BuffTickDef>();
            if (parts.TryGetValue(AttributesBuff, out var attributes))
            {
                foreach (var row in attributes.GetProperty("gMatchBuffAttributes").EnumerateArray())
                {
                    // Only the first tick of a row is used. An empty tick list yields an Undefined
                    // element, which the checks below turn into value 0, factor 1 and time 0.
                    var tick = row.GetProperty("gMatchBuffTicks").EnumerateArray().FirstOrDefault();
                    // A non-zero finalmul takes precedence over multiplier. With finalmul 0.8 and
                    // multiplier 1.5 the factor is 0.8; with finalmul 0 or absent it is 1.5; a
                    // tick with neither gives 0, unlike a row without ticks, which gives 1.
                    var factor = tick.ValueKind == JsonValueKind.Object ? (Flt(tick, "finalmul") != 0 ? Flt(tick, "finalmul") : Flt(tick, "multiplier")) : 1f;
                    rows.Add(new BuffTickDef(Int(row, "attribute"), row.GetProperty("relativeMode").GetBoolean(), row.GetProperty("looped").GetBoolean(),
                        tick.ValueKind == JsonValueKind.Object ? Int(tick, "value") : 0, factor, tick.ValueKind == JsonValueKind.Object ? Flt(tick, "time") : 0));
                }
            }
            // An entry without a target applies to "Building", and one without a modifier gets
            // 1.0. ToString accepts a target written as text or as a number.
            var modifiers = buff.TryGetProperty("targetModifier", out var tm)
                ? tm.EnumerateArray().Select(m => (m.TryGetProperty("target", out var t) ? t.ToString() : "Building", (double)(m.TryGetProperty("modifier", out var f) ? f.GetDouble() : 1.0))).ToArray()
                : Array.Empty<(string, double)>();
            Buffs[id] = new BuffDef(id, Str(buff, "assetId"), Flt(buff, "lifeTime"), Rows(buff, "levelModifier"), rows.ToArray(), modifiers);
        }
        if (parts.TryGetValue(Aura, out var aura))
        {
            // The Buffs list is required but may be empty. Only its first id goes into the
            // definition, 0 if there is none. An absent updateTime becomes 0.5 seconds.
            var buffs = aura.GetProperty("Buffs").EnumerateArray().Select(b => U64(b, "Buff")).ToArray();
            Auras[id] = new AuraDef(id, Str(aura, "assetId"), Flt(aura, "useRange"), aura.TryGetProperty("updateTime", out var ut) ? ut.GetDouble() : 0.5, buffs.FirstOrDefault(), Targets(aura));
        }
        if (parts.TryGetValue(MatchObj, out var obj))
        {
            // Objects without the mobile component get speed and weight 0, and those without the
            // factory component get zeros and false for the spawn fields. The kind test is needed
            // because reading a property from an Undefined element throws.
            var mobile = parts.TryGetValue(Mobile, out var m) ? m : default;
            var factory = parts.TryGetValue(Factory, out var f) ? f : default;
            var hasFactory = factory.ValueKind == JsonValueKind.Object;
            var asset = parts.TryGetValue(MatchEntity, out var me) ? Str(me, "sceneAssetId") : string.Empty;
            // The arguments are positional and many neighbours share a type, so a swapped pair
            // would still compile. The fields targetable and Buffs must be present, as must
            // spawnObjOverideRarity on a factory; the others fall back to zero or empty.
            Objects[id] = new ObjectDef(
                id, asset, Int(obj, "health"), obj.GetProperty("targetable").GetBoolean(), Flt(obj, "viewDistance"), Flt(obj, "collVolume"),
                Flt(obj, "viewVolume"), Flt(obj, "deployVolume"), Flt(obj, "maxLifeTime"), Flt(obj, "spawnLockTime"), Int(obj, "targetType"),
                U64(obj, "aura"), U64(obj, "deathEffect"), U64(obj, "skillSlotMain"), Rows(obj, "gMatchObjAttributes"),
                obj.GetProperty("Buffs").EnumerateArray().Select(b => U64(b, "Buff")).ToArray(),
                Int(obj, "deathObjCount"), U64(obj, "deathObj"), Int(obj, "deathObjLevelOffset"),
                mobile.ValueKind == JsonValueKind.Object ? Int(mobile, "speed") : 0,
                mobile.ValueKind == JsonValueKind.Object ? Int(mobile, "weight") : 0,
                parts.ContainsKey(Tower), parts.ContainsKey(Titan),
                hasFactory ? Flt(factory, "spawnTick") : 0, hasFactory ? Int(factory, "spawnCount") : 0, hasFactory ? U64(factory, "spawnObj") : 0,
                hasFactory ? Int(factory, "spawnObjLvlOffset") : 0, hasFactory ? Int(factory, "spawnObjRarity") : 0,
                hasFactory && factory.GetProperty("spawnObjOverideRarity").GetBoolean());
        }
        if (parts.TryGetValue(Card, out var card))
        {
            var item = parts.TryGetValue(Item, out var it) ? Str(it, "assetId") : string.Empty;
            var deploy = parts.TryGetValue(DeployBehaviour, out var d) ? Str(d, "sceneAssetId") : string.Empty;
            var behaviour = "SinglePoint";
            double speed = 0, length = 0;
            var points = 1;
            // The line component is tested first, so a card carrying both is deployed as a line. A
            // card with neither stays a "SinglePoint" with speed 0, length 0 and one point.
            if (parts.TryGetValue(SingleLine, out var line))
            {
                behaviour = "SingleLine";
                speed = Flt(line, "deploySpeed");
                length = Flt(line, "length");
                // A line has at least one point: a numPoints that is absent, 0 or negative becomes
                // 1.
                points = Math.Max(1, Int(line, "numPoints"));
            }
            else if (parts.TryGetValue(SinglePoint, out var point))
            {
                speed = Flt(point, "deploySpeed");
            }
            Cards[id] = new CardDef(id, item, Int(card, "commandPoints"), Int(card, "rarity"), U64(card, "matchObj"), Int(card, "objectCount"),
                U64(card, "matchEffect"), deploy, behaviour, speed, length, points);
        }
        if (parts.TryGetValue(Ai, out var ai))
        {
            // Reads Card1 to Card8, so a deck has eight entries in slot order; a slot missing from
            // the JSON holds 0 instead of shortening the array.
            AiDecks[id] = ai.GetProperty("CardDecks").EnumerateArray()
                .Select(deck => new AiDeck(U64(deck, "Heroe"), Enumerable.Range(1, 8).Select(i => U64(deck, "Card" + i.ToString(CultureInfo.InvariantCulture))).ToArray(), U64(deck, "league")))
                .ToArray();
        }
        foreach (var part in parts.Values)
        {
            // Level tables are found by the property they contain, whatever component holds them.
            if (part.ValueKind == JsonValueKind.Object && part.TryGetProperty("gCardLevels", out var levels))
            {
                var rows = levels.EnumerateArray().ToArray();
                var table = new double[rows.Length, 5];
                for (var r = 0; r < rows.Length; r++)
                {
                    // The order of these names fixes the column numbers of Levels, from normal at
                    // 0 to legendary at 4. A row lacking one of them stops the load.
                    string[] names = { "normal", "rare", "epic", "unique", "legendary" };
                    for (var col = 0; col < 5; col++)
                    {
                        table[r, col] = rows[r].GetProperty(names[col]).GetDouble();
                    }
                }
                // The first table found is kept, but entity 2 overrides it. With tables on ids 1,
                // 2 and 7, the one of id 1 is stored, then replaced by that of id 2, and id 7 is
                // ignored.
                if (Levels.GetLength(0) == 0 || id == 2)
                {
                    Levels = table;
                }
            }
            // The starting list is taken from entity 2 alone. Its ids are only collected here,
            // because cards with higher ids have not been read yet.
            if (part.ValueKind == JsonValueKind.Object && part.TryGetProperty("InitalCards", out var starting) && id == 2)
            {
                var initial = starting.EnumerateArray().Select(e => U64(e, "Card")).ToList();
                startingCards = initial;
            }
        }
        _ = entity;
    }

    /// <summary>
    /// Carries the starting ids, in file order, from ReadEntity to SettleStartingDeck. It may hold
    /// ids that turn out to have no card.
    /// </summary>
    private List<ulong> startingCards = new();

    // Heroes are known only once every card is read; the starting hero is settled after the whole read.
    private void SettleStartingDeck()
    {
        // Rarity 4 marks a hero, and the first in list order becomes the starting hero. Ids
        // without a card definition drop out here and in the deck below.
        var heroes = startingCards.Where(c => Cards.TryGetValue(c, out var d) && d.Rarity == 4).ToList();
        if (heroes.Count > 0)
        {
            StartingHero = heroes[0];
        }
        // Takes the first eight known cards that are not heroes, in list order. Of eleven ids with
        // one hero and one unknown, nine remain and the ninth is left out; with fewer than eight
        // the deck is simply shorter.
        StartingDeck = startingCards.Where(c => Cards.TryGetValue(c, out var d) && d.Rarity != 4).Take(8).ToArray();
    }

    /// <summary>
    /// Uses GetProperty throughout, so a key missing from the rules file ends the load instead of
    /// becoming a silent zero.
    /// </summary>
    private void ReadRules(string file)
    {
        using var doc = Open(file);
        var match = doc.RootElement.GetProperty("match");
        StepSeconds = match.GetProperty("logicStepSeconds").GetDouble();
        MaxStepsPerTrigger = match.GetProperty("maxStepsPerTrigger").GetInt32();
        CountdownSeconds = match.GetProperty("countdownSeconds").GetDouble();
        RegulationSeconds = match.GetProperty("regulationSeconds").GetDouble();
        BoostAtRemaining = match.GetProperty("boostAtRemainingSeconds").GetDouble();
        OvertimeSeconds = match.GetProperty("overtimeSeconds").GetDouble();
        var energy = match.GetProperty("energy");
        EnergyStart = energy.GetProperty("start").GetDouble();
        EnergyMax = energy.GetProperty("max").GetDouble();
        var perSecond = energy.GetProperty("perSecond");
        // The array order must match the phase indexes of EnergyPerSecond; the JSON is read by
        // name, so the order in the file does not matter.
        EnergyPerSecond = new[] { perSecond.GetProperty("Normal").GetDouble(), perSecond.GetProperty("Boost").GetDouble(), perSecond.GetProperty("Overtime").GetDouble() };
        StructureFactor = match.GetProperty("structureDamageFactor").GetDouble();
        MinimumDamage = match.GetProperty("minimumDamageAfterArmor").GetInt32();
        RetargetMargin = match.GetProperty("retargetMargin").GetDouble();
        LeashDistance = match.GetProperty("leashDistance").GetDouble();
        CorpseSeconds = match.GetProperty("corpseSeconds").GetDouble();
        BlockedCellRadius = match.GetProperty("blockedCellRadius").GetDouble();
        MapsByTier = match.GetProperty("mapsByTier").EnumerateArray().Select(e => e.GetUInt64()).ToArray();
        var results = doc.RootElement.GetProperty("results");
        GoldWinByTier = results.GetProperty("goldWinByTier").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        var medals = results.GetProperty("medals");
        Medals = (medals.GetProperty("win").GetInt32(), medals.GetProperty("loss").GetInt32(), medals.GetProperty("bonusPerStar").GetInt32());
        ChestCycle = results.GetProperty("chestCycle").GetString() ?? string.Empty;
        var computer = doc.RootElement.GetProperty("computer");
        LadderDifficultyByTier = computer.GetProperty("ladderDifficultyByTier").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        // Array order in the file becomes the difficulty index. A null heroPushes is read as
        // "never", but the key itself must exist.
        Difficulties = computer.GetProperty("difficulties").EnumerateArray().Select(d => new DifficultyRule(
            d.GetProperty("name").GetString() ?? string.Empty,
            d.GetProperty("thinkSeconds").GetDouble(),
            d.GetProperty("firstPlayAfter").GetDouble(),
            d.GetProperty("pushEnergy").GetDouble(),
            d.GetProperty("defendThreat").GetDouble(),
            d.GetProperty("counterPick").GetBoolean(),
            d.GetProperty("spellMinTargets").GetInt32(),
            d.GetProperty("jitterCells").GetDouble(),
            d.GetProperty("heroRetreat").GetDouble(),
            d.GetProperty("heroReturn").GetDouble(),
            d.GetProperty("heroPushes").GetString() ?? "never",
            d.GetProperty("levelOffset").GetInt32(),
            d.GetProperty("skipChance").GetDouble())).ToArray();
        var chat = computer.GetProperty("chat");
        Chat = (chat.GetProperty("start").GetString() ?? string.Empty, chat.GetProperty("ownTowerLost").GetString() ?? string.Empty,
            chat.GetProperty("enemyTowerLost").GetString() ?? string.Empty, chat.GetProperty("win").GetString() ?? string.Empty);
        // Runs after the values are assigned, and the exception keeps Load from returning a table
        // set with a zero or negative step.
        if (Difficulties.Length != 3 || StepSeconds <= 0 || MaxStepsPerTrigger <= 0)
        {
            throw new FormatException($"{file}: \"match\" needs a positive step and steps per trigger, and \"computer\" three difficulties");
        }
    }

    private void ReadArena(string file)
    {
        using var doc = Open(file);
        foreach (var point in doc.RootElement.GetProperty("TeamPoints").EnumerateArray())
        {
            // TeamType 1 is the human side, and any other number counts as the computer's. A
            // repeated side and name overwrites the earlier point, whereas the entities below are
            // appended, duplicates included. The file's PosZ becomes the vector's Y: PosX 3 and
            // PosZ -7 give (3, -7).
            TeamPoints[(point.GetProperty("TeamType").GetInt32() == 1, point.GetProperty("Id").GetString() ?? string.Empty)] =
                new Vector2(Flt(point, "PosX"), Flt(point, "PosZ"));
        }
        foreach (var entity in doc.RootElement.GetProperty("Entities").EnumerateArray())
        {
            ArenaEntities.Add((entity.GetProperty("TeamType").GetInt32() == 1, U64(entity, "Id"), new Vector2(Flt(entity, "PosX"), Flt(entity, "PosZ"))));
        }
    }

    private void ReadPlacement(string file)
    {
        using var doc = Open(file);
        HumanFormations = Formations(doc.RootElement.GetProperty("datas"));
        ComputerFormations = Formations(doc.RootElement.GetProperty("reversed"));
    }

    /// <summary>
    /// Keeps records and positions in file order, since a formation is picked by its index. Here
    /// the coordinates are named x and y, and an absent one reads as 0.
    /// </summary>
    private static Vector2[][] Formations(JsonElement list) =>
        list.EnumerateArray().Select(r => r.GetProperty("positions").EnumerateArray().Select(p => new Vector2(Flt(p, "x"), Flt(p, "y"))).ToArray()).ToArray();

    /// <summary>
    /// The caller owns the returned document and must dispose it. Failures to read or parse, a
    /// missing file among them, become a FormatException that names the file.
    /// </summary>
    private static JsonDocument Open(string file)
    {
        try
        {
            return JsonDocument.Parse(File.ReadAllText(file));
        }
        catch (Exception failure) when (failure is IOException or JsonException or UnauthorizedAccessException)
        {
            throw new FormatException($"match tables: {file} cannot be read: {failure.Message}", failure);
        }
    }

    private static int[] Targets(JsonElement record) =>
        record.TryGetProperty("gMatchTargetTable", out var table) ? table.EnumerateArray().Select(t => Int(t, "type")).ToArray() : Array.Empty<int>();

    /// <summary>
    /// An absent table gives no rows, but a row that exists must have modificator and absolute;
    /// only its attribute may be missing, which reads as 0.
    /// </summary>
    private static LevelRow[] Rows(JsonElement record, string name) =>
        record.TryGetProperty(name, out var rows)
            ? rows.EnumerateArray().Select(r => new LevelRow(Int(r, "attribute"), r.GetProperty("modificator").GetDouble(), r.GetProperty("absolute").GetDouble())).ToArray()
            : Array.Empty<LevelRow>();

    /// <summary>
    /// Like the three readers below, falls back when the property is absent or of another kind, so
    /// a number written in quotes reads as 0 there. The element itself must be an object, otherwise
    /// TryGetProperty throws.
    /// </summary>
    private static string Str(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : string.Empty;

    /// <summary>
    /// Goes through double so that a number such as 5.0 is accepted; the cast drops the fraction
    /// towards zero, making 2.9 into 2 and -2.9 into -2.
    /// </summary>
    private static int Int(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? (int)v.GetDouble() : 0;

    private static float Flt(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : 0f;

    /// <summary>
    /// Reads the integer directly, since a double would lose digits of ids above 2^53. A negative
    /// or fractional number throws a FormatException.
    /// </summary>
    private static ulong U64(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetUInt64() : 0;
}
