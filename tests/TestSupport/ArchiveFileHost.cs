using System.Security.Cryptography;

namespace TestSupport;

/// <summary>
/// A file host for archives that do not ship, on the loopback server: archives are served as
/// "/AssetBundles/Android/" + archive name + "." + digest, the way the download cache asks for them, and each one can
/// be made to fail (404, a cut transfer, a wrong body, a slow line, no size header) through its route.
/// </summary>
public sealed class ArchiveFileHost : IDisposable
{
    private readonly string platform;

    public ArchiveFileHost(string platform = "Android")
    {
        this.platform = platform;
        Server = new LoopbackHttpServer();
    }

    public LoopbackHttpServer Server { get; }

    /// <summary>The base address the downloader is given: ".../AssetBundles/Android".</summary>
    public string BaseUrl => Server.Url("/AssetBundles/" + platform);

    /// <summary>The upper-case hexadecimal MD5 of <paramref name="bytes"/>, as the archive lists write it.</summary>
    public static string Digest(byte[] bytes) => Convert.ToHexString(MD5.HashData(bytes));

    /// <summary>The path an archive of a digest is served under.</summary>
    public string PathOf(string archiveName, string crc) => "/AssetBundles/" + platform + "/" + archiveName + "." + crc;

    /// <summary>Serves <paramref name="bytes"/> as the archive; returns its digest.</summary>
    /// <param name="route">Changes the route, to inject a fault (<c>r => r with { CutAfterBytes = 10 }</c>).</param>
    public string Publish(string archiveName, byte[] bytes, Func<LoopbackRoute, LoopbackRoute>? route = null)
    {
        var crc = Digest(bytes);
        var answer = LoopbackRoute.Bytes(bytes);
        Server.Map(PathOf(archiveName, crc), route is null ? answer : route(answer));
        return crc;
    }

    /// <summary>Serves the archive under <paramref name="crc"/> with answers computed per request (the n-th request is 1).</summary>
    public void PublishSequence(string archiveName, string crc, Func<int, LoopbackRoute> routeForAttempt)
    {
        var count = 0;
        Server.Map(PathOf(archiveName, crc), _ => routeForAttempt(Interlocked.Increment(ref count)));
    }

    /// <summary>Serves every file under a folder laid out as the content build's "content-remote/AssetBundles/Android".</summary>
    public int PublishFolder(string folder)
    {
        var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories);
        foreach (var file in files)
        {
            var relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
            Server.Map("/AssetBundles/" + platform + "/" + relative, LoopbackRoute.Bytes(File.ReadAllBytes(file)));
        }
        return files.Length;
    }

    /// <summary>How many requests asked for the archive of that digest.</summary>
    public int RequestCount(string archiveName, string crc) => Server.RequestCount(PathOf(archiveName, crc));

    public void Dispose() => Server.Dispose();
}
