/*
 * Builds a throwaway folder tree on disk that looks like an installed game: read-only content with
 * archive lists, and a persistent folder beside it. The constructor creates the folders, Write
 * fills in the shipped lists and an optional manifest archive, and Cache puts placeholder files
 * where downloads would be kept. CacheFiles then reports what is left there, so a test can compare
 * the cache before and after the code it runs. Dispose removes the whole tree.
 */
using Engine.Assets;
using Engine.Storage;

namespace Halvern.Tests.Client;

/// <summary>A small read-only data folder with the shipped archive lists, and a persistent folder with a download cache.</summary>
public sealed class ShippedContent : IDisposable
{
    public const string CrcA = "0123456789ABCDEF0123456789ABCDEF";
    public const string CrcOld = "FEDCBA9876543210FEDCBA9876543210";

    public ShippedContent()
    {
        // The random suffix keeps instances apart, so tests running at the same time do not share
        // or delete each other's files.
        Root = Path.Combine(Path.GetTempPath(), "halvern-shipped-" + Guid.NewGuid().ToString("N"));
        ReadOnly = Path.Combine(Root, "content");
        Persistent = Path.Combine(Root, "data");
        // This also creates the read-only folder above it. The cache folder is left out on
        // purpose: it appears with the first call to Cache.
        Directory.CreateDirectory(ArchiveFolder);
        Directory.CreateDirectory(Persistent);
        Folders = new DataFolders(ReadOnly, Persistent);
    }

    public string Root { get; }

    public string ReadOnly { get; }

    public string Persistent { get; }

    public DataFolders Folders { get; }

    public string ArchiveFolder => Path.Combine(ReadOnly, "AssetBundles", "Android");

    public string CacheFolder => Path.Combine(Persistent, "AssetBundles");

    /// <summary>Writes the three lists and the manifest; null leaves a file out.</summary>
    public ShippedContent Write(string? included = "ui/shipped\n", string? metas = null, string? priority = "ui/remote\n",
        params ArchiveManifestEntry[] manifest)
    {
        WriteOrSkip(Path.Combine(ArchiveFolder, "includedBundles.txt"), included);
        // Null metas give a valid file with an empty list, unlike the other two texts, where null
        // writes nothing. A skipped file is not deleted, so one from an earlier call stays.
        WriteOrSkip(Path.Combine(ArchiveFolder, "metas.json"), metas ?? """{ "metas": [] }""");
        WriteOrSkip(Path.Combine(ReadOnly, "bundlePriority.txt"), priority);
        // With no entries the manifest archive is not written at all, which differs from an
        // archive holding an empty manifest.
        if (manifest.Length != 0)
        {
            var writer = new ArchiveWriter();
            writer.Add(ArchiveManifest.AssetName, AssetKind.Manifest, new ArchiveManifest(manifest).ToJson());
            writer.WriteTo(Path.Combine(ArchiveFolder, "Android.bundle"));
        }
        return this;
    }

    public string Cache(string relative)
    {
        var path = Path.Combine(CacheFolder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "cached");
        return path;
    }

    /// <summary>
    /// Paths come back relative, with forward slashes and in ordinal order, so the result can be
    /// compared with a literal list on any platform. A missing cache folder reads as empty.
    /// </summary>
    public IEnumerable<string> CacheFiles() => Directory.Exists(CacheFolder)
        ? Directory.GetFiles(CacheFolder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(CacheFolder, f).Replace('\\', '/')).Order(StringComparer.Ordinal)
        : [];

    public void Dispose()
    {
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }
    }

    private static void WriteOrSkip(string path, string? text)
    {
        if (text is not null)
        {
            File.WriteAllText(path, text);
        }
    }
}
