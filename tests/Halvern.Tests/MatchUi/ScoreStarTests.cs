/*
 * Starts a combat through MatchScreenFixture, fells an enemy tower inside the offline match and
 * follows the star in the match window. The two waits split the flight in half: while the star
 * flies the score is still 0, and on arrival it becomes 1.
 */
using Engine.Core;
using Halvern.Offline.Match;
using Halvern.UI.Match;

namespace Halvern.Tests.MatchUi;

/// <summary>The score stars: a fallen side tower sends a star to the score, which rises when the star arrives.</summary>
public sealed class ScoreStarTests : IDisposable
{
    private readonly MatchScreenFixture match = new();

    public void Dispose() => match.Dispose();

    [Fact]
    public void A_fallen_enemy_tower_sends_a_star_that_adds_to_the_player_score_on_arrival()
    {
        var window = match.StartCombat();
        var live = match.Shell.Bridge.Library.Match.Current!;
        // An X other than 0 picks a tower off the centre line.
        live.Units.First(u => u.Side == OfflineMatch.Computer && u.IsTower && !u.Dead && u.Position.X != 0).Health = 0;

        var flying = 0;
        // Max keeps the highest count seen, so the star is still counted if it lands between
        // samples.
        Assert.True(match.Until(() => (flying = Math.Max(flying, window.FlyingStars)) > 0 || window.PlayerScore > 0, 60), "the tower falls");
        Assert.Equal(1, flying);
        Assert.Equal(0, window.PlayerScore);
        var star = GameObject.FindObjectOfType<StarWidget>()!;
        Assert.Same(window.playerScore!.transform, star.Counter);

        Assert.True(match.Until(() => window.PlayerScore == 1, 120), "the star arrives");
        Assert.Equal(0, window.FlyingStars);
        Assert.Equal("1", window.playerScore.text);
        Assert.Equal(0, window.OpponantScore);
    }
}
