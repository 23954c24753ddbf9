using System.Text.Json;
using Engine.Assets;
using Engine.Diagnostics;

namespace Kestrune.AssetBundles;

/// <summary>
/// The catalogue of every archive: final names for the quality variant, whether an archive ships with the application,
/// its digest and size, its dependencies, and the one live load operation per archive, shared with a use count.
/// Main thread only.
/// </summary>
public sealed class AssetBundleLoadManager
{
    /// <summary>One record of the metadata list "metas.json".</summary>
    public sealed class BundleMeta
    {
        /// <summary>The archive's final name (variant suffix included).</summary>
        public string bundleName { get; set; } = "";

        /// <summary>The upper-case hexadecimal MD5 of the archive file, or empty.</summary>
        public string crc { get; set; } = "";

        /// <summary>The archive file's size in bytes.</summary>
        public ulong size { get; set; }
    }

    /// <summary>The root object of the metadata text.</summary>
    public sealed class BundleMetaWrapper
    {
        public BundleMeta[] metas { get; set; } = [];
    }

    /// <summary>What the catalogue knows about one archive.</summary>
    public sealed class BundleInfo
    {
        internal BundleInfo(string? crc, bool isIncluded, string[] deps, ulong size)
        {
            this.crc = crc;
            this.isIncluded = isIncluded;
            this.deps = deps;
            this.size = size;
        }

        /// <summary>The digest, or null when no meta names the archive.</summary>
        public string? crc { get; }

        /// <summary>True when the archive ships with the application.</summary>
        public bool isIncluded { get; }

        /// <summary>Final names of every archive it needs, directly or indirectly, dependencies first.</summary>
        public string[] deps { get; }

        /// <summary>Bytes; 0 when no meta names the archive.</summary>
        public ulong size { get; }
    }

    private readonly ArchiveManifest? manifest;
    private readonly HashSet<string>? localBundles;
    private readonly BundleMeta[]? metas;
    private readonly Dictionary<string, AssetBundleLoadingOperation> operations = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BundleInfo> bundlesInfo = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> nativeToFinalMap = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> depToFinalMap = new(StringComparer.Ordinal);
    private IReadOnlyList<string>? allBundles;

    /// <param name="downloadManager">Fetches the archives that do not ship.</param>
    /// <param name="manifest">Every archive and its dependencies; null when the manifest could not be read.</param>
    /// <param name="localUrl">The folder of the shipped archives (a "/" is added when missing).</param>
    /// <param name="variant">"default" or "sd"; anything else is ignored (with a warning) in favour of "default".</param>
    /// <param name="localBundles">Names of the archives that ship, or null.</param>
    /// <param name="metas">The metadata records, or null.</param>
    /// <param name="templates">The builders that turn template assets into objects; an empty registry when omitted.</param>
    public AssetBundleLoadManager(AssetBundleDownloadManager downloadManager, ArchiveManifest? manifest, string localUrl, string variant,
        IEnumerable<string>? localBundles, BundleMeta[]? metas, TemplateBuilderRegistry? templates = null)
    {
        this.downloadManager = downloadManager ?? throw new ArgumentNullException(nameof(downloadManager));
        this.manifest = manifest;
        LocalUri = localUrl.Length == 0 || localUrl.EndsWith('/') ? localUrl : localUrl + "/";
        if (!BundleVariant.IsKnown(variant))
        {
            Log.Warning($"AssetBundleLoadManager: archive variant '{variant}' is not \"default\" or \"sd\"; \"default\" is used");
            variant = BundleVariant.Default;
        }
        this.variant = variant;
        this.localBundles = localBundles is null ? null : new HashSet<string>(localBundles, StringComparer.Ordinal);
        this.metas = metas;
        Templates = templates ?? new TemplateBuilderRegistry();
    }

    /// <summary>The folder of the shipped archives, ending in "/".</summary>
    public string LocalUri { get; }

    /// <summary>The quality variant, fixed for the catalogue's life.</summary>
    public string variant { get; }

    /// <summary>The downloader of archives that do not ship.</summary>
    public AssetBundleDownloadManager downloadManager { get; }

    /// <summary>The archive manifest, or null.</summary>
    public ArchiveManifest? Manifest => manifest;

    /// <summary>The builders that asset loads use to turn templates into scene objects.</summary>
    public TemplateBuilderRegistry Templates { get; }

    /// <summary>Live archive operations, by final name (for diagnostics and tests).</summary>
    public IReadOnlyDictionary<string, AssetBundleLoadingOperation> Operations => operations;

    /// <summary>
    /// The name the manifest uses for <paramref name="nativeName"/> under the current variant: the first manifest name
    /// that is exactly the name or the name, a dot and the variant; the name itself when none is.
    /// </summary>
    public string GetFinalBundleName(string nativeName)
    {
        ArgumentNullException.ThrowIfNull(nativeName);
        if (nativeToFinalMap.TryGetValue(nativeName, out var known))
        {
            return known;
        }
        if (manifest is null)
        {
            return nativeName;
        }
        allBundles ??= manifest.Names;
        // An exact comparison: a name that merely ends with the requested one (one folder deeper) is another archive.
        var withVariant = nativeName + "." + variant;
        var final = nativeName;
        foreach (var candidate in allBundles)
        {
            if (string.Equals(candidate, nativeName, StringComparison.Ordinal) || string.Equals(candidate, withVariant, StringComparison.Ordinal))
            {
                final = candidate;
                break;
            }
        }
        nativeToFinalMap[nativeName] = final;
        return final;
    }

    /// <summary>What the catalogue knows of an archive, computed once per name.</summary>
    public BundleInfo GetBundleInfo(string assetBundleName)
    {
        if (bundlesInfo.TryGetValue(assetBundleName, out var info))
        {
            return info;
        }
        var meta = FindMeta(assetBundleName);
        info = new BundleInfo(meta?.crc, localBundles?.Contains(assetBundleName) == true, GetDependencies(assetBundleName), meta?.size ?? 0);
        bundlesInfo[assetBundleName] = info;
        return info;
    }

    /// <summary>The load operation of the archive <paramref name="nativeBundleName"/> resolves to.</summary>
    public AssetBundleLoadingOperation LoadBundle(string nativeBundleName, float priority) => LoadFinalBundle(GetFinalBundleName(nativeBundleName), priority);

    /// <summary>
    /// The live operation of the archive with one more use and at least the given priority, or a new one when there
    /// is none or it faulted: opened from the shipped folder when the archive ships, else through the download cache.
    /// </summary>
    public AssetBundleLoadingOperation LoadFinalBundle(string finalBundleName, float priority)
    {
        ArgumentNullException.ThrowIfNull(finalBundleName);
        if (operations.TryGetValue(finalBundleName, out var existing) && !existing.IsFaulted && !existing.IsCancelled)
        {
            existing.SetPriority(priority);
            existing.IncreaseUsage();
            return existing;
        }
        return GetBundleInfo(finalBundleName).isIncluded
            ? new AssetBundleFileLoadingOperation(this, finalBundleName, priority)
            : new AssetBundleHttpLoadingOperation(this, finalBundleName, priority);
    }

    /// <summary>Puts an operation under its archive name, replacing any other.</summary>
    public void Register(AssetBundleLoadingOperation op) => operations[op.assetBundleName] = op;

    /// <summary>Removes the entry of the operation's name when it is that operation (a replacement stays).</summary>
    public void Unregister(AssetBundleLoadingOperation op)
    {
        if (operations.TryGetValue(op.assetBundleName, out var current) && ReferenceEquals(current, op))
        {
            operations.Remove(op.assetBundleName);
        }
    }

    /// <summary>The metadata text of <paramref name="metas"/>: {"metas":[{"bundleName","crc","size"}]}.</summary>
    public static string SerializeMeta(BundleMeta[] metas) => JsonSerializer.Serialize(new BundleMetaWrapper { metas = metas });

    /// <summary>
    /// Reads the metadata text, checking each record. A bad record (not an object, a refused name, a malformed digest
    /// or size) is left out with a warning naming it: that archive then has no metadata, so it alone fails to
    /// download, and every other archive keeps its record.
    /// </summary>
    /// <param name="source">Names the text in errors and warnings ("metas.json").</param>
    /// <exception cref="FormatException">Malformed JSON, or a root that is not an object with an array "metas".</exception>
    public static BundleMeta[] DeserializeMeta(string text, string source = "metas.json")
    {
        ArgumentNullException.ThrowIfNull(text);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new FormatException($"{source}: not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("metas", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException($"{source}: expected an object with an array \"metas\"");
            }
            var result = new List<BundleMeta>(list.GetArrayLength());
            var i = 0;
            foreach (var item in list.EnumerateArray())
            {
                var at = $"{source}: metas[{i++}]";
                if (ReadMeta(item, at, out var meta) is { } problem)
                {
                    Log.Warning($"{problem}; the record is left out, so that archive cannot be downloaded");
                    continue;
                }
                result.Add(meta!);
            }
            return result.ToArray();
        }
    }

    /// <summary>Reads one record; answers what is wrong with it (saying where), or null.</summary>
    private static string? ReadMeta(JsonElement item, string at, out BundleMeta? meta)
    {
        meta = null;
        if (item.ValueKind != JsonValueKind.Object)
        {
            return $"{at}: expected an object";
        }
        if (!item.TryGetProperty("bundleName", out var n) || n.ValueKind != JsonValueKind.String)
        {
            return $"{at}: missing the string \"bundleName\"";
        }
        var name = n.GetString()!;
        if (BundleNames.Check(name) is { } problem)
        {
            return $"{at}: {problem}";
        }
        var crc = "";
        if (item.TryGetProperty("crc", out var c))
        {
            if (c.ValueKind != JsonValueKind.String)
            {
                return $"{at} ('{name}'): \"crc\" must be a string";
            }
            crc = c.GetString()!;
        }
        if (crc.Length != 0 && !BundleNames.IsDigest(crc))
        {
            return $"{at} ('{name}'): crc '{crc}' is not 32 hexadecimal digits";
        }
        ulong size = 0;
        if (item.TryGetProperty("size", out var s) && !(s.ValueKind == JsonValueKind.Number && s.TryGetUInt64(out size)))
        {
            return $"{at} ('{name}'): \"size\" must be a whole number of bytes";
        }
        meta = new BundleMeta { bundleName = name, crc = crc, size = size };
        return null;
    }

    private BundleMeta? FindMeta(string name)
    {
        if (metas is null)
        {
            return null;
        }
        foreach (var meta in metas)
        {
            if (string.Equals(meta.bundleName, name, StringComparison.Ordinal))
            {
                return meta;
            }
        }
        return null;
    }

    private string[] GetDependencies(string finalName)
    {
        if (manifest is null)
        {
            return [];
        }
        var all = manifest.GetAllDependencies(finalName);
        var result = new List<string>(all.Count);
        foreach (var dependency in all)
        {
            var final = GetProperVariation(dependency);
            if (!result.Contains(final) && !string.Equals(final, finalName, StringComparison.Ordinal))
            {
                result.Add(final);
            }
        }
        return result.ToArray();
    }

    private string GetProperVariation(string dependency)
    {
        if (!depToFinalMap.TryGetValue(dependency, out var final))
        {
            final = GetFinalBundleName(BundleNames.NativeName(dependency));
            depToFinalMap[dependency] = final;
        }
        return final;
    }

    /// <summary>The manifest's hash of an archive, or the empty text (the zero hash) without a manifest.</summary>
    internal string GetBundleHash(string name) => manifest?.GetHash(name) ?? "";
}
