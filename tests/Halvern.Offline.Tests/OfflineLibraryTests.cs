/*
 * Drives the offline library from the client's side: calls go in through AbiClient, and what the
 * library reports back is read from AbiClient.Calls as text such as "start:login|intro" or
 * "rpc:TestRPC|{}". State changes, document changes and inbound requests are queued and handed
 * over by AppTrigger, so a test acts, triggers and then compares the list; warnings and errors
 * show up without a trigger. The usual order is RegisterCallbacks, AppStart, AppTrigger,
 * EnterLoginScreen, a login and one more AppTrigger. AbiClient is static state shared between
 * tests, which the fixture resets when it is built and when it is disposed.
 */
using Halvern.Offline.Requests;

namespace Halvern.Offline.Tests;

public sealed class OfflineLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so each case gets its own
    /// folders, clock and installed library. The library is installed here but not started.
    /// </summary>
    private readonly OfflineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Leaves the library in the intro phase with "start:intro|" already in Calls. A test that
    /// compares the whole list must count that entry in or clear the list first.
    /// </summary>
    private void StartAndTrigger()
    {
        AbiClient.RegisterCallbacks();
        Assert.True(AbiClient.AppStart("Data/"));
        AbiClient.AppTrigger();
    }

    /// <summary>
    /// The fixture's token check turns "token-1" into "user-1". The last trigger delivers the
    /// login's reports and the clear drops them, so the caller starts from an empty list. Because
    /// it registers and starts again from the beginning, it also works after fixture.Restart().
    /// </summary>
    private void LogIn()
    {
        StartAndTrigger();
        Assert.True(AbiClient.EnterLoginScreen());
        Assert.True(AbiClient.UserTokenLogin("token-1"));
        AbiClient.AppTrigger();
        AbiClient.Calls.Clear();
    }

    [Fact]
    public void AppStart_reports_intro_inside_the_next_trigger_only()
    {
        AbiClient.RegisterCallbacks();

        Assert.True(AbiClient.AppStart("Data/"));
        // The start only queues its report; nothing may reach the client before it triggers.
        Assert.Empty(AbiClient.Calls);

        AbiClient.AppTrigger();
        Assert.Equal(new[] { "start:intro|" }, AbiClient.Calls);

        AbiClient.AppTrigger();
        // Still one entry in total: the second trigger must not repeat the report.
        Assert.Single(AbiClient.Calls);
    }

    [Fact]
    public void Version_and_frame_statistics_cross_the_boundary()
    {
        // Set without AppStart: an installed library answers the version and statistics calls
        // before it is started.
        fixture.Library.Latency = 120;
        // A negative offset shows that the sign survives the crossing; latency comes back as a
        // ulong, the offset as a long.
        fixture.Library.UtcOffset = -2500;

        var (ok, stats) = AbiClient.GetFrameStats();

        Assert.Equal("(0.1.0) offline", AbiClient.AppVersion());
        Assert.True(ok);
        Assert.Equal(120ul, stats.latency);
        Assert.Equal(-2500L, stats.utcOffset);
    }

    [Fact]
    public void The_phase_machine_goes_intro_login_lobby_and_error()
    {
        StartAndTrigger();

        Assert.True(AbiClient.EnterLoginScreen());
        AbiClient.AppTrigger();
        Assert.True(AbiClient.UserIdLogin("player-7"));
        AbiClient.AppTrigger();
        AbiClient.RequestError("UnityLoading");
        AbiClient.AppTrigger();

        // Each entry reads new state, then the state it came from, so the first has nothing after
        // the bar. The prefix changes with the phase: "proxy" for the lobby, "error" for the error
        // state.
        Assert.Equal(new[] { "start:intro|", "start:login|intro", "proxy:lobby|login", "error:Error|lobby" }, AbiClient.Calls);
        Assert.Equal("UnityLoading", AbiClient.GetErrorResult());
        Assert.Equal("Error", fixture.Library.State);
        // The error came from the lobby with a player logged in, so entering the error state must
        // also end the login.
        Assert.False(fixture.Library.IsLoggedIn);
    }

    [Theory]
    [InlineData(false, "token")]
    [InlineData(true, "")]
    [InlineData(true, null)]
    public void A_login_outside_the_login_screen_or_without_a_credential_is_refused(bool onLoginScreen, string? credential)
    {
        StartAndTrigger();
        if (onLoginScreen)
        {
            AbiClient.EnterLoginScreen();
        }
        // Delivers the phase reports so that the clear removes them and only the login attempt is
        // judged below.
        AbiClient.AppTrigger();
        AbiClient.Calls.Clear();

        Assert.False(AbiClient.UserTokenLogin(credential));
        // A wrongly accepted login would be reported only by a trigger, so without this one the
        // missing "proxy:" entry would prove nothing.
        AbiClient.AppTrigger();

        Assert.DoesNotContain(AbiClient.Calls, c => c.StartsWith("proxy:", StringComparison.Ordinal));
        Assert.Contains(AbiClient.Calls, c => c.StartsWith("onWarning:UserTokenLogin: refused", StringComparison.Ordinal));
    }

    [Fact]
    public void A_token_never_appears_in_what_the_library_reports()
    {
        StartAndTrigger();
        // Sent from the intro phase, so the login is refused and a warning is written. That
        // warning is the text searched for the token, and it is in Calls without a trigger.
        AbiClient.UserTokenLogin("secret-token-xyz");

        Assert.DoesNotContain(AbiClient.Calls, c => c.Contains("secret-token-xyz", StringComparison.Ordinal));
    }

    [Fact]
    public void The_document_paths_of_a_new_player_exist_from_the_first_login()
    {
        LogIn();

        // The comparison is on raw text, so property order and the absence of spaces are part of
        // what the client is promised.
        Assert.StartsWith("[{\"slot\":0,\"entity\":701,\"level\":0,\"amount\":1,\"isNew\":false}", AbiClient.JsonDocFind("/game/player/cards"), StringComparison.Ordinal);
        // The body goes as JSON, not as a text holding JSON.
        Assert.Equal("[{\"type\":\"BasicText\",\"body\":{\"msg\":\"mail_welcome\"}}]", AbiClient.JsonDocFind("/game/player/mails"));
        Assert.Equal("[]", AbiClient.JsonDocFind("/game/player/quests"));
        Assert.Contains("{\"name\":\"FtueMatchLeague\",\"progress\":0}", AbiClient.JsonDocFind("/game/player/achievements"), StringComparison.Ordinal);
        Assert.StartsWith("{\"entries\":[]", AbiClient.JsonDocFind("/game/player/offers/0"), StringComparison.Ordinal);
        Assert.Equal("{\"entries\":[]}", AbiClient.JsonDocFind("/game/player/offers/1"));
        Assert.Equal("1", AbiClient.JsonDocFind("/game/player/season"));
        // The season's end depends on the clock, so only its presence is checked. A missing path
        // reads as an empty string, as the next line shows.
        Assert.NotEqual(string.Empty, AbiClient.JsonDocFind("/game/player/seasonEnd"));
        Assert.Equal(string.Empty, AbiClient.JsonDocFind("/game/player/nothing"));
    }

    [Fact]
    public void Listeners_hear_changes_at_or_below_their_path_in_the_next_trigger()
    {
        LogIn();
        Assert.True(AbiClient.AddListener("/game/player/achievements", AbiClient.Listener));
        // This listener is the control: its path is not touched, so any call to it would add an
        // extra entry to the exact list below.
        Assert.True(AbiClient.AddListener("/game/player/cards", AbiClient.OtherListener));

        // The path picks an array element by its name. The out value tells an insert from an
        // update: 0 here, because TestStep is added, and 1 for the next set, which finds it.
        Assert.True(AbiClient.JsonDocSet("/game/player/achievements/-/TestStep", "{\"name\":\"TestStep\",\"progress\":0}", out var existed));
        Assert.Equal(0u, existed);
        Assert.True(AbiClient.JsonDocSet("/game/player/achievements/-/TestStep/progress", "2", out existed));
        Assert.Equal(1u, existed);
        Assert.Empty(AbiClient.Calls);

        AbiClient.AppTrigger();

        // Two sets give two reports in the order they were made, each with the path that was set.
        // The first still shows progress 0 although the document already holds 2 when the trigger
        // runs, so the value is taken at the change and not at delivery.
        Assert.Equal(
            new[]
            {
                "doc:/game/player/achievements/-/TestStep|{\"name\":\"TestStep\",\"progress\":0}",
                "doc:/game/player/achievements/-/TestStep/progress|2",
            },
            AbiClient.Calls);
        Assert.Equal("{\"name\":\"TestStep\",\"progress\":2}", AbiClient.JsonDocFindInArray("/game/player/achievements", "TestStep"));
    }

    [Fact]
    public void A_removed_listener_hears_nothing_and_a_change_above_a_listener_reaches_it_with_its_own_path()
    {
        LogIn();
        AbiClient.AddListener("/game/player/offers/1", AbiClient.Listener);
        AbiClient.AddListener("/game/player/cards", AbiClient.OtherListener);
        AbiClient.RemoveListener("/game/player/cards", AbiClient.OtherListener);

        // Replaces the whole array above the listener's path /game/player/offers/1.
        AbiClient.JsonDocSet("/game/player/offers", "[{\"entries\":[]},{\"entries\":[1]}]", out _);
        AbiClient.JsonDocSet("/game/player/cards", "[{\"entity\":701}]", out _);
        AbiClient.AppTrigger();

        // The listener is told its own path and only its element, not the array that was set. The
        // cards change leaves no entry because its listener was removed.
        Assert.Equal(new[] { "doc:/game/player/offers/1|{\"entries\":[1]}" }, AbiClient.Calls);
    }

    [Fact]
    public void Erase_removes_and_reports_an_empty_value()
    {
        LogIn();
        AbiClient.AddListener("/game/player", AbiClient.Listener);

        Assert.True(AbiClient.JsonDocErease("/game/player/season"));
        Assert.False(AbiClient.JsonDocErease("/game/player/season"));
        AbiClient.AppTrigger();

        // The warning comes first although the successful erase was made before it: warnings are
        // written at once, while the document report waits for the trigger. Nothing after the bar
        // means the value is gone.
        Assert.Equal(new[] { "onWarning:JsonDocErease: refused, no value at \"/game/player/season\"", "doc:/game/player/season|" }, AbiClient.Calls);
        Assert.Equal(string.Empty, AbiClient.JsonDocFind("/game/player/season"));
    }

    [Fact]
    public void Listeners_are_refused_before_the_start_and_for_malformed_paths()
    {
        // The path is well formed, so only the missing start can be the reason for this refusal.
        Assert.False(AbiClient.AddListener("/game/player/cards", AbiClient.Listener));
        StartAndTrigger();
        // The two malformed forms are a path without its leading slash and one with an empty
        // segment.
        Assert.False(AbiClient.AddListener("game/player", AbiClient.Listener));
        Assert.False(AbiClient.AddListener("/game//player", AbiClient.Listener));
        Assert.True(AbiClient.AddListener("/game/player", AbiClient.Listener));
    }

    /// <summary>
    /// Names are matched with regard to case, so "appstatechanged" is unknown. The JSON must be one
    /// complete value: "{} {}" is refused for what follows the first object.
    /// </summary>
    [Theory]
    [InlineData("AppStateChanged", "{ \"state\":\"Paused\" }", true)]
    [InlineData("MatchRPC", "{\"rpc\":1, \"posx\":1.5, \"posy\":-2.25}", true)]
    [InlineData("RequestTraining", null, false)]    // known, but the match it asks for is refused outside the lobby
    [InlineData("appstatechanged", "{}", false)]
    [InlineData("NoSuchRequest", "{}", false)]
    [InlineData(null, "{}", false)]
    [InlineData("SetPlayerName", "{not json", false)]
    [InlineData("SetPlayerName", "{} {}", false)]
    public void SendJsonRPC_accepts_known_names_with_sound_json(string? name, string? json, bool accepted)
    {
        StartAndTrigger();

        Assert.Equal(accepted, AbiClient.SendJsonRPC(name, json));
    }

    [Fact]
    public void AppStateChanged_records_the_pause()
    {
        StartAndTrigger();

        AbiClient.SendJsonRPC("AppStateChanged", "{ \"state\":\"Paused\" }");
        // Read without a trigger in between: the pause takes effect inside the send, unlike an
        // answer, which has to wait.
        Assert.True(fixture.Library.Requests.IsPaused);
        AbiClient.SendJsonRPC("AppStateChanged", "{ \"state\":\"Running\" }");
        Assert.False(fixture.Library.Requests.IsPaused);
    }

    [Fact]
    public void Answers_arrive_in_the_next_trigger_in_the_order_they_arose_never_inside_the_send()
    {
        StartAndTrigger();
        // This responder returns the JSON it was given, so the body of the answer also shows that
        // the request's text arrived unchanged.
        fixture.Library.Requests.SetResponder("RequestProfile", json => new InboundRequest("ProfileResult", json));
        fixture.Library.Requests.SetResponder("DeleteMail", _ => new InboundRequest("DelMailResult", "{\"ok\":true}"));
        AbiClient.Calls.Clear();

        Assert.True(AbiClient.SendJsonRPC("RequestProfile", "{\"id\":1}"));
        Assert.True(AbiClient.SendJsonRPC("DeleteMail", "{}"));
        // A request posted by the library itself goes into the same queue as the answers, which is
        // why it must come out third.
        fixture.Library.PostInbound(new InboundRequest("TestRPC", "{}"));
        Assert.Empty(AbiClient.Calls);

        AbiClient.AppTrigger();

        Assert.Equal(new[] { "rpc:ProfileResult|{\"id\":1}", "rpc:DelMailResult|{\"ok\":true}", "rpc:TestRPC|{}" }, AbiClient.Calls);
    }

    [Fact]
    public void A_refused_request_answers_false_once_and_a_delayed_answer_waits_for_the_clock()
    {
        StartAndTrigger();
        // The third argument is the delay, measured on the fixture's clock, which moves only when
        // the test advances it.
        fixture.Library.Requests.SetResponder("RequestLeaderBoard", _ => new InboundRequest("LeaderBoardResult", "[]", TimeSpan.FromSeconds(2)));
        // Applies to one request only: the first send below is refused and gets no answer, the
        // second is accepted and answered.
        fixture.Library.Requests.FailNext("RequestLeaderBoard");
        AbiClient.Calls.Clear();

        Assert.False(AbiClient.SendJsonRPC("RequestLeaderBoard", "{}"));
        Assert.True(AbiClient.SendJsonRPC("RequestLeaderBoard", "{}"));
        AbiClient.AppTrigger();
        Assert.DoesNotContain(AbiClient.Calls, c => c.StartsWith("rpc:", StringComparison.Ordinal));

        // Exactly the delay, not more: an answer is due as soon as the full two seconds have
        // passed.
        fixture.Clock.Advance(TimeSpan.FromSeconds(2));
        AbiClient.AppTrigger();
        Assert.Contains("rpc:LeaderBoardResult|[]", AbiClient.Calls);
    }

    [Fact]
    public void A_request_sent_from_inside_a_callback_is_answered_in_the_following_trigger()
    {
        StartAndTrigger();
        fixture.Library.Requests.SetResponder("RequestProfile", _ => new InboundRequest("ProfileResult", "{}"));
        // On TestRPC the callback sends a request and returns that send's result; for other names
        // it just says handled. The answer is therefore queued while a trigger is still
        // delivering.
        AbiClient.OnInbound = (name, _) => name != "TestRPC" || AbiClient.SendJsonRPC("RequestProfile", "{}");
        fixture.Library.PostInbound(new InboundRequest("TestRPC", "{}"));
        AbiClient.Calls.Clear();

        AbiClient.AppTrigger();
        // The trigger delivers only what was waiting when it began. If it also took up new
        // entries, a client that sends from each callback could keep one trigger running without
        // end.
        Assert.Equal(new[] { "rpc:TestRPC|{}" }, AbiClient.Calls);

        AbiClient.AppTrigger();
        Assert.Equal(new[] { "rpc:TestRPC|{}", "rpc:ProfileResult|{}" }, AbiClient.Calls);
    }

    [Fact]
    public void The_client_may_trigger_read_or_end_the_library_from_inside_a_callback()
    {
        StartAndTrigger();
        // Triggers again from inside each delivery. If the inner trigger delivered anything,
        // "Stop" would arrive inside "First" and "NeverDelivered" inside "Stop", before AppEnd was
        // reached, and the list below would have three entries.
        AbiClient.OnInbound = (name, _) =>
        {
            AbiClient.AppTrigger();
            Assert.Equal("(0.1.0) offline", AbiClient.AppVersion());
            if (name == "Stop")
            {
                AbiClient.AppEnd();
            }
            return true;
        };
        fixture.Library.PostInbound(new InboundRequest("First", "{}"));
        fixture.Library.PostInbound(new InboundRequest("Stop", "{}"));
        fixture.Library.PostInbound(new InboundRequest("NeverDelivered", "{}"));
        AbiClient.Calls.Clear();

        AbiClient.AppTrigger();

        Assert.Equal(new[] { "rpc:First|{}", "rpc:Stop|{}" }, AbiClient.Calls);
        Assert.False(fixture.Library.IsStarted);
        // Ending the library drops what was still queued, so "NeverDelivered" is neither delivered
        // nor left waiting.
        Assert.Equal(0, fixture.Library.PendingCount);
    }

    [Fact]
    public void An_exception_inside_the_library_is_reported_through_the_error_callback_and_answers_false()
    {
        LogIn();
        // The exception is thrown while the send is being handled. It must not cross the boundary,
        // so the library turns it into a false answer and an error that names the call, the
        // exception type and the message.
        fixture.Library.Requests.SetResponder("ConsumeQuest", _ => throw new InvalidOperationException("quest table broken"));
        AbiClient.Calls.Clear();

        Assert.False(AbiClient.SendJsonRPC("ConsumeQuest", "{}"));

        Assert.Equal(new[] { "onError:SendJsonRPC failed: InvalidOperationException: quest table broken" }, AbiClient.Calls);
        // One failed request must not spoil the library: the next one is accepted as usual.
        Assert.True(AbiClient.SendJsonRPC("FtueComplete", "{}"));
    }

    [Fact]
    public void Unhandled_inbound_requests_are_noted_as_warnings()
    {
        StartAndTrigger();
        // A callback that returns false says that the client did not handle the request, which the
        // library answers with a warning instead of dropping it silently.
        AbiClient.OnInbound = (_, _) => false;
        fixture.Library.PostInbound(new InboundRequest("Nobody", "{}"));

        AbiClient.AppTrigger();

        Assert.Contains("onWarning:inbound request \"Nobody\" was not handled by the client", AbiClient.Calls);
    }

    [Fact]
    public void Static_entities_are_served_from_the_start_on_one_line()
    {
        StartAndTrigger();

        var gold = AbiClient.JsonGetEntity(51);
        var chests = AbiClient.JsonGetEntity(72);

        // The start of the text is fixed down to its property order, with the entity inside an
        // "Entity" wrapper. The line break check after it holds the promise of a single line.
        Assert.StartsWith("{\"Entity\":{\"fileVersion\":1,\"id\":51,\"name\":\"resource_gold\"", gold, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', gold!);
        Assert.EndsWith("]}}", chests, StringComparison.Ordinal);
        Assert.Contains("\"Childs\":[", chests, StringComparison.Ordinal);
        Assert.StartsWith("{\"Entity\":{\"fileVersion\":1,\"id\":406,", AbiClient.JsonGetEntity(406), StringComparison.Ordinal);
        // A component is looked up by entity id and tag and comes back bare, without the wrapper
        // that a whole entity has.
        Assert.Equal("{\"fileVersion\":1,\"assetId\":\"gold\",\"consumeGems\":0}", AbiClient.JsonGetEntityComponent(51, "GITM"));
        Assert.Equal(string.Empty, AbiClient.JsonGetEntity(999999));
    }

    /// <summary>
    /// The three cases are an absolute path, one that climbs out with "..", and an empty one. The
    /// refusal is reported through the error callback, so callbacks are registered before the
    /// start.
    /// </summary>
    [Theory]
    [InlineData("/abs/Data/")]
    [InlineData("../outside/")]
    [InlineData("")]
    public void AppStart_refuses_a_data_folder_outside_the_read_only_folder(string folder)
    {
        AbiClient.RegisterCallbacks();

        Assert.False(AbiClient.AppStart(folder));

        Assert.Contains(AbiClient.Calls, c => c.StartsWith("onError:AppStart: the data folder", StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_data_file_is_named_and_the_other_files_still_serve()
    {
        // The text breaks off in the middle of a list, so the file cannot be parsed as a whole.
        // The start then answers false and names the file, yet the entity lookup below must still
        // find id 51.
        File.WriteAllText(Path.Combine(fixture.GameFolder, "units.json"), "{\"Childs\": [ {\"Entity\": {\"id\": 51 } }, ");
        AbiClient.RegisterCallbacks();

        Assert.False(AbiClient.AppStart("Data/"));

        Assert.Contains(AbiClient.Calls, c => c.StartsWith("onError:AppStart: static data: units.json: not valid JSON", StringComparison.Ordinal));
        Assert.NotEqual(string.Empty, AbiClient.JsonGetEntity(51));
    }

    [Fact]
    public void The_start_takes_the_data_read_ahead_of_it_instead_of_reading_the_files_again()
    {
        var units = Path.Combine(fixture.GameFolder, "units.json");
        // Waiting for the read to finish matters: the file is broken on the next line, and a start
        // that still succeeds can only have used what was read before.
        OfflineLibrary.Preload(Path.Combine(fixture.ContentRoot, "Data")).GetAwaiter().GetResult();
        File.WriteAllText(units, "{ broken");
        AbiClient.RegisterCallbacks();

        Assert.True(AbiClient.AppStart("Data/"));
        Assert.NotEqual(string.Empty, AbiClient.JsonGetEntity(51));
    }

    [Fact]
    public void A_read_ahead_reports_its_faults_at_the_start_and_is_taken_only_once()
    {
        var units = Path.Combine(fixture.GameFolder, "units.json");
        var good = File.ReadAllText(units);
        File.WriteAllText(units, "{ broken");
        // The reverse of the test above: the broken text is read ahead and the file is mended
        // afterwards. The first start must still fail, because it takes the read-ahead result with
        // its fault.
        OfflineLibrary.Preload(Path.Combine(fixture.ContentRoot, "Data")).GetAwaiter().GetResult();
        File.WriteAllText(units, good);
        AbiClient.RegisterCallbacks();

        Assert.False(AbiClient.AppStart("Data/"));
        Assert.Contains(AbiClient.Calls, c => c.StartsWith("onError:AppStart: static data: units.json: not valid JSON", StringComparison.Ordinal));

        // The start after the failed one reads the mended files.
        Assert.True(AbiClient.AppStart("Data/"));
    }

    [Fact]
    public void A_read_ahead_of_another_folder_is_not_taken()
    {
        // Nothing creates this folder, so a read of it holds no data. The start succeeds because
        // it compares folders and reads its own files instead.
        OfflineLibrary.Preload(Path.Combine(fixture.Root, "elsewhere")).GetAwaiter().GetResult();
        AbiClient.RegisterCallbacks();

        Assert.True(AbiClient.AppStart("Data/"));
    }

    [Fact]
    public void The_save_reader_warm_up_on_a_worker_thread_touches_no_player_and_progress_still_survives_a_restart()
    {
        // Runs on a pool thread, away from the thread that makes the calls, and is waited for, so
        // it is complete before the player is checked.
        Task.Run(OfflineLibrary.WarmUp).GetAwaiter().GetResult();
        Assert.Null(fixture.Library.Player);

        // Runs the whole restart test on the same fixture, to show that a warmed-up reader loads
        // and saves as before.
        Progress_survives_a_restart();
    }

    [Fact]
    public void Progress_survives_a_restart()
    {
        LogIn();
        // Two kinds of change are made, a direct write to the document and a request that changes
        // the player, since both have to reach the save.
        AbiClient.JsonDocSet("/game/player/hints", "[{\"entity\":701,\"level\":3}]", out _);
        Assert.True(AbiClient.SendJsonRPC("SetPlayerName", "{\"name\": \"Quillworth\"}"));
        AbiClient.AppTrigger();
        AbiClient.AppEnd();

        // Keeps the data folder and the clock but builds a new library, so what is read below can
        // only come from disk.
        fixture.Restart();
        LogIn();

        Assert.Equal("[{\"entity\":701,\"level\":3}]", AbiClient.JsonDocFind("/game/player/hints"));
        Assert.Equal("Quillworth", fixture.Library.Player!.Name);
        // A save is written to the ".tmp" file first and then renamed, so a leftover would mean a
        // save that did not finish.
        Assert.False(File.Exists(fixture.Library.SavePath + ".tmp"));
    }

    [Fact]
    public void A_clock_set_back_across_a_restart_neither_lengthens_a_countdown_nor_hides_the_difference()
    {
        LogIn();
        // Puts a locked chest in slot 1 so that UnlockMetaReward has something to start;
        // CreationMs then holds the countdown's start.
        Assert.True(fixture.Library.ChangePlayer(p =>
        {
            p.Rewards[1].Chest = 420;
            p.Rewards[1].IsLocked = true;
        }));
        Assert.True(AbiClient.UnlockMetaReward(1));
        var started = fixture.Library.Player!.Rewards[1].CreationMs;
        fixture.Clock.Advance(TimeSpan.FromSeconds(20));
        // Any change would do: it forces a save after the 20 seconds, so the later library time is
        // on disk before the restart.
        Assert.True(fixture.Library.ChangePlayer(p => p.Gold += 1));
        AbiClient.AppTrigger();
        AbiClient.AppEnd();

        // The device clock goes back an hour while the game is off.
        fixture.Clock.Advance(TimeSpan.FromHours(-1));
        fixture.Restart();
        LogIn();

        // With the start at T, the save knows T + 20 s, while the device clock now shows T + 20 s
        // - 1 h. The countdown's start stays at T, and the offset becomes 3,600,000 ms, which
        // brings the client's time back to T + 20 s.
        Assert.Equal(started, fixture.Library.Player!.Rewards[1].CreationMs);
        var (ok, stats) = AbiClient.GetFrameStats();
        Assert.True(ok);
        // The client's server time (device clock plus offset) is the library's, not an hour earlier.
        Assert.Equal(TimeSpan.FromHours(1).TotalMilliseconds, stats.utcOffset);
        Assert.Equal(fixture.Library.Player.ClockMs, fixture.Clock.GetUtcNow().ToUnixTimeMilliseconds() + stats.utcOffset);
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_mid_save_is_gone_after_a_restart_and_the_save_is_kept()
    {
        LogIn();
        AbiClient.JsonDocSet("/game/player/hints", "[{\"entity\":701,\"level\":3}]", out _);
        AbiClient.AppTrigger();
        AbiClient.AppEnd();
        // The process died after writing the next save but before renaming it.
        var save = fixture.Library.SavePath;
        File.WriteAllText(save + ".tmp", "{\"game\": {\"player\": {\"cards\": [");

        fixture.Restart();
        LogIn();

        Assert.False(File.Exists(save + ".tmp"));
        Assert.Equal("[{\"entity\":701,\"level\":3}]", AbiClient.JsonDocFind("/game/player/hints"));
        // The folder holds the save alone: no temporary file and no ".corrupt" copy, so the good
        // save was not mistaken for a broken one.
        Assert.Equal(new[] { "user-1.json" }, Directory.GetFiles(Path.GetDirectoryName(save)!).Select(Path.GetFileName));
    }

    [Fact]
    public void While_running_the_state_is_saved_at_most_once_a_second()
    {
        StartAndTrigger();
        AbiClient.EnterLoginScreen();
        AbiClient.UserIdLogin("me");
        AbiClient.AppTrigger();
        // The login has already saved the player, which starts the one-second interval that the
        // next steps rely on.
        Assert.False(fixture.Library.Document.IsDirty);

        AbiClient.JsonDocSet("/game/player/season", "2", out _);
        AbiClient.AppTrigger();
        // The clock has not moved since that save, so this trigger holds the change back and the
        // document stays dirty.
        Assert.True(fixture.Library.Document.IsDirty);

        // One second exactly is enough for the next trigger to save.
        fixture.Clock.Advance(TimeSpan.FromSeconds(1));
        AbiClient.AppTrigger();
        Assert.False(fixture.Library.Document.IsDirty);
    }

    [Fact]
    public void An_unreadable_save_is_kept_aside_and_the_player_starts_afresh()
    {
        // The path is known from the user id before anyone logs in, so a broken save can be put in
        // place first. Its folder does not exist yet on a fresh fixture.
        var save = fixture.Library.SavePathFor("user-1");
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        File.WriteAllText(save, "{\"game\": [broken");
        StartAndTrigger();
        AbiClient.EnterLoginScreen();

        Assert.True(AbiClient.UserTokenLogin("token-1"));

        Assert.Contains(AbiClient.Calls, c => c.StartsWith("onError:UserTokenLogin: the saved player state", StringComparison.Ordinal) && c.Contains("is unusable", StringComparison.Ordinal));
        // The broken text is kept word for word beside the save; 250 gold is what a new player
        // starts with.
        Assert.Equal("{\"game\": [broken", File.ReadAllText(save + ".corrupt"));
        Assert.Equal(250u, fixture.Library.Player!.Gold);
    }

    [Fact]
    public void Calls_before_the_start_do_not_report_states()
    {
        AbiClient.RegisterCallbacks();

        Assert.False(AbiClient.EnterLoginScreen());
        AbiClient.RequestError("UnityReload");
        AbiClient.AppTrigger();

        // Only warnings may appear: before the start neither the login screen nor a requested
        // error changes the state or reports one.
        Assert.DoesNotContain(AbiClient.Calls, c => !c.StartsWith("onWarning:", StringComparison.Ordinal));
    }
}
