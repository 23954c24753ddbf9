/*
 * Turns three JSON texts into a filled TutorialManager. Build parses the formations, builds the
 * arena, then fills a director object while it is inactive and switches it on last. Read copies
 * the scene text into the manager's fields through small helpers that check a value's shape and
 * throw a FormatException naming the file and field. The arena has to exist before Read runs,
 * because Configurations looks up playable areas among its children. No state is kept between
 * calls; the result lives in the returned manager.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Storage;
using Halvern.Match;
using Kestrune.Grid;

namespace Halvern.Tutorial;

/// <summary>
/// Builds the first battle's scene: the tutorial arena, and the director with its markers, deck and lesson settings
/// read from the scene file beside the arena file, and the formations of the formation file.
/// </summary>
public static class TutorialScene
{
    /// <summary>
    /// Serves both as the arena's file name without extension and as the name handed to
    /// ArenaScene.BuildShown.
    /// </summary>
    public const string Arena = "tutorial";

    /// <summary>
    /// Worked out on each access, so it follows whatever DataFolders.Current is at that moment.
    /// </summary>
    public static string ArenaFolder => Path.Combine(DataFolders.Current.ReadOnlyPath, "Data", "data", "arenas");

    /// <summary>The scene from the data folder's files.</summary>
    public static TutorialManager BuildFromData() =>
        Build(File.ReadAllText(Path.Combine(ArenaFolder, Arena + ".json")),
            File.ReadAllText(Path.Combine(ArenaFolder, "tutorialscene.json")),
            File.ReadAllText(Path.Combine(ArenaFolder, "placement.json")));

    /// <exception cref="FormatException">A file is malformed; the message names the file and the field.</exception>
    public static TutorialManager Build(string arenaJson, string sceneJson, string placementJson)
    {
        // Parsed before any object is created, so a malformed formation file throws without
        // leaving a half-built scene.
        var formations = ReadFormations(placementJson);
        var handler = ArenaScene.BuildShown(Arena, arenaJson);
        var director = new GameObject(nameof(TutorialManager));
        // Kept inactive until Read has filled the manager, so nothing that runs on activation
        // meets half-set fields. If Read throws, the director is never switched on.
        director.SetActive(false);
        var manager = director.AddComponent<TutorialManager>();
        manager.formations = formations;
        Read(manager, handler, sceneJson);
        director.SetActive(true);
        return manager;
    }

    /// <summary>
    /// The markers made here become children of the director, so they stay inactive with it until
    /// Build activates it.
    /// </summary>
    private static void Read(TutorialManager manager, MatchSceneHandler arena, string json)
    {
        // Only a label for error messages; nothing is opened by this path.
        const string file = "arenas/tutorialscene.json";
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            // Rethrown as FormatException so callers handle one type for malformed text; the
            // parser's own exception stays as the inner one.
            throw new FormatException($"{file}: not a JSON document ({e.Message})", e);
        }
        // JsonElement values are views into the document, so everything needed must be copied out
        // before it is disposed.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"{file}: the document must be an object");
            }
            var parent = manager.transform;
            manager.heroSpawn = Spawn(parent, Member(root, "heroSpawn", file), file + " heroSpawn");
            manager.enemySpawn = Spawn(parent, Member(root, "enemySpawn", file), file + " enemySpawn");
            manager.healSpawn = Spawn(parent, Member(root, "healSpawn", file), file + " healSpawn");
            manager.spawnPositions = Spawns(parent, root, "spawnPositions", file);
            manager.towers = Spawns(parent, root, "towers", file);
            manager.enemyReinforcement = Spawns(parent, root, "enemyReinforcement", file);
            var targets = Array(root, "moveTargets", file);
            manager.moveTargets = new MoveTarget[targets.GetArrayLength()];
            for (int i = 0; i < manager.moveTargets.Length; i++)
            {
                var where = $"{file} moveTargets[{i}]";
                var go = Point(parent, "MoveTarget" + i, targets[i], where);
                var target = go.AddComponent<MoveTarget>();
                target.collectRadius = Number(targets[i], "CollectRadius", where);
                manager.moveTargets[i] = target;
            }
            // Only the transform is kept, so this record needs PosX and PosZ but no CollectRadius.
            manager.enemyHeroMoveTarget = Point(parent, "EnemyHeroMoveTarget", Member(root, "enemyHeroMoveTarget", file), file + " enemyHeroMoveTarget").transform;
            var deck = Array(root, "playerDeck", file);
            manager.playerDeck = new int[deck.GetArrayLength()];
            for (int i = 0; i < manager.playerDeck.Length; i++)
            {
                // The out argument writes straight into the array slot, and the second test then
                // reads it. Fractions, overflow, zero and negatives are refused; the same id may
                // appear more than once.
                if (!deck[i].TryGetInt32(out manager.playerDeck[i]) || manager.playerDeck[i] <= 0)
                {
                    throw new FormatException($"{file} playerDeck[{i}]: must be a positive card id");
                }
            }
            // The pattern refuses JSON null as well as an empty text.
            manager.victoryChestAssetId = Member(root, "victoryChestAssetId", file).GetString() is { Length: > 0 } chest
                ? chest : throw new FormatException($"{file} victoryChestAssetId: must be a text");
            manager.commandPtsPerSec = Number(root, "commandPtsPerSec", file);
            manager.stateConfigurations = Configurations(root, arena, file);
        }
    }

    /// <summary>
    /// Returns the named records in file order, followed by copies of the "*" record for lessons
    /// not named. With one record for "Heal" and one for "*", the result is Heal first, then the
    /// other 15 names in LessonNames order.
    /// </summary>
    private static TutorialManager.StateConfiguration[] Configurations(JsonElement root, MatchSceneHandler arena, string file)
    {
        var records = Array(root, "stateConfigurations", file);
        var list = new List<TutorialManager.StateConfiguration>();
        TutorialManager.StateConfiguration? every = null;
        for (int i = 0; i < records.GetArrayLength(); i++)
        {
            var record = records[i];
            var where = $"{file} stateConfigurations[{i}]";
            var configuration = new TutorialManager.StateConfiguration
            {
                stateName = Member(record, "StateName", where).GetString() ?? string.Empty,
                endDelay = Number(record, "EndDelay", where),
                matchSpeed = Number(record, "MatchSpeed", where),
            };
            // Optional: without it playableArea keeps its default. When present, it must match an
            // area of the built arena.
            if (record.TryGetProperty("PlayableArea", out var area))
            {
                if (!area.TryGetInt32(out var type))
                {
                    throw new FormatException($"{where} PlayableArea: must be an area type");
                }
                configuration.playableArea = AreaOf(arena, type) ?? throw new FormatException($"{where} PlayableArea: the arena has no area of type {type}");
            }
            if (configuration.stateName == "*")
            {
                // Held back rather than listed, so "*" never appears as a state name in the
                // result. If several exist, the last one wins.
                every = configuration;
            }
            else
            {
                list.Add(configuration);
            }
        }
        // "*" gives every lesson without a record of its own the same settings.
        if (every is not null)
        {
            foreach (var name in LessonNames)
            {
                if (!list.Exists(c => c.stateName == name))
                {
                    // Each lesson gets its own object, so changing one's delay or speed leaves the
                    // others alone; the playable area reference is shared.
                    list.Add(new TutorialManager.StateConfiguration { stateName = name, endDelay = every.endDelay, matchSpeed = every.matchSpeed, playableArea = every.playableArea });
                }
            }
        }
        return list.ToArray();
    }

    /// <summary>
    /// Decides which lessons "*" reaches, compared exactly and with case. A lesson absent here gets
    /// settings only from a record of its own.
    /// </summary>
    public static readonly string[] LessonNames =
    {
        "DefaultState", "IntroState", "SpawnState", "HeroIntro", "MoveState", "AttackState", "AllKilled", "EnemyHero", "Towers", "Heal",
        "SpawnEnemyHero", "SpawnEnemyReinforcement", "AskReinforcement", "Cards", "AttackEnemyHero", "Victory",
    };

    /// <summary>
    /// Takes the first descriptor of the type, inactive children included. Null means either no
    /// such descriptor or one without a SimpleGridArea beside it; the caller reports both alike.
    /// </summary>
    private static SimpleGridArea? AreaOf(MatchSceneHandler arena, int type)
    {
        foreach (var desc in arena.GetComponentsInChildren<MatchSceneAreaDesc>(true))
        {
            if ((int)desc.areaType == type)
            {
                return desc.GetComponent<SimpleGridArea>();
            }
        }
        return null;
    }

    /// <summary>The formation file's "datas": record k is the formation of k + 1 units.</summary>
    public static Vector2[][] ReadFormations(string json)
    {
        const string file = "arenas/placement.json";
        try
        {
            using var document = JsonDocument.Parse(json);
            var datas = Array(document.RootElement, "datas", file);
            // Rows are indexed by unit count less one, so the formation for three units is
            // formations[2], and rows may differ in length.
            var formations = new Vector2[datas.GetArrayLength()][];
            for (int k = 0; k < formations.Length; k++)
            {
                var positions = Array(datas[k], "positions", $"{file} datas[{k}]");
                formations[k] = new Vector2[positions.GetArrayLength()];
                for (int i = 0; i < formations[k].Length; i++)
                {
                    var where = $"{file} datas[{k}].positions[{i}]";
                    formations[k][i] = new Vector2(Number(positions[i], "x", where), Number(positions[i], "y", where));
                }
            }
            return formations;
        }
        catch (JsonException e)
        {
            throw new FormatException($"{file}: not a JSON document ({e.Message})", e);
        }
    }

    /// <summary>
    /// Keeps file order, and an empty array gives an empty result.
    /// </summary>
    private static TutorialSpawnUnit[] Spawns(Transform parent, JsonElement root, string name, string file)
    {
        var records = Array(root, name, file);
        var spawns = new TutorialSpawnUnit[records.GetArrayLength()];
        for (int i = 0; i < spawns.Length; i++)
        {
            spawns[i] = Spawn(parent, records[i], $"{file} {name}[{i}]");
        }
        return spawns;
    }

    private static TutorialSpawnUnit Spawn(Transform parent, JsonElement record, string where)
    {
        // Names the object after the last word of the error location: "arenas/tutorialscene.json
        // towers[0]" becomes "Spawn towers[0]". The location must therefore end in a space and the
        // field name.
        var go = Point(parent, "Spawn " + where[(where.LastIndexOf(' ') + 1)..], record, where);
        var spawn = go.AddComponent<TutorialSpawnUnit>();
        // Id and Enemy are both required, so the component's own defaults for them do not survive
        // loading.
        if (!Member(record, "Id", where).TryGetInt64(out spawn.id) || spawn.id <= 0)
        {
            throw new FormatException($"{where} Id: must be a positive static id");
        }
        var enemy = Member(record, "Enemy", where);
        // Matches on the kind, so a quoted "true" or a 1 is refused with the field's name.
        spawn.enemy = enemy.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"{where} Enemy: must be true or false"),
        };
        return spawn;
    }

    /// <summary>
    /// Records carry only X and Z, so height is fixed at 0.
    /// </summary>
    private static GameObject Point(Transform parent, string name, JsonElement record, string where)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = new Vector3(Number(record, "PosX", where), 0f, Number(record, "PosZ", where));
        return go;
    }

    /// <summary>
    /// The kind is tested first because TryGetProperty throws on anything but an object. A member
    /// holding JSON null counts as present and is left for the caller to judge.
    /// </summary>
    private static JsonElement Member(JsonElement record, string name, string where) =>
        record.ValueKind == JsonValueKind.Object && record.TryGetProperty(name, out var value)
            ? value : throw new FormatException($"{where}: \"{name}\" is missing");

    private static JsonElement Array(JsonElement record, string name, string where)
    {
        var value = Member(record, name, where);
        return value.ValueKind == JsonValueKind.Array ? value : throw new FormatException($"{where} {name}: must be an array");
    }

    /// <summary>
    /// The kind check must come first, since GetSingle throws on other kinds. The finite check
    /// refuses numbers too large for a float, such as 1e39, which can read as infinity.
    /// </summary>
    private static float Number(JsonElement record, string name, string where)
    {
        var value = Member(record, name, where);
        return value.ValueKind == JsonValueKind.Number && float.IsFinite(value.GetSingle())
            ? value.GetSingle() : throw new FormatException($"{where} {name}: must be a number");
    }
}
