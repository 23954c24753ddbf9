/*
 * Compares the set of window layouts with the list of shipped bundles, and loads windows through a
 * view manager set up on those bundles. ShippedManager builds that manager from the metadata,
 * manifest and bundle list on disk and registers the layouts' scenes with the host. The tests then
 * advance a request until it finishes, once for a window that has an archive and once for a type
 * that has none.
 */
using Engine.Assets;
using Engine.Hosting;
using Engine.Testing;
using Halvern.Desktop.Windows;
using Kestrune.AssetBundles;
using Kestrune.AssetBundles.Downloader;
using Kestrune.UI.View;

namespace Halvern.Desktop.Tests.Windows;

/// <summary>Every window layout against the shipped window archives, and a window loaded the way the game loads it.</summary>
public sealed class WindowArchivesTests
{
    /// <summary>
    /// The trailing slash is needed because file names are joined to this path by plain string
    /// addition.
    /// </summary>
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content", "AssetBundles", "Android") + "/";

    /// <summary>
    /// The list holds one bundle path a line; trimming drops carriage returns, and blank lines are
    /// left out.
    /// </summary>
    private static string[] Included() => File.ReadAllText(Shipped + "includedBundles.txt").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Fact]
    public void Every_layout_has_a_shipped_archive_and_every_window_archive_a_layout()
    {
        var layouts = WindowPresentation.Layouts().Select(l => l.Path).ToHashSet(StringComparer.Ordinal);
        var archives = Included().Where(a => a.StartsWith(ViewManager.WindowPathPrefix, StringComparison.Ordinal)).ToHashSet(StringComparer.Ordinal);
        // Subtracting the sets both ways finds a layout without an archive as well as an archive
        // without a layout. Sorting keeps the failure message in a stable order.
        var problems = layouts.Except(archives).Select(p => $"layout \"{p}\" has no shipped archive (content/archives/windows.json)")
            .Concat(archives.Except(layouts).Select(a => $"window archive \"{a}\" has no layout"))
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static ViewManager ShippedManager(HeadlessHost host)
    {
        var metas = AssetBundleLoadManager.DeserializeMeta(File.ReadAllText(Shipped + "metas.json"));
        var manifest = AssetArchive.Open(Shipped + "Android.bundle").LoadManifest();
        // The downloader points at port 1 of the local machine, so the bundles are expected to
        // come from the shipped folder, not the network.
        var catalogue = new AssetBundleLoadManager(new HttpAssetBundleDownloader("http://127.0.0.1:1/", host.Folders.Persistent), manifest, Shipped, BundleVariant.Default, Included(), metas);
        WindowPresentation.Layouts().RegisterScenes(host);
        return new ViewManager(new AssetBundleManager(catalogue), null);
    }

    /// <summary>A window type the program has no layout and no archive for.</summary>
    public sealed class UnknownWindow : View
    {
    }

    [Fact]
    public void A_window_without_layout_or_archive_fails_naming_its_path()
    {
        using var host = new HeadlessHost();
        // Disposal runs in reverse order of declaration, so the manager goes before the host its
        // scenes were registered with.
        using var manager = ShippedManager(host);
        var request = manager.RequestView<UnknownWindow>();
        // MoveNext both advances the request and reports whether it is still running, so checking
        // the condition is what drives the load.
        new StepDriver(host).Until("done", () => !request.MoveNext(), 60);
        Assert.True(request.IsFaulted);
        Assert.StartsWith("Error Loading view UnknownWindow: ", request.Error, StringComparison.Ordinal);
        Assert.Contains("ui/windows/unknownwindow", request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_view_manager_loads_a_window_through_its_shipped_archive()
    {
        using var host = new HeadlessHost();
        using var manager = ShippedManager(host);
        var request = manager.RequestView<PopupSample>();
        new StepDriver(host).Until("popup loaded", () => !request.MoveNext(), 60);
        Assert.False(request.IsFaulted, request.Error);
        Assert.IsType<PopupSample>(request.Result);
        request.DisposeOperation();
    }
}
