/*
 * Checks GameInitialization, the operation that finds the scene's managers, runs the archive
 * start-up and gathers the results for the shell. Some tests step it by hand over a scene made by
 * AddAudio and files from ShippedContent; others run the whole shell and look at what the
 * configuration state does with the outcome. On success the library starts and the intro follows.
 * On failure the application must log the error and quit with a non-zero code, still in
 * configuration.
 */
using Engine.Core;
using Engine.Diagnostics;
using Halvern.Manager;
using Kestrune.Audio;
using Kestrune.UI;

namespace Halvern.Tests.Client;

public sealed class GameInitializationTests : IDisposable
{
    private readonly ShellFixture shell = new();
    private readonly ShippedContent content = new();

    public void Dispose()
    {
        shell.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Wraps the archive start-up in a factory, which points it at this test's own folders instead
    /// of the host's.
    /// </summary>
    private GameInitialization Create() => new(() => new BundleInitialisation(content.Folders));

    /// <summary>
    /// Builds the first scene, with each manager present unless its flag is false. The managers
    /// must exist before the operation's first step, which looks for them.
    /// </summary>
    private static void AddAudio(bool sound = true, bool music = true, bool ui = true)
    {
        if (ui)
        {
            new GameObject("UIManager").AddComponent<UIManager>();
        }
        var audio = new GameObject("Audio");
        if (sound)
        {
            audio.AddComponent<SoundManager>();
        }
        if (music)
        {
            audio.AddComponent<MusicManager>();
        }
    }

    /// <summary>
    /// The check for managers comes before any archive work: the first MoveNext already returns
    /// false, although no content has been written.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, "No Sound Manager")]
    [InlineData(true, false, true, "No Music Manager")]
    [InlineData(true, true, false, "No UIManager")]
    public void A_first_scene_without_a_manager_faults_on_the_first_step(bool sound, bool music, bool ui, string error)
    {
        AddAudio(sound, music, ui);
        var operation = Create();

        Assert.False(operation.MoveNext());

        Assert.True(operation.IsFaulted);
        Assert.Equal(error, operation.Error);
        Assert.Equal(0f, operation.Progress);
    }

    [Fact]
    public void Progress_is_exactly_one_once_the_archive_start_up_is_done_also_when_it_failed()
    {
        AddAudio();
        // Leaves out the shipped list, so the archive start-up fails and its error should be
        // passed on.
        content.Write(included: null);
        var operation = Create();

        var steps = 0;
        // Progress has no values in between: it is 0 while the operation runs and jumps to exactly
        // 1 at its end. A check for completion by progress therefore has to look at IsFaulted as
        // well.
        while (operation.MoveNext())
        {
            Assert.Equal(0f, operation.Progress);
            steps++;
        }

        Assert.True(steps >= 1);
        Assert.Equal(1f, operation.Progress);
        Assert.True(operation.IsFaulted);
        Assert.Contains("includedBundles.txt", operation.Error, StringComparison.Ordinal);
        // After a fault there is no loader, and asking for it throws instead of returning null.
        Assert.Throws<InvalidOperationException>(() => operation.assetLoader);
    }

    [Fact]
    public void A_finished_start_up_holds_every_manager_and_the_archive_loader()
    {
        AddAudio();
        // ui/shipped is in the priority list but comes with the application, so the downloader
        // must be left with ui/remote alone.
        content.Write(priority: "ui/remote\nui/shipped\n");
        var operation = Create();

        while (operation.MoveNext())
        {
        }

        Assert.False(operation.IsFaulted, operation.Error);
        Assert.Same(operation.Result, operation.assetLoader);
        Assert.Same(GameObject.FindObjectOfType<SoundManager>(), operation.soundManager);
        Assert.Same(GameObject.FindObjectOfType<MusicManager>(), operation.musicManager);
        Assert.Equal(new[] { "ui/remote" }, operation.backgroundDownloader.Bundles);
        // The downloader is prepared but idle; starting it is left to a later state.
        Assert.Equal(Kestrune.AssetBundles.BackgroundDownloader.Estate.none, operation.backgroundDownloader.State);
        Assert.NotNull(operation.viewManager);
        Assert.Same(GameObject.FindObjectOfType<UIManager>(), operation.uiManager);
    }

    [Fact]
    public void The_configuration_state_hands_the_very_operation_to_the_shell_and_starts_the_library()
    {
        shell.StartToIntro();

        var init = Assert.IsType<GameInitialization>(shell.Shell!.gameInitialization);
        Assert.Same(init.Result, init.assetLoader);
        Assert.True(PluginManager.DllStarted);
    }

    [Fact]
    public void A_failed_start_up_logs_the_error_and_quits_with_a_failure_code_before_the_library_starts()
    {
        content.Write(included: null);
        // The replacement operation is set before the shell is created, so that configuration
        // picks it up. CreateShell is used instead of StartToIntro because this start never
        // reaches the intro.
        GameState.Current.Plugin.initOperation = Create;
        shell.CreateShell();

        shell.Driver.Until("the application quits", () => shell.Host.Application.QuitRequested, 12);

        Assert.True(shell.Bridge.Sink.Contains(LogLevel.Error, "Failed to configure game: "));
        Assert.True(shell.Bridge.Sink.Contains(LogLevel.Error, "includedBundles.txt"));
        Assert.NotEqual(0, shell.Host.Application.ExitCode);
        Assert.False(PluginManager.DllStarted);
        // A failed operation is not handed to the shell, so other code sees null rather than a
        // half-filled object.
        Assert.Null(shell.Shell!.gameInitialization);
        Assert.Equal("configuration", PluginManager.MachineState);
    }

    [Fact]
    public void A_library_that_cannot_read_its_data_stops_the_start_with_an_error_and_touches_no_save()
    {
        var rules = Path.Combine(shell.Bridge.Root, "content", "Data", "data", "offline", "rules.json");
        // A lone brace is invalid JSON. The archive part succeeds here, and the failure comes from
        // the library's own start.
        File.WriteAllText(rules, "{");
        shell.CreateShell();
        // Announced in advance, as the driver is told which logged exception belongs to the test.
        shell.Driver.ExpectLoggedException("AppStart: ");

        shell.Driver.Until("the application quits", () => shell.Host.Application.QuitRequested, 12);

        Assert.True(shell.Bridge.Sink.Contains(LogLevel.Error, "the game library did not start"));
        Assert.True(shell.Bridge.Sink.Contains(LogLevel.Exception, "rules.json"));
        Assert.NotEqual(0, shell.Host.Application.ExitCode);
        Assert.False(PluginManager.DllStarted);
        Assert.Equal("configuration", PluginManager.MachineState);
        // The players folder must not exist: a start without valid rules may not create or change
        // a save.
        Assert.False(Directory.Exists(Path.Combine(shell.Bridge.Root, "data", "offline", "players")));
    }
}
