/*
 * Plays text scripts against the demo screen and the whole game, and checks what they leave
 * behind: labels, scroll position, pictures, exit codes and error texts. The headless tests build
 * a HeadlessHost, parse a script and hand both to ScriptedRun.PlayHeadless, then read the runner
 * and the scene while the host is still alive. The window tests start the game as a process and
 * see only its exit code, its output and the files it saves. Parser and command-line tests need
 * neither. RoadScriptTests stands in a collection of its own because it starts the full game
 * inside the test process.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Engine.UI.Demo;
using Halvern.Windows.Automation;

namespace Halvern.Desktop.Tests;

/// <summary>Scripts of taps, drags and waits played over real scenes, headless and in the window.</summary>
public sealed class ScriptedRunTests
{
    /// <summary>
    /// Scripts are looked up beside the test binaries, so the path holds whatever the working
    /// directory is.
    /// </summary>
    internal static string ScriptPath(string name) => Path.Combine(AppContext.BaseDirectory, "scripts", name);

    /// <summary>
    /// Reads the label from the live scene, so it must be called before the host is disposed. A
    /// missing button or label ends in a null reference, not in a failed assertion.
    /// </summary>
    private static string LabelOf(string button) =>
        ScriptTargets.FindControl($"Demo Canvas/{button}/Label", out _)!.GetComponent<Text>()!.text;

    [Fact]
    public void The_demo_script_presses_buttons_and_scrolls_the_list_headless()
    {
        using var host = new HeadlessHost(540, 960);
        var path = ScriptPath("ui-demo.txt");
        RectTransform? content = null;
        float before = 0;
        var runner = ScriptedRun.PlayHeadless(host, built =>
        {
            UiDemoScreen.Build();
            // The parent of Row 0 is what moves when the list scrolls. Its position is noted in
            // the build callback, as the screen was built, so the check after the run compares
            // against an unscrolled list.
            content = (RectTransform)ScriptTargets.FindControl("Demo Canvas/Row 0", out _)!.transform.parent!;
            before = content.anchoredPosition.Y;
        }, ScriptParser.ParseFile(path), path);

        Assert.True(runner.Failure is null, runner.Failure);
        Assert.Equal("Play 1", LabelOf("Button 0"));
        Assert.Equal("Shop 2", LabelOf("Button 1"));
        Assert.Equal("Quit", LabelOf("Button 2"));
        // More than 100 units of travel are asked for, so a list that merely settles by a few
        // units does not pass as scrolled.
        Assert.True(content!.anchoredPosition.Y > before + 100, $"the list moved from {before} to {content.anchoredPosition.Y}");
    }

    [Fact]
    public void A_headless_screenshot_draws_the_frame_on_the_cpu_where_the_controls_are()
    {
        var folder = Path.Combine(Path.GetTempPath(), "halvern-headless-shot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var host = new HeadlessHost(540, 960);
            var shot = Path.Combine(folder, "demo.png");
            var runner = ScriptedRun.PlayHeadless(host, _ => UiDemoScreen.Build(), ScriptParser.Parse($"wait 5\nscreenshot \"{shot}\"\n", "shot.txt"), "shot.txt", 200);

            Assert.True(runner.Failure is null, runner.Failure);
            var picture = Screenshot.Load(shot);
            // The picture has to be as large as the host's screen, or the screen points used below
            // would address other pixels.
            Assert.Equal((540, 960), (picture.Width, picture.Height));
            var button = ScriptTargets.FindControl("Demo Canvas/Button 0", out _)!;
            var corners = new System.Numerics.Vector3[4];
            button.rectTransform!.GetWorldCorners(corners);
            // Just inside the button's lower left corner: its fill, not its label, and not the background.
            var inside = RectTransformUtility.WorldToScreenPoint(null, corners[0]) + new System.Numerics.Vector2(6f, 6f);
            // Pixel (2, 2) stands for the background. The wider tolerance of 8 makes this stricter
            // than the default: the two colours must differ by more than 8 in at least one
            // channel.
            Assert.False(Screenshot.Near(picture.At(inside), picture[2, 2], 8), "the button shows where it is on screen");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("wait 2\ntap \"Demo Canvas/Nothing\"\n", 2, "no control 'Nothing' below 'Demo Canvas'")]
    [InlineData("tap Elsewhere/Button\n", 1, "no window or root object 'Elsewhere'")]
    [InlineData("wait 1\n\nwait-window PopupName 5\n", 3, "no window 'PopupName' opened within 5 frames")]
    [InlineData("wait-state nowhere 3\n", 1, "not 'nowhere' within 3 frames")]
    public void A_failing_step_ends_the_run_with_its_line_and_reason(string script, int line, string reason)
    {
        using var host = new HeadlessHost(540, 960);
        // A tap waits for its target (600 frames) before it fails.
        var runner = ScriptedRun.PlayHeadless(host, _ => UiDemoScreen.Build(), ScriptParser.Parse(script, "bad.txt"), "bad.txt", 1000);
        Assert.Equal(1, runner.ExitCode);
        Assert.Contains($"script bad.txt line {line}:", runner.Failure);
        Assert.Contains(reason, runner.Failure);
    }

    /// <summary>
    /// Counts At down once per update and throws on the update that brings it to 0, so At = 60
    /// throws on the 60th. Later updates go below 0 and pass quietly, which leaves a single
    /// exception in the log.
    /// </summary>
    private sealed class Thrower : Behaviour, IUpdate
    {
        public int At;

        public void Update()
        {
            if (--At == 0)
            {
                throw new InvalidOperationException("the demo broke");
            }
        }
    }

    [Fact]
    public void A_tap_waits_for_its_button_to_appear_and_an_exception_in_the_log_fails_the_run_where_it_happened()
    {
        using var host = new HeadlessHost(540, 960);
        var script = ScriptParser.Parse("tap \"Demo Canvas/Button 0\"\nwait 50\nwait 50\n", "late.txt");
        var runner = ScriptedRun.PlayHeadless(host, _ =>
        {
            // The demo screen is built 30 frames after the run starts, and something breaks 60 frames later.
            new GameObject("late").AddComponent<Late>().Build = () =>
            {
                UiDemoScreen.Build();
                new GameObject("thrower").AddComponent<Thrower>().At = 60;
            };
        }, script, "late.txt", 400);

        Assert.Equal("Play 1", LabelOf("Button 0"));
        Assert.Equal(1, runner.ExitCode);
        // The failure must name the step that was running when the exception came, not the tap
        // that had already succeeded.
        Assert.Contains("script late.txt line 3: wait 50: an exception reached the log: ", runner.Failure);
        Assert.Contains("the demo broke", runner.Failure);
    }

    /// <summary>
    /// Runs Build once, on its 30th update. Build is assigned right after AddComponent returns, and
    /// the null check covers a component that was given none.
    /// </summary>
    private sealed class Late : Behaviour, IUpdate
    {
        public Action? Build;
        private int frames;

        public void Update()
        {
            if (++frames == 30)
            {
                Build?.Invoke();
            }
        }
    }

    [Theory]
    [InlineData("jump 3", "line 1: unknown step 'jump'")]
    [InlineData("wait", "line 1: 'wait' takes 1 argument, got 0")]
    [InlineData("# comment\nwait soon", "line 2: 'soon' is not a number of frames")]
    [InlineData("key Banana", "line 1: unknown key 'Banana'")]
    [InlineData("tap @12", "line 1: '@12' is not a screen point")]
    [InlineData("tap \"Demo Canvas", "line 1: a quote is not closed")]
    [InlineData("wait-language Klingon 5", "line 1: unknown language 'Klingon'")]
    [InlineData("draw-every 0", "line 1: 'draw-every' takes a number of frames of at least 1")]
    public void A_malformed_script_is_refused_before_it_runs(string script, string message)
    {
        var e = Assert.Throws<FormatException>(() => ScriptParser.Parse(script, "x.txt"));
        Assert.Contains("script x.txt " + message, e.Message);
    }

    /// <summary>
    /// The first four cases break the STEP:FRAMES form: step 0, no frames, negative frames, no
    /// value at all. The last is well formed and is refused only because no script goes with it.
    /// </summary>
    [Theory]
    [InlineData("--kill-at 0:5", "--kill-at needs STEP:FRAMES")]
    [InlineData("--kill-at 3", "--kill-at needs STEP:FRAMES")]
    [InlineData("--kill-at 2:-1", "--kill-at needs STEP:FRAMES")]
    [InlineData("--kill-at", "--kill-at needs STEP:FRAMES")]
    [InlineData("--kill-at 2:5", "--kill-at kills a scripted run: it needs --script FILE")]
    public void A_malformed_kill_moment_or_one_without_a_script_is_refused(string args, string message)
    {
        Assert.False(ScriptedRun.TryTake(args.Split(' '), out _, out _, out var error));
        // Only the start of the error is compared, so more text may follow the message.
        Assert.Equal(message, error[..message.Length]);
    }

    [Fact]
    public void A_kill_moment_is_taken_with_its_script()
    {
        // The kill moment comes before the script here, so it has to be kept until the script is
        // known. Arguments that belong to neither are handed back in their order, and "4:17"
        // becomes step 4, frame 17.
        Assert.True(ScriptedRun.TryTake(["--scene", "test", "--kill-at", "4:17", "--script", ScriptPath("ui-demo.txt")], out var rest, out var script, out var error), error);
        Assert.Equal(["--scene", "test"], rest);
        Assert.Equal((4, 17), script!.KillAt);
    }

    [Fact]
    public void The_demo_script_runs_in_the_window_and_saves_its_picture()
    {
        GameProcess.RequireDisplay();
        var shot = Path.Combine(GameProcess.ArtifactsFolder, "ui-demo-script.png");
        // A picture from an earlier run would satisfy the File.Exists check below, so it is
        // removed first; deleting a missing file does nothing.
        File.Delete(shot);
        // The game runs in the artifacts folder, where the test looks for the picture afterwards.
        var run = GameProcess.Run(["--scene", UiDemoScreen.SceneName, "--fixed-step", "--script", ScriptPath("ui-demo.txt")],
            info => info.WorkingDirectory = GameProcess.ArtifactsFolder);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.Contains("line 3: tap \"Demo Canvas/Button 0\"", run.Output, StringComparison.Ordinal);
        Assert.True(File.Exists(shot), "the script's screenshot was saved");
    }

    [Fact]
    public void A_failing_script_fails_the_window_run_with_its_line()
    {
        GameProcess.RequireDisplay();
        // The unique name keeps test runs that share the temp folder apart.
        var path = Path.Combine(Path.GetTempPath(), $"bad-script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, "wait 2\ntap Nowhere/AtAll\n");
        try
        {
            var run = GameProcess.Run(["--scene", UiDemoScreen.SceneName, "--fixed-step", "--script", path]);
            Assert.Equal(1, run.ExitCode);
            Assert.Contains("line 2: tap Nowhere/AtAll: no window or root object 'Nowhere'", run.Error, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void The_road_script_runs_in_the_window_and_saves_the_lobby()
    {
        GameProcess.RequireDisplay();
        var shot = Path.Combine(GameProcess.ArtifactsFolder, "game-road-lobby.png");
        File.Delete(shot);
        // Without --scene the program starts the game itself rather than the demo screen.
        var run = GameProcess.Run(["--fixed-step", "--script", ScriptPath("game-road.txt")], info => info.WorkingDirectory = GameProcess.ArtifactsFolder);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.Contains("front-end state: lobby", run.Output, StringComparison.Ordinal);
        Assert.True(File.Exists(shot), "the lobby was saved");
    }
}

// The game installs the process-wide offline library: its run waits until no other test uses one.
[CollectionDefinition(nameof(RoadScriptTests), DisableParallelization = true)]
public sealed class RoadScriptCollection;

/// <summary>
/// The collection is joined by name. TutorialWindowTests names the same one, so the two classes run
/// one after the other.
/// </summary>
[Collection(nameof(RoadScriptTests))]
public sealed class RoadScriptTests
{
    [Fact]
    public void The_road_script_drives_the_game_from_the_intro_to_the_lobby_headless()
    {
        // A new folder for each run means the game finds no saved data from an earlier one and
        // starts from the intro.
        var persistent = Path.Combine(Path.GetTempPath(), "halvern-road-script-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(persistentFolder: persistent);
            var path = ScriptedRunTests.ScriptPath("game-road.txt");
            var runner = ScriptedRun.PlayHeadless(host, Program.StartGame, ScriptParser.ParseFile(path), path, 12000);
            Assert.True(runner.Failure is null, runner.Failure);
            // The state is read from a static member after the script has ended, so it shows where
            // the game was left.
            Assert.Equal("lobby", Halvern.Manager.PluginManager.MachineState);
            // The game's own profile service answers on the free port the game named to its client.
            var service = Halvern.Windows.PlayerProfilePresenter.GetServiceURL();
            // The host is still alive here; it is disposed on leaving the try block, before the
            // folder is deleted.
            Assert.NotEqual(Halvern.Windows.PlayerProfileService.Port, new Uri(service).Port);
            using var client = new HttpClient();
            using var answer = client.GetAsync(Halvern.Windows.PlayerProfileService.RequestUrl(service, "Nobody Here", "1")).GetAwaiter().GetResult();
            Assert.Equal(System.Net.HttpStatusCode.NotFound, answer.StatusCode);
            // The text in the body tells the service's own answer about an unknown player from a
            // plain 404 of some other server.
            Assert.Contains("ID_NOT_FOUND", answer.Content.ReadAsStringAsync().GetAwaiter().GetResult(), StringComparison.Ordinal);
        }
        finally
        {
            // The test never creates this folder itself, and Directory.Delete throws on a missing
            // one, which would hide the real failure.
            if (Directory.Exists(persistent))
            {
                Directory.Delete(persistent, recursive: true);
            }
        }
    }
}
