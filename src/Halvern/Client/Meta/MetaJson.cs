using System.Text.Encodings.Web;
using System.Text.Json;
using Kestrune.Debugging;

namespace Halvern.Meta;

/// <summary>
/// Reading the player document's and the inbound requests' texts into records (members by exact name, unknown members
/// ignored, missing ones left at their defaults), and writing the outbound payloads in their fixed layout.
/// </summary>
public static class MetaJson
{
    // The records read at start are generated at build time; any other type still reads by reflection.
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        TypeInfoResolver = System.Text.Json.Serialization.Metadata.JsonTypeInfoResolver.Combine(MetaJsonTypes.Default, new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver()),
    };

    private static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.Default;

    /// <summary>The record read from <paramref name="json"/>, or null (logged, saying where) when the text is malformed.</summary>
    public static T? Read<T>(string? json, string what)
        where T : class
    {
        if (string.IsNullOrEmpty(json))
        {
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (JsonException failure)
        {
            DebugLogger.LogException(new FormatException($"{what}: malformed JSON ({failure.Message})", failure));
            return null;
        }
    }

    /// <summary>
    /// The array <paramref name="json"/> read as <typeparamref name="T"/> elements; an empty, malformed or non-array text
    /// reads as an empty array and is logged.
    /// </summary>
    public static T[] ReadArray<T>(string? json, string what)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            DebugLogger.LogException(new FormatException($"{what}: empty payload, read as no element"));
            return Array.Empty<T>();
        }
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                DebugLogger.LogException(new FormatException($"{what}: the payload is not an array, read as no element"));
                return Array.Empty<T>();
            }
            return document.RootElement.Deserialize<T[]>(Options) ?? Array.Empty<T>();
        }
        catch (JsonException failure)
        {
            DebugLogger.LogException(new FormatException($"{what}: malformed JSON ({failure.Message}), read as no element", failure));
            return Array.Empty<T>();
        }
    }

    /// <summary>A JSON string literal of <paramref name="text"/>: quotation marks, with every character that needs it escaped.</summary>
    public static string Quote(string text) => "\"" + JsonEncodedText.Encode(text, Encoder).ToString() + "\"";

    /// <summary>An object with one text member: <c>{"key": "value"}</c> (one blank after the colon, no other blanks).</summary>
    public static string TextMember(string key, string value) => "{" + Quote(key) + ": " + Quote(value) + "}";
}
