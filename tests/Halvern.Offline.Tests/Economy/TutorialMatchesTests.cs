/*
 * Feeds hand-made match results and achievement requests straight into a player state and checks
 * what they leave there. Finish builds a result and applies it without simulating a match, and
 * Progress reads the achievement's counter back. xUnit creates a new instance for each case, so
 * the shared state field starts as a fresh player.
 */
using Halvern.Offline.Economy;
using Halvern.Offline.Match;
using Halvern.Offline.Meta;
using Halvern.Offline.State;
using Halvern.Offline.Tests.Rules;

namespace Halvern.Offline.Tests.Economy;

/// <summary>The tutorial league's two matches against their own opponents.</summary>
public sealed class TutorialMatchesTests
{
    private readonly PlayerState state = NewPlayer.Create("user-1", RulesData.Rules, RulesData.Now);

    private void Finish(bool won)
    {
        // The player's line is on team 0 and the opponent's on team 1, so the winner passed below
        // has to be 0 on a win and 1 on a loss to agree with the stars given here.
        var lines = new[]
        {
            new MatchResultLine("Player", 0, true, won ? 3 : 0, 0, 791, 0),
            new MatchResultLine("Ironhide", 1, false, won ? 0 : 3, 0, 812, 0),
        };
        MatchResults.Apply(state, RulesData.Rules, new MatchResultSummary(1, won ? 0u : 1u, 60, true, lines, new(), 0, 0), training: false, RulesData.Now);
    }

    private uint Progress => state.Achievement(TutorialMatches.Achievement)!.Progress;

    [Theory]
    [InlineData(new[] { true }, 1u)]
    [InlineData(new[] { false, false }, 0u)]
    [InlineData(new[] { false, true, false, true }, 2u)]
    [InlineData(new[] { true, true, true }, 2u)]
    public void Only_a_win_moves_the_tutorial_matches_on_and_their_progress_stops_at_two(bool[] results, uint progress)
    {
        foreach (var won in results)
        {
            Finish(won);
        }

        Assert.Equal(progress, Progress);
        // Three wins give Min(2, 3) = 2, so the statistic stops counting together with the
        // progress.
        Assert.Equal(Math.Min(2, results.Count(w => w)), state.Stats.GetValueOrDefault(TutorialMatches.WonMatches));
        Assert.Equal(progress == 2, state.TutorialDone);
        Assert.Equal(progress == 2, state.League == RulesData.Rules.Ladder[0].Id);
    }

    [Fact]
    public void A_completed_achievement_pays_its_reward_once()
    {
        var ops = new MetaOperations(RulesData.Rules);
        var gold = state.Gold;

        Assert.True(ops.CompleteAchievement(state, "{\"name\": \"FtueLobbyIntro\"}", RulesData.Now));
        Assert.False(ops.CompleteAchievement(state, "{\"name\": \"FtueLobbyIntro\"}", RulesData.Now));

        // The second, refused call must pay nothing: 400 in all, not 800.
        Assert.Equal(gold + 400, state.Gold);
        Assert.Equal(1u, state.Achievement("FtueLobbyIntro")!.Progress);
    }
}
