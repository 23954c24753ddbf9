using Engine.Desktop;
using Engine.Hosting;
using Halvern.Windows.Automation;

namespace Halvern.Desktop;

/// <summary>
/// <c>--script FILE</c>: plays a text script of taps, drags, keys, waits and screenshots over the scene or window the
/// command line picks, in the window or in a headless host, and ends the run with the script's exit code.
/// </summary>
public static class ScriptedRun
{
    /// <summary>A script read from its file, with the name it is logged under, and where the frames' allocations are reported, if anywhere.</summary>
    public sealed record Script(string Path, IReadOnlyList<ScriptStep> Steps)
    {
        public string? AllocationReport { get; init; }

        /// <summary>When the run kills itself (see <see cref="ScriptKill"/>), if it does.</summary>
        public (int Step, int Frames)? KillAt { get; init; }
    }

    /// <summary>
    /// Takes <c>--script FILE</c> (and <c>--alloc-report FILE</c> and <c>--kill-at STEP:FRAMES</c>, which need it) out
    /// of the command line and reads the script; false with the reason when any is bad.
    /// </summary>
    public static bool TryTake(IReadOnlyList<string> args, out string[] rest, out Script? script, out string error)
    {
        var kept = new List<string>(args.Count);
        script = null;
        error = "";
        string? report = null;
        (int Step, int Frames)? kill = null;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--alloc-report")
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || Path.GetDirectoryName(Path.GetFullPath(args[i + 1])) is not { } folder || !Directory.Exists(folder))
                {
                    error = "--alloc-report needs a file in an existing folder";
                    break;
                }
                report = Path.GetFullPath(args[++i]);
                continue;
            }
            if (args[i] == "--kill-at")
            {
                if (i + 1 >= args.Count || !ScriptKill.TryParse(args[i + 1], out var moment))
                {
                    error = "--kill-at needs STEP:FRAMES (a script step from 1, frames into it from 0)";
                    break;
                }
                kill = moment;
                i++;
                continue;
            }
            if (args[i] != "--script")
            {
                kept.Add(args[i]);
                continue;
            }
            if (script is not null)
            {
                error = "--script is given twice";
                break;
            }
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = "--script needs a script file";
                break;
            }
            var path = args[++i];
            if (!File.Exists(path))
            {
                error = $"--script: no file '{path}'";
                break;
            }
            try
            {
                script = new Script(path, ScriptParser.ParseFile(path));
            }
            catch (FormatException e)
            {
                error = e.Message;
                break;
            }
        }
        if (error.Length == 0 && kill is not null)
        {
            if (script is null)
            {
                error = "--kill-at kills a scripted run: it needs --script FILE";
            }
            else
            {
                script = script with { KillAt = kill };
            }
        }
        if (error.Length == 0 && report is not null)
        {
            if (script is null)
            {
                error = "--alloc-report reports on a scripted run: it needs --script FILE";
            }
            else
            {
                script = script with { AllocationReport = report };
            }
        }
        rest = kept.ToArray();
        return error.Length == 0;
    }

    /// <summary>The same table with each entry also starting the script once its scene is built.</summary>
    public static IReadOnlyDictionary<string, Action<EngineHost>> Wrap(IReadOnlyDictionary<string, Action<EngineHost>> table, Script script)
    {
        var wrapped = new Dictionary<string, Action<EngineHost>>(StringComparer.Ordinal);
        foreach (var (name, build) in table)
        {
            wrapped[name] = host =>
            {
                build(host);
                if (script.AllocationReport is { } report)
                {
                    FrameAllocationReport.Start(report);
                }
                var runner = ScriptRunner.Play(script.Steps, script.Path, Screenshots(host));
                if (script.KillAt is { } moment)
                {
                    ScriptKill.Arm(host, runner, moment);
                }
            };
        }
        return wrapped;
    }

    /// <summary>
    /// Builds a scene with <paramref name="build"/> on a headless host and plays <paramref name="steps"/> to their end or
    /// at most <paramref name="maxFrames"/> frames; the runner tells how it went. Relative screenshot paths are taken
    /// from <paramref name="pictureFolder"/> (the working folder by default).
    /// </summary>
    /// <param name="screenshots">What the picture steps do, when not to save the headless frame (the screen audit audits).</param>
    public static ScriptRunner PlayHeadless(HeadlessHost host, Action<EngineHost> build, IReadOnlyList<ScriptStep> steps, string source, int maxFrames = 6000, string? pictureFolder = null, IScriptScreenshots? screenshots = null)
    {
        build(host);
        ScriptRunner? done = null;
        var runner = ScriptRunner.Play(steps, source, screenshots ?? Screenshots(host), r => done = r, pictureFolder);
        for (int i = 0; i < maxFrames && done is null; i++)
        {
            host.Step();
        }
        if (done is null)
        {
            throw new TimeoutException($"script {source} did not end within {maxFrames} frames; played: {string.Join(" > ", runner.Played)}");
        }
        return runner;
    }

    /// <summary>Pictures of the window, or of the headless frame drawn on the CPU.</summary>
    private static IScriptScreenshots? Screenshots(EngineHost host) => host switch
    {
        DesktopHost desktop => new WindowScreenshots(desktop),
        HeadlessHost headless => new HeadlessScreenshots(headless),
        _ => null,
    };

    private sealed class HeadlessScreenshots(HeadlessHost host) : IScriptScreenshots
    {
        private bool requested;

        public bool? Result => requested ? host.ScreenshotSaved : null;

        public void Request(string path)
        {
            requested = true;
            host.CaptureNextFrame(path);
        }
    }

    private sealed class WindowScreenshots(DesktopHost host) : IScriptScreenshots
    {
        private bool requested;

        public bool? Result => requested ? host.ScreenshotSaved : null;

        public void Request(string path)
        {
            requested = true;
            host.CaptureNextFrame(path);
        }
    }
}
