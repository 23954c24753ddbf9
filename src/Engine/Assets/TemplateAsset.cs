using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// A scene-object template: a JSON object whose "builder" names the code-registered builder that turns it into an
/// object (see <see cref="TemplateBuilderRegistry"/>); every other property is that builder's to read. The data never
/// names a type: only builders registered in code can be reached.
/// </summary>
public sealed class TemplateAsset
{
    private TemplateAsset(string name, string builder, JsonElement properties)
    {
        Name = name;
        Builder = builder;
        Properties = properties;
    }

    /// <summary>The entry name in its archive.</summary>
    public string Name { get; }

    /// <summary>The builder's registered name.</summary>
    public string Builder { get; }

    /// <summary>The whole template object (including "builder"); detached from any document, safe to keep.</summary>
    public JsonElement Properties { get; }

    /// <summary>Parses a template; <paramref name="source"/> names it in errors.</summary>
    /// <exception cref="FormatException">Not a JSON object, or "builder" is missing, not a string or not a plain name.</exception>
    public static TemplateAsset Parse(string name, ReadOnlySpan<byte> json, string source)
    {
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(json.ToArray());
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new FormatException($"template '{source}': not valid JSON ({e.Message})", e);
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"template '{source}': expected a JSON object, found {root.ValueKind}");
        }
        if (!root.TryGetProperty("builder", out var builder) || builder.ValueKind != JsonValueKind.String)
        {
            throw new FormatException($"template '{source}': missing the string property \"builder\"");
        }
        var builderName = builder.GetString()!;
        if (!IsBuilderName(builderName))
        {
            throw new FormatException($"template '{source}': builder name '{builderName}' is not a plain name (letters, digits, '.', '_', '-')");
        }
        return new TemplateAsset(name, builderName, root);
    }

    /// <summary>A property's value, or false when the template lacks it.</summary>
    public bool TryGetProperty(string property, out JsonElement value) => Properties.TryGetProperty(property, out value);

    /// <summary>A string property, or <paramref name="fallback"/> when it is missing or not a string.</summary>
    public string GetString(string property, string fallback = "") =>
        Properties.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;

    public override string ToString() => $"TemplateAsset '{Name}' (builder '{Builder}')";

    internal static bool IsBuilderName(string name)
    {
        if (name.Length == 0 || name.Length > 128)
        {
            return false;
        }
        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '.' || c == '_' || c == '-'))
            {
                return false;
            }
        }
        return true;
    }
}
