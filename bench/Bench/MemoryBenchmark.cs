using System.Globalization;

namespace Bench;

/// <summary>
/// Peak resident memory: the new player's whole road (tests/scripts/road.txt) against a bare raylib window of the same
/// size, alternated, and the headless match against the computer. Each side is a fresh process whose high-water mark
/// (VmHWM) is read while it runs; the road's own report gives the managed heap at the lobby. Ratio of the medians.
/// </summary>
internal static class MemoryBenchmark
{
    private const string Headless = "--scene match-vs-bot --seed 3 --autopilot --headless";

    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 3;
        var game = StartupBenchmark.FindGame();
        var road = RoadBenchmark.FindScript("road.txt");
        if (game is null || road is null)
        {
            Console.Error.WriteLine("memory: Halvern.Desktop.dll or tests/scripts/road.txt was not found beside the bench; build src/Halvern.Desktop first");
            return 1;
        }
        var self = typeof(MemoryBenchmark).Assembly.Location;
        var failures = 0;
        var heaps = new List<string>();
        var (roadPeak, barePeak, _) = WindowBench.Alternate(rounds,
            () => RoadPeak(game, road, heaps, ref failures),
            () => Peak(self, StartupBenchmark.BareWindowCommand, null, ref failures));
        var headless = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            headless[r] = Peak(game, Headless, null, ref failures);
        }
        if (failures != 0)
        {
            Console.Error.WriteLine($"memory: {failures} runs did not end with exit code 0");
            return 1;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"memory: road peak {roadPeak:F0} MiB, bare raylib window {barePeak:F0} MiB, ratio {roadPeak / barePeak:F2} (bare: a {StartupBenchmark.BareWidth}x{StartupBenchmark.BareHeight} window, one cleared frame; medians of {rounds}; aim at or under 2.5)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"memory: headless match peak {BenchStats.Median(headless):F0} MiB (runs {string.Join(", ", headless.Select(h => h.ToString("F0", CultureInfo.InvariantCulture)))}; aim at or under 150)"));
        foreach (var heap in heaps)
        {
            Console.WriteLine("memory: road " + heap);
        }
        return 0;
    }

    private static double RoadPeak(string game, string road, List<string> heaps, ref int failures)
    {
        var work = Directory.CreateTempSubdirectory("halvern-memory-").FullName;
        try
        {
            var report = Path.Combine(work, "alloc.txt");
            var peak = Peak(game, $"--fixed-step --script \"{road}\" --alloc-report \"{report}\"", work, ref failures);
            if (File.Exists(report))
            {
                heaps.AddRange(File.ReadLines(report).Where(l => l.StartsWith("managed heap at the lobby", StringComparison.Ordinal)));
            }
            return peak;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    // The process's peak resident memory in MiB, NaN when it failed. The high-water mark only grows, so the last read
    // before the process ends is its peak but for the last few milliseconds.
    private static double Peak(string dll, string arguments, string? workingDirectory, ref int failures)
    {
        var data = Path.Combine(Path.GetTempPath(), "halvern-memory-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var process = GameProcess.Start(dll, arguments, data, workingDirectory ?? Path.GetTempPath());
            long peakKb = 0;
            var status = $"/proc/{process.Id}/status";
            while (!process.WaitForExit(20))
            {
                peakKb = Math.Max(peakKb, HighWaterMark(status));
            }
            if (process.ExitCode != 0)
            {
                Console.Error.WriteLine($"memory: '{Path.GetFileName(dll)} {arguments}' ended with {process.ExitCode}");
                failures++;
                return double.NaN;
            }
            return peakKb / 1024.0;
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    private static long HighWaterMark(string status)
    {
        try
        {
            foreach (var line in File.ReadLines(status))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), NumberStyles.None, CultureInfo.InvariantCulture);
                }
            }
        }
        catch (IOException)
        {
            // Ended between the wait and the read.
        }
        return 0;
    }
}
