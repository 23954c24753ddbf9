/*
 * Turns the preference dictionary into the bytes of the saved file and back. PreferenceStore.Save
 * calls Write under its lock, and the store's Load hands its own dictionary to TryRead to be
 * filled. Faults in the content come back as text instead of exceptions, and the store gives that
 * text as the reason when it sets the file aside. The two directions must stay in step: a member
 * name or special text changed in one has to change in the other.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// The preference file: a JSON object <c>{"format": 1, "values": {"key": {"int": 1}, "key2": {"float": 0.5},
/// "key3": {"string": "text"}}}</c>. Floats that JSON cannot hold are written as the texts "NaN", "Infinity" and
/// "-Infinity". Reading is all-or-nothing: any fault rejects the whole file with a message that says where.
/// </summary>
internal static class PreferenceFileFormat
{
    /// <summary>
    /// Write stamps this number and TryRead accepts no other, so raising it alone makes the store
    /// set existing files aside and start from defaults.
    /// </summary>
    public const int Version = 1;

    public static byte[] Write(Dictionary<string, PreferenceValue> values)
    {
        // Only a starting size, as the buffer grows on demand: 10 values ask for 256 + 320 = 576
        // bytes.
        var buffer = new ArrayBufferWriter<byte>(256 + (values.Count * 32));
        // The writer must be disposed before the buffer is read, because disposing flushes its
        // last bytes into it.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", Version);
            writer.WriteStartObject("values");
            // Sorted so the file diffs cleanly and two saves of the same values are byte-identical.
            var keys = values.Keys.ToArray();
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (var key in keys)
            {
                var value = values[key];
                writer.WriteStartObject(key);
                switch (value.Kind)
                {
                    case PreferenceKind.Int:
                        writer.WriteNumber("int", value.Int);
                        break;
                    // The guard has to come before the plain Float case, since WriteNumber throws
                    // on NaN and the infinities.
                    case PreferenceKind.Float when float.IsFinite(value.Float):
                        writer.WriteNumber("float", value.Float);
                        break;
                    case PreferenceKind.Float:
                        // The invariant culture yields exactly the three texts TryParseNonFinite
                        // accepts; another culture could write a symbol instead.
                        writer.WriteString("float", value.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        writer.WriteString("string", value.String);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Parses the file's bytes into <paramref name="values"/>; returns null on success, else what was wrong.</summary>
    public static string? TryRead(ReadOnlyMemory<byte> bytes, Dictionary<string, PreferenceValue> values)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
        }
        catch (JsonException e)
        {
            return $"not valid JSON ({e.Message})";
        }
        // Keys and texts leave the document as strings of their own, so the values stay valid
        // after it is disposed.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"the document is a JSON {root.ValueKind}, not an object";
            }
            // The kind is checked first because TryGetInt32 throws on an element that is not a
            // number. A number such as 1.5 passes here and is rejected below as an unknown format.
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number)
            {
                return "the number \"format\" is missing";
            }
            if (!format.TryGetInt32(out var version) || version != Version)
            {
                return $"unknown format {format.GetRawText()} (this build reads format {Version})";
            }
            if (!root.TryGetProperty("values", out var entries) || entries.ValueKind != JsonValueKind.Object)
            {
                return "the object \"values\" is missing";
            }
            foreach (var entry in entries.EnumerateObject())
            {
                // Entries are added as they are read, so a fault in the third leaves two behind;
                // the caller must clear the dictionary on failure, as PreferenceStore.Load does.
                var problem = TryReadEntry(entry, out var value);
                if (problem is not null)
                {
                    return $"key \"{entry.Name}\": {problem}";
                }
                // The JSON parser lets repeated names through, so they are caught here. This
                // relies on the dictionary being empty at the start.
                if (!values.TryAdd(entry.Name, value))
                {
                    return $"key \"{entry.Name}\" appears twice";
                }
            }
        }
        return null;
    }

    private static string? TryReadEntry(JsonProperty entry, out PreferenceValue value)
    {
        value = default;
        if (entry.Value.ValueKind != JsonValueKind.Object)
        {
            return "the value is not an object with one of \"int\", \"float\" or \"string\"";
        }
        var count = 0;
        foreach (var member in entry.Value.EnumerateObject())
        {
            // A second member is refused even when valid, so {"int": 1, "float": 2} never depends
            // on which came last.
            if (++count > 1)
            {
                return "the value holds more than one member";
            }
            var data = member.Value;
            switch (member.Name)
            {
                // A number that does not fit, such as 2147483648, fails this guard and falls to
                // the unguarded case below, which reports it.
                case "int" when data.ValueKind == JsonValueKind.Number && data.TryGetInt32(out var i):
                    value = PreferenceValue.Of(i);
                    break;
                case "int":
                    return $"\"int\" is {data.GetRawText()}, not a 32-bit integer";
                // A number too large for a float, such as 1e39, can parse as infinity; the finite
                // check rejects it, leaving the text form as the way to store one.
                case "float" when data.ValueKind == JsonValueKind.Number && data.TryGetSingle(out var f) && float.IsFinite(f):
                    value = PreferenceValue.Of(f);
                    break;
                case "float" when data.ValueKind == JsonValueKind.String && TryParseNonFinite(data.GetString(), out var special):
                    value = PreferenceValue.Of(special);
                    break;
                case "float":
                    return $"\"float\" is {data.GetRawText()}, not a 32-bit float";
                case "string" when data.ValueKind == JsonValueKind.String:
                    value = PreferenceValue.Of(data.GetString() ?? string.Empty);
                    break;
                case "string":
                    return $"\"string\" is {data.GetRawText()}, not a text";
                default:
                    return $"unknown member \"{member.Name}\" (expected \"int\", \"float\" or \"string\")";
            }
        }
        return count == 0 ? "the value is empty" : null;
    }

    private static bool TryParseNonFinite(string? text, out float value)
    {
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        // Success is judged from the text, as the 0 given for an unknown text is only a filler.
        // Matching is case-sensitive, so "nan" fails.
        return text is "NaN" or "Infinity" or "-Infinity";
    }
}
