using Engine.Core;
using Engine.Diagnostics;
using Engine.EventSystems;
using Engine.Hosting;
using Engine.UI;
using Halvern.Manager;
using Halvern.UI.FTUE;
using Kestrune.Localisation;
using Kestrune.UI.View;

namespace Halvern.Windows.Automation;

/// <summary>
/// Plays a scripted run one step at a time, each frame, through a <see cref="BotInputModule"/>, and survives scene
/// loads so a script can follow the game's road. It logs each step; the run ends after the last step, or at the first
/// step that fails (no such control, a wait that ran out, an exception in the log), with its line and the reason.
/// </summary>
public sealed class ScriptRunner : Behaviour, IUpdate
{
    /// <summary>Frames a screenshot may take to be written.</summary>
    public const int ScreenshotFrames = 30;

    /// <summary>
    /// While an autoplay step plays, a host on a stepped clock draws one frame in this many: the frames are the same,
    /// only the pictures between are left out, which is most of the time a software-drawn window spends on a match.
    /// </summary>
    public const int AutoplayDrawEvery = 10;

    /// <summary>Frames a tap waits for its button to take input.</summary>
    public const int TapWaitFrames = 600;

    private IReadOnlyList<ScriptStep> steps = Array.Empty<ScriptStep>();
    private string source = "";
    private IScriptScreenshots? screenshots;
    private string? pictureFolder;
    private Action<ScriptRunner>? finished;
    private int index;
    private int waited;
    private bool stepStarted;
    private bool autoplayed;
    private int drawEvery = 1;
    private System.Numerics.Vector2 tapAt;
    private bool tapPressed;
    private bool dragging;
    private int tapWaited;
    private readonly ExceptionWatch exceptions = new();

    /// <summary>The module that presses for the script.</summary>
    public BotInputModule Bot { get; } = new();

    /// <summary>Whether the run has ended (see <see cref="Failure"/>).</summary>
    public bool Done { get; private set; }

    /// <summary>Why the run failed ("script FILE line N: …"), or null while it runs or after it succeeded.</summary>
    public string? Failure { get; private set; }

    /// <summary>The exit code of the run: 0 after the last step, 1 after a failed one.</summary>
    public int ExitCode => Failure is null ? 0 : 1;

    /// <summary>The steps played so far, for logs and tests.</summary>
    public List<string> Played { get; } = new();

    /// <summary>The step playing now, counted from 1 (one past the last once the script has played through).</summary>
    public int CurrentStep => index + 1;

    /// <summary>
    /// Starts <paramref name="script"/> on the current host. <paramref name="onFinished"/> hears the end; without it the
    /// application quits with the run's exit code.
    /// </summary>
    /// <param name="pictureFolder">Where a screenshot step's relative path is taken from; the working folder by default.</param>
    public static ScriptRunner Play(IReadOnlyList<ScriptStep> script, string source, IScriptScreenshots? screenshots = null, Action<ScriptRunner>? onFinished = null, string? pictureFolder = null)
    {
        GameScriptTargets.Install();
        var go = new GameObject("ScriptRunner");
        DontDestroyOnLoad(go);
        var runner = go.AddComponent<ScriptRunner>();
        runner.steps = script;
        runner.source = source;
        runner.screenshots = screenshots;
        runner.pictureFolder = pictureFolder;
        runner.finished = onFinished ?? (r => EngineHost.RequireCurrent().Application.Quit(r.ExitCode));
        Log.AddSink(runner.exceptions);
        Log.Info($"script {source}: {script.Count} steps");
        return runner;
    }

    protected override void OnDestroy() => Log.RemoveSink(exceptions);

    public void Update()
    {
        Bot.Update();
        // The press boxes are for someone watching the run; a picture the script takes shows the game alone.
        if (index >= steps.Count || steps[index].Verb != "screenshot")
        {
            Bot.OnGUI();
        }
        if (Done)
        {
            return;
        }
        if (exceptions.First is { } thrown)
        {
            // Whatever threw, the game went on past a fault: the run fails at the step it happened in.
            var at = index < steps.Count ? $"line {steps[index].Line}: {steps[index]}" : "after its last step";
            Finish($"script {source} {at}: an exception reached the log: {thrown}\n  showing: {Showing()}");
            return;
        }
        if (index >= steps.Count)
        {
            Finish(null);
            return;
        }
        var step = steps[index];
        if (!stepStarted)
        {
            stepStarted = true;
            waited = 0;
            var line = $"script {source} line {step.Line}: {step} (frame {Engine.Timing.Time.frameCount})";
            Console.WriteLine(line);
            Log.Info(line);
        }
        string? failure;
        bool complete;
        try
        {
            complete = Run(step, out failure);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException)
        {
            complete = false;
            failure = e.Message;
        }
        if (failure is not null)
        {
            Finish($"script {source} line {step.Line}: {step}: {failure}\n  showing: {Showing()}");
            return;
        }
        if (complete)
        {
            Played.Add(step.ToString());
            index++;
            stepStarted = false;
        }
        else
        {
            waited++;
        }
    }

    /// <summary>Advances one step by a frame: true when it is done, false to come back next frame; a failure ends the run.</summary>
    private bool Run(ScriptStep step, out string? failure)
    {
        failure = null;
        switch (step.Verb)
        {
            case "tap":
                return Tap(step, out failure);
            case "drag":
                if (!dragging)
                {
                    // Both ends wait (bounded) to be on screen, as a tap's target does.
                    if (!ScriptTargets.TryResolve(step.Args[0], out var from, out var lost) || !ScriptTargets.TryResolve(step.Args[1], out var to, out lost))
                    {
                        if (waited >= TapWaitFrames)
                        {
                            failure = $"{lost} within {TapWaitFrames} frames";
                        }
                        return false;
                    }
                    if (!Bot.DragDrop(new(from, 0f), new(to, 0f)))
                    {
                        failure = "no event system to drag on";
                    }
                    dragging = true;
                    return false;
                }
                dragging = Bot.ActiveDrags != 0;
                return !dragging;
            case "key":
                ScriptKeys.TryParse(step.Args[0], out var key, out var typed);
                EngineHost.RequireCurrent().Input.InjectKey(key, typed);
                return true;
            case "wait":
                return waited >= ScriptParser.Frames(source, step.Line, step.Args[0]);
            case "wait-state":
                return Within(step, 1, IsInState(step.Args[0]), $"the front-end state is '{PluginManager.MachineState}', not '{step.Args[0]}'", out failure);
            case "wait-window":
                return Within(step, 1, IsWindowOpen(step.Args[0]), $"no window '{step.Args[0]}' opened", out failure);
            case "wait-closed":
                return Within(step, 1, !IsWindowShown(step.Args[0]), $"the window '{step.Args[0]}' did not close", out failure);
            case "wait-ready":
                {
                    var unready = ScriptTargets.TryResolve(step.Args[0], out var at, out var missing) ? Unready(step.Args[0], at) : missing;
                    return Within(step, 1, unready is null, unready ?? "", out failure);
                }
            case "wait-language":
                return Within(step, 1, Localisation.LoadedLanguage?.ToString() == step.Args[0] && Localisation.currentLanguage.ToString() == step.Args[0],
                    $"the texts are in {Localisation.LoadedLanguage?.ToString() ?? "no language"}, not in {step.Args[0]}", out failure);
            case "wait-pointed":
                return IsPointedAt(step.Args[0]) && Covered() is { } covered
                    ? Within(step, 1, false, $"the tutorial's finger on '{step.Args[0]}' covers the text '{covered.text}'", out failure)
                    : Within(step, 1, IsPointedAt(step.Args[0]), $"the tutorial's finger is on {PointedName()}, not on '{step.Args[0]}'", out failure);
            case "wait-task":
                return Within(step, 1, string.Equals(TutorialTask(), step.Args[0], StringComparison.Ordinal), $"the lobby tutorial's task is '{TutorialTask() ?? "none"}', not '{step.Args[0]}'", out failure);
            case "draw-every":
                drawEvery = ScriptParser.Frames(source, step.Line, step.Args[0]);
                EngineHost.RequireCurrent().DrawEvery = drawEvery;
                return true;
            case "screenshot":
                return Screenshot(step, out failure);
            case "autoplay":
                return Autoplay(step, out failure);
            default:
                failure = $"unknown step '{step.Verb}'";
                return false;
        }
    }

    // A tap is the mouse's: a frame with the left button down at the target, then a frame with it up there, so the
    // controls under it and the screens that take a tap anywhere see it as a device's. It waits (bounded) until what
    // it presses can take it, and fails with the reason after that, rather than a later wait for what it opens.
    private bool Tap(ScriptStep step, out string? failure)
    {
        failure = null;
        var input = EngineHost.RequireCurrent().Input;
        if (!tapPressed)
        {
            var refused = ScriptTargets.TryResolve(step.Args[0], out tapAt, out var missing) ? Unready(step.Args[0], tapAt) : missing;
            if (refused is not null)
            {
                tapWaited++;
                if (tapWaited >= TapWaitFrames)
                {
                    failure = $"{refused} within {TapWaitFrames} frames";
                }
                return false;
            }
            tapWaited = 0;
            tapPressed = true;
            input.InjectMouse(tapAt, leftDown: true);
            Bot.ShowPress(tapAt);
            return false;
        }
        input.InjectMouse(tapAt, leftDown: false);
        tapPressed = false;
        return true;
    }

    /// <summary>Why the control at <paramref name="target"/> cannot take a press at <paramref name="at"/> yet, or null when it can.</summary>
    private static string? Unready(string target, System.Numerics.Vector2 at)
    {
        if (ScriptTargets.FindControl(target, out _) is not { } control)
        {
            // A registered point (a hand card, a grid cell) is on screen once it resolves.
            return null;
        }
        // A window's own states (dealing cards, flipping them) count as open; only its way in and out do not.
        if (WindowOf(control) is { } window && (window.IsOpening || window.IsClosing || window.IsClosed))
        {
            return $"the window '{window.GetType().Name}' of '{target}' is {(window.IsOpening ? "opening" : window.IsClosing ? "closing" : "closed")}";
        }
        if (control.GetComponent<FtueDialogs>() is { } dialogs && dialogs.ActiveDialog is not { IsSaying: true })
        {
            return "the tutorial's dialog box says nothing yet";
        }
        if (control.GetComponent<Selectable>() is not { } button)
        {
            return null;
        }
        var hit = EventSystem.current?.RaycastAt(at).gameObject;
        return !button.IsInteractable() ? $"'{target}' takes no input ({Blocker(button)})"
            : hit is null || !hit.transform.IsChildOf(control.transform) ? $"the press at '{target}' lands on {(hit is null ? "nothing" : "'" + hit.name + "'")} in front of it"
            : null;
    }

    // Done when the player says so, or when the screen that offered it has gone after it played.
    private bool Autoplay(ScriptStep step, out string? failure)
    {
        failure = null;
        var host = EngineHost.RequireCurrent();
        host.DrawEvery = Math.Max(AutoplayDrawEvery, drawEvery);
        bool done = false;
        if (ScriptAutoplay.TryGet(step.Args[0], out var play))
        {
            autoplayed = true;
            done = play(Bot);
        }
        else if (autoplayed)
        {
            done = true;
        }
        if (!done && waited >= ScriptParser.Frames(source, step.Line, step.Args[1]))
        {
            failure = $"'{step.Args[0]}' did not finish within {step.Args[1]} frames";
        }
        if (done || failure is not null)
        {
            autoplayed = false;
            host.DrawEvery = drawEvery;
        }
        return done;
    }

    private bool Within(ScriptStep step, int framesArg, bool condition, string reason, out string? failure)
    {
        failure = null;
        if (condition)
        {
            return true;
        }
        int frames = ScriptParser.Frames(source, step.Line, step.Args[framesArg]);
        if (waited >= frames)
        {
            failure = $"{reason} within {frames} frames";
        }
        return false;
    }

    private bool Screenshot(ScriptStep step, out string? failure)
    {
        failure = null;
        if (screenshots is null)
        {
            Console.WriteLine($"script {source} line {step.Line}: no window to take a picture of; skipped");
            return true;
        }
        var path = pictureFolder is null ? Path.GetFullPath(step.Args[0]) : Path.GetFullPath(step.Args[0], Path.GetFullPath(pictureFolder));
        if (waited == 0)
        {
            var folder = Path.GetDirectoryName(path);
            if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || folder is null || !Directory.Exists(folder))
            {
                failure = $"a screenshot is a .png file in an existing folder, got '{step.Args[0]}'";
                return false;
            }
            screenshots.Request(path);
            EngineHost.RequireCurrent().DrawNextFrame();
            return false;
        }
        switch (screenshots.Result)
        {
            case true:
                return true;
            case false:
                failure = $"the picture {path} could not be written";
                return false;
            default:
                if (waited >= ScreenshotFrames)
                {
                    failure = $"the picture {path} was not drawn within {ScreenshotFrames} frames";
                }
                return false;
        }
    }

    private static bool IsInState(string name) =>
        string.Equals(PluginManager.MachineState, name, StringComparison.OrdinalIgnoreCase)
        || string.Equals(PluginManager.DllState, name, StringComparison.OrdinalIgnoreCase);

    /// <summary>What was on screen when a step failed: the phase, the windows not closed and the lobby tutorial's task.</summary>
    private static string Showing()
    {
        var windows = new List<string>();
        foreach (var view in GameObject.FindObjectsOfType<View>())
        {
            if (!view.IsClosed)
            {
                windows.Add(view.GetType().Name + (view.IsOpened ? "" : " (opening or closing)"));
            }
        }
        var tutorial = (PluginManager.CurrentState as Halvern.Manager.States.LobbyState)?.Lobby?.FtuePresenter;
        var task = tutorial?.CurrentState is { } state ? state.GetType().Name + (tutorial.isAllowToUpdate ? "" : " (held by the lobby)") : null;
        var active = PluginManager.instance?.gameInitialization?.viewManager?.ActiveView;
        return $"state '{PluginManager.MachineState}', windows {string.Join(", ", windows)}" + (active is null ? "" : $" (in front: {active.GetType().Name})")
            + (task is null ? "" : $", lobby tutorial task {task}");
    }

    // What keeps a control from input: its own switch, or the nearest group that shuts it off.
    private static string Blocker(Selectable control)
    {
        if (!control.interactable)
        {
            return "the control is switched off";
        }
        for (var at = control.transform; at is not null; at = at.parent)
        {
            if (at.GetComponent<CanvasGroup>() is { isActiveAndEnabled: true, interactable: false })
            {
                return $"'{at.name}' takes no input";
            }
        }
        return "a group around it takes no input";
    }

    private static string? TutorialTask() =>
        (PluginManager.CurrentState as Halvern.Manager.States.LobbyState)?.Lobby?.FtuePresenter?.CurrentState?.GetType().Name;

    private static bool IsPointedAt(string path) =>
        Pointed() is { } pointed && ReferenceEquals(pointed, ScriptTargets.FindControl(path, out _));

    private static GameObject? Pointed()
    {
        foreach (var highlighter in GameObject.FindObjectsOfType<UIHighlighter>())
        {
            if (highlighter.GetPointed() is { } pointed)
            {
                return pointed;
            }
        }
        return null;
    }

    private static Engine.UI.Text? Covered()
    {
        foreach (var highlighter in GameObject.FindObjectsOfType<UIHighlighter>())
        {
            if (highlighter.CoveredText() is { } text)
            {
                return text;
            }
        }
        return null;
    }

    private static string PointedName()
    {
        if (Pointed() is not { } pointed)
        {
            return "nothing";
        }
        var names = new List<string>();
        for (var at = pointed.transform; at is not null; at = at.parent)
        {
            names.Add(at.name);
        }
        names.Reverse();
        return "'" + string.Join('/', names) + "'";
    }

    private static bool IsWindowOpen(string type)
    {
        foreach (var view in GameObject.FindObjectsOfType<View>())
        {
            if (view.IsOpened && string.Equals(view.GetType().Name, type, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    // The outermost view: a window's parts may be views of their own with states of their own.
    private static View? WindowOf(GameObject control)
    {
        View? window = null;
        for (var at = control.transform; at is not null; at = at.parent)
        {
            window = at.GetComponent<View>() ?? window;
        }
        return window;
    }

    private static bool IsWindowShown(string type)
    {
        foreach (var view in GameObject.FindObjectsOfType<View>())
        {
            if (!view.IsClosed && string.Equals(view.GetType().Name, type, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    private void Finish(string? failure)
    {
        Done = true;
        Log.RemoveSink(exceptions);
        EngineHost.RequireCurrent().DrawEvery = 1;
        Failure = failure;
        if (failure is null)
        {
            Console.WriteLine($"script {source}: all {steps.Count} steps done");
        }
        else
        {
            Console.Error.WriteLine(failure);
            Log.Error(failure);
        }
        finished?.Invoke(this);
    }

    /// <summary>Keeps the first exception the log hears, from any thread.</summary>
    private sealed class ExceptionWatch : ILogSink
    {
        private string? first;

        public string? First => Volatile.Read(ref first);

        public void Write(LogLevel level, string message, Exception? exception)
        {
            if (level == LogLevel.Exception)
            {
                Interlocked.CompareExchange(ref first, exception is null ? message : $"{message}: {exception.GetType().Name}: {exception.Message}", null);
            }
        }
    }
}
