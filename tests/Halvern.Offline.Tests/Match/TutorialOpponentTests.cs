/*
 * Builds matches on one shared set of tables and compares their passive-opponent flags with the
 * value each row expects. The tutorial row alone goes on: it creates the match, lets a computer
 * opponent think before each step, and then searches the reports the match has gathered.
 */
using Halvern.Offline.Entities;
using Halvern.Offline.Match;
using Halvern.Offline.Match.Reports;

namespace Halvern.Offline.Tests.Match;

/// <summary>The tutorial league's opponents: a hero that keeps its post and no spells, against a pushing player.</summary>
public sealed class TutorialOpponentTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each row, so the tables are static and load
    /// once. They are used after the fixture that supplied the game folder has been disposed.
    /// </summary>
    private static readonly Lazy<MatchTables> Shared = new(() =>
    {
        using var fixture = new OfflineFixture();
        var store = new EntityStore();
        Assert.Empty(store.Load(fixture.GameFolder));
        return MatchTables.Load(store, Path.GetDirectoryName(fixture.GameFolder)!);
    });

    // Units for the player; for the computer the same units and three damage spells.
    private static readonly (ulong, int)[] HumanDeck = [(701, 0), (702, 0), (703, 0), (704, 0), (705, 0), (707, 0), (708, 0), (709, 0)];
    private static readonly (ulong, int)[] ComputerDeck = [(701, 0), (703, 0), (704, 0), (706, 0), (716, 0), (718, 0), (707, 0), (708, 0)];

    [Theory]
    [InlineData(false, 0, true)]
    [InlineData(true, 0, false)]
    [InlineData(false, 1, false)]
    public void Only_a_tutorial_match_has_a_passive_opponent_hero_and_no_opponent_spells(bool training, int tier, bool tutorial)
    {
        var t = Shared.Value;
        var match = new OfflineMatch(t, new MatchSetup(1, 7, training, 0, tier, tier == 0 ? 100UL : 101UL, "Player", 0, 0, 791, HumanDeck, tutorial ? 40UL : 42UL, "Ironhide"));
        Assert.Equal(tutorial, match.IsTutorialMatch);
        Assert.Equal(tutorial, match.Opponent.PassiveHero);
        Assert.Equal(tutorial, match.Opponent.NoSpells);
        if (!tutorial)
        {
            return;
        }

        match.Create(31, 812, ComputerDeck, 0, 0);
        var pilot = new ComputerOpponent(match, t, 2, OfflineMatch.Human, new MatchRandom(11));
        var hero = match.Hero(OfflineMatch.Computer)!;
        // Read after Create and before the first step, so every later position is compared with
        // the starting one.
        var post = hero.IdleAnchor;
        for (int step = 0; step < 4000 && !match.Ended; step++)
        {
            pilot.Think();
            match.Step();
            if (!hero.Dead)
            {
                Assert.Equal(HeroOrderState.Idle, hero.OrderState);
                Assert.Equal(post, hero.IdleAnchor);
            }
        }

        // Reports carry asset ids, not card ids, so the three spells found only in the computer's
        // deck are translated first.
        var spellAssets = new[] { 706UL, 716UL, 718UL }.Select(id => t.Cards[id].AssetId).ToHashSet();
        Assert.DoesNotContain(match.Reports.OfType<ShowDeploymentReport>(), r => r.Player == OfflineMatch.Computer && spellAssets.Contains(r.AssetId));
        // An empty report list would satisfy the check above by itself; this one shows that the
        // match did report something.
        Assert.Contains(match.Reports, r => r is ShowEntityReport);
    }
}
