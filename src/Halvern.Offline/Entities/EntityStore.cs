using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Halvern.Offline.Entities;

/// <summary>
/// The static entities of the data files under "data/game/", served one by one as <c>{"Entity": …}</c> on a single line.
/// Nested entities (the children of a list entity) are served on their own as well.
/// </summary>
public sealed class EntityStore
{
    /// <summary>The data files in the order they are read; other .json files in the folder follow, sorted by name.</summary>
    public static readonly IReadOnlyList<string> FileOrder = new[]
    {
        "achievements", "ais", "auras", "buffs", "cards", "chests", "factories", "heroes",
        "leagues", "maps", "playerlevels", "root", "setup", "shop", "skills", "units",
    };

    private static readonly JsonSerializerOptions Compact = new() { WriteIndented = false };

    private readonly Dictionary<ulong, string> lines = new();
    private readonly Dictionary<ulong, JsonObject> entities = new();
    private readonly Dictionary<ulong, string> origins = new();

    /// <summary>How many entities are known.</summary>
    public int Count => lines.Count;

    /// <summary>
    /// Reads every data file of <paramref name="folder"/>. A broken file is skipped as a whole and each fault is listed with
    /// its file and entity; the files that read well are kept.
    /// </summary>
    /// <returns>The faults found (empty when all is well).</returns>
    public IReadOnlyList<string> Load(string folder)
    {
        lines.Clear();
        entities.Clear();
        origins.Clear();
        var problems = new List<string>();
        if (!Directory.Exists(folder))
        {
            problems.Add($"static data folder {folder} does not exist");
            return problems;
        }
        var known = FileOrder.Select(n => Path.Combine(folder, n + ".json")).Where(File.Exists);
        var others = Directory.GetFiles(folder, "*.json")
            .Where(f => !FileOrder.Contains(Path.GetFileNameWithoutExtension(f), StringComparer.Ordinal))
            .OrderBy(f => f, StringComparer.Ordinal);
        foreach (var file in known.Concat(others))
        {
            LoadFile(file, problems);
        }
        return problems;
    }

    /// <summary>The ids of every entity, in no particular order.</summary>
    public IEnumerable<ulong> Ids => lines.Keys;

    /// <summary>The entity's single-line text, or null when no entity has the id.</summary>
    public string? Get(ulong id) => lines.GetValueOrDefault(id);

    /// <summary>
    /// The record of the entity's component whose type code reads <paramref name="fourCC"/> (four letters, e.g. "GITM"),
    /// as JSON text, or null.
    /// </summary>
    public string? GetComponent(ulong id, string? fourCC)
    {
        if (fourCC is null || fourCC.Length != 4 || !entities.TryGetValue(id, out var entity))
        {
            return null;
        }
        var code = BinaryPrimitives.ReadUInt32BigEndian(Encoding.ASCII.GetBytes(fourCC));
        if (entity["Components"] is not JsonArray components)
        {
            return null;
        }
        foreach (var component in components.OfType<JsonObject>())
        {
            if (component["Rtti"] is JsonValue rtti && rtti.TryGetValue<uint>(out var value) && value == code)
            {
                var record = component.FirstOrDefault(p => p.Key != "Rtti").Value;
                return record?.ToJsonString(Compact);
            }
        }
        return null;
    }

    private void LoadFile(string file, List<string> problems)
    {
        var name = Path.GetFileName(file);
        JsonNode? document;
        try
        {
            document = JsonNode.Parse(File.ReadAllText(file));
        }
        catch (JsonException failure)
        {
            problems.Add($"{name}: not valid JSON (line {failure.LineNumber + 1}, byte {failure.BytePositionInLine}): {failure.Message}");
            return;
        }
        catch (IOException failure)
        {
            problems.Add($"{name}: cannot be read: {failure.Message}");
            return;
        }
        if (document is not JsonObject root || root["Childs"] is not JsonArray childs)
        {
            problems.Add($"{name}: the file must be an object with a \"Childs\" array");
            return;
        }
        var found = new List<(ulong Id, JsonObject Entity)>();
        var before = problems.Count;
        Collect(name, childs, "Childs", found, problems);
        if (problems.Count > before)
        {
            return;
        }
        foreach (var (id, entity) in found)
        {
            if (origins.TryGetValue(id, out var other))
            {
                problems.Add($"{name}: entity {id.ToString(CultureInfo.InvariantCulture)} is already defined in {other}");
                continue;
            }
            origins[id] = name;
            entities[id] = entity;
            lines[id] = "{\"Entity\":" + ChildsLast(entity).ToJsonString(Compact) + "}";
        }
    }

    /// <summary>
    /// The entity with its child list as its last key, however the file orders them: readers of the native text cut the
    /// child list from the end of the line.
    /// </summary>
    private static JsonObject ChildsLast(JsonObject entity)
    {
        if (entity["Childs"] is null || entity.Last().Key == "Childs")
        {
            return entity;
        }
        var ordered = new JsonObject();
        foreach (var (key, value) in entity.Where(p => p.Key != "Childs").Append(new KeyValuePair<string, JsonNode?>("Childs", entity["Childs"])).ToList())
        {
            ordered[key] = value?.DeepClone();
        }
        return ordered;
    }

    private static void Collect(string file, JsonArray childs, string where, List<(ulong, JsonObject)> found, List<string> problems)
    {
        for (var i = 0; i < childs.Count; i++)
        {
            var at = $"{where}[{i.ToString(CultureInfo.InvariantCulture)}]";
            if (childs[i] is not JsonObject wrapper || wrapper["Entity"] is not JsonObject entity)
            {
                problems.Add($"{file}: {at} is not an object with an \"Entity\"");
                continue;
            }
            if (entity["id"] is not JsonValue idValue || !idValue.TryGetValue<ulong>(out var id) || id < 1 || id > 4294967294)
            {
                problems.Add($"{file}: {at}.Entity has no valid \"id\" (1 to 4294967294)");
                continue;
            }
            found.Add((id, entity));
            if (entity["Childs"] is JsonArray nested)
            {
                Collect(file, nested, $"{at}.Entity.Childs", found, problems);
            }
        }
    }
}
