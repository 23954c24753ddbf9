using System.Diagnostics;
using Engine.Assets;
using Engine.Hosting;
using Engine.Net;
using Kestrune.AssetBundles;
using Kestrune.AssetBundles.Downloader;
using Kestrune.Loading;
using TestSupport;

namespace Kestrune.Tests.AssetBundles;

/// <summary>
/// A headless host with a shipped-archive folder, a loopback file host for the archives that do not ship, and the
/// lists (manifest, shipped names, metas) that tie them together, for building catalogues in tests.
/// </summary>
internal sealed class ArchiveWorld : IDisposable
{
    private static readonly TimeSpan IoLimit = TimeSpan.FromSeconds(15);

    private readonly List<ArchiveManifestEntry> manifest = new();
    private readonly List<string> included = new();
    private readonly List<AssetBundleLoadManager.BundleMeta> metas = new();

    public ArchiveWorld()
    {
        Host = new HeadlessHost();
        Files = new ArchiveFileHost();
        Http = new HttpService();
        Root = Path.Combine(Path.GetTempPath(), "archive-world-" + Guid.NewGuid().ToString("N"));
        LocalUrl = Path.Combine(Root, "shipped") + "/";
        Directory.CreateDirectory(LocalUrl);
    }

    public HeadlessHost Host { get; }

    public ArchiveFileHost Files { get; }

    public HttpService Http { get; }

    public string Root { get; }

    public string LocalUrl { get; }

    public string CacheFolder => Path.Combine(Host.Folders.PersistentPath, "AssetBundles");

    /// <summary>Writes a shipped archive and lists it; returns its digest.</summary>
    public string Ship(string finalName, byte[] bytes, string variant = "", params string[] deps)
    {
        var path = LocalUrl + finalName + ".bundle";
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        included.Add(finalName);
        return List(finalName, bytes, variant, deps);
    }

    /// <summary>Publishes an archive on the file host and lists it; returns its digest.</summary>
    public string Remote(string finalName, byte[] bytes, Func<TestSupport.LoopbackRoute, TestSupport.LoopbackRoute>? route = null, string variant = "", params string[] deps)
    {
        Files.Publish(finalName, bytes, route);
        return List(finalName, bytes, variant, deps);
    }

    /// <summary>Lists an archive in the manifest and metas without any file.</summary>
    public string List(string finalName, byte[] bytes, string variant = "", params string[] deps)
    {
        var crc = ArchiveFileHost.Digest(bytes);
        manifest.Add(new ArchiveManifestEntry(finalName, variant, crc, deps));
        metas.Add(new AssetBundleLoadManager.BundleMeta { bundleName = finalName, crc = crc, size = (ulong)bytes.Length });
        return crc;
    }

    /// <summary>Changes the meta of an archive (its digest or size as the lists claim it).</summary>
    public void SetMeta(string finalName, string? crc = null, ulong? size = null)
    {
        var meta = metas.Single(m => m.bundleName == finalName);
        meta.crc = crc ?? meta.crc;
        meta.size = size ?? meta.size;
    }

    public HttpAssetBundleDownloader Downloader() => new(Files.BaseUrl, Host.Folders.Persistent, Http);

    public AssetBundleLoadManager Catalogue(string variant = BundleVariant.Default, bool withManifest = true, TemplateBuilderRegistry? templates = null) =>
        new(Downloader(), withManifest ? new ArchiveManifest(manifest) : null, LocalUrl, variant, included, metas.ToArray(), templates);

    /// <summary>Runs frames (letting workers and the network make progress) until the condition holds.</summary>
    public void Pump(Func<bool> until, string what, float frameTime = HeadlessHost.DefaultFrameTime)
    {
        var clock = Stopwatch.StartNew();
        while (!until())
        {
            if (clock.Elapsed > IoLimit)
            {
                throw new TimeoutException($"{what}: not reached within {IoLimit.TotalSeconds} s ({Host.Time.frameCount} frames)");
            }
            Host.Step(1, frameTime);
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs the operation on the runner until it is done.</summary>
    public T Finish<T>(T op)
        where T : ILoadingOperation
    {
        op.Run();
        Pump(() => op.Done, op.GetType().Name);
        return op;
    }

    /// <summary>Steps an operation directly (no runner) until it is done, recording its progress after each step.</summary>
    public List<float> StepUntilDone(ILoadingOperation op)
    {
        var progress = new List<float>();
        Pump(() =>
        {
            op.MoveNext();
            progress.Add(op.Progress);
            return op.Done;
        }, op.GetType().Name);
        return progress;
    }

    /// <summary>Files under the cache folder, relative, with "/".</summary>
    public string[] CacheFiles() => Directory.Exists(CacheFolder)
        ? Directory.GetFiles(CacheFolder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(CacheFolder, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray()
        : [];

    public void Dispose()
    {
        Http.Dispose();
        Files.Dispose();
        Host.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
