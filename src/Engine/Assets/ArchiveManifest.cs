using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// The record of every archive of a build: names in a stable order, each archive's variant, hash and direct
/// dependencies. Stored as the <see cref="AssetKind.Manifest"/> entry <see cref="AssetName"/> of the manifest archive,
/// as JSON: <c>{"archives":[{"name":…,"variant":…,"hash":…,"dependencies":[…]}]}</c>.
/// </summary>
public sealed class ArchiveManifest
{
    /// <summary>The fixed entry name of the manifest inside the manifest archive.</summary>
    public const string AssetName = "AssetBundleManifest";

    private readonly List<ArchiveManifestEntry> entries;
    private readonly Dictionary<string, ArchiveManifestEntry> byName;
    private readonly Dictionary<string, string[]> allDependencies = new(StringComparer.Ordinal);

    /// <summary>Builds a manifest, checking that names are unique, dependencies exist and none leads back to itself.</summary>
    /// <exception cref="FormatException">The entries break one of those rules; the message names the archive.</exception>
    public ArchiveManifest(IEnumerable<ArchiveManifestEntry> archives, string source = "manifest")
    {
        entries = archives.ToList();
        byName = new Dictionary<string, ArchiveManifestEntry>(StringComparer.Ordinal);
        foreach (var e in entries)
        {
            var problem = ArchiveFormat.CheckName(e.Name);
            if (problem != null)
            {
                throw new FormatException($"{source}: archive '{e.Name}': {problem}");
            }
            if (!byName.TryAdd(e.Name, e))
            {
                throw new FormatException($"{source}: archive '{e.Name}' is listed twice");
            }
            if (e.Hash.Length != 0 && !IsUpperHexDigest(e.Hash))
            {
                throw new FormatException($"{source}: archive '{e.Name}': hash '{e.Hash}' is not 32 upper-case hexadecimal digits");
            }
            if (e.Variant.Length != 0 && !e.Name.EndsWith("." + e.Variant, StringComparison.Ordinal))
            {
                throw new FormatException($"{source}: archive '{e.Name}' is of variant '{e.Variant}' but its name does not end in '.{e.Variant}'");
            }
        }
        foreach (var e in entries)
        {
            foreach (var d in e.Dependencies)
            {
                if (!byName.ContainsKey(d))
                {
                    throw new FormatException($"{source}: archive '{e.Name}' depends on '{d}', which the manifest does not list");
                }
            }
        }
        // Resolving every closure up front both caches it and finds cycles before anyone loads.
        foreach (var e in entries)
        {
            allDependencies[e.Name] = Resolve(e.Name, source);
        }
    }

    /// <summary>Every final archive name, in manifest order.</summary>
    public IReadOnlyList<string> Names => entries.Select(e => e.Name).ToArray();

    /// <summary>The archives in manifest order.</summary>
    public IReadOnlyList<ArchiveManifestEntry> Archives => entries;

    public bool Contains(string name) => byName.ContainsKey(name);

    /// <summary>The manifest's record of an archive, or null.</summary>
    public ArchiveManifestEntry? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>The direct dependencies of an archive; empty for an unknown name.</summary>
    public IReadOnlyList<string> GetDirectDependencies(string name) => byName.TryGetValue(name, out var e) ? e.Dependencies : [];

    /// <summary>
    /// Every archive the named one needs, directly or through others, each once: a dependency's own dependencies come
    /// before it, so opening them in this order never meets a missing one. Empty for an unknown name.
    /// </summary>
    public IReadOnlyList<string> GetAllDependencies(string name) => allDependencies.TryGetValue(name, out var all) ? all : [];

    /// <summary>The recorded hash, or the empty text for an unknown archive.</summary>
    public string GetHash(string name) => byName.TryGetValue(name, out var e) ? e.Hash : "";

    /// <summary>Serialises the manifest as compact JSON in manifest order.</summary>
    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteStartArray("archives");
            foreach (var e in entries)
            {
                w.WriteStartObject();
                w.WriteString("name", e.Name);
                w.WriteString("variant", e.Variant);
                w.WriteString("hash", e.Hash);
                w.WriteStartArray("dependencies");
                foreach (var d in e.Dependencies)
                {
                    w.WriteStringValue(d);
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Reads a manifest from its JSON; <paramref name="source"/> names it in errors.</summary>
    /// <exception cref="FormatException">Malformed JSON, a missing or mistyped field, or a broken rule of the constructor.</exception>
    public static ArchiveManifest Parse(ReadOnlySpan<byte> json, string source)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json.ToArray());
        }
        catch (JsonException e)
        {
            throw new FormatException($"{source}: not valid JSON ({e.Message})", e);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("archives", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException($"{source}: expected an object with an array \"archives\"");
            }
            var result = new List<ArchiveManifestEntry>();
            var index = 0;
            foreach (var item in list.EnumerateArray())
            {
                var at = $"{source}: archives[{index}]";
                if (item.ValueKind != JsonValueKind.Object)
                {
                    throw new FormatException($"{at}: expected an object");
                }
                var name = RequireString(item, "name", at);
                var deps = new List<string>();
                if (item.TryGetProperty("dependencies", out var d))
                {
                    if (d.ValueKind != JsonValueKind.Array)
                    {
                        throw new FormatException($"{at} ('{name}'): \"dependencies\" must be an array of names");
                    }
                    foreach (var dep in d.EnumerateArray())
                    {
                        deps.Add(dep.ValueKind == JsonValueKind.String ? dep.GetString()! : throw new FormatException($"{at} ('{name}'): a dependency is not a string"));
                    }
                }
                var variant = item.TryGetProperty("variant", out _) ? RequireString(item, "variant", at) : "";
                var hash = item.TryGetProperty("hash", out _) ? RequireString(item, "hash", at) : "";
                result.Add(new ArchiveManifestEntry(name, variant, hash, deps));
                index++;
            }
            return new ArchiveManifest(result, source);
        }
    }

    /// <summary>True for 32 digits 0-9 and A-F, the digest form of the archive lists.</summary>
    public static bool IsUpperHexDigest(string text)
    {
        if (text.Length != 32)
        {
            return false;
        }
        foreach (var c in text)
        {
            if (!(char.IsAsciiDigit(c) || (c >= 'A' && c <= 'F')))
            {
                return false;
            }
        }
        return true;
    }

    private static string RequireString(JsonElement item, string key, string at) =>
        item.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()!
            : throw new FormatException($"{at}: missing the string \"{key}\"");

    private string[] Resolve(string name, string source)
    {
        var order = new List<string>();
        var done = new HashSet<string>(StringComparer.Ordinal);
        var path = new List<string>();
        Visit(name);
        order.Remove(name);
        return order.ToArray();

        void Visit(string current)
        {
            if (done.Contains(current))
            {
                return;
            }
            if (path.Contains(current))
            {
                throw new FormatException($"{source}: archive dependencies form a cycle: {string.Join(" -> ", path.SkipWhile(p => p != current))} -> {current}");
            }
            path.Add(current);
            foreach (var d in byName[current].Dependencies)
            {
                Visit(d);
            }
            path.RemoveAt(path.Count - 1);
            done.Add(current);
            order.Add(current);
        }
    }
}
