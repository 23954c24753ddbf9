using System.Collections;
using Engine.Assets;
using Engine.Storage;
using Halvern.Windows;
using Kestrune.AssetBundles;
using Kestrune.AssetBundles.Downloader;
using Kestrune.Loading;

namespace Halvern.Manager;

/// <summary>
/// Builds the archive layer from what ships with the application: the manifest, the shipped list, the metadata and the
/// list of archives to fetch in the background; then the downloader, the catalogue and the asset loader, and cleans
/// the download cache of everything no longer current. One step a frame; a failed read faults it with the reader's
/// error. Its progress stays 0.
/// </summary>
public sealed class BundleInitialisation : LoadingOperation<IAssetLoader>
{
    /// <summary>The platform folder the archive build lays out, locally and on the archive host.</summary>
    public const string platform = "Android";

    private readonly DataFolders folders;
    private IEnumerator? main;
    private string error = string.Empty;
    private IAssetLoader? assetLoader;

    public BundleInitialisation()
        : this(DataFolders.Current)
    {
    }

    /// <param name="folders">The read-only data folder (shipped files) and the persistent one (download cache).</param>
    public BundleInitialisation(DataFolders folders) => this.folders = folders ?? throw new ArgumentNullException(nameof(folders));

    public AssetBundleLoadManager? bundleLoader { get; private set; }

    public ArchiveManifest? manifest { get; private set; }

    public HttpAssetBundleDownloader? bundleDownloader { get; private set; }

    public IReadOnlyList<string> includedBundles { get; private set; } = [];

    public IReadOnlyList<string> distantBundles { get; private set; } = [];

    public AssetBundleLoadManager.BundleMeta[] metas { get; private set; } = [];

    public string localUrl { get; private set; } = string.Empty;

    public override float Progress => 0f;

    public override bool IsFaulted => error.Length != 0;

    public override string Error => error;

    public override IAssetLoader Result => assetLoader!;

    protected override void Update()
    {
        main ??= Main();
        if (!main.MoveNext() && !Done)
        {
            Done = true;
        }
    }

    private IEnumerator Main()
    {
        // The shipped archives: the read-only data folder + "/AssetBundles/" + the platform folder.
        localUrl = folders.ReadOnly.GetFullPath(Utility.AssetBundlesOutputPath + "/" + platform) + "/";
        var host = DeploymentSettings.Current.ArchiveHost.TrimEnd('/');
        bundleDownloader = new HttpAssetBundleDownloader(host + "/" + Utility.AssetBundlesOutputPath + "/" + platform, folders.Persistent);
        manifest = OpenManifest(localUrl + platform + ".bundle");
        yield return null;

        if (!TryRead(localUrl + "includedBundles.txt", out var included))
        {
            yield break;
        }
        includedBundles = SplitLines(included, keepEmpty: false);
        yield return null;

        if (!TryRead(localUrl + "metas.json", out var metaText))
        {
            yield break;
        }
        try
        {
            metas = AssetBundleLoadManager.DeserializeMeta(metaText, localUrl + "metas.json");
        }
        catch (FormatException e)
        {
            ReportError(e.Message);
            yield break;
        }
        yield return null;

        var priorityPath = folders.ReadOnly.GetFullPath("bundlePriority.txt");
        if (!TryRead(priorityPath, out var priorityText))
        {
            yield break;
        }
        var shipped = new HashSet<string>(includedBundles, StringComparer.Ordinal);
        var distant = new List<string>();
        foreach (var name in SplitLines(priorityText, keepEmpty: false))
        {
            if (!shipped.Contains(name))
            {
                distant.Add(name);
            }
        }

        bundleLoader = new AssetBundleLoadManager(bundleDownloader, manifest, localUrl, GraphicSettings.GetBundleVariant(), includedBundles, metas);
        for (var i = 0; i < distant.Count; i++)
        {
            distant[i] = bundleLoader.GetFinalBundleName(distant[i]);
        }
        distantBundles = distant;
        assetLoader = new AssetBundleManager(bundleLoader);
        CleanCache();
    }

    private void ReportError(string text)
    {
        error = string.IsNullOrEmpty(text) ? "Unknown" : text;
        Done = true;
    }

    /// <summary>Reads a whole shipped text file; false after reporting the reader's error.</summary>
    private bool TryRead(string path, out string text)
    {
        try
        {
            text = File.ReadAllText(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            text = string.Empty;
            ReportError(e.Message.Contains(path, StringComparison.Ordinal) ? e.Message : $"{path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Lines with any line ending trimmed (so a list saved with CRLF names the same archives).</summary>
    internal static List<string> SplitLines(string text, bool keepEmpty)
    {
        var lines = new List<string>();
        foreach (var piece in text.Split('\n'))
        {
            var line = piece.TrimEnd('\r');
            if (keepEmpty || line.Length != 0)
            {
                lines.Add(line);
            }
        }
        return lines;
    }

    /// <summary>The manifest, or null when the archive is missing or unreadable (archives then have no dependencies).</summary>
    private static ArchiveManifest? OpenManifest(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            var archive = AssetArchive.Open(path, platform);
            var asset = archive.Has(ArchiveManifest.AssetName) ? archive.Load(ArchiveManifest.AssetName) : null;
            archive.Unload(false);
            return asset as ArchiveManifest;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or AssetArchiveException or FormatException)
        {
            Engine.Diagnostics.Log.Warning($"archive manifest {path} cannot be read ({e.Message}); archives load without dependencies");
            return null;
        }
    }

    /// <summary>Deletes every cache file that is not a current archive to download under its current digest.</summary>
    private void CleanCache()
    {
        var cacheFolder = bundleDownloader!.cachePath;
        if (!Directory.Exists(cacheFolder))
        {
            return;
        }
        var current = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in distantBundles)
        {
            var crc = bundleLoader!.GetBundleInfo(name).crc;
            current.Add(string.IsNullOrEmpty(crc) ? name : name + "." + crc.ToUpperInvariant());
        }
        string[] files;
        try
        {
            files = Directory.GetFiles(cacheFolder, "*", SearchOption.AllDirectories);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var file in files)
        {
            // Cache names use "/" whatever the system's separator is.
            var relative = Path.GetRelativePath(cacheFolder, file).Replace(Path.DirectorySeparatorChar, '/');
            if (current.Contains(relative))
            {
                continue;
            }
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Stays for the next start to try again.
            }
        }
    }
}
