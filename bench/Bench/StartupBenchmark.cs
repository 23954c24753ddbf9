using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Bench;

/// <summary>
/// Start-up: from process start to the game's first drawn frame (the game run with <c>--frames 1</c>, over a fresh
/// data folder), against a bare raylib program that opens its window and draws one frame. Both are fresh processes
/// of the same runtime, started in alternating order, and both include closing; the ratio is of the medians.
/// </summary>
internal static class StartupBenchmark
{
    /// <summary>The bare side, run in a child process: open a window, draw one frame, close.</summary>
    public const string BareWindowCommand = "bare-window";

    /// <summary>The bare program's window: the game's own size, cleared and shown once.</summary>
    public const int BareWidth = 540;
    public const int BareHeight = 960;

    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 6;
        var game = FindGame();
        if (game is null)
        {
            Console.Error.WriteLine("startup: Halvern.Desktop.dll was not found beside the bench's configuration; build src/Halvern.Desktop first");
            return 1;
        }
        var self = typeof(StartupBenchmark).Assembly.Location;
        var failures = 0;
        var (gameSeconds, bareSeconds, _) = WindowBench.Alternate(rounds,
            () => TimeProcess(game, "--frames 1", ref failures),
            () => TimeProcess(self, BareWindowCommand, ref failures));
        if (failures != 0)
        {
            Console.Error.WriteLine($"startup: {failures} runs did not end with exit code 0");
            return 1;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"startup: game to first frame {gameSeconds * 1000:F0} ms, bare raylib window {bareSeconds * 1000:F0} ms, ratio {gameSeconds / bareSeconds:F2} (bare: a {BareWidth}x{BareHeight} window, one cleared frame; medians of {rounds}; {retries} crashed runs repeated)"));
        return 0;
    }

    /// <summary>Opens a window, draws one frame and closes it (no display: exit code 3).</summary>
    public static int BareWindow()
    {
        // raylib ends the process without a display; the game's own check gives the same answer first.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("no display: DISPLAY is not set");
            return 3;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(BareWidth, BareHeight, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }

    // A run that crashes (a display that went away under a busy X server) is run again, at most twice.
    private static double TimeProcess(string dll, string arguments, ref int failures)
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var seconds = TimeOnce(dll, arguments, out var exitCode);
            if (exitCode == 0)
            {
                return seconds;
            }
            retries++;
        }
        failures++;
        return double.NaN;
    }

    private static int retries;

    private static double TimeOnce(string dll, string arguments, out int exitCode)
    {
        var data = Path.Combine(Path.GetTempPath(), "halvern-startup-" + Guid.NewGuid().ToString("N"));
        var clock = Stopwatch.StartNew();
        using var process = GameProcess.Start(dll, arguments, data, null);
        process.WaitForExit();
        var seconds = clock.Elapsed.TotalSeconds;
        exitCode = process.ExitCode;
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
        return seconds;
    }

    internal static string? FindGame()
    {
        // bench/Bench/bin/CONFIG/net10.0 -> src/Halvern.Desktop/bin/CONFIG/net10.0
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent?.Name;
        var repo = here.Parent?.Parent?.Parent?.Parent?.Parent?.FullName;
        if (repo is null || configuration is null)
        {
            return null;
        }
        var dll = Path.Combine(repo, "src", "Halvern.Desktop", "bin", configuration, framework, "Halvern.Desktop.dll");
        return File.Exists(dll) ? dll : null;
    }
}
