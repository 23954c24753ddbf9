/*
 * Tests the plugin manager, which turns the library's state reports into front-end states, logins,
 * logouts, analytics and published events. Most tests bring the shell to the intro state, post
 * reports or request an error code, and step the host, since reports only take effect in a frame.
 * The shell fixture records what comes out in its FrontEnd, Reports and Analytics lists, which
 * some tests clear so that only later entries count. The rest covers start and end of the library,
 * pause and focus, the server clock, and the life of the manager objects.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Storage;
using Halvern.Client.Native;
using Halvern.Manager;
using Halvern.Manager.States;
using Halvern.Offline;
using Halvern.Offline.Abi;

namespace Halvern.Tests.Client;

public sealed class PluginManagerTests : IDisposable
{
    private readonly ShellFixture shell = new();

    public void Dispose() => shell.Dispose();

    private OfflineLibrary Library => shell.Bridge.Library;

    /// <summary>
    /// Posts a report and steps in one go, so the machine state can be read right after the call.
    /// Tests that need two things to arrive in the same frame post directly and step themselves.
    /// </summary>
    private void Report(StateReportKind kind, string state, int frames = 1)
    {
        Library.PostStateReport(kind, state);
        shell.Host.Step(frames);
    }

    [Fact]
    public void Creation_begins_the_configuration_state_and_the_first_report_enters_the_intro()
    {
        // Only creates the shell, with no frame stepped, so the state before the library starts
        // can still be seen.
        shell.CreateShell();

        Assert.Equal("configuration", PluginManager.MachineState);
        Assert.False(PluginManager.DllStarted);
        Assert.NotNull(PluginManager.FrameStats);

        shell.Driver.Until("intro state", () => PluginManager.MachineState == "intro", 12);

        Assert.True(PluginManager.DllStarted);
        Assert.Equal("(0.1.0) offline", DllUtil.VersionStr);
        Assert.Equal(new[] { "intro" }, shell.FrontEnd);
        Assert.Equal(new[] { "intro" }, shell.Reports);
        // Entering the intro from the configuration is the start and not a change, so it leaves no
        // state change event in the analytics.
        Assert.DoesNotContain(shell.Analytics, a => a.StartsWith("pluginmanager_state_change", StringComparison.Ordinal));
        // An object in this scene survives scene loads, which the shell must do to keep the
        // library running.
        Assert.Equal("DontDestroyOnLoad", shell.Shell!.gameObject.scene?.name);
    }

    [Fact]
    public void Login_creates_the_session_before_the_lobby_state_begins()
    {
        shell.StartToIntro();
        string? stateAtLogin = null;
        // Records the state at the moment of the event, because afterwards the machine is already
        // in the lobby. The value login shows that the session's creation comes before the lobby
        // begins.
        PluginManager.OnPlayerLogin += () => stateAtLogin = PluginManager.MachineState;

        shell.LogIn();

        Assert.Equal("login", stateAtLogin);
        Assert.True(PluginManager.IsPlayerLoggedIn);
        Assert.IsType<PlayerSession>(shell.Shell!.currentSession);
        Assert.NotNull(GameObject.Find("Session"));
        Assert.Contains("pluginmanager_state_change(from=login,to=lobby,main=proxy)", shell.Analytics);
        Assert.Equal(new[] { "intro", "login", "lobby" }, shell.FrontEnd);
    }

    [Fact]
    public void Requestmatch_in_the_lobby_stays_in_the_lobby_and_a_later_lobby_cancels_it_once()
    {
        shell.StartToIntro();
        shell.LogIn();
        // The login has filled both lists, so they are emptied to let the checks below see only
        // what the match request causes.
        shell.FrontEnd.Clear();
        shell.Reports.Clear();

        Report(StateReportKind.Proxy, "requestmatch");
        Assert.True(PluginManager.HasRequestedMatch);
        Assert.Contains("match_request", shell.Analytics);
        Assert.Equal(new[] { "requestmatch" }, shell.Reports);
        // The report is published to the report listeners, but the machine stays in the lobby, so
        // the front end hears nothing.
        Assert.Empty(shell.FrontEnd);

        // The first lobby report ends the request and logs the cancel. The second finds no request
        // any more, so there must be a single entry.
        Report(StateReportKind.Proxy, "lobby");
        Report(StateReportKind.Proxy, "lobby");
        Assert.Single(shell.Analytics, a => a.StartsWith("match_cancel(waited_time=", StringComparison.Ordinal));
        Assert.False(PluginManager.HasRequestedMatch);
        Assert.Empty(shell.FrontEnd);
    }

    /// <summary>
    /// Both rows enter the match. Only the first has a request with a waiting time to log, and in
    /// both the request flag is down afterwards.
    /// </summary>
    [Theory]
    [InlineData(true, "match_play")]
    [InlineData(false, null)]
    public void Match_enters_the_match_state_and_logs_the_play_only_after_a_request(bool requested, string? logged)
    {
        shell.StartToIntro();
        shell.LogIn();
        if (requested)
        {
            Report(StateReportKind.Proxy, "requestmatch");
        }
        shell.Analytics.Clear();

        Report(StateReportKind.Proxy, "match");

        Assert.Equal("match", PluginManager.MachineState);
        Assert.Equal(logged is not null, shell.Analytics.Any(a => a.StartsWith("match_play(waited_time=", StringComparison.Ordinal)));
        Assert.False(PluginManager.HasRequestedMatch);
    }

    [Fact]
    public void A_first_matchresult_logs_in_and_enters_the_match_state()
    {
        shell.StartToIntro();
        var sessionAtResult = false;
        // Looks at the session while the event is being raised and keeps a true once seen, so it
        // proves that the login was finished before the result was logged.
        PluginManager.analyticsEvent += (name, _) => sessionAtResult |= name == "match_result" && shell.Shell!.currentSession is not null;

        // No login came before this report, so the manager has to create the session itself on the
        // way from the intro to the match.
        Report(StateReportKind.Proxy, "matchresult");

        Assert.True(PluginManager.IsPlayerLoggedIn);
        Assert.True(sessionAtResult);
        Assert.Equal("match", PluginManager.MachineState);
    }

    [Fact]
    public void Error_logs_out_before_the_error_state_and_a_second_error_only_changes_its_code()
    {
        shell.StartToIntro();
        shell.LogIn();
        bool? sessionWhenErrorBegan = null;
        // Other state names yield null and leave the variable open, so the first Error fixes the
        // value. Assert.False fails on null, which means the check also proves that the event
        // fired.
        PluginManager.onFrontEndStateChanged += name => sessionWhenErrorBegan ??= name == "Error" ? shell.Shell!.currentSession is not null : null;

        Library.PostStateReport(StateReportKind.Error, "Error");
        // Sent before the step, so the report and the code arrive in the same frame and the error
        // state is seen with its code.
        RequestErrorCode("Disconnect");
        shell.Host.Step();

        var error = Assert.IsType<ErrorState>(PluginManager.CurrentState);
        Assert.False(PluginManager.IsPlayerLoggedIn);
        Assert.False(sessionWhenErrorBegan);
        Assert.Null(GameObject.Find("Session"));
        Assert.Equal("Disconnect", error.Error);

        shell.FrontEnd.Clear();
        RequestErrorCode("VersionMismatch");
        shell.Host.Step();

        // The state object must be the same instance with only its code replaced; entering the
        // state again would also have told the front end.
        Assert.Same(error, PluginManager.CurrentState);
        Assert.Equal("VersionMismatch", error.Error);
        Assert.Empty(shell.FrontEnd);
    }

    [Fact]
    public void Login_from_the_lobby_logs_out_and_clears_the_match_request()
    {
        shell.StartToIntro();
        shell.LogIn();
        // An open match request is needed here, so that the logout has something to clear.
        Report(StateReportKind.Proxy, "requestmatch");
        var logouts = 0;
        PluginManager.OnPlayerLogout += () => logouts++;

        Report(StateReportKind.Start, "login");

        Assert.Equal(1, logouts);
        Assert.False(PluginManager.HasRequestedMatch);
        Assert.Equal("login", PluginManager.MachineState);
        Assert.Null(shell.Shell!.currentSession);
    }

    /// <summary>
    /// A report counts only when kind and name match together, and the name with its case: lobby is
    /// known as a Proxy report but not as a Start report, and Lobby or error are other names than
    /// lobby and Error.
    /// </summary>
    [Theory]
    [InlineData(StateReportKind.Start, "lobby")]
    [InlineData(StateReportKind.Proxy, "Lobby")]
    [InlineData(StateReportKind.Error, "error")]
    [InlineData(StateReportKind.Proxy, "somewhere")]
    public void An_unlisted_report_changes_nothing_but_is_stored_logged_and_published(StateReportKind kind, string state)
    {
        shell.StartToIntro();
        shell.FrontEnd.Clear();

        Report(kind, state);

        Assert.Equal("intro", PluginManager.MachineState);
        // DllState keeps the last reported name even when the machine ignores it, so it can differ
        // from MachineState.
        Assert.Equal(state, PluginManager.DllState);
        Assert.Empty(shell.FrontEnd);
        Assert.Contains(shell.Analytics, a => a.Contains($"to={state},", StringComparison.Ordinal));
        Assert.Equal(state, shell.Reports[^1]);
    }

    [Fact]
    public void An_exception_inside_a_state_callback_is_logged_and_the_next_report_still_arrives()
    {
        shell.StartToIntro();
        // Throws for login alone, so the second report passes through the same listener unharmed
        // and shows that delivery goes on.
        PluginManager.onDllStateChanged += name =>
        {
            if (name == "login")
            {
                throw new InvalidOperationException("listener broke");
            }
        };

        Report(StateReportKind.Start, "login");
        Report(StateReportKind.Start, "intro");

        Assert.True(shell.Bridge.Sink.Contains(LogLevel.Exception, "listener broke"));
        Assert.Equal("intro", PluginManager.MachineState);
    }

    [Fact]
    public void FatalError_in_the_error_state_clears_the_download_flag_logs_the_cause_and_sends_nothing()
    {
        shell.StartToIntro();
        // Brings the machine into the error state first, because FatalError behaves differently
        // there.
        RequestErrorCode("Disconnect");
        shell.Host.Step();
        PlayerPrefs.SetInt("BG_DOWNLOAD_COMPLETED", 1);
        // Taken after the error state has settled, so any request sent by FatalError would raise
        // the count.
        var pending = Library.PendingCount;

        PluginManager.FatalError("UnityLoading", "archive ui/lobby missing");

        Assert.False(PlayerPrefs.HasKey("BG_DOWNLOAD_COMPLETED"));
        Assert.Equal(pending, Library.PendingCount);
        // The first code stays; the later cause is found only in the log.
        Assert.Equal("Disconnect", Library.ErrorCode);
        Assert.True(shell.Bridge.Sink.Contains(LogLevel.Exception, "Fatal error UnityLoading: archive ui/lobby missing"));
    }

    [Fact]
    public void FatalError_outside_the_error_state_asks_the_library_for_its_error_state()
    {
        shell.StartToIntro();

        // The message may be null. The error state is reached through the library, so it needs the
        // step below before it can be read.
        PluginManager.FatalError("UnityMatchNull", null);
        shell.Host.Step();

        Assert.Equal("UnityMatchNull", Assert.IsType<ErrorState>(PluginManager.CurrentState).Error);
    }

    [Fact]
    public void Frame_statistics_are_copied_every_frame_and_drive_the_server_clock()
    {
        shell.CreateShell();
        var before = PluginManager.ServerTime;
        // Until the library has started there is no offset to add, and the server time equals the
        // engine's clock.
        Assert.Equal(Engine.Timing.Time.UtcNow, before);

        Library.Latency = 250;
        // The offset is in milliseconds, so 90,000 moves the server time 90 seconds ahead of the
        // engine's clock.
        Library.UtcOffset = 90_000;
        shell.Driver.Until("the library started", () => PluginManager.DllStarted, 12).Wait(1);

        Assert.Equal(250ul, PluginManager.FrameStats!.latency);
        Assert.Equal(Engine.Timing.Time.UtcNow.AddSeconds(90), PluginManager.ServerTime);
    }

    [Fact]
    public void Pause_and_focus_send_the_application_state_to_the_library_whether_or_not_it_has_started()
    {
        shell.CreateShell();
        // The library has not started yet, but the request still has to arrive: these two calls
        // are the first two entries of the list compared below.
        shell.Host.SetPaused(true);
        shell.Host.SetPaused(false);
        Assert.False(PluginManager.DllStarted);
        Assert.NotEqual(DateTime.MinValue, PluginManager.AppInForegroundTime);
        shell.Driver.Until("intro state", () => PluginManager.MachineState == "intro", 12);

        shell.Host.SetPaused(true);
        shell.Host.SetPaused(false);
        shell.Host.SetFocused(false);

        var sent = Library.Requests.Received.Where(r => r.Name == "AppStateChanged").Select(r => r.Json).ToArray();
        // Two entries come from before the start and three from after it. Losing the focus is sent
        // as Paused, just like a real pause.
        Assert.Equal(new[] { "{ \"state\":\"Paused\" }", "{ \"state\":\"Running\" }", "{ \"state\":\"Paused\" }", "{ \"state\":\"Running\" }", "{ \"state\":\"Paused\" }" }, sent);
        Assert.NotEqual(DateTime.MinValue, PluginManager.AppInForegroundTime);
    }

    [Fact]
    public void EnterTutorial_and_TestState_change_the_front_end_state()
    {
        shell.StartToIntro();

        // No report from the library is involved and no frame is stepped, so both calls change the
        // state at once.
        PluginManager.EnterTutorial();
        Assert.Equal("tutorial", PluginManager.MachineState);
        PluginManager.TestState();
        Assert.Equal("test", PluginManager.MachineState);
    }

    [Fact]
    public void Destroying_the_shell_ends_the_library()
    {
        var manager = shell.StartToIntro();

        // Destroying the game object is all the test does; the manager itself must shut the
        // library down, and the step lets the destruction take place.
        EngineObject.Destroy(manager.gameObject);
        shell.Host.Step();

        Assert.False(PluginManager.DllStarted);
        Assert.False(DllUtil.IsInitialized);
        Assert.False(Library.IsStarted);
    }

    [Fact]
    public void A_missing_library_leaves_the_shell_configuring_and_it_starts_once_the_library_is_there()
    {
        shell.CreateShell(withLibrary: false);
        shell.Driver.ExpectLoggedException("clientdll was not found");
        // Twelve frames are the limit within which the other tests reach the intro, so still
        // configuring after them means that the start really failed.
        shell.Host.Step(12);

        Assert.False(PluginManager.DllStarted);
        Assert.Equal("configuration", PluginManager.MachineState);
        Assert.True(shell.Bridge.Sink.Contains(LogLevel.Exception, "clientdll was not found"));

        // Supplies the exports while the same shell is running, with 0 for an unknown name. The
        // start then succeeds without a new shell, so the manager must keep trying after a
        // failure.
        NativeLibraryResolver.UseExportTable(name => OfflineExports.TryGetExport(name, out var address) ? address : 0);
        shell.Driver.Until("intro state", () => PluginManager.MachineState == "intro", 12);
        Assert.True(PluginManager.DllStarted);
    }

    [Fact]
    public void A_steady_frame_of_the_shell_allocates_nothing()
    {
        var manager = shell.StartToIntro();
        // Called once beforehand, so that work done only on a first call does not count as part of
        // a steady frame.
        manager.EarlyUpdate();

        Assert.Equal(0, TestSupport.Allocations.LeastPerRound(manager.EarlyUpdate, callsPerRound: 1000));
    }

    [Fact]
    public void A_second_shell_is_refused()
    {
        var first = shell.CreateShell();
        // The first shell must remain the instance. The second is destroyed and the refusal is
        // logged, so adding the component does not throw to the caller.
        var second = new GameObject("Other").AddComponent<PluginManager>();
        shell.Host.Step();

        Assert.Same(first, PluginManager.instance);
        Assert.True(second.IsDestroyed);
        Assert.True(shell.Bridge.Sink.Contains(LogLevel.Exception, "A second PluginManager"));
    }

    [Fact]
    public void A_match_manager_registers_itself_shows_a_pending_result_and_resets_the_match_when_destroyed()
    {
        shell.StartToIntro();
        // Arrives before any match manager exists, so the result is kept and the manager created
        // below has to raise it by itself.
        Report(StateReportKind.Proxy, "matchresult");
        var changes = new List<MatchManager.EMatchState>();
        MatchManager.onStateChanged += changes.Add;
        var managerChanged = 0;
        PluginManager.onActiveStateManagerChanged += () => managerChanged++;

        var match = new GameObject("MatchManager").AddComponent<MatchManager>();
        // Set away from Normal so that the reset checked after the destruction is visible.
        MatchManager.SetMatchMode(EMatchCombatState.Overtime);

        Assert.Same(match, PluginManager.ActiveStateManager);
        Assert.Equal(1, managerChanged);
        Assert.Equal(new[] { MatchManager.EMatchState.Result }, changes);

        EngineObject.Destroy(match.gameObject);
        shell.Host.Step();

        Assert.Equal(MatchManager.EMatchState.Lobby, MatchManager.MatchState);
        Assert.Equal(EMatchCombatState.Normal, MatchManager.MatchMode);
        Assert.Equal(10, MatchManager.MatchTime);
        // Still the one Result from before: the reset to Lobby on destruction raises no state
        // event.
        Assert.Single(changes);
    }

    /// <summary>
    /// Calls the library's export directly through its address, as native code would. The text is
    /// passed as UTF-8 with a closing zero byte, and the array is pinned only for the length of the
    /// call. The error shows up in the manager after the next step.
    /// </summary>
    private static unsafe void RequestErrorCode(string code)
    {
        Assert.True(OfflineExports.TryGetExport("RequestError", out var fn));
        var bytes = System.Text.Encoding.UTF8.GetBytes(code + "\0");
        fixed (byte* p = bytes)
        {
            ((delegate* unmanaged[Cdecl]<byte*, void>)fn)(p);
        }
    }
}
