/*
 * Wraps one JsonElement together with its path text and a problem list, so that reading a rules
 * object never stops at the first bad member. Object and Array hand out child wrappers that extend
 * the path and share the same list, so a problem found deep down lands beside those of the root.
 * Most typed reads go through TryGet, which lists a missing key or a wrong kind, and then return a
 * default. A returned default therefore proves nothing by itself: the caller has to look at
 * Problems once reading is done.
 */
using System.Text.Json;

namespace Halvern.Offline.Rules;

/// <summary>
/// Typed reads of one JSON object that name the file and key of every problem. A missing or mistyped member is listed
/// in <see cref="Problems"/> and reads as the default, so one pass reports everything that is wrong at once.
/// </summary>
internal readonly struct JsonField
{
    /// <summary>
    /// A view into its JsonDocument, which must stay undisposed while this wrapper or its children
    /// are read.
    /// </summary>
    private readonly JsonElement element;

    public JsonField(JsonElement element, string where, List<string> problems)
    {
        this.element = element;
        Where = where;
        Problems = problems;
    }

    public string Where { get; }

    public List<string> Problems { get; }

    /// <summary>
    /// False for a default element too, whose kind is Undefined; this is how the child of a missing
    /// object is recognised.
    /// </summary>
    public bool IsObject => element.ValueKind == JsonValueKind.Object;

    public bool Has(string key) => IsObject && element.TryGetProperty(key, out _);

    public JsonField Object(string key)
    {
        if (!TryGet(key, JsonValueKind.Object, out var value))
        {
            // The child keeps its path but holds no object, so callers need no null check; each
            // required read on it adds a further "is not an object" problem.
            return new JsonField(default, Where + "." + key, Problems);
        }
        return new JsonField(value, Where + "." + key, Problems);
    }

    public IReadOnlyList<JsonField> Array(string key, bool optional = false)
    {
        // Only an absent key is excused: a key present with null or another kind still goes on to
        // TryGet and is listed.
        if (optional && !Has(key))
        {
            return System.Array.Empty<JsonField>();
        }
        if (!TryGet(key, JsonValueKind.Array, out var value))
        {
            return System.Array.Empty<JsonField>();
        }
        var list = new List<JsonField>();
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            // Elements are wrapped whatever their kind, and a wrong one is listed when its members
            // are read. The second element of "cards" under "rules" gets the path rules.cards[1].
            list.Add(new JsonField(item, $"{Where}.{key}[{i++}]", Problems));
        }
        return list;
    }

    public JsonElement Raw => element;

    public ulong UInt64(string key)
    {
        if (TryGet(key, JsonValueKind.Number, out var value) && value.TryGetUInt64(out var result))
        {
            return result;
        }
        // Reached for -1 or 1.5 as well, which pass the Number check but do not fit; TryGet has
        // listed nothing for those, so Mistyped does.
        Mistyped(key, "an unsigned integer");
        return 0;
    }

    /// <summary>
    /// Caps rather than wraps: 5000000000 reads as 4294967295, and no problem is listed for it.
    /// </summary>
    public uint UInt32(string key) => (uint)Math.Min(UInt64(key), uint.MaxValue);

    public int Int32(string key)
    {
        if (TryGet(key, JsonValueKind.Number, out var value) && value.TryGetInt32(out var result))
        {
            return result;
        }
        Mistyped(key, "an integer");
        return 0;
    }

    public double Double(string key)
    {
        if (TryGet(key, JsonValueKind.Number, out var value))
        {
            return value.GetDouble();
        }
        Mistyped(key, "a number");
        return 0;
    }

    public bool Bool(string key)
    {
        // TryGet expects a single kind, but JSON true and false are two, so the checks are made
        // here.
        if (!IsObject || !element.TryGetProperty(key, out var value))
        {
            Problems.Add($"{Where}.{key}: missing");
            return false;
        }
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return value.GetBoolean();
        }
        Problems.Add($"{Where}.{key}: must be true or false");
        return false;
    }

    public string String(string key)
    {
        if (TryGet(key, JsonValueKind.String, out var value))
        {
            return value.GetString() ?? string.Empty;
        }
        Mistyped(key, "a text");
        return string.Empty;
    }

    public string[] Strings(string key)
    {
        if (!TryGet(key, JsonValueKind.Array, out var value))
        {
            return System.Array.Empty<string>();
        }
        var list = new List<string>();
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.String)
            {
                list.Add(item.GetString() ?? string.Empty);
            }
            else
            {
                // The element is left out, so the result can be shorter than the JSON array and
                // later positions move down.
                Problems.Add($"{Where}.{key}: every element must be a text");
            }
        }
        return list.ToArray();
    }

    public double[] Doubles(string key)
    {
        if (!TryGet(key, JsonValueKind.Array, out var value))
        {
            return System.Array.Empty<double>();
        }
        var list = new List<double>();
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.Number)
            {
                list.Add(item.GetDouble());
            }
            else
            {
                Problems.Add($"{Where}.{key}: every element must be a number");
            }
        }
        return list.ToArray();
    }

    public void Fail(string problem) => Problems.Add($"{Where}: {problem}");

    private bool TryGet(string key, JsonValueKind kind, out JsonElement value)
    {
        value = default;
        // TryGetProperty throws on anything but an object, so this check must come first.
        if (!IsObject)
        {
            Problems.Add($"{Where}: is not an object (reading \"{key}\")");
            return false;
        }
        if (!element.TryGetProperty(key, out value))
        {
            Problems.Add($"{Where}.{key}: missing");
            return false;
        }
        if (value.ValueKind != kind)
        {
            Problems.Add($"{Where}.{key}: must be {Describe(kind)}");
            return false;
        }
        return true;
    }

    private void Mistyped(string key, string what)
    {
        // Speaks up only when the member is a number, since a missing key was already listed by
        // TryGet.
        if (IsObject && element.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.Number)
        {
            Problems.Add($"{Where}.{key}: must be {what}");
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.Number => "a number",
        JsonValueKind.String => "a text",
        _ => kind.ToString(),
    };
}
