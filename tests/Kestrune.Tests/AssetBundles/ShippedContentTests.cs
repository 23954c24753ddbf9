/*
 * Tests the asset bundle catalogue on real built content, split between a local shipped folder and
 * a remote folder served over loopback. Catalogue reads the bundle lists and manifest from disk
 * and ties them to the downloader of ArchiveWorld. The tests then load through that catalogue and
 * check what ended up in the cache. The world outlives a single catalogue, so a second catalogue
 * in the same test sees the same cache and server.
 */
using Engine.Assets;
using Kestrune.AssetBundles;

namespace Kestrune.Tests.AssetBundles;

/// <summary>The catalogue over the data folder the build lays out, with the archives that do not ship on the loopback file host.</summary>
public sealed class ShippedContentTests : IDisposable
{
    private static readonly string Data = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>
    /// The trailing slash matters, because file names are appended to this string by plain
    /// concatenation.
    /// </summary>
    private static readonly string Shipped = Path.Combine(Data, "AssetBundles", "Android") + "/";
    private static readonly string Remote = Path.Combine(AppContext.BaseDirectory, "content-remote", "AssetBundles", "Android");

    private readonly ArchiveWorld world = new();

    public ShippedContentTests() => world.Files.PublishFolder(Remote);

    public void Dispose() => world.Dispose();

    private AssetBundleLoadManager Catalogue(string variant)
    {
        // Splitting on '\n' leaves an empty entry after a final newline, which RemoveEmptyEntries
        // drops so that it never counts as a bundle name.
        var included = File.ReadAllText(Shipped + "includedBundles.txt").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var metas = AssetBundleLoadManager.DeserializeMeta(File.ReadAllText(Shipped + "metas.json"));
        var manifest = AssetArchive.Open(Shipped + "Android.bundle").LoadManifest();
        return new AssetBundleLoadManager(world.Downloader(), manifest, Shipped, variant, included, metas);
    }

    /// <summary>
    /// Keeps the priority order of the file, skips blank lines and bundles that are already
    /// shipped, and maps the rest to their final names.
    /// </summary>
    private static string[] DownloadList(AssetBundleLoadManager catalogue) =>
        File.ReadAllLines(Path.Combine(Data, "bundlePriority.txt"))
            .Where(l => l.Length != 0 && !catalogue.GetBundleInfo(l).isIncluded)
            .Select(catalogue.GetFinalBundleName)
            .ToArray();

    [Theory]
    [InlineData("sd")]
    [InlineData("default")]
    public void ARemoteArchiveLoadsWithItsShippedDependencyOfTheVariant(string variant)
    {
        var catalogue = Catalogue(variant);
        var loader = new AssetBundleManager(catalogue);

        var op = world.Finish(loader.LoadAssetAsync<TemplateAsset>("ui/specialoffers/offer_docks", "", 1f));

        Assert.False(op.IsFaulted, op.Error);
        // The dependency must carry the variant suffix, for example "ui/frames.sd" for "sd".
        Assert.Equal(new[] { "ui/frames." + variant }, catalogue.GetBundleInfo("ui/specialoffers/offer_docks").deps);
        Assert.IsType<AssetBundleFileLoadingOperation>(catalogue.Operations["ui/frames." + variant]);
        Assert.IsType<AssetBundleHttpLoadingOperation>(catalogue.Operations["ui/specialoffers/offer_docks"]);
        // Cache entries are named by bundle name, a dot and the crc. Only the remote archive
        // appears, since the shipped dependency is read from its file.
        Assert.Equal(new[] { "ui/specialoffers/offer_docks." + catalogue.GetBundleInfo("ui/specialoffers/offer_docks").crc }, world.CacheFiles());
        op.DisposeOperation();
        Assert.Empty(catalogue.Operations);
    }

    [Fact]
    public void TheBackgroundDownloaderFetchesTheDownloadListAndLaterLoadsFindItCached()
    {
        var catalogue = Catalogue(BundleVariant.Sd);
        var list = DownloadList(catalogue);
        var downloader = new BackgroundDownloader(catalogue, list);

        downloader.StartDownloads();
        // Waits for any state other than started, so a failed run also ends the wait and is caught
        // by the next assertion.
        world.Pump(() => downloader.State != BackgroundDownloader.Estate.started, "background downloads");

        Assert.Equal(BackgroundDownloader.Estate.completed, downloader.State);
        // Without this an empty list would match an empty cache and the test would prove nothing.
        Assert.NotEmpty(list);
        Assert.Equal(list.Select(n => n + "." + catalogue.GetBundleInfo(n).crc).Order(StringComparer.Ordinal), world.CacheFiles());
        var requests = world.Files.Server.Requests.Count;

        // A new catalogue holds no operations from the first, so an unchanged request count shows
        // that the archive came from the cache.
        var later = world.Finish(new AssetBundleManager(Catalogue(BundleVariant.Sd)).LoadAllAssetAsync(list[0], 1f));

        Assert.False(later.IsFaulted, later.Error);
        Assert.Equal(requests, world.Files.Server.Requests.Count);
    }
}
