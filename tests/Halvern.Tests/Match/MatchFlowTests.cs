/*
 * Plays whole matches through the shell fixture and checks what the managers report on the way
 * from login through the match to the lobby. Each test scripts its steps on the fixture's driver,
 * where Do runs an action and Until repeats a condition up to a limit. Match time passes only as
 * the polling conditions advance the fixture's clock, so the tests don't wait for it in real time.
 * Play holds the common training run and returns the digest, count and result that tests compare.
 * MatchManager, MatchGame and PluginManager are static, so two shells must not be in use at once.
 */
using Halvern.Manager;
using Halvern.Match;
using Halvern.Tests.Client;

namespace Halvern.Tests.Match;

/// <summary>A seeded training match against the computer, from request to lobby, over the real ABI on the headless host.</summary>
public sealed class MatchFlowTests : IDisposable
{
    private readonly ShellFixture shell = new();

    public void Dispose() => shell.Dispose();

    private (string Digest, long Count, MatchResultData Result) Play(ulong seed)
    {
        // The seed and the autopilot are set before the match is requested. The autopilot plays
        // the human side, so the match reaches its result without orders from the test.
        shell.Bridge.Library.Match.SeedOverride = seed;
        shell.Bridge.Library.Match.Autopilot = true;
        shell.StartToIntro();
        shell.LogIn();
        var modes = new List<EMatchCombatState>();
        var states = new List<MatchManager.EMatchState>();
        // The handlers are attached before the match is requested, so the very first mode change
        // is recorded too.
        MatchManager.onMatchModeChanged += modes.Add;
        MatchManager.onStateChanged += states.Add;
        var sawEntities = 0;
        var deaths = 0;
        var targeted = false;
        // Starts true and is only ever narrowed with &=, so a single entity without attributes at
        // any poll fails the run. The targeted flag works the other way: one sighting is enough.
        var attributes = true;
        MatchEntity.onEntityDie += _ => deaths++;
        MatchResultData? result = null;
        shell.Driver
            .Do("ask for a training match", () => Assert.True(DllUtil.SendJsonRPC("RequestTraining", "{\"diff\":1}")))
            .Until("match state", () => PluginManager.MachineState == "match", 4)
            .Do("registry", () =>
            {
                var game = MatchGame.Instance();
                Assert.NotNull(game);
                Assert.Equal(2, game!.GetPlayers().Length);
                Assert.Equal(8, game.Entities.Count);
                // The opening entities must carry control ids 1 to 8 in registry order, not merely
                // be eight in number.
                Assert.Equal(new ulong[] { 1, 2, 3, 4, 5, 6, 7, 8 }, game.Entities.Select(e => e.ctrlId));
                Assert.NotNull(game.GetPlayerTitan());
                Assert.Equal(2, game.GetPlayerTowers().Count);
                Assert.True(MatchManager.MatchTime > 5);
                Assert.Equal(MatchManager.EMatchState.Counter, MatchManager.MatchState);
            })
            .Until("the result", () =>
            {
                // Each poll moves the clock by half a second. Runs that are to be compared must
                // use the same step.
                shell.Bridge.Clock.Advance(TimeSpan.FromSeconds(0.5));
                // Keeps the peak, since entities that die leave the count lower again. A missing
                // game counts as zero.
                sawEntities = Math.Max(sawEntities, MatchGame.Instance()?.Entities.Count ?? 0);
                if (MatchGame.Instance() is { } game)
                {
                    targeted |= game.Entities.Any(e => e.MainTarget is not null);
                    attributes &= game.Entities.All(e => e.attr is not null);
                }
                return MatchManager.MatchState == MatchManager.EMatchState.Result;
            }, 2000)
            .Do("read the result", () => result = MatchManager.GetMatchResult())
            .Do("leave the result", () => Assert.True(MatchManager.FinishMatchResult()))
            .Until("back in the lobby", () => PluginManager.MachineState == "lobby", 4);
        // The match registry must be gone once the lobby is reached, so anything needed from it
        // has to be read earlier.
        Assert.Null(MatchGame.Instance());
        // The match opens with eight entities, so a ninth can only have been added during play.
        Assert.True(sawEntities > 8, "cards were played");
        Assert.True(deaths > 0, "units died");
        Assert.True(targeted, "targets were mirrored");
        Assert.True(attributes, "every entity has its attributes");
        // Equal counts mean that no combat mode was announced twice.
        Assert.Equal(modes.Distinct().Count(), modes.Count);
        Assert.Equal(EMatchCombatState.Normal, modes[0]);
        Assert.Contains(MatchManager.EMatchState.Combat, states);
        return (shell.Bridge.Library.Match.StreamDigest, shell.Bridge.Library.Match.StreamCount, result!);
    }

    [Fact]
    public void A_seeded_training_match_runs_from_request_to_result_and_back_to_the_lobby()
    {
        var (_, count, result) = Play(7);

        Assert.True(count > 1000);
        Assert.Equal(2, result.players.Length);
        Assert.True(result.time > 0);
        Assert.Empty(result.rewards);
        var human = result.players.Single(p => p.isHuman);
        var computer = result.players.Single(p => !p.isHuman);
        Assert.InRange(human.towers, 0, 3);
        // Team 255 stands for a draw and must appear exactly when both sides hold the same number
        // of towers: 2 against 2 gives 255, 3 against 1 does not.
        Assert.Equal(result.winnerTeamId == 255, human.towers == computer.towers);
        Assert.Equal(1, shell.Bridge.Library.Player!.Stats["trainingMatches"]);
    }

    [Fact]
    public void The_play_is_logged_with_the_opponent_the_players_and_the_deck()
    {
        shell.StartToIntro();
        shell.LogIn();
        // Drops the events logged by start and login, so that only those of the match request are
        // searched.
        shell.Analytics.Clear();
        shell.Driver
            .Do("ask for a training match", () => Assert.True(DllUtil.SendJsonRPC("RequestTraining", "{\"diff\":2}")))
            .Until("match state", () => PluginManager.MachineState == "match", 4);

        var play = Assert.Single(shell.Analytics, a => a.StartsWith("match_play(", StringComparison.Ordinal));
        // The parameter names are matched letter for letter, including "opponant", because they
        // are part of the logged event.
        Assert.Contains(",ai_id=42,elo_player=0,elo_opponant=", play);
        Assert.Contains(",opponant_id=1,player_id=0", play);
        Assert.Contains(",card_1=", play);
        Assert.Contains(",card_1_level=0", play);
    }

    /// <summary>
    /// For 40, 120 and 60 the mean is 220 / 3 = 73.33, logged as 73. Without samples no parameter
    /// is added, so nothing is divided by zero.
    /// </summary>
    [Theory]
    [InlineData(new ulong[0], "")]
    [InlineData(new ulong[] { 40, 120, 60 }, "ping_avg=73,ping_min=40,ping_max=120")]
    public void The_latency_parameters_are_the_mean_the_least_and_the_most(ulong[] samples, string expected)
    {
        var list = new List<global::Services.Backend.AnalyticsParameter>();

        Halvern.Manager.States.MatchAnalytics.AddLatencyParameters(list, samples);

        Assert.Equal(expected, string.Join(",", list));
    }

    [Fact]
    public void A_ladder_match_pays_its_result_into_the_saved_player()
    {
        shell.Bridge.Library.Match.SeedOverride = 5;
        shell.Bridge.Library.Match.Autopilot = true;
        shell.StartToIntro();
        shell.LogIn();
        var player = shell.Bridge.Library.Player!;
        // The balances are taken before the match, because the checks below compare them with the
        // saved player after the payout.
        var gold = player.Gold;
        var medals = player.Medals;
        var cycle = player.ChestCycle;
        MatchResultData? result = null;
        MatchPlayerData? opponent = null;
        shell.Driver
            .Do("play a ladder match", () => Assert.True(LobbyManager.PlayMatch()))
            .Until("the match", () => (opponent = MatchGame.Instance()?.GetEnemyPlayer()?.data) is not null, 4)
            .Until("the result", () =>
            {
                shell.Bridge.Clock.Advance(TimeSpan.FromSeconds(0.5));
                return MatchManager.MatchState == MatchManager.EMatchState.Result;
            }, 2000)
            .Do("read the result", () => result = MatchManager.GetMatchResult())
            .Do("leave the result", () => Assert.True(MatchManager.FinishMatchResult()))
            .Until("back in the lobby", () => PluginManager.MachineState == "lobby", 4);

        var human = result!.players.Single(p => p.isHuman);
        // Rewards with id 51 are added to the gold. Every other reward line moves the chest cycle
        // on by one.
        var goldLine = result.rewards.Where(r => r.staticId == 51).Sum(r => (long)r.amount);
        Assert.Equal(gold + goldLine, player.Gold);
        // Medals stop at zero: 10 medals and a change of -15 would leave 0.
        Assert.Equal((uint)Math.Max(0, medals + human.medals + human.bonusMedals), player.Medals);
        Assert.Equal(cycle + result.rewards.Count(r => r.staticId != 51), player.ChestCycle);
        Assert.Equal(1, player.Stats["matches"]);
        // A new player's first ladder match is the tutorial league's first: its own opponent, no medals, no stars.
        Assert.Equal(40ul, opponent!.aiId);
        Assert.Equal("Ironhide", opponent.name);
        Assert.Equal(0, human.medals + human.bonusMedals);
        // Only a won tutorial match moves on to the next opponent; a lost one is played again.
        Assert.Equal(result.PlayerIsWinner ? 1 : 0, player.Stats.GetValueOrDefault("tutorialMatches"));
        Assert.Equal(result.PlayerIsWinner ? 1u : 0u, player.Achievement("FtueMatchLeague")!.Progress);
        // A win needs both a gold line and team 0 as the winner. After any other outcome at least
        // one of the two must be absent.
        Assert.Equal(result.PlayerIsWinner, result.rewards.Any(r => r.staticId == 51) && result.winnerTeamId == 0);
    }

    [Fact]
    public void A_card_play_and_a_hero_move_cross_the_real_imports_and_each_order_is_answered_once()
    {
        // The autopilot stays off here, so the orders come from the test alone.
        shell.StartToIntro();
        shell.LogIn();
        var answers = new List<bool>();
        shell.Driver
            .Do("ask for a training match", () => Assert.True(DllUtil.SendJsonRPC("RequestTraining", "{\"diff\":0}")))
            .Until("combat", () =>
            {
                shell.Bridge.Clock.Advance(TimeSpan.FromSeconds(0.5));
                return MatchManager.MatchState == MatchManager.EMatchState.Combat;
            }, 100)
            .Do("refused outside the field's open cells", () => Assert.False(MatchManager.MatchPlayCard(0, 0, -10)))
            .Do("look at the hand", () =>
            {
                Assert.NotNull(MatchManager.GetCardData(0));
                Assert.NotNull(MatchManager.GetCardData(4));
                var cells = new byte[648];
                var areas = new byte[7];
                Assert.True(MatchManager.GetMatchSpawnGridData(0, cells, areas));
            })
            .Do("order the hero", () =>
            {
                // Both orders are sent before the clock moves again, so two answers are pending
                // together and each callback must still fire for its own order.
                MatchManager.HeroMove(new System.Numerics.Vector3(2, 0, 10), answers.Add);
                MatchManager.HeroMove(new System.Numerics.Vector3(-2, 0, 10), answers.Add);
            })
            .Until("both answered", () =>
            {
                shell.Bridge.Clock.Advance(TimeSpan.FromSeconds(0.1));
                // Stops at two answers, and the wait that follows leaves time for a surplus one to
                // arrive. Only then does the comparison below show that each order was answered
                // once.
                return answers.Count == 2;
            }, 20)
            .Wait(10);

        Assert.Equal(new[] { true, true }, answers);
        var hero = MatchGame.Instance()!.GetPlayerTitan()!;
        // Missing hero attributes count as state 0 and so fail the check instead of throwing.
        Assert.Equal(1u, hero.titanAttr?.state ?? 0u);
    }

    [Fact]
    public void Two_runs_of_one_seed_give_the_same_stream_byte_for_byte()
    {
        var first = Play(11);
        // The first shell must be gone before the second starts, because both would drive the same
        // static managers. The test class disposes it again at the end, so its Dispose has to bear
        // a second call.
        shell.Dispose();
        using var again = new ShellFixture();
        again.Bridge.Library.Match.SeedOverride = 11;
        again.Bridge.Library.Match.Autopilot = true;
        again.StartToIntro();
        again.LogIn();
        // Repeats the script of Play, which is bound to the first shell. The difficulty, the
        // half-second step and the reading of the result must stay the same as there, or the
        // streams may differ for reasons other than the seed.
        again.Driver
            .Do("ask", () => Assert.True(DllUtil.SendJsonRPC("RequestTraining", "{\"diff\":1}")))
            .Until("result", () =>
            {
                again.Bridge.Clock.Advance(TimeSpan.FromSeconds(0.5));
                return MatchManager.MatchState == MatchManager.EMatchState.Result;
            }, 2000)
            .Do("read the result", () => MatchManager.GetMatchResult())
            .Do("leave the result", () => Assert.True(MatchManager.FinishMatchResult()))
            .Until("back in the lobby", () => PluginManager.MachineState == "lobby", 4);

        // The count is compared first, so a run of another length shows up as such before the
        // digests are compared.
        Assert.Equal(first.Count, again.Bridge.Library.Match.StreamCount);
        Assert.Equal(first.Digest, again.Bridge.Library.Match.StreamDigest);
    }
}
