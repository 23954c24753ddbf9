/*
 * Turns the JSON files of the archives folder into ArchiveSource values. Read passes each file to
 * ReadFile, which pairs every group with its items, and ReadArchive expands the group for one
 * item, validates the result and gathers its assets. Expand rewrites the JSON through Write,
 * Substitute and Lookup into a copy that no longer depends on the parsed file. Asset blocks with
 * "each" are left alone by that first expansion and expanded later, once per inner item. Read
 * itself checks what needs more than one archive: unique names and dependencies that exist. The
 * first fault found in the sources ends the read with a ContentException.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.Assets;

namespace ContentBuilder;

/// <summary>
/// Reads the archive sources, content/archives/*.json. Each file holds "groups"; a group describes one archive, or,
/// with "items", one archive per item, where "{key}" in any text is replaced by the item's value ("{key:lower}" and
/// "{key:upper}" change its case; a text that is exactly "{key}" takes the value's JSON type).
/// </summary>
public static partial class SourceReader
{
    /// <summary>
    /// Runs parallel to kindValues: the index found here selects the AssetKind there, so both must
    /// change together and keep the same order.
    /// </summary>
    private static readonly string[] kinds = ["texture", "sound", "text", "json", "template", "spriteAnimation"];
    private static readonly AssetKind[] kindValues = [AssetKind.Texture, AssetKind.Sound, AssetKind.Text, AssetKind.Json, AssetKind.Template, AssetKind.SpriteSheet];
    private static readonly string[] knownVariants = ["default", "sd"];

    public static IReadOnlyList<ArchiveSource> Read(string contentDirectory)
    {
        var folder = Path.Combine(contentDirectory, "archives");
        if (!Directory.Exists(folder))
        {
            throw new ContentException(folder, "the archive sources folder does not exist");
        }
        // Ordinal sorting makes the archive order, and which of two duplicates is reported,
        // independent of the file system and the culture.
        var files = Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).ToArray();
        var archives = new List<ArchiveSource>();
        // Maps each archive name to the place that defined it, for the duplicate message and for
        // the dependency check below.
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var display = "archives/" + Path.GetFileName(file);
            foreach (var archive in ReadFile(file, display))
            {
                if (names.TryGetValue(archive.Name, out var first))
                {
                    throw new ContentException(archive.Where, $"archive '{archive.Name}' is already defined at {first}");
                }
                names[archive.Name] = archive.Where;
                archives.Add(archive);
            }
        }
        // Needs a second pass, because an archive may depend on one defined further down or in a
        // later file.
        foreach (var archive in archives)
        {
            foreach (var d in archive.Dependencies)
            {
                if (!names.ContainsKey(d))
                {
                    throw new ContentException(archive.Where, $"archive '{archive.Name}' depends on '{d}', which no source defines");
                }
                if (d == archive.Name)
                {
                    throw new ContentException(archive.Where, $"archive '{archive.Name}' depends on itself");
                }
            }
        }
        return archives;
    }

    private static IEnumerable<ArchiveSource> ReadFile(string file, string display)
    {
        JsonDocument document;
        try
        {
            // Comments and trailing commas are allowed, beyond strict JSON.
            document = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException(display, $"not valid JSON ({e.Message})", e);
        }
        // Elements of this document become unusable once it is disposed. The archives can outlive
        // it because ReadArchive works on the cloned copy that Expand returns.
        using (document)
        {
            var root = new SourceObject(document.RootElement, display);
            root.OnlyKeys("comment", "groups");
            var result = new List<ArchiveSource>();
            foreach (var (groupElement, where) in root.Array("groups", required: true))
            {
                var group = new SourceObject(groupElement, where);
                group.OnlyKeys("comment", "archive", "shipped", "variants", "dependencies", "priority", "items", "assets");
                var items = group.Array("items").Select(i => new SourceObject(i.Item, i.Where)).ToList();
                // Without "items" the group stands for one archive, so it gets a single empty item
                // located at the group itself; a placeholder expanded against that item then fails
                // in Lookup. An "items" array that is present but empty produces no archive.
                if (!group.Has("items"))
                {
                    items.Add(new SourceObject(JsonDocument.Parse("{}").RootElement.Clone(), where));
                }
                foreach (var item in items)
                {
                    result.Add(ReadArchive(group, item));
                }
            }
            return result;
        }
    }

    /// <summary>
    /// Builds one archive from a group and one item. Errors are located at the item, and from the
    /// name check onwards also carry the archive name, since many archives can come from the same
    /// group.
    /// </summary>
    private static ArchiveSource ReadArchive(SourceObject group, SourceObject item)
    {
        // Expand the whole group against the item once, then read it as a plain group.
        var expanded = new SourceObject(Expand(group.Element, item), item.Where);
        var where = item.Where;
        var name = expanded.String("archive");
        var problem = ArchiveFormat.CheckName(name);
        // CheckName returns null for an acceptable name and otherwise the problem; the two extra
        // rules here have no text of their own, hence the fallback message.
        if (problem != null || name != name.ToLowerInvariant() || name.EndsWith(".bundle", StringComparison.Ordinal))
        {
            throw new ContentException(where, $"archive name '{name}': {problem ?? "archive names are lower-case paths without '.bundle'"}");
        }
        where = $"{where} ('{name}')";
        var variants = expanded.Strings("variants");
        foreach (var v in variants)
        {
            if (Array.IndexOf(knownVariants, v) < 0)
            {
                throw new ContentException(where, $"unknown variant '{v}' (known: {string.Join(", ", knownVariants)})");
            }
        }
        if (variants.Count != variants.Distinct().Count())
        {
            throw new ContentException(where, "a variant is listed twice");
        }
        var assets = new List<AssetSource>();
        // Ignores case, in line with how ReferenceCheck looks up asset names.
        var assetNames = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (assetElement, assetWhere) in expanded.Array("assets", required: true))
        {
            // Puts the archive name into the path: assetWhere starts with item.Where, so cutting
            // that prefix leaves ".assets[0]", and the result reads
            // "archives/a.json.groups[0].items[1] ('ui/menu').assets[0]".
            var at = $"{where}.{assetWhere[item.Where.Length..].TrimStart('.')}";
            if (assetElement.ValueKind == JsonValueKind.Object && assetElement.TryGetProperty("each", out _))
            {
                // A block of assets repeated per inner item; its placeholders name the inner item's keys.
                var block = new SourceObject(assetElement, at);
                block.OnlyKeys("comment", "each", "assets");
                foreach (var (inner, innerWhere) in block.Array("each", required: true))
                {
                    var innerItem = new SourceObject(inner, innerWhere);
                    // Every inner item is combined with every asset of the block: 3 entries in
                    // "each" and 2 in "assets" give 6 assets. Placeholders see only the inner
                    // item's keys, not those of the outer item. The location ends in text such as
                    // "for each[2]", so a fault points to the pair that caused it.
                    foreach (var (template, templateWhere) in block.Array("assets", required: true))
                    {
                        AddAsset(Expand(template, innerItem), $"{templateWhere} for {innerWhere[(at.Length + 1)..]}");
                    }
                }
            }
            else
            {
                AddAsset(assetElement, at);
            }
        }
        if (assets.Count == 0)
        {
            throw new ContentException(where, "an archive needs at least one asset");
        }
        return new ArchiveSource(name, expanded.Bool("shipped", true), variants, expanded.Strings("dependencies"),
            expanded.Int("priority", 0, -1000000, 1000000), assets, where);

        // Checks and stores one asset. It calls itself for the assets a unit figure expands to, so
        // those pass the same name, duplicate and kind checks.
        void AddAsset(JsonElement element, string at)
        {
            var spec = new SourceObject(element, at);
            var assetName = spec.String("name");
            var nameProblem = ArchiveFormat.CheckName(assetName);
            if (nameProblem != null)
            {
                throw new ContentException(spec.Where, $"asset name '{assetName}': {nameProblem}");
            }
            if (!assetNames.Add(assetName))
            {
                throw new ContentException(spec.Where, $"asset '{assetName}' appears twice in the archive (names compare without case)");
            }
            var kind = spec.String("kind");
            if (kind == UnitFigures.SourceKind)
            {
                // One source asset stands for a sprite animation per state of the unit's figure.
                assetNames.Remove(assetName);
                // The source asset itself is not stored, and its name was released above so that a
                // generated asset may use it.
                foreach (var (stateName, source) in UnitFigures.Expand(spec))
                {
                    AddAsset(source, $"{spec.Where} ({stateName})");
                }
                return;
            }
            var index = Array.IndexOf(kinds, kind);
            if (index < 0)
            {
                throw new ContentException(spec.Where, $"unknown kind '{kind}' (known: {string.Join(", ", kinds)})");
            }
            assets.Add(new AssetSource(assetName, kindValues[index], spec));
        }
    }

    /// <summary>Copies a JSON value with every "{key}" replaced from the item.</summary>
    public static JsonElement Expand(JsonElement value, SourceObject item)
    {
        // The copy is made by writing JSON to memory and parsing it again. The writer must be
        // disposed before the buffer is read, as that flushes its last bytes, and Clone detaches
        // the result from the document disposed on return.
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            Write(writer, value, item, top: true);
        }
        using var document = JsonDocument.Parse(buffer.ToArray());
        return document.RootElement.Clone();
    }

    /// <summary>
    /// Copies a value recursively while filling in placeholders. Only the outermost call from
    /// Expand passes top as true; nested values get false, which is what tells a group's own
    /// "items" from a deeper key of the same name.
    /// </summary>
    private static void Write(Utf8JsonWriter w, JsonElement value, SourceObject item, bool top = false)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
                w.WriteStartObject();
                foreach (var p in value.EnumerateObject())
                {
                    // "items" belongs to the group, not to one archive; drop it from the expanded copy.
                    if (top && p.Name == "items")
                    {
                        continue;
                    }
                    // An asset block repeated per inner item is expanded later, against its own items.
                    if (!top && value.TryGetProperty("each", out _))
                    {
                        // Written raw, so the block's placeholders survive until ReadArchive
                        // expands them.
                        w.WritePropertyName(p.Name);
                        p.Value.WriteTo(w);
                        continue;
                    }
                    // Property names may hold placeholders too.
                    w.WritePropertyName(Substitute(p.Name, item));
                    Write(w, p.Value, item);
                }
                w.WriteEndObject();
                break;
            case JsonValueKind.Array:
                w.WriteStartArray();
                foreach (var e in value.EnumerateArray())
                {
                    Write(w, e, item);
                }
                w.WriteEndArray();
                break;
            case JsonValueKind.String:
                var text = value.GetString()!;
                var whole = Placeholder().Match(text);
                // Applies only when the placeholder is the entire text and has no case suffix.
                // With n = 16, "{n}" becomes the number 16, while "{n}px" becomes the string
                // "16px"; whole objects and arrays can be inserted this way. A string value goes
                // through Substitute instead.
                if (whole.Success && whole.Length == text.Length && whole.Groups[2].Length == 0 &&
                    Lookup(item, whole.Groups[1].Value) is { ValueKind: not JsonValueKind.String } raw)
                {
                    raw.WriteTo(w);
                }
                else
                {
                    w.WriteStringValue(Substitute(text, item));
                }
                break;
            default:
                value.WriteTo(w);
                break;
        }
    }

    /// <summary>
    /// Fills placeholders inside a longer text. Values that are not strings appear as their raw
    /// JSON, such as 16 or true. With name = "Iron", "{name:lower}/icon" gives "iron/icon".
    /// Inserted text is not searched for further placeholders.
    /// </summary>
    private static string Substitute(string text, SourceObject item)
    {
        if (text.IndexOf('{', StringComparison.Ordinal) < 0)
        {
            return text;
        }
        return Placeholder().Replace(text, m =>
        {
            var v = Lookup(item, m.Groups[1].Value);
            var s = v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText();
            return m.Groups[2].Value switch
            {
                ":lower" => s.ToLowerInvariant(),
                ":upper" => s.ToUpperInvariant(),
                _ => s,
            };
        });
    }

    /// <summary>
    /// A missing key is an error located at the item, so a misspelt placeholder cannot end up in a
    /// name or text unnoticed. Key names compare by exact case.
    /// </summary>
    private static JsonElement Lookup(SourceObject item, string key) =>
        item.Element.TryGetProperty(key, out var v)
            ? v
            : throw new ContentException(item.Where, $"placeholder '{{{key}}}' has no value in this item");

    /// <summary>
    /// Group 1 is the key and group 2 the optional case suffix, which Write and Substitute read by
    /// number. Braces around anything else do not match and stay in the text as they are.
    /// </summary>
    [GeneratedRegex(@"\{([A-Za-z0-9_]+)(:lower|:upper)?\}")]
    private static partial Regex Placeholder();

    internal static string Utf8(byte[] bytes, string where)
    {
        try
        {
            // The second argument makes the decoder throw on invalid bytes; without it they would
            // silently turn into replacement characters.
            return new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new ContentException(where, "text is not valid UTF-8", e);
        }
    }
}
