/*
 * Times a seeded match twice over: the offline library stepped directly, then the same library
 * driven through the client's native calls. Run installs the library with a clock it moves by hand
 * and routes the native calls to the library's export table before the first of them. After
 * logging in it calls PlayAlone for the direct figure, then requests a training match and pumps
 * DllUpdate until that match ends. Both parts take time and allocated bytes, which are printed per
 * second of match time.
 */
using System.Diagnostics;
using Halvern;
using Halvern.Client.Native;
using Halvern.Manager;
using Halvern.Match;
using Halvern.Offline;
using Halvern.Offline.Abi;
using Halvern.Offline.Match;

namespace Bench;

/// <summary>
/// A full seeded match against the computer, both sides played by the computer's logic, measured against the match's
/// own length: the library and the client's match model over the native boundary (no drawing), and the library alone.
/// </summary>
internal static class MatchBenchmark
{
    public static int Run(string[] args)
    {
        // Defaults to 7. Unlike the frame counts of other benchmarks, an unreadable seed throws.
        var seed = args.Length > 0 ? ulong.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 7UL;
        var data = Path.Combine(Path.GetTempPath(), "halvern-bench-" + Guid.NewGuid().ToString("N"));
        var clock = new SteppedClock();
        using var library = OfflineLibrary.Install(new OfflineOptions { ContentRoot = NativeBridgeBenchmark.FindContentRoot(), DataFolder = data, AllowUserIdLogin = true, Clock = clock });
        NativeLibraryResolver.LookForSharedLibrary = false;
        // A name the table does not know yields address 0.
        NativeLibraryResolver.UseExportTable(name => OfflineExports.TryGetExport(name, out var address) ? address : 0);
        DllUtil.DllStart();
        MatchManager.SetupDll();
        if (!LoginManager.EnterLoginScreen() || !LoginManager.UserIdLogin("bench-player"))
        {
            Console.WriteLine("the bench player could not log in");
            return 1;
        }
        DllUtil.DllUpdate();

        // The library's own tables and the computer's logic on both sides, stepped directly (once to warm up).
        PlayAlone(library, seed + 1);
        long aloneBytes = GC.GetAllocatedBytesForCurrentThread();
        var alone = Stopwatch.StartNew();
        var lone = PlayAlone(library, seed);
        alone.Stop();
        aloneBytes = GC.GetAllocatedBytesForCurrentThread() - aloneBytes;

        // The seed and the autopilot are set before the training request, so they are in place
        // when the match is created.
        library.Match.SeedOverride = seed;
        library.Match.Autopilot = true;
        DllUtil.SendJsonRPC("RequestTraining", "{\"diff\":1}");
        long fullBytes = GC.GetAllocatedBytesForCurrentThread();
        var full = Stopwatch.StartNew();
        var triggers = 0;
        // A match that does not exist yet also keeps the loop going, so it covers the start as
        // well. The cap of 100,000 turns, or 50,000 seconds on the stepped clock, stops a match
        // that never ends.
        while (library.Match.Current is not { Ended: true } && triggers < 100_000)
        {
            clock.Advance(TimeSpan.FromSeconds(0.5));
            DllUtil.DllUpdate();
            triggers++;
        }
        full.Stop();
        fullBytes = GC.GetAllocatedBytesForCurrentThread() - fullBytes;
        var entities = MatchGame.Instance()?.Entities.Count ?? 0;
        var played = MatchManager.MatchTime >= 0 ? library.Match.Current!.MainTime : 0;

        // The speed is match seconds over wall seconds: a 180 second match played in 90 ms is
        // 2000x real time.
        Console.WriteLine($"match of {played,5:F1} s, library and client model over the boundary: {full.Elapsed.TotalMilliseconds,8:F1} ms   {played / full.Elapsed.TotalSeconds,7:F0}x real time");
        Console.WriteLine($"match of {lone,5:F1} s, library alone:                                 {alone.Elapsed.TotalMilliseconds,8:F1} ms   {lone / alone.Elapsed.TotalSeconds,7:F0}x real time");
        Console.WriteLine($"  allocated on the way: {fullBytes / played / 1024,6:F1} KiB a match second with the client model, {aloneBytes / lone / 1024,6:F1} KiB by the library alone");
        Console.WriteLine($"  the client model costs {full.Elapsed.TotalSeconds / alone.Elapsed.TotalSeconds,4:F1}x the library alone ({library.Match.StreamCount} reports, {entities} entities mirrored at the end)");

        // DllEnd is itself a call into the library, so it runs while the export table is still
        // installed.
        DllUtil.DllEnd();
        NativeLibraryResolver.UseExportTable(null);
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
        return 0;
    }

    /// <summary>
    /// Plays one new match to its end without the client or the clock and returns its length in
    /// match seconds. It has no step limit and relies on the match reaching Ended.
    /// </summary>
    private static double PlayAlone(OfflineLibrary library, ulong seed)
    {
        var t = library.Match.Tables;
        var deck = t.StartingDeck.Select(c => (c, 0)).ToArray();
        var match = new OfflineMatch(t, new MatchSetup(1, seed, true, 1, 1, 101, "Player", 0, 0, t.StartingHero, deck, 42, "Bot"));
        // The opponent's random source is derived from the match seed, 7 ^ 5 = 2 for the default,
        // so the same seed repeats the same choices without sharing the seed value.
        match.Autopilot = new ComputerOpponent(match, t, 1, OfflineMatch.Human, new MatchRandom(seed ^ 5));
        match.Create(30, 812, deck, 0, 0);
        while (!match.Ended)
        {
            match.Step();
            // The reports are not read here, so they are dropped after each step to keep them from
            // piling up over the match.
            match.Reports.Clear();
        }
        return match.MainTime;
    }

    /// <summary>
    /// Starts at a fixed instant and moves only through Advance, so a match can run faster than
    /// real time. Only GetUtcNow is overridden; timestamps and timers from the base class still
    /// follow the system.
    /// </summary>
    private sealed class SteppedClock : TimeProvider
    {
        private DateTimeOffset now = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => now;

        public void Advance(TimeSpan by) => now += by;
    }
}
