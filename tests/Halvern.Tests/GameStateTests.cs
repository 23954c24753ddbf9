using Engine.Hosting;
using Halvern.Manager;
using Halvern.Match;

namespace Halvern.Tests;

/// <summary>One game's state lives as long as its engine host: the next host starts clean without a reset.</summary>
public sealed class GameStateTests
{
    [Fact]
    public void What_the_match_held_under_one_host_is_gone_under_the_next()
    {
        var heard = 0;
        var first = new HeadlessHost();
        try
        {
            var game = new HalvernGame(first, null);
            Assert.Same(GameState.Current, game.State);
            Assert.Same(game.State, GameState.Of(first));

            MatchManager.onStateChanged += _ => heard++;
            MatchEntity.onEntityDie += _ => heard++;
            MatchManager.SetMatchState(MatchManager.EMatchState.Combat);
            MatchManager.SetMatchMode(EMatchCombatState.Boost);
            MatchManager.OnMatchLogicTick(new DllMatchTickData { matchTime = 42, mainTime = 7 });
            MatchManager.LocalMatchClock = () => 99;
            MatchManager.AwaitAnswer(1, null, 0f);
            MatchGame.CreateMatchInstance(new MatchInstanceData { mapId = 30 });
            MatchContent.source = MatchContent.Plain;
            Assert.Equal(1, heard);
        }
        finally
        {
            first.Dispose();
        }

        using var second = new HeadlessHost();
        Assert.NotSame(GameState.Of(first), GameState.Of(second));
        Assert.Equal((MatchManager.EMatchState.Lobby, EMatchCombatState.Normal), (MatchManager.MatchState, MatchManager.MatchMode));
        Assert.Equal((false, 0.0, 0.0), (MatchManager.HasTicked, MatchManager.MatchTime, MatchManager.FrameTime));
        Assert.Equal(0, MatchManager.PendingOrderCount);
        Assert.Null(MatchGame.Instance());
        Assert.Null(MatchContent.source);
        Assert.Null(MatchManager.lastMatchResult);
        MatchManager.SetMatchState(MatchManager.EMatchState.Result);
        Assert.Equal(1, heard);
    }
}
