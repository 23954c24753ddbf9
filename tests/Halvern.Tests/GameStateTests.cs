/*
 * Checks that state behind static members such as MatchManager and PluginManager belongs to the
 * current host. Each test fills that state under a first host, disposes it, creates a second and
 * expects default values there. Listeners are checked too, either by finding them null or by
 * raising the events again and counting with heard.
 */
using Engine.Hosting;
using Halvern.Account;
using Kestrune.Localisation;
using Kestrune.Social;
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
        // The first host is disposed even when a check fails, so it does not stay current for
        // other tests.
        try
        {
            // The game is composed but not started, so no export lookup is given.
            var game = new HalvernGame(first, null);
            Assert.Same(GameState.Current, game.State);
            Assert.Same(game.State, GameState.Of(first));

            MatchManager.onStateChanged += _ => heard++;
            MatchEntity.onEntityDie += _ => heard++;
            MatchManager.SetMatchState(MatchManager.EMatchState.Combat);
            MatchManager.SetMatchMode(EMatchCombatState.Boost);
            MatchManager.OnMatchLogicTick(new DllMatchTickData { matchTime = 42, mainTime = 7 });
            MatchManager.LocalMatchClock = () => 99;
            // Leaves one order pending, so that the count of 0 under the next host proves
            // something.
            MatchManager.AwaitAnswer(1, null, 0f);
            MatchGame.CreateMatchInstance(new MatchInstanceData { mapId = 30 });
            MatchContent.source = MatchContent.Plain;
            // Only the change to Combat was heard: setting the mode and ticking do not raise this
            // event, and no entity died.
            Assert.Equal(1, heard);
        }
        finally
        {
            first.Dispose();
        }

        using var second = new HeadlessHost();
        Assert.NotSame(GameState.Of(first), GameState.Of(second));
        // A fresh state is in the lobby with normal mode, where the first host had Combat and
        // Boost.
        Assert.Equal((MatchManager.EMatchState.Lobby, EMatchCombatState.Normal), (MatchManager.MatchState, MatchManager.MatchMode));
        Assert.Equal((false, 0.0, 0.0), (MatchManager.HasTicked, MatchManager.MatchTime, MatchManager.FrameTime));
        Assert.Equal(0, MatchManager.PendingOrderCount);
        Assert.Null(MatchGame.Instance());
        Assert.Null(MatchContent.source);
        Assert.Null(MatchManager.lastMatchResult);
        // A real change of state under the second host; a listener left over from the first would
        // raise the count to 2.
        MatchManager.SetMatchState(MatchManager.EMatchState.Result);
        Assert.Equal(1, heard);
    }

    [Fact]
    public void The_lobby_waits_and_listeners_of_one_host_are_gone_under_the_next()
    {
        var first = new HeadlessHost();
        try
        {
            RewardWaits.Add(new RewardWait(RewardWaitKind.Chest, "chest", _ => { }));
            LobbyManager.unlockMetaCallback = _ => { };
            LobbyManager.onRewardFailed += () => { };
            // Shows that the wait was registered, or the 0 below would pass without proving
            // anything.
            Assert.Equal(1, RewardWaits.Count);
        }
        finally
        {
            first.Dispose();
        }

        using var second = new HeadlessHost();
        Assert.Equal(0, RewardWaits.Count);
        Assert.Null(LobbyManager.unlockMetaCallback);
        Assert.Null(LobbyManager.onRewardFailed);
    }

    [Fact]
    public void The_shell_account_rating_texts_and_sign_in_of_one_host_are_gone_under_the_next()
    {
        var heard = 0;
        var first = new HeadlessHost();
        try
        {
            PluginManager.analyticsEvent = (_, _) => heard++;
            PluginManager.OnPlayerLogin += () => heard++;
            // This one report both signs the player in and sets DllState to its first argument, as
            // the tuple below shows.
            PluginManager.OnStateChanged("lobby", "login", "proxy");
            AccountManager.CurrentPlayerProfil = new PlayerProfil { id = "p1" };
            AccountManager.OnProfilUpdated = () => heard++;
            GameState.Current.Rating.isFtueCompleted = static () => true;
            // With winnerTeamId 0 the result counts as a victory, which brings VictoryCount to 1.
            RattingManager.OnState("matchresult", new MatchResultData { winnerTeamId = 0 });
            Localisation.Init(SystemLanguage.German, new Windows.TestTexts());
            SocialPlatformManager.HasGamesPackage = static () => true;
            Assert.Equal((true, "lobby", 1), (PluginManager.IsPlayerLoggedIn, PluginManager.DllState, RattingManager.VictoryCount));
        }
        finally
        {
            first.Dispose();
        }

        using var second = new HeadlessHost();
        // The first host's listeners were rightly called above, so counting starts again from
        // here.
        heard = 0;
        Assert.Equal((false, string.Empty, 0), (PluginManager.IsPlayerLoggedIn, PluginManager.DllState, RattingManager.VictoryCount));
        Assert.Null(PluginManager.analyticsEvent);
        Assert.Null(AccountManager.CurrentPlayerProfil);
        Assert.Equal((SystemLanguage.English, null), (Localisation.currentLanguage, Localisation.Localizer));
        Assert.NotSame(GameState.Of(second).Social, HostState<Kestrune.Social.SocialPlatformState>.Of(first));
        // Repeats the calls that reached the listeners before. Any of them still attached would
        // make heard more than 0.
        PluginManager.OnStateChanged("lobby", "login", "proxy");
        AccountManager.CurrentPlayerProfil = null;
        Assert.Equal(0, heard);
    }
}
