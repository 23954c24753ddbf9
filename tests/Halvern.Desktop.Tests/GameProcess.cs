using System.Diagnostics;

namespace Halvern.Desktop.Tests;

/// <summary>Starts the built game as a child process, so a raylib crash cannot take the test host down.</summary>
internal static class GameProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>The game's assembly beside the tests (the project reference builds and copies it).</summary>
    public static string GamePath => Path.Combine(AppContext.BaseDirectory, "Halvern.Desktop.dll");

    /// <summary>Fails with a clear message when there is no display: window tests run under Xvfb from ./test.sh.</summary>
    public static void RequireDisplay()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.Fail("the window tests need an X display and DISPLAY is not set: run ./test.sh, which runs them under xvfb-run "
                + "(or: xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet test tests/Halvern.Desktop.Tests)");
        }
    }

    /// <summary>Where screenshots go: $ARTIFACTS_DIR, or artifacts/ beside the tests.</summary>
    public static string ArtifactsFolder
    {
        get
        {
            var dir = Environment.GetEnvironmentVariable("ARTIFACTS_DIR");
            dir = string.IsNullOrEmpty(dir) ? Path.Combine(AppContext.BaseDirectory, "artifacts") : Path.GetFullPath(dir);
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>
    /// Runs the game to its end. NOTE: Mesa's software GL under a loaded Xvfb has crashed a window's start-up now and
    /// then (SIGSEGV, never twice in a row); such a run is tried once more, never silently: the crash goes to the test
    /// output and to the crash list that ./test.sh names in its summary. A second crash fails with both outputs.
    /// </summary>
    public static Result Run(IEnumerable<string> args, Action<ProcessStartInfo>? configure = null, TimeSpan? timeout = null)
    {
        var list = args.ToList();
        var first = RunOnce(list, configure, timeout ?? Timeout);
        if (first.ExitCode != SegmentationFault)
        {
            return first;
        }
        ReportCrash(list, first);
        var second = RunOnce(list, configure, timeout ?? Timeout);
        return second.ExitCode == SegmentationFault
            ? second with { Error = $"crashed twice; first run's errors:\n{first.Error}\nsecond run's errors:\n{second.Error}" }
            : second;
    }

    /// <summary>The file ./test.sh reads for its summary; unset outside it.</summary>
    public const string CrashListVariable = "HALVERN_TEST_CRASH_LIST";

    private static void ReportCrash(IReadOnlyList<string> args, Result crashed)
    {
        var line = $"game crashed (exit {crashed.ExitCode}) and was run again: {string.Join(' ', args)}";
        Console.Error.WriteLine(line);
        Console.Error.WriteLine(crashed.Error);
        var list = Environment.GetEnvironmentVariable(CrashListVariable);
        if (!string.IsNullOrEmpty(list))
        {
            lock (CrashListGate)
            {
                File.AppendAllText(list, line + Environment.NewLine);
            }
        }
    }

    private static readonly object CrashListGate = new();

    private const int SegmentationFault = 139;

    /// <summary>How to start the game with <paramref name="args"/> in <paramref name="work"/> over the data folder <paramref name="data"/>, its output read by the caller.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, string work, string data)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var info = new ProcessStartInfo(string.IsNullOrEmpty(dotnet) ? "dotnet" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = work,
        };
        info.Environment["HALVERN_DATA_DIR"] = data;
        info.ArgumentList.Add(GamePath);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        return info;
    }

    private static Result RunOnce(IReadOnlyList<string> args, Action<ProcessStartInfo>? configure, TimeSpan timeout)
    {
        Assert.True(File.Exists(GamePath), $"the game is not built beside the tests: {GamePath}");
        // The game never writes into the tester's own data folder.
        var info = StartInfo(args, AppContext.BaseDirectory, Path.Combine(Path.GetTempPath(), "halvern-window-" + Guid.NewGuid().ToString("N")));
        configure?.Invoke(info);
        using var p = Process.Start(info) ?? throw new InvalidOperationException("could not start " + info.FileName);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"the game did not exit within {timeout.TotalSeconds} s: {string.Join(' ', info.ArgumentList)}\n{stderr.Result}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
