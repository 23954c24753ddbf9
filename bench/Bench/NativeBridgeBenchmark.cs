/*
 * Prices a call across the native boundary by timing DllUtil calls that resolve to the offline
 * library's exports, each next to a non-inlined managed method. Run installs the library and the
 * export table, registers a responder and starts the library before it measures. A request is
 * answered in two steps, a send and then an update, so the round trip times both while a separate
 * figure times the send alone. Allocation is counted last, when the update path is already warm.
 * FindContentRoot also serves MetaBenchmark.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Halvern;
using Halvern.Client.Native;
using Halvern.Offline;
using Halvern.Offline.Abi;
using Halvern.Offline.Requests;

namespace Bench;

/// <summary>
/// The cost of the native boundary against the offline library, side by side with plain managed calls in one run:
/// one AppTrigger with an empty queue, and one request sent and answered through the inbound table.
/// </summary>
internal static class NativeBridgeBenchmark
{
    private const int Rounds = 5;
    /// <summary>
    /// Written by the managed baselines so that their bodies have an effect the JIT must keep.
    /// </summary>
    private static int sink;

    public static int Run(string[] args)
    {
        var iterations = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 2_000_000;
        var data = Path.Combine(Path.GetTempPath(), "halvern-bench-" + Guid.NewGuid().ToString("N"));
        using var library = OfflineLibrary.Install(new OfflineOptions { ContentRoot = FindContentRoot(), DataFolder = data });
        NativeLibraryResolver.LookForSharedLibrary = false;
        NativeLibraryResolver.UseExportTable(name => OfflineExports.TryGetExport(name, out var address) ? address : 0);
        // Answers each RequestProfile with an inbound TestRPC carrying the same text, so the
        // payload travels out and back unchanged.
        library.Requests.SetResponder("RequestProfile", json => new InboundRequest("TestRPC", json));
        DllUtil.DllStart();
        DllUtil.DllUpdate();

        // Being a constant, the payload can be used in the static lambdas below without a capture.
        // It is 14 characters long.
        const string payload = "{\"id\":1234567}";
        var trigger = Measure(iterations, static () => DllUtil.DllUpdate());
        var managed = Measure(iterations, static () => EmptyManaged());
        // A round trip costs more than an empty update, so it runs a tenth as often: 200,000 times
        // a round for the default 2,000,000.
        var roundTrips = iterations / 10;
        var roundTrip = Measure(roundTrips, static () =>
        {
            // The send only hands the request over; the update that follows delivers the answer,
            // so both belong to one round trip.
            DllUtil.SendJsonRPC("RequestProfile", payload);
            DllUtil.DllUpdate();
        });
        var managedRoundTrip = Measure(roundTrips, static () => ManagedRequest("RequestProfile", payload));
        // No update runs between these sends, which leaves delivery out of the figure.
        var sendOnly = Measure(roundTrips, static () => DllUtil.SendJsonRPC("FtueComplete", payload));

        // The counter covers this thread alone, and the loop calls DllUpdate directly so that only
        // the update path lies between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100_000; i++)
        {
            DllUtil.DllUpdate();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Console.WriteLine($"AppTrigger, empty queue:   {trigger,8:F1} ns   plain managed call {managed,6:F1} ns   ratio {trigger / managed,6:F1}x   (baseline: an empty static call)");
        Console.WriteLine($"request round trip:        {roundTrip,8:F1} ns   plain managed call {managedRoundTrip,6:F1} ns   ratio {roundTrip / managedRoundTrip,6:F1}x   (baseline: the same request of {payload.Length} characters answered in managed code)");
        Console.WriteLine($"  of which the send alone:  {sendOnly,8:F1} ns");
        Console.WriteLine($"allocated by 100000 empty AppTrigger calls: {allocated} bytes");

        DllUtil.DllEnd();
        NativeLibraryResolver.UseExportTable(null);
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
        return 0;
    }

    /// <summary>The best of several rounds, in nanoseconds per call.</summary>
    private static double Measure(int iterations, Action body)
    {
        for (var i = 0; i < Math.Min(iterations, 10_000); i++)
        {
            body();
        }
        // Starting from the largest double lets the first round replace it without a special case.
        var best = double.MaxValue;
        for (var round = 0; round < Rounds; round++)
        {
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < iterations; i++)
            {
                body();
            }
            var elapsed = Stopwatch.GetElapsedTime(start).TotalNanoseconds / iterations;
            best = Math.Min(best, elapsed);
        }
        return best;
    }

    /// <summary>
    /// Without this attribute the JIT could inline the increment into the lambda, and the baseline
    /// would no longer contain a call.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void EmptyManaged() => sink++;

    // The managed equivalent of a round trip: look the handler up by name and call it with the text.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ManagedRequest(string name, string json)
    {
        // Only the length of the name is tested before the handler is called directly, so the
        // baseline holds one check, one call and one addition.
        if (name.Length > 0)
        {
            DllUtil.TestRPC(json);
            sink += json.Length;
        }
    }

    internal static string FindContentRoot()
    {
        // Walks from the program's folder up to the root and stops at the nearest ancestor holding
        // content/Data/data/game. It returns that ancestor's content folder, not the game folder
        // inside it, and throws when no ancestor matches.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "Data", "data", "game")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }
        throw new DirectoryNotFoundException("content/Data/data/game not found above " + AppContext.BaseDirectory);
    }
}
