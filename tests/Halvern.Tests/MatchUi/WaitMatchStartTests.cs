/*
 * Steps WaitMatchStartOperation by hand through MoveNext, which returns true while the loading has
 * to go on waiting. What it answers depends on static state in MatchManager, so the second test
 * sets the match state and sends a tick before it creates the wait.
 */
using Engine.Hosting;
using Halvern.Manager;
using Halvern.MatchUi;

namespace Halvern.Tests.MatchUi;

/// <summary>The loading's wait for the match start: it ends with the start, and fails when the match never ticks.</summary>
public sealed class WaitMatchStartTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_match_that_never_ticks_fails_the_load_after_a_minute_and_the_wait_stops_with_it()
    {
        var wait = new WaitMatchStartOperation();
        var steps = 0;
        // The cap keeps the test finite: 60 s are 3600 frames at 60 a second, so 5000 leaves room
        // for the failure to come first.
        while (wait.MoveNext() && steps < 5000)
        {
            host.Step();
            steps++;
        }

        Assert.True(wait.IsFaulted);
        Assert.False(wait.Done);
        Assert.Contains("60 s", wait.Error);
        Assert.False(wait.MoveNext());
    }

    /// <summary>
    /// Without a tick the wait holds, even in Combat; only Result ends it. With a tick, the lobby
    /// holds at progress 0, while the count-down gives 5 divided by the time left, so 12 s gives
    /// 5/12. At 5 s or less, and in Combat, the wait is over with progress 1.
    /// </summary>
    [Theory]
    [InlineData(false, MatchManager.EMatchState.Counter, 3.0, true, 0f)]
    [InlineData(true, MatchManager.EMatchState.Lobby, 0.0, true, 0f)]
    [InlineData(true, MatchManager.EMatchState.Lobby, 12.0, true, 0f)]
    [InlineData(true, MatchManager.EMatchState.Counter, 12.0, true, 5f / 12f)]
    [InlineData(true, MatchManager.EMatchState.Counter, 5.0, false, 1f)]
    [InlineData(true, MatchManager.EMatchState.Counter, 2.0, false, 1f)]
    [InlineData(true, MatchManager.EMatchState.Combat, 170.0, false, 1f)]
    [InlineData(false, MatchManager.EMatchState.Combat, 170.0, true, 0f)]
    [InlineData(false, MatchManager.EMatchState.Result, 0.0, false, 1f)]
    public void The_wait_holds_in_the_lobby_and_follows_the_count_down_until_the_intros_last_seconds(bool ticked, MatchManager.EMatchState state, double time, bool waiting, float progress)
    {
        MatchManager.SetMatchState(state);
        if (ticked)
        {
            MatchManager.OnMatchLogicTick(new Halvern.Match.DllMatchTickData { matchTime = time });
        }
        var wait = new WaitMatchStartOperation();

        Assert.Equal(waiting, wait.MoveNext());
        Assert.Equal(!waiting, wait.Done);
        Assert.Equal(progress, wait.Progress, 3);
    }
}
