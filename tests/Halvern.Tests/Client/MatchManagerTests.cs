using Engine.Diagnostics;
using Halvern.Manager;

namespace Halvern.Tests.Client;

public sealed class MatchManagerTests : IDisposable
{
    private readonly BridgeFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void The_state_event_fires_on_change_only_and_the_mode_event_on_every_report()
    {
        var states = new List<MatchManager.EMatchState>();
        var modes = new List<EMatchCombatState>();
        MatchManager.onStateChanged += states.Add;
        MatchManager.onMatchModeChanged += modes.Add;

        MatchManager.SetMatchState(MatchManager.EMatchState.Combat);
        MatchManager.SetMatchState(MatchManager.EMatchState.Combat);
        MatchManager.SetMatchMode(EMatchCombatState.Boost);
        MatchManager.SetMatchMode(EMatchCombatState.Boost);

        Assert.Equal(new[] { MatchManager.EMatchState.Combat }, states);
        Assert.Equal(new[] { EMatchCombatState.Boost, EMatchCombatState.Boost }, modes);
    }

    [Theory]
    [InlineData("{\"rpc\":1,\"result\":1}", 1, 1u)]
    [InlineData("{\"rpc\":2}", 2, 0u)]
    [InlineData("{\"result\":1}", -1, 0u)]
    [InlineData("{\"rpc\":7,\"result\":1}", -1, 0u)]
    public void MatchRPCResult_calls_the_order_answer_of_its_rpc_number(string json, int answered, uint result)
    {
        var calls = new List<(int Rpc, uint Result)>();
        MatchManager.SetOrderResult(1, r => calls.Add((1, r)));
        MatchManager.SetOrderResult(2, r => calls.Add((2, r)));

        MatchManager.OnMatchRPCResult(json);

        Assert.Equal(answered < 0 ? Array.Empty<(int, uint)>() : new[] { (answered, result) }, calls);
    }

    [Theory]
    [InlineData("{\"rpc\":", "malformed JSON")]
    [InlineData("[1]", "not a JSON object")]
    [InlineData("{\"rpc\":\"one\"}", "\"rpc\" is not an unsigned number")]
    public void A_malformed_MatchRPCResult_is_logged_and_changes_nothing(string json, string message)
    {
        var called = false;
        MatchManager.SetOrderResult(1, _ => called = true);

        MatchManager.OnMatchRPCResult(json);

        Assert.False(called);
        Assert.True(fixture.Sink.Contains(LogLevel.Exception, message));
    }

    [Fact]
    public void FinishMatchResult_crosses_the_boundary_and_is_refused_without_a_match()
    {
        DllUtil.DllStart();

        Assert.False(MatchManager.FinishMatchResult());
        Assert.Null(Halvern.Match.MatchGame.Instance());
    }
}
