using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.Diagnostics;
using Engine.Storage;
using Halvern.StaticData.Data;

// The serializer's generated readers format their own messages; the banned-API list is for code we write.
[assembly: System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Scope = "type", Target = "~T:Halvern.StaticData.StaticData.StaticDataJson")]

namespace Halvern.StaticData;

/// <summary>
/// The registry of the fixed game data. Entities come from the native library (after login: the chest list at once,
/// everything else on first use) or from the data files of the read-only folder (the offline first battle and the unit
/// sandbox). Entities and records are shared and read-only. Main thread only.
/// </summary>
public static partial class StaticData
{
    /// <summary>The data files, in the order they are read.</summary>
    public static readonly IReadOnlyList<string> DataFiles = new[]
    {
        "achievements.json", "ais.json", "auras.json", "buffs.json", "cards.json", "chests.json", "factories.json",
        "heroes.json", "leagues.json", "maps.json", "playerlevels.json", "root.json", "setup.json", "shop.json",
        "skills.json", "units.json",
    };

    /// <summary>
    /// Keys map onto fields of the same name, exactly; absent keys keep their defaults. The records' readers are
    /// generated at build time (<see cref="StaticDataJson"/>), so a start compiles no reflection-made accessors.
    /// </summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        TypeInfoResolver = System.Text.Json.Serialization.Metadata.JsonTypeInfoResolver.Combine(
            StaticDataJson.Default, new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver()),
    };

    /// <summary>The chest-list entity whose children are every chest.</summary>
    public const ulong ChestListId = 72;

    /// <summary>The entity whose server-setup record lists the ladder leagues.</summary>
    public const ulong ServerSetupId = 4;

    private const ulong FirstInvalidId = 4294967295;

    private static readonly Dictionary<ulong, Entity?> entities = new();
    private static readonly Dictionary<int, List<Entity>> entitiesPerType = new();
    private static readonly Regex childListPattern = new("\"Childs\".+\\}{2}$", RegexOptions.CultureInvariant);

    /// <summary>Where the data files are: the read-only data folder followed by "/Data/data/game/".</summary>
    public static string dataPath { get; set; } = Path.Combine(DataFolders.Current.ReadOnlyPath, "Data", "data", "game") + "/";

    /// <summary>The initial transaction used when no logged-in player is known.</summary>
    public static ulong DEFAULT_INITIAL_TRANSACTION { get; private set; } = 2;

    /// <summary>The native source of entity texts (the library's <c>JsonGetEntity</c>); tests and tools put their own.</summary>
    public static Func<ulong, string?> EntitySource { get; set; } = DllUtil.JsonGetEntity;

    /// <summary>How many entities are cached.</summary>
    public static int EntityCount => entities.Count;

    /// <summary>The entity <paramref name="id"/>: cached, or fetched once from the native library.</summary>
    /// <exception cref="StaticDataException">The library's text for the id is not an entity text.</exception>
    public static Entity? GetEntity(ulong id)
    {
        if (id == 0 || id >= FirstInvalidId)
        {
            return null;
        }
        if (entities.TryGetValue(id, out var cached))
        {
            return cached;
        }
        var text = EntitySource(id);
        if (string.IsNullOrEmpty(text))
        {
            // Nothing cached: the library may serve it later.
            return null;
        }
        Entity? entity;
        try
        {
            entity = GetEntityFromJson(text);
        }
        catch (JsonException failure)
        {
            throw new StaticDataException($"static entity {id.ToString(CultureInfo.InvariantCulture)}: the native text is not an entity ({failure.Message})", failure);
        }
        entities[id] = entity;
        return entity;
    }

    /// <summary>The record of class <typeparamref name="T"/> of entity <paramref name="id"/>, or null.</summary>
    public static T? GetEntityComponent<T>(ulong id)
        where T : EntityComponent =>
        GetEntity(id) is { } entity ? entity.GetComponent<T>() : null;

    /// <summary>
    /// Builds the entity reader's metadata (every component record kind) once, on any thread, so the first entity read
    /// on the frame does not pay for it. Reads nothing of the game's data.
    /// </summary>
    public static void WarmUp()
    {
        var kinds = typeof(Component).GetFields().Where(static f => f.FieldType.IsClass && f.FieldType != typeof(string)).Select(static f => $"\"{f.Name}\":{{}}");
        _ = GetEntityFromJson("{\"Entity\":{\"Components\":[{" + string.Join(",", kinds) + "}],\"Childs\":[]}}");
    }

    /// <summary>Parses one native entity text (<c>{"Entity": …}</c>).</summary>
    public static Entity? GetEntityFromJson(string text) => JsonSerializer.Deserialize<Data>(text, JsonOptions)?.Entity;

    /// <summary>The native text of an entity, cut to a child-list text when its child list is its last key.</summary>
    public static string GetJson(ulong staticId)
    {
        var text = EntitySource(staticId) ?? string.Empty;
        var match = childListPattern.Match(text);
        if (!match.Success)
        {
            return text;
        }
        var cut = text[match.Index..];
        var last = cut.LastIndexOf(']');
        return "{" + cut[..Math.Min(cut.Length, last + 2)];
    }

    /// <summary>Registers the child entities of a child-list text (replacing cached ones) and collects their ids.</summary>
    public static void ExtractEntities(string text, List<ulong>? ids)
    {
        var root = JsonSerializer.Deserialize<Root>(text, JsonOptions);
        foreach (var child in root?.Childs ?? [])
        {
            if (child?.Entity is { } entity)
            {
                entities[entity.id] = entity;
                ids?.Add(entity.id);
            }
        }
    }

    /// <summary>Files an entity under the type code of each of its components.</summary>
    public static void AddEntityToType(Entity entity)
    {
        foreach (var component in entity.Components ?? [])
        {
            if (!entitiesPerType.TryGetValue(component.Rtti, out var list))
            {
                entitiesPerType[component.Rtti] = list = new List<Entity>();
            }
            list.Add(entity);
        }
    }

    /// <summary>The filed entities of one type code (the filed list itself), or a new empty list.</summary>
    public static List<Entity> GetEntitiesPerType(EntityType type) =>
        entitiesPerType.TryGetValue((int)type, out var list) ? list : new List<Entity>();

    /// <summary>A new list with the filed entities of each code, in the order of the codes.</summary>
    public static List<Entity> GetEntitiesPerTypes(params EntityType[] types)
    {
        var result = new List<Entity>();
        foreach (var type in types)
        {
            if (entitiesPerType.TryGetValue((int)type, out var list))
            {
                result.AddRange(list);
            }
        }
        return result;
    }

    /// <summary>The id of the first cached entity of that exact name, or all ones.</summary>
    public static ulong GetEntityIdFromName(string entityName)
    {
        foreach (var (id, entity) in entities)
        {
            if (entity is not null && entity.name == entityName)
            {
                return id;
            }
        }
        return ulong.MaxValue;
    }

    /// <summary>
    /// Fills the registry from the data files (offline first battle, unit sandbox, data lint). Every file is read and
    /// checked before anything is registered: on a failure the registry is left empty and the error names the file
    /// and the entity.
    /// </summary>
    /// <exception cref="StaticDataException">A file is missing, unreadable or malformed, or an id is defined twice.</exception>
    public static void InitFromFile(ulong defaultInitTransaction)
    {
        Clear();
        DEFAULT_INITIAL_TRANSACTION = defaultInitTransaction;
        try
        {
            LoadAllEntitiesFromFile();
            Chests = GetEntitiesPerTypes(EntityType.CycleChest, EntityType.RandomChest);
            InitMasterLoot();
            InitLeagueList();
            InitCardList();
            InitConfig();
            AssignCardToLeague();
            SetCardMaxLevel();
        }
        catch
        {
            Clear();
            throw;
        }
    }

    /// <summary>
    /// Fills the registry from the native library after login: the chests of the chest list now, every other entity
    /// on first use; then the derived tables.
    /// </summary>
    public static void Init()
    {
        Clear();
        var ids = new List<ulong>();
        // The chests come from the parsed list entity itself, so any layout of its text serves the same chests.
        var list = GetEntity(ChestListId);
        foreach (var child in list?.Childs ?? [])
        {
            if (child?.Entity is { } chest)
            {
                entities[chest.id] = chest.ToEntity();
                ids.Add(chest.id);
            }
        }
        if (list is null)
        {
            Log.Warning("static data: the chest list (entity 72) is not served; there are no chests");
        }
        Chests = ids.Select(GetEntity).OfType<Entity>().ToList();
        InitMasterLoot();
        InitLeagueList();
        InitCardList();
        InitConfig();
        InitAchievements();
        AssignCardToLeague();
        SetCardMaxLevel();
        Log.Info($"static data: {entities.Count} entities, {Cards.Count} cards, {Leagues.Count} leagues, {Chests.Count} chests");
    }

    /// <summary>Empties the cache and the derived tables.</summary>
    public static void Clear()
    {
        entities.Clear();
        entitiesPerType.Clear();
        ClearDerived();
    }

    /// <summary>Reads the sixteen data files and registers their entities, all or none.</summary>
    public static void LoadAllEntitiesFromFile()
    {
        var found = new List<Entity>();
        var origin = new Dictionary<ulong, string>();
        foreach (var file in DataFiles)
        {
            var path = Path.Combine(dataPath, file);
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
            {
                throw new StaticDataException($"{file}: cannot be read ({failure.Message})", failure);
            }
            var before = found.Count;
            ReadFile(file, bytes, found);
            for (var i = before; i < found.Count; i++)
            {
                var id = found[i].id;
                if (!origin.TryAdd(id, file))
                {
                    throw new StaticDataException($"{file}: entity {id.ToString(CultureInfo.InvariantCulture)} is already defined in {origin[id]}");
                }
            }
        }
        foreach (var entity in found)
        {
            entities.Add(entity.id, entity);
            AddEntityToType(entity);
        }
    }

    /// <summary>Parses one data file and collects its entities, nested ones included, in file order.</summary>
    /// <exception cref="StaticDataException">The text is not a data file; the message names the file and the place.</exception>
    public static void ReadFile(string file, string text, List<Entity> found)
    {
        if (!DataFileReader.TryRead(System.Text.Encoding.UTF8.GetBytes(text), found))
        {
            ReadFileThoroughly(file, text, found);
        }
    }

    /// <summary>Parses the bytes of one data file as it is on disk (UTF-8, a byte-order mark or not) and collects its entities.</summary>
    /// <exception cref="StaticDataException">The text is not a data file; the message names the file and the place.</exception>
    public static void ReadFile(string file, byte[] bytes, List<Entity> found)
    {
        var utf8 = bytes.AsSpan();
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            utf8 = utf8[3..];
        }
        if (!DataFileReader.TryRead(utf8, found))
        {
            // Decoded as a text file is read, whatever its encoding, for the reading that names the fault.
            using var decoder = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            ReadFileThoroughly(file, decoder.ReadToEnd(), found);
        }
    }

    /// <summary>
    /// The reading of a text the one-pass reader does not take: the typed records of the whole text, else element by
    /// element, naming the file, the entity and the place at fault.
    /// </summary>
    internal static void ReadFileThoroughly(string file, string text, List<Entity> found)
    {
        FileRoot? root;
        try
        {
            // One pass over the text; a text it cannot map is walked element by element to name the entity at fault.
            root = JsonSerializer.Deserialize<FileRoot>(text, JsonOptions);
        }
        catch (JsonException)
        {
            ReadFileByElements(file, text, found);
            return;
        }
        if (root is null)
        {
            throw new StaticDataException($"{file}: the file must be an object with a \"Childs\" array");
        }
        Collect(file, root.Childs, "", found);
    }

    private static void Collect(string file, List<FileWrapper?>? childs, string where, List<Entity> found)
    {
        for (var i = 0; i < (childs?.Count ?? 0); i++)
        {
            if (childs![i]?.Entity is not { } node)
            {
                continue;
            }
            var at = $"{where}Childs[{i.ToString(CultureInfo.InvariantCulture)}].Entity";
            if (node.id == 0 || node.id >= FirstInvalidId)
            {
                throw new StaticDataException($"{file}: {at} has no valid id (1 to 4294967294)");
            }
            var entity = new Entity { fileVersion = node.fileVersion, id = node.id, name = node.name, Components = node.Components };
            if (node.Childs is not null)
            {
                entity.Childs = node.Childs.Select(c => c?.Entity is { } child
                    ? new DataChild { Entity = new EntityChild { fileVersion = child.fileVersion, id = child.id, name = child.name, Components = child.Components } }
                    : new DataChild()).ToList();
            }
            found.Add(entity);
            Collect(file, node.Childs, at + ".", found);
        }
    }

    private static void ReadFileByElements(string file, string text, List<Entity> found)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException failure)
        {
            throw new StaticDataException($"{file}: not valid JSON (line {failure.LineNumber + 1}): {failure.Message}", failure);
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new StaticDataException($"{file}: the file must be an object with a \"Childs\" array");
            }
            ExtractObjectHierarchy(file, document.RootElement, "", found);
        }
    }

    [System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true)]
    [System.Text.Json.Serialization.JsonSerializable(typeof(FileRoot))]
    [System.Text.Json.Serialization.JsonSerializable(typeof(Data))]
    [System.Text.Json.Serialization.JsonSerializable(typeof(Root))]
    [System.Text.Json.Serialization.JsonSerializable(typeof(Entity))]
    private sealed partial class StaticDataJson : System.Text.Json.Serialization.JsonSerializerContext;

    /// <summary>A data file as written: wrapped entities whose children nest to any depth.</summary>
    // Filled by the JSON reader only, hence the explicit defaults.
    private sealed class FileRoot
    {
        public List<FileWrapper?>? Childs = null;
    }

    private sealed class FileWrapper
    {
        public FileEntity? Entity = null;
    }

    private sealed class FileEntity
    {
        public int fileVersion = 0;
        public ulong id = 0;
        public string name = string.Empty;
        public List<Component>? Components = null;
        public List<FileWrapper?>? Childs = null;
    }

    private static void ExtractObjectHierarchy(string file, JsonElement root, string where, List<Entity> found)
    {
        if (!root.TryGetProperty("Childs", out var childs))
        {
            return;
        }
        if (childs.ValueKind != JsonValueKind.Array)
        {
            throw new StaticDataException($"{file}: {where}Childs is not an array");
        }
        var index = 0;
        foreach (var child in childs.EnumerateArray())
        {
            var at = $"{where}Childs[{index.ToString(CultureInfo.InvariantCulture)}].Entity";
            index++;
            if (child.ValueKind != JsonValueKind.Object || !child.TryGetProperty("Entity", out var element) || element.ValueKind != JsonValueKind.Object)
            {
                continue;
            }
            Entity? entity;
            try
            {
                entity = element.Deserialize<Entity>(JsonOptions);
            }
            catch (JsonException failure)
            {
                var id = element.TryGetProperty("id", out var idElement) ? idElement.ToString() : "?";
                throw new StaticDataException($"{file}: entity {id} ({at}{failure.Path?.TrimStart('$')}): {failure.Message}", failure);
            }
            if (entity is not null)
            {
                if (entity.id == 0 || entity.id >= FirstInvalidId)
                {
                    throw new StaticDataException($"{file}: {at} has no valid id (1 to 4294967294)");
                }
                found.Add(entity);
            }
            ExtractObjectHierarchy(file, element, at + ".", found);
        }
    }
}
