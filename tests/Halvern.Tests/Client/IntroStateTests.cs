/*
 * Follows the client through the intro state: services start, the chosen language is loaded,
 * background downloads begin and control passes to login. Tests set preferences or a service
 * failure first, then use StartToIntro, or CreateShell where something before the intro matters.
 * The driver advances the client until a condition holds, and results are read from the machine
 * state, analytics entries and popups in the scene. A failed service start must hold the client in
 * the intro.
 */
using Engine.Core;
using Engine.Inputs;
using Halvern.Manager;
using Halvern.Windows;
using Kestrune.AssetBundles;
using Services;
using Services.Backend;

namespace Halvern.Tests.Client;

public sealed class IntroStateTests : IDisposable
{
    private readonly ShellFixture shell = new();

    public IntroStateTests()
    {
        // Consent is stored before the shell starts, so the privacy popup does not hold up the
        // intro.
        Engine.Storage.PlayerPrefs.SetInt("PRIVACYPOLICY_AGREEMENT", 1);
    }

    public void Dispose() => shell.Dispose();

    [Fact]
    public void Ending_the_intro_starts_the_background_downloads_and_reports_the_active_window_as_the_screen()
    {
        shell.StartToIntro();
        var downloader = shell.Shell!.gameInitialization!.backgroundDownloader;
        // Idle on entry to the intro; compared with the state after it, this pins the start of the
        // downloads to the intro's end.
        Assert.Equal(BackgroundDownloader.Estate.none, downloader.State);

        shell.Driver.Until("the intro ended", () => PluginManager.MachineState != "intro", 400);
        Assert.Contains("bg_download_start", shell.Analytics);
        Assert.NotEqual(BackgroundDownloader.Estate.none, downloader.State);
        // No screen is reported until a window becomes active. The error below opens one, and its
        // name is then sent as both screen name and class.
        Assert.DoesNotContain(shell.Analytics, a => a.StartsWith("screen_view(", StringComparison.Ordinal));

        shell.Driver.Do("an error with its message", () => PluginManager.FatalError("UnityReload", null))
            .Until("the message is reported as the screen", () => shell.Analytics.Contains("screen_view(screen_name=PopupMessage,screen_class=PopupMessage)"), 120);
    }

    /// <summary>
    /// 15 gives German and 10 gives English. 6 gives English as well, so a stored number need not
    /// select a language of its own.
    /// </summary>
    [Theory]
    [InlineData(15, Kestrune.Localisation.SystemLanguage.German)]
    [InlineData(6, Kestrune.Localisation.SystemLanguage.English)]
    [InlineData(10, Kestrune.Localisation.SystemLanguage.English)]
    public void The_intro_loads_the_language_the_player_chose_last(int stored, Kestrune.Localisation.SystemLanguage expected)
    {
        // The options store the device's number of the language, as the settings record does.
        Engine.Storage.PlayerPrefs.SetInt(PlayerPrefsManager.DefaultLanguageKey, stored);

        shell.StartToIntro();
        shell.Driver.Until("the intro ended", () => PluginManager.MachineState != "intro", 400);

        // Both values are checked because choosing a language and having its texts loaded are
        // separate things.
        Assert.Equal(expected, Kestrune.Localisation.Localisation.currentLanguage);
        Assert.Equal(expected, Kestrune.Localisation.Localisation.LoadedLanguage);
    }

    [Fact]
    public void The_loading_screen_names_the_library_s_version_once_it_is_known_with_the_build_number()
    {
        // Uses CreateShell to catch the label on the loading screen, before the library has
        // started and its version is known.
        shell.CreateShell();
        shell.Driver.Until("the loading screen", () => GameObject.FindObjectOfType<LoadingScreen>() is not null, 400);
        var label = GameObject.FindObjectOfType<Halvern.Debugging.SetVersion>()!;

        shell.Driver.Until("the intro state", () => PluginManager.MachineState == "intro", 400);
        shell.Host.Step(2);

        Assert.NotEmpty(DllUtil.VersionStr);
        Assert.Equal(DllUtil.VersionStr + " (" + Kestrune.Util.System.GetBuildNumber() + ")", label.GetComponent<Engine.UI.Text>()!.text);
        // The label's component switches itself off once the text is complete, so it does no
        // further work per frame.
        Assert.False(label.enabled);
    }

    [Fact]
    public void A_failed_service_start_shows_the_message_and_goes_no_further()
    {
        ((LocalBackendBootstrap)ServiceRegistry.Current.Bootstrap).Hook.Fail("Init");
        // The failure is also logged as an exception, which has to be announced to the driver
        // before it occurs.
        shell.Driver.ExpectLoggedException("Failed to initialize Firebase");

        shell.StartToIntro();
        shell.Driver.Until("the message is open", () => GameObject.FindObjectOfType<PopupMessage>() is { IsOpened: true }, 400);

        var message = GameObject.FindObjectOfType<PopupMessage>()!;
        Assert.Contains("Failed to initialize Firebase", message.text!.text, StringComparison.Ordinal);
        // Thirty more steps show that the client really stays in the intro and is not merely slow
        // to leave it.
        shell.Host.Step(30);
        Assert.Equal("intro", PluginManager.MachineState);
        Assert.Null(GameObject.FindObjectOfType<PopupPrivacy>());
    }

    [Fact]
    public void The_back_key_does_nothing_before_start_up_and_then_reaches_the_active_window()
    {
        shell.CreateShell();
        // Pressed while gameInitialization is still null; the key must be ignored rather than fail
        // on the missing managers.
        shell.Host.Script.PressKey(KeyCode.Escape);
        shell.Host.Step(1);
        Assert.Null(shell.Shell!.gameInitialization);

        // Both state names are excluded because the shell is still in configuration here, so "not
        // intro" alone would hold at once. The last wait searches inactive objects too and accepts
        // either a closed popup or none.
        shell.Driver.Until("the intro ended", () => PluginManager.MachineState != "intro" && PluginManager.MachineState != "configuration", 400)
            .Do("an error with its message", () => PluginManager.FatalError("UnityReload", null))
            .Until("the message is open", () => GameObject.FindObjectOfType<PopupMessage>() is { IsOpened: true }, 120)
            .Do("press the back key", () => shell.Host.Script.PressKey(KeyCode.Escape))
            .Until("the message is closed", () => GameObject.FindObjectOfType<PopupMessage>(includeInactive: true) is not { IsOpened: true }, 120);
    }
}
