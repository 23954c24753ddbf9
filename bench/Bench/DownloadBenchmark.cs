/*
 * Compares two ways of fetching and checking one archive served from this same process. `Run`
 * builds the archive in a temporary folder, maps its bytes into a `BenchFileServer`, and calls
 * `Ours` and `Curl` in turn; each performs one complete fetch with verification and returns its
 * seconds. Both start without a previously fetched file, and both throw on a failed transfer, so a
 * broken run ends the benchmark and yields no figure. The temporary folder holds the cache and
 * curl's output, and is removed at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Engine.Assets;
using Engine.Hosting;
using Engine.Net;
using Kestrune.AssetBundles.Downloader;

namespace Bench;

/// <summary>
/// Download-and-verify throughput of a 50 MB archive from a loopback file host: the archive download cache (stream to
/// a temporary file, MD5 on a worker, move into the cache, completion back on the frame) against curl fetching the
/// same file and md5sum checking it. Runs alternate, side by side in one process; the ratio is curl's best time over
/// ours (1 means as fast, above 1 faster).
/// </summary>
internal static class DownloadBenchmark
{
    private const int Size = 50 * 1024 * 1024;
    private const int Rounds = 5;
    private const string Name = "bench/large";

    public static int Run(string[] args)
    {
        var root = Path.Combine(Path.GetTempPath(), "halvern-bench-download-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var data = new byte[Size - 64];
            // The fixed seed gives the same payload on each run, and random bytes leave
            // practically nothing for compression to gain.
            new Random(7).NextBytes(data);
            var writer = new ArchiveWriter();
            writer.Add("large.bin", AssetKind.Text, data);
            var archive = writer.ToArray();
            // Despite its name this is the MD5 digest as 32 uppercase hex digits. It forms the end
            // of the URL, takes part in the cache path, and is what `Curl` checks against.
            var crc = Convert.ToHexString(MD5.HashData(archive));
            var archivePath = Path.Combine(root, "large.bundle");
            File.WriteAllBytes(archivePath, archive);

            using var server = new BenchFileServer();
            var baseUrl = server.BaseUrl + "/AssetBundles/Android";
            // The mapped path has to match what the downloader requests from `baseUrl`, `Name` and
            // the digest, as well as the `url` given to curl.
            server.Map("/AssetBundles/Android/" + Name + "." + crc, archive);
            var url = baseUrl + "/" + Name + "." + crc;

            using var host = new HeadlessHost(persistentFolder: Path.Combine(root, "persistent"));
            using var http = new HttpService();
            var ours = new List<double>();
            var theirs = new List<double>();
            // One warm-up of each, then alternate so both see the same machine state.
            Ours(host, http, baseUrl, crc);
            Curl(url, Path.Combine(root, "curl.bin"), crc);
            for (var i = 0; i < Rounds; i++)
            {
                ours.Add(Ours(host, http, baseUrl, crc));
                theirs.Add(Curl(url, Path.Combine(root, "curl.bin"), crc));
            }
            // Interference from the machine mostly adds time, so the minimum comes closest to the
            // undisturbed cost.
            var best = ours.Min();
            var curlBest = theirs.Min();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"download+verify of a {archive.Length / (1024.0 * 1024.0):0.0} MB archive from 127.0.0.1, best of {Rounds}:"));
            // Sizes are printed in units of 1024 * 1024 bytes but rates in units of a million:
            // 52,428,800 bytes in 0.1 s shows as 50.0 MB and 524 MB/s.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  archive cache : {best * 1000:0.0} ms  ({archive.Length / best / 1e6:0} MB/s)  runs {string.Join(", ", ours.Select(t => (t * 1000).ToString("0", CultureInfo.InvariantCulture)))} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  curl + md5sum : {curlBest * 1000:0.0} ms  ({archive.Length / curlBest / 1e6:0} MB/s)  runs {string.Join(", ", theirs.Select(t => (t * 1000).ToString("0", CultureInfo.InvariantCulture)))} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio (curl+md5sum time / archive cache time): {curlBest / best:0.00}   (both: the same {archive.Length / (1024.0 * 1024.0):0.0} MB archive)"));
            return 0;
        }
        finally
        {
            // The `using` variables belong to the `try` block, so the HTTP service, host and
            // server are disposed before the folder is deleted, also when a run throws.
            Directory.Delete(root, recursive: true);
        }
    }

    private static double Ours(HeadlessHost host, HttpService http, string baseUrl, string crc)
    {
        var downloader = new HttpAssetBundleDownloader(baseUrl, host.Folders.Persistent, http);
        var cacheFile = downloader.GetCachePathForBundle(Name, crc);
        // A file left in the cache by the previous run could satisfy the request without a
        // download, so it is removed before the clock starts.
        if (File.Exists(cacheFile))
        {
            File.Delete(cacheFile);
        }
        var clock = Stopwatch.StartNew();
        var op = downloader.DownloadBundle(Name, crc, 1f);
        // The frame loop as the game runs it: step the operation each frame until the verified file is in place.
        while (!op.Done)
        {
            op.MoveNext();
            host.Step();
            // The loop does not sleep, so completion is noticed within one step. Yielding lets
            // other ready threads, such as the one hashing, have the processor.
            Thread.Yield();
        }
        var seconds = clock.Elapsed.TotalSeconds;
        // `Done` alone does not prove success; a faulted operation throws here, before its time
        // can reach the results.
        if (op.IsFaulted)
        {
            throw new InvalidOperationException("the archive download failed: " + op.Error);
        }
        op.DisposeOperation();
        return seconds;
    }

    /// <summary>
    /// The measured time includes starting both processes. `File.Delete` does nothing when the file
    /// does not exist yet, as in the warm-up.
    /// </summary>
    private static double Curl(string url, string file, string crc)
    {
        File.Delete(file);
        var clock = Stopwatch.StartNew();
        // With `-f` curl exits with an error code on an HTTP error status, which `Execute` turns
        // into an exception.
        Execute("curl", $"-s -f -o \"{file}\" \"{url}\"");
        var sum = Execute("md5sum", $"\"{file}\"");
        var seconds = clock.Elapsed.TotalSeconds;
        // `md5sum` prints the digest in lowercase followed by the file name, hence a prefix
        // comparison that ignores case.
        if (!sum.StartsWith(crc, StringComparison.OrdinalIgnoreCase))
        {
            throw new InvalidOperationException("curl fetched a file with another digest: " + sum);
        }
        return seconds;
    }

    private static string Execute(string program, string arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, UseShellExecute = false })
            ?? throw new InvalidOperationException($"cannot start {program}");
        // Output is drained before waiting: a child that filled the pipe would block, and
        // `WaitForExit` would then never return.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {arguments} exited with {process.ExitCode}");
        }
        return output;
    }
}
