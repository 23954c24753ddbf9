/*
 * Tests the match manager's static side without a running match: its state and mode events, the
 * orders waiting for an answer, and the reports that come in from the library. Orders are
 * registered with AwaitAnswer and end either through a JSON result or through ExpireOrders, and
 * each end calls the order's callback. Input that cannot be used must leave state and orders alone
 * and show up in the log, which the tests read from the bridge fixture's sink.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Halvern.Manager;

namespace Halvern.Tests.Client;

public sealed class MatchManagerTests : IDisposable
{
    private readonly BridgeFixture fixture = new();
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        // The host was created after the bridge fixture and is disposed before it.
        host.Dispose();
        fixture.Dispose();
    }

    [Fact]
    public void The_state_event_fires_on_change_only_and_the_mode_event_on_every_report()
    {
        var states = new List<MatchManager.EMatchState>();
        var modes = new List<EMatchCombatState>();
        MatchManager.onStateChanged += states.Add;
        MatchManager.onMatchModeChanged += modes.Add;

        // The second Combat is no change and stays silent, while the repeated Boost is passed on
        // both times.
        MatchManager.SetMatchState(MatchManager.EMatchState.Combat);
        MatchManager.SetMatchState(MatchManager.EMatchState.Combat);
        MatchManager.SetMatchMode(EMatchCombatState.Boost);
        MatchManager.SetMatchMode(EMatchCombatState.Boost);

        Assert.Equal(new[] { MatchManager.EMatchState.Combat }, states);
        Assert.Equal(new[] { EMatchCombatState.Boost, EMatchCombatState.Boost }, modes);
    }

    /// <summary>
    /// A missing result counts as false, and so does 2. A report with no rpc number, or with one
    /// nobody waits for, such as 7, answers no order; -1 marks those rows.
    /// </summary>
    [Theory]
    [InlineData("{\"rpc\":1,\"result\":1}", 1, true)]
    [InlineData("{\"rpc\":1,\"result\":2}", 1, false)]
    [InlineData("{\"rpc\":2}", 2, false)]
    [InlineData("{\"result\":1}", -1, false)]
    [InlineData("{\"rpc\":7,\"result\":1}", -1, false)]
    public void MatchRPCResult_answers_the_waiting_order_of_its_rpc_number(string json, int answered, bool result)
    {
        var calls = new List<(int Rpc, bool Result)>();
        // Two orders wait under different numbers, so an answer that reached the wrong one would
        // show in the recorded pair.
        MatchManager.AwaitAnswer(1, r => calls.Add((1, r)), 0f);
        MatchManager.AwaitAnswer(2, r => calls.Add((2, r)), 0f);

        MatchManager.OnMatchRPCResult(json);

        Assert.Equal(answered < 0 ? Array.Empty<(int, bool)>() : new[] { (answered, result) }, calls);
    }

    [Fact]
    public void Each_order_hears_once_in_the_order_sent_and_an_unanswered_one_reports_false_after_five_seconds()
    {
        var calls = new List<string>();
        MatchManager.AwaitAnswer(1, r => calls.Add("first " + r), 0f);
        MatchManager.AwaitAnswer(1, r => calls.Add("second " + r), 1f);
        // The last argument is the time of sending in seconds. This order is sent at 2, so at 6.9
        // it has waited 4.9 seconds and stays, and at 7 it reaches the limit of five and answers
        // false.
        MatchManager.AwaitAnswer(1, r => calls.Add("third " + r), 2f);

        MatchManager.OnMatchRPCResult("{\"rpc\":1,\"result\":1}");
        MatchManager.OnMatchRPCResult("{\"rpc\":1,\"result\":0}");
        MatchManager.ExpireOrders(6.9f);
        Assert.Equal(new[] { "first True", "second False" }, calls);
        MatchManager.ExpireOrders(7f);
        // An answer after the expiry finds no order left and must not call the third callback
        // again.
        MatchManager.OnMatchRPCResult("{\"rpc\":1,\"result\":1}");

        Assert.Equal(new[] { "first True", "second False", "third False" }, calls);
        Assert.Equal(0, MatchManager.PendingOrderCount);
    }

    /// <summary>
    /// The rows fail at different stages: the text does not parse, it parses to an array, and the
    /// object's number is a string.
    /// </summary>
    [Theory]
    [InlineData("{\"rpc\":", "malformed JSON")]
    [InlineData("[1]", "not a JSON object")]
    [InlineData("{\"rpc\":\"one\"}", "\"rpc\" is not an unsigned number")]
    public void A_malformed_MatchRPCResult_is_logged_and_changes_nothing(string json, string message)
    {
        var called = false;
        MatchManager.AwaitAnswer(1, _ => called = true, 0f);

        MatchManager.OnMatchRPCResult(json);

        Assert.False(called);
        Assert.True(fixture.Sink.Contains(LogLevel.Exception, message));
    }

    [Fact]
    public void FinishMatchResult_crosses_the_boundary_and_is_refused_without_a_match()
    {
        // The library has to be started first, so that the refusal comes from the missing match.
        DllUtil.DllStart();

        Assert.False(MatchManager.FinishMatchResult());
        Assert.Null(Halvern.Match.MatchGame.Instance());
    }

    /// <summary>
    /// Enum.TryParse alone would accept numbers, comma-separated names and surrounding spaces, so
    /// the refused rows guard the stricter rule that the text must equal a member's name, case
    /// included.
    /// </summary>
    [Theory]
    [InlineData("MatchState", "Result", true)]
    [InlineData("MatchState", "3", false)]
    [InlineData("MatchState", "Counter, Combat", false)]
    [InlineData("MatchState", " Combat", false)]
    [InlineData("MatchState", "combat", false)]
    [InlineData("MatchState", "", false)]
    [InlineData("MatchCombatMode", "Overtime", true)]
    [InlineData("MatchCombatMode", "2", false)]
    [InlineData("MatchCombatMode", "Boost, Overtime", false)]
    [InlineData("MatchCombatMode", "Boost ", false)]
    public void State_and_mode_reports_take_only_an_exact_name_and_log_the_rest(string type, string name, bool taken)
    {
        // Both events write to one list, so a report that raised the wrong event, or both, would
        // show up here.
        var changes = new List<string>();
        MatchManager.onStateChanged += s => changes.Add(s.ToString());
        MatchManager.onMatchModeChanged += m => changes.Add(m.ToString());

        MatchManager.OnMatchCallback(type, name);

        Assert.Equal(taken ? new[] { name } : Array.Empty<string>(), changes);
        Assert.Equal(!taken, fixture.Sink.Contains(LogLevel.Warning, $"{type} report \"{name}\""));
    }

    [Fact]
    public unsafe void A_report_whose_record_cannot_be_read_is_logged_and_never_thrown_back_into_the_library()
    {
        // Finds a private static callback by name and takes its function pointer, so that it can
        // be called with the unmanaged convention as the library would call it. Renaming the
        // callback breaks this lookup.
        static nint Entry(string name) => typeof(MatchManager)
            .GetMethod(name, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.MethodHandle.GetFunctionPointer();

        ((delegate* unmanaged[Cdecl]<nint, void>)Entry("OnMatchLogicTickNative"))(0);
        ((delegate* unmanaged[Cdecl]<ulong, nint, void>)Entry("OnMatchShowInstanceNative"))(1, 0);

        // The zero pointer cannot be read as a record. An exception that escaped into an unmanaged
        // caller would end the process, so it has to be caught and logged inside the callback.
        Assert.True(fixture.Sink.Contains(LogLevel.Exception, "match report LogicTick failed"));
        Assert.True(fixture.Sink.Contains(LogLevel.Exception, "match report ShowInstance failed"));
    }

    [Fact]
    public void A_hero_move_to_a_point_that_is_not_finite_is_not_sent_and_answers_false()
    {
        // Nullable, because Assert.False also fails on null: the callback must have run, and
        // during the call, since no frame is stepped.
        bool? answer = null;

        MatchManager.HeroMove(new System.Numerics.Vector3(float.NaN, 0f, 2f), r => answer = r);

        Assert.False(answer);
        Assert.Equal(0, MatchManager.PendingOrderCount);
        Assert.True(fixture.Sink.Contains(LogLevel.Warning, "HeroMove to (NaN, 2)"));
    }
}
