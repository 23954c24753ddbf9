/*
 * Compares the raw JSON of one data file with the public fields of the record classes, found by
 * reflection, and adds what does not fit to the caller's list. Run parses the text and passes the
 * root's children to WalkChilds, which calls WalkEntity for each entity; WalkEntity calls
 * WalkChilds again for nested children. WalkComponents finds the class of a record by its key, and
 * Walk then descends value and type together until CheckValue judges a plain value. From
 * WalkEntity down, an entity's problems go through a callback that already holds its id.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Halvern.StaticData;
using Halvern.StaticData.Data;

namespace DataLint;

/// <summary>
/// Walks a data file against the record classes the client maps it onto: no key the client would drop, every value of
/// the kind its field holds, every record at version 1 or later, and each component's code the code of its record.
/// </summary>
public static class KeyCheck
{
    /// <summary>The type code each record key must carry.</summary>
    public static readonly IReadOnlyDictionary<string, string> Codes = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["gCard"] = "GCAR", ["gItem"] = "GITM", ["gCycleChest"] = "GCYC", ["gMatchObj"] = "GMOB", ["gRandomChest"] = "GRCE",
        ["gInitialTransaction"] = "GINT", ["gShopSpecialOffer"] = "GSSO", ["gAchievement"] = "GACH", ["gQuest"] = "GQUE",
        ["gShopEntry"] = "GSHE", ["gMatchFactory"] = "GFAC", ["gMatchAura"] = "GMAU", ["gMatchAreaSkill"] = "GMAR",
        ["gMatchBuff"] = "GMBU", ["gMatchChainSkill"] = "GMCA", ["gMatchAttributesBuff"] = "GMAB", ["gMatchEntity"] = "GMEN",
        ["gMatchAi"] = "GMAI", ["gMatchMobile"] = "GMMO", ["gMatchAiFTUE"] = "GMAF", ["gMatchSkill"] = "GMSK",
        ["gItemCylce"] = "GICY", ["gMatchDeploySingleLine"] = "GMSl", ["gChest"] = "GCHE", ["gMatchDeploySinglePoint"] = "GMSp",
        ["gMatchDeployBehaviour"] = "GMDB", ["gMatchSupport"] = "GMSU", ["gMatchMap"] = "GMMP", ["gMatchTitan"] = "GMTI",
        ["gMatchLeague"] = "GMLG", ["gMatchTower"] = "GMTO", ["gMatchSeasonLeague"] = "GSEA", ["gMatchPlayerLevel"] = "GMPL",
        ["gMatchServerSetup"] = "GSRV", ["gMatchPlayer"] = "GMPY", ["gQuestList"] = "GQLI", ["gMatchDropBuff"] = "GMDR",
    };

    /// <summary>
    /// Filled by Fields when a class is first met and kept between calls, so a class shared by many
    /// records is reflected over once.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, FieldInfo>> fieldsByType = new();

    /// <summary>
    /// Packs four letters into an int with the first in the highest byte: "GCAR" is 0x47, 0x43,
    /// 0x41, 0x52, which gives 0x47434152 or 1195589970. Case changes the number, so the lower-case
    /// ends of "GMSl" and "GMSp" in Codes matter. A string shorter than four letters would throw.
    /// </summary>
    public static int CodeOf(string letters) =>
        (letters[0] << 24) | (letters[1] << 16) | (letters[2] << 8) | letters[3];

    public static void Run(string file, string text, List<LintProblem> problems)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            return; // the registry's reader has named it already
        }
        // The elements walked below are views into this document, so none may be used after the
        // block ends; the problems keep only strings and numbers.
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Name != "Childs")
                {
                    problems.Add(new LintProblem(file, 0, property.Name, "unknown key (a data file holds only \"Childs\")"));
                }
            }
            if (document.RootElement.TryGetProperty("Childs", out var childs))
            {
                WalkChilds(file, childs, "Childs", problems);
            }
        }
    }

    /// <summary>
    /// Serves both the root list and the lists nested in entities; the recursion through WalkEntity
    /// ends at entities without children.
    /// </summary>
    private static void WalkChilds(string file, JsonElement childs, string path, List<LintProblem> problems)
    {
        if (childs.ValueKind != JsonValueKind.Array)
        {
            return;
        }
        var index = 0;
        foreach (var wrapper in childs.EnumerateArray())
        {
            // The index moves on here, before any continue, so a rejected entry still counts and
            // the third entry is always [2].
            var at = $"{path}[{index++.ToString(CultureInfo.InvariantCulture)}]";
            // The kind is tested before TryGetProperty because that call throws on anything but an
            // object.
            if (wrapper.ValueKind != JsonValueKind.Object || !wrapper.TryGetProperty("Entity", out var entity) || entity.ValueKind != JsonValueKind.Object)
            {
                problems.Add(new LintProblem(file, 0, at, "is not an object with an \"Entity\""));
                continue;
            }
            foreach (var property in wrapper.EnumerateObject())
            {
                if (property.Name != "Entity")
                {
                    problems.Add(new LintProblem(file, 0, at + "." + property.Name, "unknown key"));
                }
            }
            WalkEntity(file, entity, problems);
        }
    }

    private static void WalkEntity(string file, JsonElement entity, List<LintProblem> problems)
    {
        // Read ahead of the loop so that each problem carries the id wherever "id" stands among
        // the keys. With no id, or a number such as -1 that is no ulong, it stays 0, which
        // LintProblem prints as no entity at all.
        var id = entity.TryGetProperty("id", out var idElement) && idElement.TryGetUInt64(out var value) ? value : 0;
        void Problem(string field, string message) => problems.Add(new LintProblem(file, id, field, message));
        // A separate call, because the loop below sees only keys that are present and would miss
        // an absent fileVersion.
        RequireVersion(entity, "", Problem);
        foreach (var property in entity.EnumerateObject())
        {
            switch (property.Name)
            {
                // This tests only the kind of number: a fileVersion of 0 passes here and is
                // reported by RequireVersion instead.
                case "fileVersion" or "id":
                    CheckValue(property.Value, typeof(ulong), property.Name, Problem);
                    break;
                case "name":
                    CheckValue(property.Value, typeof(string), "name", Problem);
                    break;
                case "Components":
                    WalkComponents(property.Value, Problem);
                    break;
                case "Childs":
                    // Passes the plain list rather than the callback, since a nested entity must
                    // report under its own id and not its parent's.
                    WalkChilds(file, property.Value, "Childs", problems);
                    break;
                default:
                    Problem(property.Name, "unknown key");
                    break;
            }
        }
    }

    private static void WalkComponents(JsonElement components, Action<string, string> problem)
    {
        if (components.ValueKind != JsonValueKind.Array)
        {
            problem("Components", "is not an array");
            return;
        }
        var index = 0;
        // Spans the whole entity, while key below starts afresh for each component; together they
        // catch a record repeated across components and two records in one component.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var component in components.EnumerateArray())
        {
            var at = $"Components[{index++.ToString(CultureInfo.InvariantCulture)}]";
            if (component.ValueKind != JsonValueKind.Object)
            {
                problem(at, "is not an object");
                continue;
            }
            string? key = null;
            foreach (var property in component.EnumerateObject())
            {
                // Rtti is left until after the loop, because it can be judged only once the
                // record's key is known, and JSON keys may come in any order.
                if (property.Name == "Rtti")
                {
                    continue;
                }
                if (Record(property.Name) is not { } type)
                {
                    problem(at + "." + property.Name, "unknown key (no record of that name)");
                    continue;
                }
                if (key is not null)
                {
                    problem(at + "." + property.Name, $"a component holds one record; it already holds {key}");
                }
                // The first record found stays the key. With gCard and then gItem in one
                // component, gItem is reported but still walked, and Rtti is compared with the
                // code of gCard.
                key ??= property.Name;
                if (!seen.Add(property.Name))
                {
                    problem(at + "." + property.Name, "the entity already carries this record");
                }
                // A record has its own version apart from the entity's; the prefix ends in a dot
                // so the path reads like "Components[0].gCard.fileVersion".
                RequireVersion(property.Value, at + "." + property.Name + ".", problem);
                Walk(property.Value, type, at + "." + property.Name, problem);
            }
            if (key is null)
            {
                problem(at, "holds no record");
                continue;
            }
            // A number outside the int range counts as no type code. A record whose key is not in
            // Codes has its Rtti checked for form only, not for value.
            if (!component.TryGetProperty("Rtti", out var rtti) || !rtti.TryGetInt32(out var code))
            {
                problem(at + ".Rtti", "is missing or not a type code");
            }
            else if (Codes.TryGetValue(key, out var letters) && code != CodeOf(letters))
            {
                problem(at + ".Rtti", $"is {code.ToString(CultureInfo.InvariantCulture)}, but a {key} record has the code {CodeOf(letters).ToString(CultureInfo.InvariantCulture)} ({letters})");
            }
        }
    }

    /// <summary>
    /// A key is a record only if Component has a public instance field of exactly that name, case
    /// included, whose type is EntityComponent or derives from it. Other fields of Component give
    /// null and so are reported as unknown keys.
    /// </summary>
    private static Type? Record(string key) =>
        typeof(Component).GetField(key, BindingFlags.Public | BindingFlags.Instance)?.FieldType is { } type && typeof(EntityComponent).IsAssignableFrom(type) ? type : null;

    private static void RequireVersion(JsonElement record, string at, Action<string, string> problem)
    {
        // A record that is not an object is left to Walk, which reports it, so that one mistake
        // does not give two problems.
        if (record.ValueKind != JsonValueKind.Object)
        {
            return;
        }
        if (!record.TryGetProperty("fileVersion", out var version) || !version.TryGetInt32(out var number) || number < 1)
        {
            problem(at + "fileVersion", "must be 1 or more");
        }
    }

    /// <summary>Checks one value against the field type it fills.</summary>
    private static void Walk(JsonElement element, Type type, string path, Action<string, string> problem)
    {
        // Each item is checked against the list's type argument, and its index is added to the
        // path, as in "Items[2].Item". A JSON null is not an array, so it is reported as well.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (element.ValueKind != JsonValueKind.Array)
            {
                problem(path, "must be an array");
                return;
            }
            var item = type.GetGenericArguments()[0];
            var index = 0;
            foreach (var child in element.EnumerateArray())
            {
                Walk(child, item, $"{path}[{index++.ToString(CultureInfo.InvariantCulture)}]", problem);
            }
            return;
        }
        // Must come before the object test: string is a class and would otherwise be expected to
        // be a JSON object.
        if (type == typeof(string) || type.IsPrimitive)
        {
            CheckValue(element, type, path, problem);
            return;
        }
        if (element.ValueKind != JsonValueKind.Object)
        {
            problem(path, "must be an object");
            return;
        }
        var fields = Fields(type);
        foreach (var property in element.EnumerateObject())
        {
            // An unknown key has no field type to check its value against, so nothing below it is
            // visited. Fields that the JSON leaves out are not reported.
            if (!fields.TryGetValue(property.Name, out var field))
            {
                problem(path + "." + property.Name, "unknown key");
                continue;
            }
            // The depth follows the JSON and not the class, so a class that refers to itself
            // cannot make this run on without end.
            Walk(property.Value, field.FieldType, path + "." + property.Name, problem);
        }
    }

    private static void CheckValue(JsonElement element, Type type, string path, Action<string, string> problem)
    {
        // The kind is tested first because the TryGet calls throw on a value that is not a number.
        // They return false for a fraction or a value out of range: 3.5 fails for int and -1 for
        // uint. A primitive type not listed here passes unchecked.
        var ok = type == typeof(string) ? element.ValueKind == JsonValueKind.String
            : type == typeof(bool) ? element.ValueKind is JsonValueKind.True or JsonValueKind.False
            : type == typeof(float) || type == typeof(double) ? element.ValueKind == JsonValueKind.Number
            : type == typeof(int) ? element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out _)
            : type == typeof(uint) ? element.ValueKind == JsonValueKind.Number && element.TryGetUInt32(out _)
            : type == typeof(ulong) ? element.ValueKind == JsonValueKind.Number && element.TryGetUInt64(out _)
            : true;
        if (!ok)
        {
            problem(path, $"{element.GetRawText()} is not a {Describe(type)}");
        }
    }

    /// <summary>
    /// The last text is reached only for int, because CheckValue lets the types it does not list
    /// pass.
    /// </summary>
    private static string Describe(Type type) =>
        type == typeof(string) ? "text" : type == typeof(bool) ? "true or false" : type == typeof(float) || type == typeof(double) ? "number"
        : type == typeof(ulong) ? "entity id (a whole number, 0 or more)" : type == typeof(uint) ? "whole number, 0 or more" : "whole number";

    /// <summary>
    /// Climbs from the class to its bases, stopping short of object, and takes each level's own
    /// public instance fields. Because TryAdd keeps the first entry, the order from derived to base
    /// decides which field wins. Properties are not included.
    /// </summary>
    private static Dictionary<string, FieldInfo> Fields(Type type)
    {
        if (!fieldsByType.TryGetValue(type, out var fields))
        {
            fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            // The most derived field of a name wins, as it does for the reader.
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var field in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                {
                    fields.TryAdd(field.Name, field);
                }
            }
            fieldsByType[type] = fields;
        }
        return fields;
    }
}
