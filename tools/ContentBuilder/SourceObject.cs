/*
 * Wraps a JSON object together with a readable location, so that callers fetch fields by key and
 * get kind, range and default checks on the way. The constructor accepts only JSON objects, which
 * the property lookups in the accessors depend on. Nested objects and array items extend Where by
 * ".key" or "[i]", so a deep fault reads like "archives/a.json.groups[0].items[2]". A fallback
 * applies only when the key is absent; a null or a value of the wrong kind is still an error.
 */
using System.Globalization;
using System.Text.Json;
using Engine.Mathematics;

namespace ContentBuilder;

/// <summary>Typed, checked access to one JSON object of a source file; every fault names the file and the path.</summary>
public readonly struct SourceObject
{
    public SourceObject(JsonElement element, string where)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException(where, $"expected an object, found {element.ValueKind}");
        }
        Element = element;
        Where = where;
    }

    public JsonElement Element { get; }

    public string Where { get; }

    /// <summary>Refuses keys outside the given list, so a misspelt field is an error rather than silently ignored.</summary>
    public void OnlyKeys(params string[] keys)
    {
        // Names compare by exact case, so "Volume" is refused where "volume" is known.
        foreach (var p in Element.EnumerateObject())
        {
            if (System.Array.IndexOf(keys, p.Name) < 0)
            {
                throw new ContentException(Where, $"unknown field \"{p.Name}\" (known: {string.Join(", ", keys)})");
            }
        }
    }

    public bool Has(string key) => Element.TryGetProperty(key, out _);

    /// <summary>
    /// A value of another kind gives the same message as a missing key.
    /// </summary>
    public string String(string key) =>
        Element.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()!
            : throw new ContentException(Where, $"missing the string \"{key}\"");

    public string String(string key, string fallback) => Has(key) ? String(key) : fallback;

    public bool Bool(string key, bool fallback)
    {
        if (!Element.TryGetProperty(key, out var v))
        {
            return fallback;
        }
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new ContentException(Where, $"\"{key}\" must be true or false"),
        };
    }

    /// <summary>
    /// The fallback is returned as it is, without the range check.
    /// </summary>
    public double Number(string key, double fallback, double min, double max) => Has(key) ? Number(key, min, max) : fallback;

    public double Number(string key, double min, double max)
    {
        if (!Element.TryGetProperty(key, out var v))
        {
            throw new ContentException(Where, $"missing the number \"{key}\"");
        }
        double value;
        // Text that parses as a number is accepted as well. Placeholders make this useful: "1{n}"
        // with n = 2 expands to the string "12", which reads here as 12.
        if (v.ValueKind == JsonValueKind.Number)
        {
            value = v.GetDouble();
        }
        else if (v.ValueKind != JsonValueKind.String || !double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value))
        {
            throw new ContentException(Where, $"\"{key}\" must be a number");
        }
        // Both bounds are inclusive. NaN, which a string can produce, needs its own test because
        // it compares false with either bound.
        if (double.IsNaN(value) || value < min || value > max)
        {
            throw new ContentException(Where, $"\"{key}\" is {value.ToString(CultureInfo.InvariantCulture)}, outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
        }
        return value;
    }

    public int Int(string key, int fallback, int min, int max) => Has(key) ? Int(key, min, max) : fallback;

    public int Int(string key, int min, int max)
    {
        // The range check comes first, and int bounds keep the cast below from overflowing. 3.0
        // passes as 3, while 3.5 is refused.
        var value = Number(key, min, max);
        return value == Math.Floor(value) ? (int)value : throw new ContentException(Where, $"\"{key}\" must be a whole number");
    }

    public Color32 Color(string key, Color32 fallback) => Has(key) ? ParseColor(String(key), $"{Where}.{key}") : fallback;

    public SourceObject Object(string key) =>
        Element.TryGetProperty(key, out var v) ? new SourceObject(v, $"{Where}.{key}") : throw new ContentException(Where, $"missing the object \"{key}\"");

    /// <summary>
    /// Being an iterator, this runs only when enumerated, so even the missing-key and wrong-kind
    /// errors appear then and not at the call. An absent optional array yields nothing, just like
    /// an empty one.
    /// </summary>
    public IEnumerable<(JsonElement Item, string Where)> Array(string key, bool required = false)
    {
        if (!Element.TryGetProperty(key, out var v))
        {
            if (required)
            {
                throw new ContentException(Where, $"missing the array \"{key}\"");
            }
            yield break;
        }
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw new ContentException(Where, $"\"{key}\" must be an array");
        }
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            yield return (item, $"{Where}.{key}[{i++}]");
        }
    }

    /// <summary>
    /// ToArray enumerates at once, so a bad element throws here. An absent key gives an empty list.
    /// </summary>
    public IReadOnlyList<string> Strings(string key) =>
        Array(key).Select(e => e.Item.ValueKind == JsonValueKind.String ? e.Item.GetString()! : throw new ContentException(e.Where, "expected a string")).ToArray();

    /// <summary>"#RRGGBB", "#RRGGBBAA" or "transparent".</summary>
    public static Color32 ParseColor(string text, string where)
    {
        if (text == "transparent")
        {
            return default;
        }
        if (text.Length is 7 or 9 && text[0] == '#' &&
            uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            // The byte casts keep the low eight bits of each shift. "#FF8000" gives 255, 128, 0
            // with alpha 255; the nine-character form holds alpha in its lowest byte, which moves
            // the other channels up by eight bits.
            return text.Length == 7
                ? new Color32((byte)(v >> 16), (byte)(v >> 8), (byte)v, 255)
                : new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        }
        throw new ContentException(where, $"colour '{text}' is not #RRGGBB, #RRGGBBAA or transparent");
    }
}
