using System.Globalization;
using System.Runtime.InteropServices;
using Engine.Diagnostics;
using Engine.Hosting;

namespace Engine.Desktop;

/// <summary>
/// Main of the desktop executable: reads the command line, opens the window, lets the caller build what the window
/// shows, and runs it. Options: <c>--frames N</c> runs N frames and exits; <c>--screenshot FILE --frames N</c> also
/// saves frame N as a PNG; <c>--scene NAME</c> picks one of the scenes the executable offers; <c>--present NAME</c> shows
/// one window alone; <c>--fixed-step</c> (implied by <c>--screenshot</c>) advances the clock exactly 1/60 s a frame.
/// </summary>
public static class DesktopProgram
{
    public const string Usage = "usage: Halvern.Desktop [--scene NAME | --present WINDOW] [--frames N] [--fixed-step] [--screenshot FILE.png --frames N]";

    /// <returns>The process exit code: 0 on success, 1 when the game failed, 2 for a bad command line, 3 without a display.</returns>
    public static int Run(string[] args, Action<EngineHost> setupScene) =>
        Run(args, new Dictionary<string, Action<EngineHost>> { [DesktopOptions.DefaultScene] = setupScene });

    /// <summary>
    /// Runs the scene named by <c>--scene</c> (<see cref="DesktopOptions.DefaultScene"/> when absent), or with
    /// <c>--present NAME</c> the entry of <paramref name="windows"/> that presents that window alone.
    /// </summary>
    public static int Run(string[] args, IReadOnlyDictionary<string, Action<EngineHost>> scenes, IReadOnlyDictionary<string, Action<EngineHost>>? windows = null)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        if (!TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        Action<EngineHost>? setupScene;
        if (options.Present is { } window)
        {
            if (windows is null || !windows.TryGetValue(window, out setupScene))
            {
                var names = windows is null ? "none" : string.Join(", ", windows.Keys.Order(StringComparer.Ordinal));
                Console.Error.WriteLine($"unknown window '{window}' or one without a test presenter; the presentable windows are: {names}");
                return 2;
            }
        }
        else if (!scenes.TryGetValue(options.Scene, out setupScene))
        {
            Console.Error.WriteLine($"unknown scene '{options.Scene}'; the scenes are: {string.Join(", ", scenes.Keys.Order(StringComparer.Ordinal))}");
            return 2;
        }
        DesktopHost host;
        try
        {
            host = new DesktopHost(options);
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 3;
        }
        // Ctrl+C in the terminal and SIGTERM end the game like closing the window, so behaviours still hear the quit.
        ConsoleCancelEventHandler interrupt = (_, e) =>
        {
            e.Cancel = true;
            host.Application.Quit();
        };
        Console.CancelKeyPress += interrupt;
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            host.Application.Quit();
        });
        using (host)
        {
            try
            {
                setupScene(host);
            }
            catch (Exception e)
            {
                Log.Exception(e, "building the first scene failed");
                host.Close();
                return 1;
            }
            try
            {
                return host.Run();
            }
            finally
            {
                Console.CancelKeyPress -= interrupt;
            }
        }
    }

    /// <summary>Reads the command line into options; false with a message that names the bad argument.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = "";
        int? frames = null;
        bool sceneGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--frames":
                    if (i + 1 >= args.Count || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    {
                        error = $"--frames needs a whole number of frames of at least 1, got '{(i + 1 < args.Count ? args[i + 1] : "")}'";
                        return false;
                    }
                    frames = n;
                    i++;
                    break;
                case "--scene":
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                    {
                        error = "--scene needs a scene name";
                        return false;
                    }
                    options.Scene = args[++i];
                    sceneGiven = true;
                    break;
                case "--present":
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                    {
                        error = "--present needs a window name";
                        return false;
                    }
                    options.Present = args[++i];
                    break;
                case "--fixed-step":
                    options.FixedStep = true;
                    break;
                case "--screenshot":
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                    {
                        error = "--screenshot needs a file name";
                        return false;
                    }
                    string path = Path.GetFullPath(args[++i]);
                    if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--screenshot saves a PNG: the file name must end in .png, got '{args[i]}'";
                        return false;
                    }
                    var dir = Path.GetDirectoryName(path);
                    if (dir is null || !Directory.Exists(dir))
                    {
                        error = $"--screenshot: the folder '{dir}' does not exist";
                        return false;
                    }
                    options.ScreenshotPath = path;
                    break;
                default:
                    error = $"unknown argument '{a}'";
                    return false;
            }
        }
        if (sceneGiven && options.Present is not null)
        {
            error = "--scene and --present exclude each other";
            return false;
        }
        if (options.ScreenshotPath is not null)
        {
            // Frame N of a screenshot run shows the same moment of every animation on every machine.
            options.FixedStep = true;
            if (frames is null)
            {
                error = "--screenshot needs --frames N to say which frame to save";
                return false;
            }
            options.ScreenshotFrame = frames.Value;
            // Screenshot runs are for machines: no vsync wait, no frame cap.
            options.LimitFrameRate = false;
        }
        options.MaxFrames = frames ?? 0;
        return true;
    }
}
