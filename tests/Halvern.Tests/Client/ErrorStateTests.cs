/*
 * Drives the running client into its Error state and checks when it shows a message, opens the
 * store and returns to login. The constructor brings the shell past the intro; Fail then raises an
 * error code, and the tests advance simulated time or tap the message's button through the
 * scripted host. Return to login depends on two things: the message being closed, if one is shown,
 * and five seconds having passed in the state. Launcher records opened addresses instead of
 * starting a browser.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.UI;
using Halvern.Client.Native;
using Halvern.Manager;
using Halvern.Manager.States;
using Halvern.Offline.Abi;
using Halvern.Windows;
using Kestrune.Util;
using Services;
using Services.Backend;
using DeviceSystem = Kestrune.Util.System;

namespace Halvern.Tests.Client;

public sealed unsafe class ErrorStateTests : IDisposable
{
    private readonly ShellFixture shell = new();
    private readonly Launcher launcher = new();

    public ErrorStateTests()
    {
        // Consent given and a user known: the intro goes straight on to the library's login screen.
        Engine.Storage.PlayerPrefs.SetInt("PRIVACYPOLICY_AGREEMENT", 1);
        // Installed before the shell starts, so that a store page opened by the client ends up in
        // launcher.Opened.
        DeviceSystem.Device = new DesktopDevice(launcher);
        shell.StartToIntro();
        shell.Driver.Until("the intro is done", () => PluginManager.MachineState != "intro", 300);
        shell.FrontEnd.Clear();
    }

    public void Dispose() => shell.Dispose();

    private sealed class Launcher : IUrlLauncher
    {
        public List<Uri> Opened { get; } = new();

        public void Open(Uri url) => Opened.Add(url);
    }

    /// <summary>
    /// Raises the error and waits for the machine to reach Error, since the change need not happen
    /// within the call. Returns the live state object so a test can read its flags.
    /// </summary>
    private ErrorState Fail(string code)
    {
        PluginManager.FatalError(code, null);
        shell.Driver.Until("the error state", () => PluginManager.MachineState == "Error", 5);
        return Assert.IsType<ErrorState>(PluginManager.CurrentState);
    }

    /// <summary>
    /// Null both when no popup exists and when one exists but is not open, so callers can treat the
    /// two alike.
    /// </summary>
    private static PopupMessage? OpenMessage() => GameObject.FindObjectOfType<PopupMessage>() is { IsOpened: true } popup ? popup : null;

    /// <summary>
    /// Closes the message as a player would, by a tap on the centre of its dismiss button. Opening
    /// and closing take time, hence the waits on both sides.
    /// </summary>
    private void CloseMessage()
    {
        shell.Driver.Until("the message is open", () => OpenMessage() is not null, 120)
            .Do("close it", () => shell.Host.Script.Tap(RectTransformUtility.ScreenCenter(OpenMessage()!.dismissButton!.gameObject)))
            .Until("the message is closed", () => OpenMessage() is null, 120);
    }

    [Fact]
    public void A_disconnect_soon_after_a_resume_shows_nothing_and_asks_for_login_once_five_seconds_passed()
    {
        // The pause and resume come before the error: they are what makes this disconnect silent.
        // Ten seconds after the resume still count as soon.
        shell.Host.SetPaused(true);
        shell.Host.SetPaused(false);
        shell.Host.StepSeconds(10f);

        Fail("Disconnect");
        // At 4.8 seconds the five-second minimum has not passed, so the state must still be Error.
        shell.Host.StepSeconds(4.8f);

        Assert.Equal("Error", PluginManager.MachineState);
        Assert.Null(OpenMessage());
        shell.Driver.Until("the login state", () => PluginManager.MachineState == "login", 30);
        Assert.Contains(shell.Analytics, a => a.StartsWith("pluginmanager_state_error(from=", StringComparison.Ordinal) && a.EndsWith("to=Error,error=Disconnect)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_disconnect_without_a_pause_shows_the_message_and_closing_it_returns_to_login()
    {
        Fail("Disconnect");

        CloseMessage();

        shell.Driver.Until("the login state", () => PluginManager.MachineState == "login", 400);
        Assert.Empty(launcher.Opened);
    }

    [Fact]
    public void A_message_closed_after_two_seconds_asks_for_login_only_once_five_seconds_passed()
    {
        var state = Fail("UnityReload");
        shell.Driver.Until("the message is open", () => OpenMessage() is not null, 120);
        shell.Host.StepSeconds(2f);

        CloseMessage();
        Assert.True(state.RequestRelogin);
        // Two seconds before closing and two after it, plus the closing itself, stay below five.
        // The request for login is already noted in RequestRelogin but has to wait.
        shell.Host.StepSeconds(2f);
        Assert.Equal("Error", PluginManager.MachineState);

        shell.Driver.Until("the login state", () => PluginManager.MachineState == "login", 120);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_first_version_mismatch_refreshes_remote_configuration_and_only_a_failed_refresh_shows_the_message(bool refreshWorks)
    {
        // The local configuration file and the Init call let the refresh succeed. Without them it
        // fails, and the player gets the message and the store page instead.
        if (refreshWorks)
        {
            File.WriteAllText(Path.Combine(shell.Host.Folders.PersistentPath, LocalRemoteConfiguration.FileName), "{}");
            FirebaseRemote.Init(new Dictionary<string, object>(), updateValues: false);
        }

        Fail("VersionMismatch");
        shell.Host.Step(3);

        var remote = (LocalRemoteConfiguration)ServiceRegistry.Current.RemoteConfiguration;
        if (refreshWorks)
        {
            Assert.Equal(1, remote.Refreshes);
            Assert.Null(OpenMessage());
            shell.Driver.Until("the login state", () => PluginManager.MachineState == "login", 400);
            Assert.Empty(launcher.Opened);
        }
        else
        {
            CloseMessage();
            Assert.Single(launcher.Opened);
            shell.Driver.Until("the login state", () => PluginManager.MachineState == "login", 400);
        }
    }

    [Fact]
    public void A_second_version_mismatch_in_a_row_shows_the_message_at_once_and_its_closing_opens_the_store()
    {
        File.WriteAllText(Path.Combine(shell.Host.Folders.PersistentPath, LocalRemoteConfiguration.FileName), "{}");
        FirebaseRemote.Init(new Dictionary<string, object>(), updateValues: false);
        Fail("VersionMismatch");
        shell.Driver.Until("the login state", () => PluginManager.MachineState == "login", 400);

        // The first mismatch used up the one silent refresh, so this one goes straight to the
        // message. Refreshes staying at 1 below proves that no second refresh was tried.
        Fail("VersionMismatch");
        CloseMessage();

        Assert.Single(launcher.Opened);
        Assert.Equal(1, ((LocalRemoteConfiguration)ServiceRegistry.Current.RemoteConfiguration).Refreshes);
    }

    [Fact]
    public void When_the_library_refuses_its_login_screen_the_client_enters_the_login_state_itself()
    {
        shell.Host.SetPaused(true);
        shell.Host.SetPaused(false);
        Fail("Disconnect");
        // Swaps a single export for one that refuses and passes other names on to the real table.
        // It is replaced only after Fail, because the start-up needed the working version.
        NativeLibraryResolver.UseExportTable(name => name == "EnterLoginScreen"
            ? (nint)(delegate* unmanaged[Cdecl]<int>)&RefuseLoginScreen
            : OfflineExports.TryGetExport(name, out var address) ? address : 0);

        // Just past the five-second minimum, when the silent disconnect asks for login.
        shell.Host.StepSeconds(5.2f);

        Assert.Equal("login", PluginManager.MachineState);
        // The two sides now differ: the client has moved to login by itself while the library
        // still stands in Error.
        Assert.Equal("Error", shell.Bridge.Library.State);
    }

    /// <summary>
    /// Zero is the export's answer for "refused"; LogIn-style callers expect non-zero on success.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int RefuseLoginScreen() => 0;
}
