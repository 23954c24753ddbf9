using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// A returning player's start: from process start to the lobby window (the game driven by a one-line script that
/// waits for it, then ends), against a bare raylib program opening its window and drawing one frame. The player is
/// made once, by playing the new player's road to the lobby over one data folder that every timed run reuses. Both
/// sides are fresh processes of the same runtime, alternated, both include closing; the ratio is of the medians.
/// </summary>
internal static class RoadBenchmark
{
    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 6;
        var game = StartupBenchmark.FindGame();
        var road = FindScript("game-road.txt");
        if (game is null || road is null)
        {
            Console.Error.WriteLine("road: Halvern.Desktop.dll or tests/scripts/game-road.txt was not found beside the bench; build src/Halvern.Desktop first");
            return 1;
        }
        var data = Path.Combine(Path.GetTempPath(), "halvern-road-" + Guid.NewGuid().ToString("N"));
        var waitForLobby = Path.Combine(Path.GetTempPath(), "halvern-road-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(waitForLobby, "wait-window LobbyWindow 3000\n");
        try
        {
            var work = Directory.CreateTempSubdirectory("halvern-road-shots-").FullName;
            if (RunGame(game, $"--fixed-step --script \"{road}\"", data, work) != 0)
            {
                Console.Error.WriteLine("road: the new player's road did not reach the lobby; run tests/scripts/game-road.txt to see where it stops");
                return 1;
            }
            Directory.Delete(work, recursive: true);
            var self = typeof(RoadBenchmark).Assembly.Location;
            var failures = 0;
            var (gameSeconds, bareSeconds, _) = WindowBench.Alternate(rounds,
                () => Time(() => RunGame(game, $"--script \"{waitForLobby}\"", data, null), ref failures),
                () => Time(() => RunGame(self, StartupBenchmark.BareWindowCommand, null, null), ref failures));
            if (failures != 0)
            {
                Console.Error.WriteLine($"road: {failures} runs did not end with exit code 0");
                return 1;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"road: returning player to the lobby {gameSeconds * 1000:F0} ms, bare raylib window {bareSeconds * 1000:F0} ms, ratio {gameSeconds / bareSeconds:F2} (bare: a {StartupBenchmark.BareWidth}x{StartupBenchmark.BareHeight} window, one cleared frame; medians of {rounds}; aim at or under 3)"));
            return 0;
        }
        finally
        {
            File.Delete(waitForLobby);
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    private static double Time(Func<int> run, ref int failures)
    {
        var clock = Stopwatch.StartNew();
        if (run() != 0)
        {
            failures++;
            return double.NaN;
        }
        return clock.Elapsed.TotalSeconds;
    }

    private static int RunGame(string dll, string arguments, string? data, string? workingDirectory)
    {
        var errors = new System.Text.StringBuilder();
        using var process = GameProcess.Start(dll, arguments, data, workingDirectory, (_, line) =>
        {
            // The sound library's complaints about a machine without a sound card are not the game's.
            if (line.Data is { Length: > 0 } text && !text.StartsWith("ALSA lib", StringComparison.Ordinal))
            {
                lock (errors)
                {
                    errors.AppendLine("  " + text);
                }
            }
        });
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            Console.Error.WriteLine($"road: '{Path.GetFileName(dll)} {arguments}' ended with {process.ExitCode}:");
            Console.Error.Write(errors.ToString());
        }
        return process.ExitCode;
    }

    internal static string? FindScript(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "tests", "scripts", name);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }
}
