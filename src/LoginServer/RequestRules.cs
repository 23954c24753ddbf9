using System.Text.Json;
using System.Text.Unicode;
using Microsoft.Net.Http.Headers;

namespace LoginServer;

/// <summary>
/// The checks every request passes before anything is looked up: known keys only, each once, values of at most
/// 2,048 characters of well-formed text, bodies of at most 8 KB of valid UTF-8 holding one flat JSON object of texts,
/// sent as "application/json".
/// </summary>
public static class RequestRules
{
    public const int MaxValueLength = 2048;
    public const int MaxBodyBytes = 8 * 1024;

    /// <summary>
    /// The query's values when every key is in <paramref name="allowed"/>, appears once and holds a value of allowed
    /// length, and exactly <paramref name="count"/> keys are given; otherwise null.
    /// </summary>
    public static Dictionary<string, string>? Query(HttpRequest request, int count, params string[] allowed)
    {
        // Escapes that are not UTF-8 stay undecoded in the values: the raw query is checked instead.
        if (request.QueryString.Value is { } raw && !Utf8.IsValid(System.Web.HttpUtility.UrlDecodeToBytes(raw)))
        {
            return null;
        }
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in request.Query)
        {
            if (!allowed.Contains(key, StringComparer.Ordinal) || value.Count != 1 || value[0] is not { Length: > 0 and <= MaxValueLength } text)
            {
                return null;
            }
            values[key] = text;
        }
        return values.Count == count ? values : null;
    }

    /// <summary>The body's texts under the rules above, or null. An empty body is an empty object.</summary>
    public static async Task<Dictionary<string, string>?> Body(HttpRequest request, params string[] allowed)
    {
        if (request.ContentLength > MaxBodyBytes || request.QueryString.HasValue)
        {
            return null;
        }
        var buffer = new byte[MaxBodyBytes + 1];
        var length = 0;
        int read;
        while (length < buffer.Length && (read = await request.Body.ReadAsync(buffer.AsMemory(length))) > 0)
        {
            length += read;
        }
        // Overlong forms, encoded surrogates and stray bytes are refused before the parser sees them.
        if (length > MaxBodyBytes || !Utf8.IsValid(buffer.AsSpan(0, length)))
        {
            return null;
        }
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (length == 0)
        {
            return values;
        }
        try
        {
            using var document = JsonDocument.Parse(buffer.AsMemory(0, length));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!allowed.Contains(property.Name, StringComparer.Ordinal) || values.ContainsKey(property.Name)
                    || property.Value.ValueKind != JsonValueKind.String || property.Value.GetString() is not { Length: > 0 and <= MaxValueLength } text)
                {
                    return null;
                }
                values[property.Name] = text;
            }
            return values;
        }
        catch (JsonException)
        {
            return null;
        }
        catch (InvalidOperationException)
        {
            // An escaped lone surrogate ("\ud800") is valid JSON but no text.
            return null;
        }
    }

    /// <summary>
    /// Whether a body is declared as JSON: "application/json", in UTF-8 when a character set is named. A plain form
    /// post of a web page cannot send it without the browser asking the server first.
    /// </summary>
    public static bool IsJson(HttpRequest request) =>
        MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
        && type.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase)
        && (!type.Charset.HasValue || type.Charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase));

    /// <summary>A name of the local provider: 1 to 64 characters, none a control character.</summary>
    public static bool IsName(string? name) => name is { Length: > 0 and <= 64 } && !name.Any(char.IsControl);
}
