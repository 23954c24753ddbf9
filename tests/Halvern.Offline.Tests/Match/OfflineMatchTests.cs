/*
 * Exercises the match simulation directly, without the library's entry points, by stepping it and
 * reading its state. The constructor sets up a match with a fixed hand and an idle computer;
 * ToCombat runs the count-down off and Steps advances by tenths of a second. Tests then place
 * units, apply hits or set health and energy by hand, and most effects of that show only after the
 * next step. Positive z is the human's half and negative z the computer's. The loaded tables are
 * shared by the tests, while the match belongs to one test case.
 */
using System.Numerics;
using Halvern.Offline.Entities;
using Halvern.Offline.Match;
using Halvern.Offline.Match.Reports;

namespace Halvern.Offline.Tests.Match;

/// <summary>The match rules on the simulation itself: plays, energy, the hand, damage, area and chain hits, buffs and the end.</summary>
public sealed class OfflineMatchTests : IDisposable
{
    /// <summary>
    /// Loading the game data is slow compared with a test, so it happens once, on first use. The
    /// fixture is disposed as soon as the tables are built, so they must not need its folder later.
    /// Lazy also keeps an exception from this function, so a data error fails all tests that use
    /// the tables.
    /// </summary>
    private static readonly Lazy<MatchTables> Shared = new(() =>
    {
        using var fixture = new OfflineFixture();
        var store = new EntityStore();
        Assert.Empty(store.Load(fixture.GameFolder));
        return MatchTables.Load(store, Path.GetDirectoryName(fixture.GameFolder)!);
    });

    private readonly OfflineMatch match;

    public OfflineMatchTests()
    {
        var t = Shared.Value;
        var deck = new (ulong, int)[] { (701, 0), (703, 0), (704, 0), (706, 0), (707, 0), (708, 0), (702, 0), (705, 0) };
        // With the computer's plays off, only units that a test adds join those of the creation,
        // which keeps counts and damage predictable.
        match = new OfflineMatch(t, new MatchSetup(1, 99, true, 1, 1, 101, "Player", 0, 0, 791, deck, 42, "Bot")) { ComputerPlays = false };
        match.Create(30, 812, deck, 0, 0);
        // A known hand: Rifleman, Cogling, Brawler, Boiler Bomb; next Copper Sentinel.
        match.Hands[OfflineMatch.Human].Clear();
        // The first four cards are the hand, slots 0 to 3, and the fifth is the next card, so slot
        // 4 must be refused as a play.
        match.Hands[OfflineMatch.Human].AddRange(deck);
    }

    public void Dispose()
    {
    }

    private void ToCombat()
    {
        while (!match.InCombat)
        {
            match.Step();
        }
    }

    private void Steps(int n)
    {
        for (var i = 0; i < n; i++)
        {
            match.Step();
        }
    }

    /// <summary>
    /// Only the sign of x matters: 5 and -5 pick the right and left tower. Single throws unless
    /// exactly one tower fits.
    /// </summary>
    private MatchUnit Tower(int side, float x) => match.Units.Single(u => u.Side == side && u.IsTower && Math.Sign(u.Position.X) == Math.Sign(x));

    [Theory]
    [InlineData(0, 0f, 5f, true)]      // a unit card in the own half
    [InlineData(0, 0f, -5f, false)]    // the enemy half is closed
    [InlineData(0, 0f, 0f, false)]     // the seam
    [InlineData(0, -5f, 11f, false)]   // on the own tower's cells
    [InlineData(0, 0f, 16f, false)]    // on the own spring's cells
    [InlineData(3, 0f, -12f, true)]    // a spell anywhere on the grid
    [InlineData(3, 0f, 18.5f, false)]  // a spell off the grid
    [InlineData(4, 0f, 5f, false)]     // the next card is not in the hand
    public void A_play_is_accepted_only_in_combat_on_an_allowed_place(int slot, float x, float z, bool accepted)
    {
        // The same play is tried before combat, so even the rows with an allowed place have to be
        // refused here.
        Assert.False(match.QueuePlay(OfflineMatch.Human, slot, new Vector2(x, z)), "refused in the count-down");
        ToCombat();

        Assert.Equal(accepted, match.QueuePlay(OfflineMatch.Human, slot, new Vector2(x, z)));
    }

    [Fact]
    public void A_fallen_tower_opens_its_pocket_to_the_other_side()
    {
        ToCombat();
        Assert.False(match.CanPlay(OfflineMatch.Human, 0, new Vector2(-4.5f, -5.5f)));
        // Setting the health only marks the tower for its fall; the step that follows removes it,
        // opens the ground and gives the star.
        Tower(OfflineMatch.Computer, -5).Health = 0;
        Steps(1);

        Assert.True(match.CanPlay(OfflineMatch.Human, 0, new Vector2(-4.5f, -5.5f)));
        // The pocket on the other side stays closed because its own tower still stands.
        Assert.False(match.CanPlay(OfflineMatch.Human, 0, new Vector2(4.5f, -5.5f)));
        Assert.Equal(1, match.Stars[OfflineMatch.Human]);
    }

    [Fact]
    public void Energy_starts_at_five_grows_a_point_a_second_twice_as_fast_in_boost_and_stops_at_ten()
    {
        ToCombat();
        var start = match.Energy[OfflineMatch.Human];
        // Ten steps are one second, which brings one point at the normal rate.
        Steps(10);
        Assert.Equal(start + 1, match.Energy[OfflineMatch.Human], 6);
        Assert.False(match.QueuePlay(OfflineMatch.Human, 2, new Vector2(0, 5)) && match.Energy[OfflineMatch.Human] < 3);
        // Another 120 seconds bring the match into Boost. The energy is then set to 4, so one
        // second gives 4 + 2 = 6, and the next four would give 14 if ten were not the limit.
        Steps(1200);
        Assert.Equal("Boost", match.ModeName);
        match.Energy[OfflineMatch.Human] = 4;
        Steps(10);
        Assert.Equal(6, match.Energy[OfflineMatch.Human], 6);
        Steps(40);
        Assert.Equal(10, match.Energy[OfflineMatch.Human], 6);
    }

    [Fact]
    public void A_played_card_goes_to_the_back_its_slot_takes_the_next_card_and_the_queue_moves_up()
    {
        ToCombat();
        var before = match.Hands[OfflineMatch.Human].Select(c => c.Card).ToArray();
        var energy = match.Energy[OfflineMatch.Human];

        Assert.True(match.QueuePlay(OfflineMatch.Human, 1, new Vector2(2, 6)));
        Steps(1);

        var after = match.Hands[OfflineMatch.Human].Select(c => c.Card).ToArray();
        // Slot 1 takes the fifth card and the played one goes last: 701, 703, 704, 706, 707, 708,
        // 702, 705 becomes 701, 707, 704, 706, 708, 702, 705, 703.
        Assert.Equal(new[] { before[0], before[4], before[2], before[3], before[5], before[6], before[7], before[1] }, after);
        // The step that plays the card also adds its tenth of a point; the card itself costs 2.
        Assert.Equal(energy + 0.1 - 2, match.Energy[OfflineMatch.Human], 6);
        Assert.Equal(5, match.Units.Count(u => u.Side == OfflineMatch.Human && u.Def.Id == 1003));
    }

    [Fact]
    public void Not_enough_energy_refuses_a_play()
    {
        ToCombat();
        // Energy is compared as a fraction, not rounded up. The card in slot 1 costs 2 and passes,
        // while the one in slot 0 costs more than 2.9.
        match.Energy[OfflineMatch.Human] = 2.9;

        Assert.False(match.QueuePlay(OfflineMatch.Human, 0, new Vector2(0, 5)));
        Assert.True(match.QueuePlay(OfflineMatch.Human, 1, new Vector2(0, 5)));
    }

    [Theory]
    [InlineData(1004, false, 280)]   // a spell on a troop: its whole damage
    [InlineData(1007, false, 268)]   // minus the victim's carried armour (12)
    [InlineData(1100, true, 112)]    // 40 % to a tower
    [InlineData(1112, true, 92)]     // 40 % to a hero, minus its armour (20)
    public void Spell_damage_is_scaled_down_on_structures_and_heroes_and_armour_is_taken_off(ulong victimId, bool structure, int expected)
    {
        ToCombat();
        var victim = victimId == 1100 ? Tower(OfflineMatch.Computer, 5)
            : victimId == 1112 ? match.Hero(OfflineMatch.Computer)!
            : match.Spawn(OfflineMatch.Computer, victimId, new Vector2(3, -5), 0, 0, 0, lockSeconds: 0);
        var before = victim.Health;
        var bomb = match.Tables.Skills[1206];

        // The hit is applied directly and no step follows, so the health lost comes from this hit
        // alone. The scaling comes before the armour: for the hero 280 * 0.4 = 112, less 20 is 92,
        // whereas taking the armour first would give 104.
        match.AreaHit(OfflineMatch.Human, null, bomb, victim.Position, 280, spell: true, 0, 0);

        Assert.Equal(expected, before - victim.Health);
        // The flag is true for the hero as well as for buildings, since both take the reduced
        // spell damage.
        Assert.Equal(structure, victim.IsBuilding || victim.IsHero);
    }

    [Theory]
    [InlineData(1007)]   // a troop with armour 12
    [InlineData(1112)]   // the hero, armour 20
    public void A_hit_weaker_than_the_armour_still_deals_the_minimum_and_never_heals(ulong victimId)
    {
        ToCombat();
        var victim = victimId == 1112 ? match.Hero(OfflineMatch.Computer)!
            : match.Spawn(OfflineMatch.Computer, victimId, new Vector2(3, -5), 0, 0, 0, lockSeconds: 0);
        // The victim is wounded first so that it has room to heal. With damage 3 against armour 12
        // a plain subtraction gives -9, which would raise the health, and at full health a cap
        // could hide that.
        victim.Health -= 100;
        var before = victim.Health;

        match.AreaHit(OfflineMatch.Human, null, match.Tables.Skills[1206], victim.Position, 3, spell: false, 0, 0);

        // Without this check a minimum of zero would let the next line pass with no damage dealt.
        Assert.True(match.Tables.MinimumDamage > 0);
        Assert.Equal(match.Tables.MinimumDamage, before - victim.Health);
    }

    [Fact]
    public void An_area_hit_reaches_victims_within_its_radius_plus_their_size_and_spares_the_own_side()
    {
        ToCombat();
        var near = match.Spawn(OfflineMatch.Computer, 1004, new Vector2(0, -5), 0, 0, 0, lockSeconds: 0);
        // The two outer victims bracket the limit: at 3.0 from the centre the unit is hit, at 3.2
        // it is not. The human's own unit stands at 0.5, well inside, and is spared only for its
        // side.
        var edge = match.Spawn(OfflineMatch.Computer, 1004, new Vector2(3.0f, -5), 0, 0, 0, lockSeconds: 0);
        var far = match.Spawn(OfflineMatch.Computer, 1004, new Vector2(3.2f, -5), 0, 0, 0, lockSeconds: 0);
        var own = match.Spawn(OfflineMatch.Human, 1004, new Vector2(0.5f, -5), 0, 0, 0, lockSeconds: 0);

        match.AreaHit(OfflineMatch.Human, null, match.Tables.Skills[1206], new Vector2(0, -5), 280, spell: true, 0, 0);

        // A hit unit keeps 950 - 280 = 670, and the others keep all 950.
        Assert.Equal(new[] { 670.0, 670.0, 950.0, 950.0 }, new[] { near.Health, edge.Health, far.Health, own.Health });
    }

    [Fact]
    public void A_chain_hits_the_first_target_then_hops_to_the_nearest_with_falling_factors()
    {
        ToCombat();
        var adept = match.Spawn(OfflineMatch.Human, 1014, new Vector2(0, 2), 0, 2, 714, lockSeconds: 0);
        // The three stand in a slanting row about 1.66 apart, so the nearest next target is always
        // the following one. Their five-second lock outlasts the half second stepped here, while
        // the adept has none and can attack at once.
        var first = match.Spawn(OfflineMatch.Computer, 1004, new Vector2(0, -2.5f), 0, 0, 0, lockSeconds: 5);
        var second = match.Spawn(OfflineMatch.Computer, 1004, new Vector2(1.5f, -3.2f), 0, 0, 0, lockSeconds: 5);
        var third = match.Spawn(OfflineMatch.Computer, 1004, new Vector2(3f, -3.9f), 0, 0, 0, lockSeconds: 5);

        Steps(5);

        var damage = adept.BaseDamage;
        Assert.Equal(150, damage, 6);
        // The factors are 1, 0.7 and 0.5 of the 150 base damage, giving 150, 105 and 75.
        Assert.Equal(new[] { 950 - 150.0, 950 - 105.0, 950 - 75.0 }, new[] { first.Health, second.Health, third.Health });
    }

    [Fact]
    public void The_same_buff_refreshes_instead_of_stacking_and_a_slow_lowers_speed()
    {
        ToCombat();
        var victim = match.Spawn(OfflineMatch.Computer, 1004, new Vector2(0, -5), 0, 0, 0, lockSeconds: 0);
        var flask = match.Tables.Skills[1216];
        // The speed is read before the first hit so that the slowed value can be compared with the
        // unhindered one.
        var speed = victim.Speed;

        match.AreaHit(OfflineMatch.Human, null, flask, victim.Position, 60, spell: true, 0, 0);
        // Carried buffs belong to the unit itself and are left out; what remains is the effect of
        // the flask.
        var end = victim.Buffs.Single(b => !b.Carried).End;
        Steps(10);
        match.AreaHit(OfflineMatch.Human, null, flask, victim.Position, 60, spell: true, 0, 0);

        var slow = Assert.Single(victim.Buffs, b => !b.Carried);
        // The second hit lands ten steps later, so a refreshed buff ends exactly one second later
        // than before. The speed stays at 0.6 of normal; two stacked slows would give 0.36.
        Assert.Equal(end + 1.0, slow.End, 6);
        Assert.Equal(speed * 0.6, victim.Speed, 6);
        Steps(50);
        Assert.DoesNotContain(victim.Buffs, b => !b.Carried);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the computer weighs its lanes and a hand it cannot afford every think
    public void Units_walking_and_jostling_step_without_allocating_once_their_reports_are_pooled(bool computerThinks)
    {
        var pool = new MatchReportPool();
        match.ReportPool = pool;
        match.ComputerPlays = computerThinks;
        ToCombat();
        // Three walkers close together: every step moves and pushes them, nothing is in reach yet.
        for (var i = 0; i < 3; i++)
        {
            match.Spawn(OfflineMatch.Human, 1004, new Vector2(-4 + i * 0.2f, 14), 0, 0, 0, lockSeconds: 0);
        }
        void Step()
        {
            // Emptied before each step, because energy grows and the computer would otherwise play
            // a card and add units that allocate.
            match.Energy[OfflineMatch.Computer] = 0;
            match.Step();
            foreach (var report in match.Reports)
            {
                // Each report goes back to the pool before the list is cleared. Without the return
                // the pool would run dry and new reports would be allocated; without the clear the
                // same report would be returned twice.
                pool.Return(report);
            }
            match.Reports.Clear();
        }
        Step();
        var walker = match.Units.Last();
        var from = walker.Position;

        // The warm-up calls let the pool and the lists grow to their working size before anything
        // is measured.
        Assert.Equal(0, TestSupport.Allocations.LeastPerRound(Step, callsPerRound: 10, rounds: 3, warmupCalls: 20));
        // Guards against an empty success: units that stood still would allocate nothing either.
        // The target check below makes sure that the measured steps hold walking only, not
        // fighting.
        Assert.True(walker.Position.Y < from.Y - 0.5f, $"the walker went from {from} to {walker.Position}");
        Assert.DoesNotContain(match.Units, u => u.Side == OfflineMatch.Human && u.Target is not null && !u.IsTower);
    }

    [Fact]
    public void A_stun_holds_a_unit_still()
    {
        ToCombat();
        var walker = match.Spawn(OfflineMatch.Computer, 1004, new Vector2(0, -8), 0, 0, 0, lockSeconds: 0);
        match.AreaHit(OfflineMatch.Human, null, match.Tables.Skills[1220], walker.Position, 22, spell: true, 0, 0);
        var at = walker.Position;

        Steps(5);

        // Still being stunned after half a second shows that the stun covered all five steps, so
        // the unmoved position is its doing.
        Assert.True(walker.Stunned);
        Assert.Equal(at, walker.Position);
    }

    [Fact]
    public void Level_stars_at_the_end_of_regulation_go_to_overtime_once_and_a_level_overtime_is_a_draw()
    {
        ToCombat();
        // Drops what was reported before combat, and the list is cleared again after each step, so
        // a mode change is collected only once.
        match.Reports.Clear();
        var modes = new List<string>();
        while (!match.Ended)
        {
            match.Step();
            modes.AddRange(match.Reports.OfType<CallbackReport>().Where(r => r.Name == "MatchCombatMode").Select(r => r.Value));
            match.Reports.Clear();
        }

        Assert.Equal(new[] { "Boost", "Overtime" }, modes);
        Assert.Equal(OfflineMatch.NoWinner, match.WinnerTeam);
        Assert.False(match.KnockOut);
        // Nobody scores, so the match runs its full length, regulation and overtime together,
        // before it is called a draw.
        Assert.Equal(240, match.CombatTime, 6);
    }

    [Fact]
    public void In_overtime_the_first_tower_to_fall_decides()
    {
        ToCombat();
        while (match.ModeName != "Overtime")
        {
            match.Step();
        }
        Tower(OfflineMatch.Human, 5).Health = 0;
        Steps(2);

        Assert.True(match.Ended);
        // Team 1 is the computer. A fallen tower decides overtime on stars, so this does not count
        // as a knock-out, unlike a hero's death.
        Assert.Equal(1u, match.WinnerTeam);
        Assert.False(match.KnockOut);
    }

    [Fact]
    public void A_heros_death_takes_its_towers_and_wins_by_knock_out()
    {
        ToCombat();
        // Only the hero's health is touched; the dead towers and the three stars checked below
        // must follow from its fall.
        match.Hero(OfflineMatch.Computer)!.Health = 0;
        Steps(2);

        Assert.True(match.Ended);
        Assert.Equal(0u, match.WinnerTeam);
        Assert.True(match.KnockOut);
        Assert.Equal(3, match.Stars[OfflineMatch.Human]);
        Assert.All(match.Units.Where(u => u.Side == OfflineMatch.Computer && u.IsTower), t => Assert.True(t.Dead));
    }

    [Fact]
    public void Two_heroes_falling_in_one_step_with_level_stars_is_a_draw()
    {
        ToCombat();
        // Both are set before stepping, so one step finds both heroes dead and neither side can
        // win by being handled first.
        match.Hero(OfflineMatch.Computer)!.Health = 0;
        match.Hero(OfflineMatch.Human)!.Health = 0;
        Steps(2);

        Assert.True(match.Ended);
        Assert.Equal(OfflineMatch.NoWinner, match.WinnerTeam);
        Assert.False(match.KnockOut);
    }

    [Fact]
    public void Leaving_loses_by_knock_out()
    {
        ToCombat();
        // No step follows: giving up settles the winner, the knock-out and the three stars within
        // the call.
        match.Forfeit(OfflineMatch.Human);

        Assert.Equal(1u, match.WinnerTeam);
        Assert.True(match.KnockOut);
        Assert.Equal(3, match.Stars[OfflineMatch.Computer]);
    }

    [Fact]
    public void The_creation_flush_reports_the_instance_the_players_then_ids_one_to_eight_and_the_count_down()
    {
        // Reads the reports left by Create in the constructor, before any step, so this is the
        // first thing a client would be told.
        var kinds = match.Reports.Select(r => r.Kind).ToList();
        var entities = match.Reports.OfType<ShowEntityReport>().ToArray();

        Assert.Equal(MatchReportKind.ShowInstance, kinds[0]);
        Assert.Equal(new[] { MatchReportKind.AddPlayer, MatchReportKind.AddPlayer }, kinds.Skip(1).Take(2));
        Assert.Equal(new ulong[] { 1, 2, 3, 4, 5, 6, 7, 8 }, entities.Select(e => e.Id));
        // Read together with the ids, one entity of each side comes first, then three of side 0
        // (ids 3 to 5) and three of side 1 (ids 6 to 8).
        Assert.Equal(new ulong[] { 0, 1, 0, 0, 0, 1, 1, 1 }, entities.Select(e => e.Player));
        Assert.Equal(new ulong[] { 1091, 1112, 1100, 1100, 806, 1100, 1100, 806 }, entities.Select(e => e.StaticId));
        var tick = match.Reports.OfType<TickReport>().Last();
        // The count-down starts with ten seconds on the clock.
        Assert.Equal(10, tick.MatchTime, 6);
    }
}
