/*
 * Times filling the static registry against deserializing the same files, then cached card
 * look-ups against a dictionary, and prints the figures. Run points the registry at the content
 * folder, compares the two loads in alternating blocks, and takes the smaller figures from
 * Measure, one after another. The registry is shared static state, so the order matters: the load
 * measurement clears and refills it, Run initializes it again before the look-ups, and clears it
 * at the end.
 */
using System.Diagnostics;
using System.Text.Json;
using Halvern.StaticData.Data;
using Registry = Halvern.StaticData.StaticData;

namespace Bench;

/// <summary>
/// The static-data registry side by side with the plainest work that does the same, in one run: filling it from the
/// sixteen data files against reading the same files from disk into the same typed records with a source-generated
/// serializer, and a cached record look-up against a dictionary hit.
/// </summary>
internal static class StaticDataBenchmark
{
    private const int Rounds = 5;
    /// <summary>
    /// Takes in results that nothing else uses, so the JIT cannot drop the measured work as dead
    /// code; its value has no meaning.
    /// </summary>
    private static int sink;

    public static int Run(string[] args)
    {
        // Anything but an integer throws here, before any measuring starts.
        var lookups = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 5_000_000;
        var game = Path.Combine(FindContentRoot(), "Data", "data", "game");
        Registry.dataPath = game + "/";
        Registry.EntitySource = _ => null;
        // Read up front, so the JSON tree measurement below covers parsing alone, without the
        // disk.
        var texts = Registry.DataFiles.Select(f => File.ReadAllText(Path.Combine(game, f))).ToArray();

        var paths = Registry.DataFiles.Select(f => Path.Combine(game, f)).ToArray();
        Action init = () => Registry.InitFromFile(2);
        Action parse = () =>
        {
            foreach (var path in paths)
            {
                // The file is read inside the timed body, because this side has to pay for the
                // disk as well.
                var file = JsonSerializer.Deserialize(File.ReadAllBytes(path), StaticDataBaselineJson.Default.File);
                sink += file?.Childs?.Count ?? 0;
            }
        };
        // Both sides settled by the JIT first, then alternating blocks, so neither measures the compiler or the other's load.
        BenchStats.WarmUntilCompiled(init, parse);
        const int perBlock = 20;
        // Each block makes 20 calls, so a block of 0.5 s comes out as 0.5 * 1000 / 20 = 25 ms per
        // load.
        var (initSeconds, parseSeconds, _, _) = BenchStats.AlternateBlocks(15, () => Block(init, perBlock), () => Block(parse, perBlock));
        double initMs = initSeconds * 1000 / perBlock, parseMs = parseSeconds * 1000 / perBlock;
        var load = Measure(40, () =>
        {
            // Emptied before each pass so that no pass loads over the last one's entities; the
            // clearing counts in the time.
            Registry.Clear();
            Registry.LoadAllEntitiesFromFile();
        });
        var tree = Measure(40, () =>
        {
            foreach (var text in texts)
            {
                // Disposing hands the document's pooled buffers back; without it each parse would
                // rent new memory.
                using var document = JsonDocument.Parse(text);
                sink += document.RootElement.GetArrayLength(out _);
            }
        });

        // The passes above ran only the entity loading, so the full initialization is repeated
        // before the look-ups.
        Registry.InitFromFile(2);
        var plain = new Dictionary<ulong, GCard>();
        foreach (var id in Registry.Cards)
        {
            plain[id] = Registry.GetEntityComponent<GCard>(id)!;
        }
        // Card 715 must be in the data: a missing one fails here on the null result, or below with
        // a missing key.
        var lookup = Measure(lookups, static () => sink += Registry.GetEntityComponent<GCard>(715)!.commandPoints, perCall: true);
        var hit = Measure(lookups, () => sink += plain[715].commandPoints, perCall: true);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100_000; i++)
        {
            sink += Registry.GetEntityComponent<GCard>(715)!.commandPoints;
        }
        // Divided as a double to keep fractions: 2,400,000 bytes over 100,000 calls print as 24.0,
        // and a single stray allocation stays near 0.
        var allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / 100_000.0;

        long characters = texts.Sum(t => (long)t.Length);
        Console.WriteLine($"InitFromFile(2), 16 files:        {initMs,8:F2} ms   typed source-generated read {parseMs,6:F2} ms   ratio {initMs / parseMs,6:F2}x   (baseline: {paths.Length} files, {characters / 1024} K characters, read from disk into the same records; median of 15 alternating blocks)");
        Console.WriteLine($"  of it reading and filing the files' entities {load / 1e6,6:F2} ms (the rest: the derived tables)");
        Console.WriteLine($"  for comparison, a JSON tree of the texts read beforehand {tree / 1e6,6:F2} ms");
        Console.WriteLine($"cached GetEntityComponent<GCard>: {lookup,8:F1} ns   dictionary look-up       {hit,6:F1} ns   ratio {lookup / hit,6:F1}x");
        Console.WriteLine($"allocated per cached look-up:     {allocated:F1} bytes");
        Registry.Clear();
        return 0;
    }

    /// <summary>
    /// Runs the body count times and returns totals for the whole block, not per call; the bytes
    /// are those of the calling thread only.
    /// </summary>
    private static (double Seconds, long Bytes) Block(Action body, int count)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < count; i++)
        {
            body();
        }
        return (Stopwatch.GetElapsedTime(start).TotalSeconds, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    /// <summary>The best of several rounds, in nanoseconds per call.</summary>
    private static double Measure(int iterations, Action body, bool perCall = false)
    {
        // A cheap body (perCall) warms up for at most 10,000 calls, a heavy one for at most 3, and
        // neither for more than iterations.
        for (var i = 0; i < Math.Min(iterations, perCall ? 10_000 : 3); i++)
        {
            body();
        }
        var best = double.MaxValue;
        for (var round = 0; round < Rounds; round++)
        {
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < iterations; i++)
            {
                body();
            }
            // Interruptions only add time, so the fastest round is the closest to the real cost.
            // With 40 iterations, a round of 400 ms gives 10,000,000 ns per call, which the caller
            // divides by 1e6 to print 10 ms.
            best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalNanoseconds / iterations);
        }
        return best;
    }

    /// <summary>
    /// The out parameter is what makes a call bind here and not to JsonElement's own parameterless
    /// method. It counts the entries of the root object's Childs array, 0 if there is none.
    /// </summary>
    private static int GetArrayLength(this JsonElement root, out int count)
    {
        count = root.TryGetProperty("Childs", out var childs) ? childs.GetArrayLength() : 0;
        return count;
    }

    /// <summary>
    /// Walks up from the program's own folder, that folder included, and returns the first content
    /// folder that holds Data/data/game; it throws once the file system root is passed.
    /// </summary>
    internal static string FindContentRoot()
    {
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
