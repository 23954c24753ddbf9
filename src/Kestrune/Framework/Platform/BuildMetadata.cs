using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Storage;

namespace Kestrune.Util;

/// <summary>
/// What the application package says about itself on the desktop: its version code and its meta-data values, read from
/// <see cref="FileName"/> in the read-only data folder. A missing file gives no meta-data and the entry assembly's
/// build number; a malformed one is reported with the file and the place, and read as missing.
/// </summary>
public sealed class BuildMetadata
{
    /// <summary>The file in the read-only data folder.</summary>
    public const string FileName = "buildinfo.json";

    /// <summary>The store page used when the file names none; "{id}" becomes the application identifier.</summary>
    public const string DefaultStoreUrl = "https://play.google.com/store/apps/details?id={id}";

    private static readonly HashSet<string> KnownFields = new(StringComparer.Ordinal) { "comment", "versionCode", "storeUrl", "metaData" };

    private readonly Dictionary<string, string> metaData;

    public BuildMetadata(long versionCode, IReadOnlyDictionary<string, string>? metaData = null, string? storeUrl = null)
    {
        VersionCode = versionCode;
        this.metaData = metaData is null ? new(StringComparer.Ordinal) : new(metaData, StringComparer.Ordinal);
        StoreUrl = string.IsNullOrEmpty(storeUrl) ? DefaultStoreUrl : storeUrl;
    }

    /// <summary>The application's version code (the build number).</summary>
    public long VersionCode { get; }

    /// <summary>The store page address with "{id}" standing for the application identifier.</summary>
    public string StoreUrl { get; }

    /// <summary>Every meta-data key, in file order.</summary>
    public IReadOnlyCollection<string> MetaKeys => metaData.Keys;

    /// <summary>A meta-data value as text, or null when the key is absent.</summary>
    public string? GetMetaData(string name) => name is not null && metaData.TryGetValue(name, out var value) ? value : null;

    /// <summary>Reads <see cref="FileName"/> from <paramref name="folder"/>; never throws (see the type's remarks).</summary>
    public static BuildMetadata Load(DataFolder folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        string text;
        try
        {
            if (!folder.FileExists(FileName))
            {
                return FromAssembly();
            }
            text = folder.ReadText(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{folder.Name}/{FileName}: cannot be read: {e.Message}");
            return FromAssembly();
        }
        try
        {
            return Parse(text);
        }
        catch (FormatException e)
        {
            Log.Error($"{folder.Name}/{FileName}: {e.Message}; the build metadata is ignored");
            return FromAssembly();
        }
    }

    /// <summary>Parses the file's text.</summary>
    /// <exception cref="FormatException">The text is not the expected object; the message says where.</exception>
    public static BuildMetadata Parse(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new FormatException($"not valid JSON (line {((e.LineNumber ?? 0) + 1).ToString(CultureInfo.InvariantCulture)}): {e.Message}", e);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"the top level is {root.ValueKind}, expected an object");
            }
            long? versionCode = null;
            string? storeUrl = null;
            var meta = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var field in root.EnumerateObject())
            {
                if (!KnownFields.Contains(field.Name))
                {
                    throw new FormatException($"unknown field \"{field.Name}\" (known: {string.Join(", ", KnownFields)})");
                }
                switch (field.Name)
                {
                    case "versionCode":
                        if (field.Value.ValueKind != JsonValueKind.Number || !field.Value.TryGetInt64(out var code) || code < 0)
                        {
                            throw new FormatException($"\"versionCode\" is {field.Value.GetRawText()}, expected a whole number of at least 0");
                        }
                        versionCode = code;
                        break;
                    case "storeUrl":
                        if (field.Value.ValueKind != JsonValueKind.String)
                        {
                            throw new FormatException("\"storeUrl\" must be a text");
                        }
                        storeUrl = field.Value.GetString();
                        break;
                    case "metaData":
                        ReadMetaData(field.Value, meta);
                        break;
                }
            }
            return new BuildMetadata(versionCode ?? AssemblyBuildNumber(), meta, storeUrl);
        }
    }

    private static void ReadMetaData(JsonElement element, Dictionary<string, string> meta)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"\"metaData\" is {element.ValueKind}, expected an object of names and values");
        }
        foreach (var entry in element.EnumerateObject())
        {
            meta[entry.Name] = entry.Value.ValueKind switch
            {
                JsonValueKind.String => entry.Value.GetString()!,
                JsonValueKind.Number => entry.Value.GetRawText(),
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                _ => throw new FormatException($"\"metaData.{entry.Name}\" is {entry.Value.ValueKind}, expected a text, a number or a boolean"),
            };
        }
    }

    private static BuildMetadata FromAssembly() => new(AssemblyBuildNumber());

    /// <summary>The build part of the entry assembly's version (Major.Minor.Build.Revision), 0 when unknown.</summary>
    private static long AssemblyBuildNumber()
    {
        var version = Assembly.GetEntryAssembly()?.GetName().Version;
        return version is null || version.Build < 0 ? 0 : version.Build;
    }
}
