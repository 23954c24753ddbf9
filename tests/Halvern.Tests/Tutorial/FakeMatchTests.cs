/*
 * Tests the local match simulation: walking, firing, area damage, collisions, card deployments and
 * repeatability. Each test places entities, gives orders and advances the match in fixed ticks,
 * then reads positions, health and raised events. Static data must be loaded and the content
 * source set before a match is made. The match clock and MatchGame.Instance are static, so a test
 * that wants another match destroys the current one first.
 */
using System.Numerics;
using Engine.Hosting;
using Halvern.Match;
using Halvern.Tests.Data;
using Halvern.Tutorial;

namespace Halvern.Tests.Tutorial;

/// <summary>The local match over the repository's static data, driven tick by tick.</summary>
public sealed class FakeMatchTests : IDisposable
{
    /// <summary>
    /// Thirty updates make one second of match time.
    /// </summary>
    private const float Tick = 1f / 30f;

    private readonly StaticDataScope scope = StaticDataScope.WithRepositoryData();
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Not readonly, because the seed test replaces it; Dispose destroys whichever match is
    /// current.
    /// </summary>
    private FakeMatch match;

    public FakeMatchTests()
    {
        Halvern.StaticData.StaticData.InitFromFile(2);
        MatchContent.source = MatchContent.Plain;
        match = new FakeMatch(seed: 5);
    }

    /// <summary>
    /// Takes things down in reverse order of creation. Some tests have already destroyed the match,
    /// so Destroy has to tolerate a second call.
    /// </summary>
    public void Dispose()
    {
        match.Destroy();
        host.Dispose();
        scope.Dispose();
    }

    /// <summary>
    /// Creates an entity, gives it a position and a facing, and shows it; an entity not shown is
    /// not picked as a target. With spawn left true it also begins its spawn lock, so tests that
    /// need it to act first run a little over one second.
    /// </summary>
    private MatchEntity Place(ulong staticId, float x, float y, bool enemy = false, bool spawn = true)
    {
        var unit = match.CreateEntity(staticId, enemy)!;
        Assert.NotNull(unit);
        unit.SetTransform(new Vector2(x, y), new Vector2(0, enemy ? 1 : -1));
        unit.ShowScene();
        if (spawn)
        {
            match.Spawn(unit);
        }
        return unit;
    }

    private void Run(float seconds)
    {
        // Advances in whole ticks until their sum reaches the given time, so it can run up to one
        // tick past it.
        for (float t = 0; t < seconds; t += Tick)
        {
            match.Update(Tick);
        }
    }

    [Fact]
    public void Records_carry_object_ids_one_above_their_control_ids_and_the_static_targetable_flag()
    {
        var hero = Place(1091, 0, 12);
        var spring = Place(806, 0, 9);
        var cogling = Place(1003, 0, -1, enemy: true);
        // The player's titan is recorded by object id, which is one above the control id; storing
        // the control id here would not find the hero.
        MatchGame.Instance()!.GetHumanPlayer()!.data.titanId = hero.data!.objectId;

        Assert.Equal(new ulong[] { 1, 2, 3 }, new[] { hero, spring, cogling }.Select(e => e.data!.objectId));
        Assert.Equal(new ulong[] { 0, 1, 2 }, new[] { hero, spring, cogling }.Select(e => e.ctrlId));
        Assert.Same(hero, MatchGame.Instance()!.GetPlayerTitan());
        Assert.Equal((true, true), (hero.data!.targetable, hero.attr!.targetable));
        Assert.Equal((false, false), (spring.data!.targetable, spring.attr!.targetable));
        Assert.Equal((1u, 1u), (cogling.data!.playerId, (uint)cogling.player!.ctrlId));
        // Speed is kept in thousandths, so 2900 reads as 2.9.
        Assert.Equal(2.9f, cogling.attr!.speed / 1000f, 3);
        // An unknown id or asset name gives null and does not throw.
        Assert.Null(match.CreateEntity(424242));
        Assert.Null(match.CreateEntity("NoSuchAsset"));
    }

    [Fact]
    public void A_target_out_of_reach_is_walked_to_exactly_reach_distance_along_the_line()
    {
        var rifleman = Place(1001, 0, 10);
        var brawler = Place(1004, 3, -2, enemy: true);
        // Lets the spawn lock run out, so the walk starts from a known position when the order is
        // given.
        Run(1.1f);
        match.Attack(rifleman, brawler);
        var start = rifleman.pos;

        Run(5f);

        // Reach is the attacker's longest skill range plus the target's view volume, so a wide
        // target is hit from further away.
        var reach = rifleman.attr!.maxSkillRange + brawler.data!.viewVolume;
        Assert.Equal(reach, Vector2.Distance(rifleman.pos, brawler.pos), 2);
        var line = Vector2.Normalize(brawler.pos - start);
        // The dot product of two unit vectors is 1 only when they point the same way, so this
        // checks that the walk did not leave the straight line.
        Assert.Equal(1f, Vector2.Dot(Vector2.Normalize(rifleman.pos - start), line), 3);
        Assert.True(brawler.attr!.health < brawler.attr.maxhealth, "it fires once in reach");
    }

    [Fact]
    public void A_unit_in_its_spawn_lock_neither_moves_nor_fires_even_with_orders()
    {
        var rifleman = Place(1001, 0, 4);
        var cogling = Place(1003, 0, 1, enemy: true, spawn: false);
        match.Attack(rifleman, cogling);
        match.Move(rifleman, new Vector2(0, 0));

        // Stops just short of the end of the lock. After another second the orders given during
        // the lock take effect and the target loses health.
        Run(0.9f);

        Assert.Equal(new Vector2(0, 4), rifleman.pos);
        Assert.Equal(cogling.attr!.maxhealth, cogling.attr.health);
        Run(1f);
        Assert.True(cogling.attr.health < cogling.attr.maxhealth);
    }

    [Theory]
    [InlineData(1010ul, 3, 30)]
    [InlineData(1001ul, 1, 52)]
    public void One_volley_deals_one_hit_of_the_skill_value_per_shot(ulong shooter, int shots, int value)
    {
        var unit = Place(shooter, 0, 3);
        var target = Place(1004, 0, 0, enemy: true, spawn: false);
        var hits = new List<int>();
        // Records the health left after each hit, so the list gives both the number of hits and
        // their size.
        target.onAttributeChanged += a => hits.Add(a.health);
        Run(1.05f);
        match.Attack(unit, target);

        // Long enough for one volley and too short for a second.
        Run(0.9f);

        Assert.Equal(shots, hits.Count);
        // With three shots of 30 the health reads 920, 890, 860; the single shot of 52 leaves 898.
        Assert.Equal(Enumerable.Range(1, shots).Select(i => 950 - i * value), hits);
    }

    [Fact]
    public void A_shot_whose_target_died_before_impact_does_nothing_not_even_an_area_event()
    {
        var lobber = Place(1009, 0, 5.4f);
        var target = Place(1003, 0, 0, enemy: true, spawn: false);
        var bystander = Place(1003, 0.5f, 0, enemy: true, spawn: false);
        var areas = 0;
        match.onAreaDamage += (_, _) => areas++;
        Run(1.05f);
        match.Attack(lobber, target);
        // Ticks until the shot is in the air. The limit of 100 ticks keeps a lobber that never
        // fires from looping forever.
        for (int i = 0; i < 100 && match.PendingImpacts == 0; i++)
        {
            match.Update(Tick);
        }
        Assert.Equal(1, match.PendingImpacts);

        // The target dies between firing and impact. The bystander stands 0.5 away, within the
        // lobber's area, so its full health shows that the area damage was dropped too.
        match.Kill(target);
        Run(1f);

        Assert.Equal(0, areas);
        Assert.Equal(bystander.attr!.maxhealth, bystander.attr.health);
        Assert.False(match.IsAttacking(lobber));
    }

    [Fact]
    public void An_area_impact_hits_everyone_of_the_other_side_around_the_target_and_raises_its_event()
    {
        var lobber = Place(1009, 0, 5.4f);
        var target = Place(1003, 0, 0, enemy: true, spawn: false);
        var near = Place(1003, 1f, 0, enemy: true, spawn: false);
        var far = Place(1003, 4f, 0, enemy: true, spawn: false);
        var friend = Place(1003, -1f, 0, spawn: false);
        var areas = new List<(Vector2, float)>();
        match.onAreaDamage += (p, r) => areas.Add((p, r));
        Run(1.05f);
        match.Attack(lobber, target);

        Run(1.5f);

        // One event with radius 1.4. That reaches "near" at distance 1 and misses "far" at 4;
        // "friend" is also at distance 1 but is spared because of its side.
        Assert.Equal((1.4f, 1), (areas[0].Item2, areas.Count));
        Assert.True(target.IsDead() && near.IsDead(), "95 health against 105");
        Assert.DoesNotContain(target, match.Entities);
        Assert.False(far.IsDead());
        Assert.False(friend.IsDead());
    }

    [Fact]
    public void An_entity_that_cannot_die_keeps_taking_damage_at_zero_health()
    {
        var hero = Place(1091, 0, 0);
        hero.preventDie = true;
        // A low starting health lets the attacks bring the hero to zero early, leaving time for
        // more hits that must still raise the event.
        hero.attr!.health = 60;
        var ironhide = Place(1112, 0, -1.5f, enemy: true);
        var damaged = 0;
        hero.onAttributeChanged += _ => damaged++;
        Run(0.1f);
        match.Attack(ironhide, hero);

        Run(6f);

        Assert.Equal(0, hero.attr.health);
        Assert.True(damaged >= 3);
        Assert.False(hero.IsDead());
        Assert.Contains(hero, match.Entities);
    }

    [Fact]
    public void A_move_order_with_a_kept_target_walks_back_to_it_unless_the_attack_was_stopped()
    {
        var rifleman = Place(1001, 0, 3);
        var target = Place(1004, 0, 0, enemy: true, spawn: false);
        Run(1.05f);
        match.Attack(rifleman, target);
        // The attack order is still in force, so the unit is pulled back towards its target and
        // does not reach y 15.
        match.Move(rifleman, new Vector2(0, 15));
        Run(3f);
        Assert.True(rifleman.pos.Y < 7f, "drawn back within reach of the target");

        // Once the attack is stopped nothing pulls the unit back, and the same move order ends
        // exactly on its point.
        match.StopAttack(rifleman);
        match.Move(rifleman, new Vector2(0, 15));
        Run(8f);
        Assert.Equal(new Vector2(0, 15), rifleman.pos);
        Assert.False(match.IsAttacking(rifleman));
    }

    [Fact]
    public void Automatic_attack_picks_the_nearest_shown_entity_of_another_side()
    {
        var rifleman = Place(1001, 0, 6);
        // Nearer than both enemies at a distance of 1, but never shown, so it must be passed over.
        var hidden = match.CreateEntity(1003, enemy: true)!;
        hidden.SetTransform(new Vector2(0, 5), new Vector2(0, 1));
        var own = Place(1003, 0, 5.5f, spawn: false);
        // Both brawlers are equally far away, about 4.47, so the one created first wins. The
        // nearer own unit is ruled out by its side.
        var first = Place(1004, 2, 2, enemy: true, spawn: false);
        Place(1004, -2, 2, enemy: true, spawn: false);

        Assert.Same(first, match.GetClosestTarget(rifleman));
        _ = own;
        match.SetAutoAttack(rifleman, true);
        Run(1.1f);
        Assert.True(match.IsAttacking(rifleman));
    }

    [Fact]
    public void Units_firing_at_each_other_allocate_nothing_for_their_shots()
    {
        var ours = Place(1001, 0, 3);
        var theirs = Place(1001, 0, -3, enemy: true);
        // Neither unit may die, or the firing would end during the measurement.
        ours.preventDie = theirs.preventDie = true;
        match.SetAutoAttack(ours, true);
        match.SetAutoAttack(theirs, true);
        // Gets past the spawn lock and the first shots, so that one-time set-up is not counted.
        Run(3f);
        Assert.True(match.IsAttacking(ours) && match.IsAttacking(theirs));

        // Ninety calls cover three seconds of match time, enough for the units to go on firing
        // within a round.
        Assert.Equal(0, TestSupport.Allocations.LeastPerRound(() => match.Update(Tick), callsPerRound: 90, rounds: 3, warmupCalls: 90));
        Assert.True(ours.attr!.health < ours.attr.maxhealth);
    }

    [Fact]
    public void Two_entities_on_one_point_are_pushed_apart_and_a_still_entity_without_weight_never_collides()
    {
        var a = Place(1003, 0, 0, spawn: false);
        var b = Place(1003, 0, 0, spawn: false);
        var spring = Place(806, 3, 0, spawn: false);
        var c = Place(1004, 3, 0, spawn: false);

        // A single tick must separate the first pair by the full sum of their collision volumes.
        // The second pair overlaps as well, but neither moves, because the spring takes no part in
        // collisions.
        match.Update(Tick);

        Assert.Equal(a.data!.collisionVolume + b.data!.collisionVolume, Vector2.Distance(a.pos, b.pos), 3);
        Assert.Equal(new Vector2(3, 0), spring.pos);
        Assert.Equal(new Vector2(3, 0), c.pos);
    }

    [Fact]
    public void The_push_direction_of_coincident_entities_follows_the_seed()
    {
        // Builds a new match for each seed and returns where the first of two coincident entities
        // ends up. Two entities on one point have no direction between them, so the seed has to
        // supply it.
        Vector2 PushWith(int seed)
        {
            match.Destroy();
            match = new FakeMatch(seed);
            var a = Place(1003, 0, 0, spawn: false);
            Place(1003, 0, 0, spawn: false);
            match.Update(Tick);
            return a.pos;
        }

        var first = PushWith(11);
        Assert.Equal(first, PushWith(11));
        Assert.NotEqual(first, PushWith(12));
    }

    [Theory]
    [InlineData(706ul, false, 1, 0f, 1f)]
    [InlineData(706ul, true, 1, 0f, 1f)]
    [InlineData(718ul, false, 5, 2f, 1.4f)]
    public void Deployment_actions_start_when_the_flight_from_the_side_reaches_each_point(ulong card, bool enemy, int points, float spacing, float firstStart)
    {
        // Starts the clock at 0.5, so the expected times show that actions are timed on the match
        // clock and not from zero.
        match.Update(0.5f);
        var p = enemy ? new Vector2(0, -6) : new Vector2(0, 6);
        var origin = enemy ? FakeMatch.EnemyDeployPosition : FakeMatch.PlayerDeployPosition;

        var deployment = match.CreateDeployment(card, p, enemy)!;

        var actions = deployment.data!.actions;
        Assert.Equal(points, actions.Length);
        // Card 706 flies at 14 units per second, the other card at 10.
        var speed = (float)(14.0 * (card == 706 ? 1 : 10.0 / 14.0));
        for (int i = 0; i < points; i++)
        {
            // The points run from the target away from the side that plays: from y 6 the five
            // points are 6, 4, 2, 0 and -2, and an enemy card is mirrored.
            var at = new Vector2(p.X, p.Y + (enemy ? 1 : -1) * spacing * i);
            Assert.Equal(at, new Vector2(actions[i].posX, actions[i].posY));
            // The start is the current time plus the distance from the side's deploy point over
            // the speed. From y 20 to y 6 is 14 units, so 706 starts at 0.5 + 1 = 1.5 and 718 at
            // 0.5 + 1.4 = 1.9. The end follows after spacing over speed, 2 / 10 = 0.2 for card
            // 718.
            Assert.Equal(0.5 + Vector2.Distance(at, origin) / speed, actions[i].startTime, 4);
            Assert.Equal(actions[i].startTime + spacing / speed, actions[i].endTime, 4);
        }
        Assert.Equal(0.5 + firstStart, actions[0].startTime, 4);
        // Each point waits as an impact of its own.
        Assert.Equal(points, match.PendingImpacts);
        Assert.Equal("SingleLine", deployment.data.behaviour);
        Assert.Equal(enemy ? 1ul : 0ul, deployment.data.playerId);
        Assert.Null(match.CreateDeployment(701ul, p));
    }

    /// <summary>
    /// The projectile takes its origin from the local match made in the constructor: player 0 from
    /// z 20, player 1 from z -20. The match's y coordinate is the scene's z.
    /// </summary>
    [Theory]
    [InlineData(0ul, 20f)]
    [InlineData(1ul, -20f)]
    public void While_the_local_match_runs_a_projectile_flies_from_its_sides_deploy_point(ulong player, float fromZ)
    {
        var drop = new Engine.Core.GameObject("drop").AddComponent<Halvern.Match.Deploy.MatchProjectileDeploymentScene>();
        var data = new MatchDeploymentData { playerId = player, behaviour = "SinglePoint", actions = [new MatchDeployActionData { posX = 1f, posY = 2f, endTime = 1.0 }] };

        drop.SetData(new System.Numerics.Vector3(1f, 0f, 2f), data);

        Assert.Equal(new System.Numerics.Vector3(0f, 0f, fromZ), drop.SourcePosition);
    }

    [Fact]
    public void A_spell_lands_as_its_flight_arrives_on_everyone_of_the_other_team_around_the_point()
    {
        var victim = Place(1003, 0, -6, enemy: true, spawn: false);
        var own = Place(1003, 1, -6, spawn: false);
        var areas = 0;
        match.onAreaDamage += (_, _) => areas++;

        match.PlayCard(706, new Vector2(0, -6));
        // The flight from y 20 to y -6 is 26 units at 14 per second, about 1.86 seconds. Nothing
        // has landed after 1.6 seconds, and the spell has after 2.
        Run(1.6f);
        Assert.Equal(0, areas);
        Run(0.4f);

        Assert.Equal(1, areas);
        Assert.True(victim.IsDead());
        Assert.False(own.IsDead());
    }

    [Fact]
    public void A_destroyed_match_reads_no_clock()
    {
        match.Update(2f);
        Assert.Equal(2.0, FakeMatch.Time, 5);
        Assert.True(FakeMatch.IsActive);

        // The clock and the active flag are static, so destroying the match must reset them for
        // whatever reads them next.
        match.Destroy();

        Assert.Equal(0.0, FakeMatch.Time);
        Assert.False(FakeMatch.IsActive);
    }

    /// <summary>
    /// Plays a fixed script of cards for 600 ticks, 20 seconds, in a match of its own and returns a
    /// log of events followed by the final state of each entity. Numbers use the "R" format, which
    /// keeps a float's full precision, so even the smallest difference between two runs shows up.
    /// </summary>
    private static List<string> ScriptedBattle(int seed)
    {
        var log = new List<string>();
        var match = new FakeMatch(seed);
        match.onEntityAdded += e => log.Add("add " + e.ctrlId);
        match.onEntityRemoved += e => log.Add("remove " + e.ctrlId);
        match.onAreaDamage += (p, r) => log.Add($"area {p.X:R} {p.Y:R} {r:R}");
        match.PlayCard(703, new Vector2(0, 3));
        match.PlayCard(701, new Vector2(2, -3), enemy: true);
        match.PlayCard(704, new Vector2(-1, 4));
        match.PlayCard(703, new Vector2(-1, -4), enemy: true);
        for (int i = 0; i < 600; i++)
        {
            match.Update(1f / 30f);
            // Plays a spell in the middle of the fight, so a card played during the battle is also
            // part of the comparison.
            if (i == 200)
            {
                match.PlayCard(706, new Vector2(0, -2));
            }
        }
        // Has to be read before Destroy, while the static match still holds these entities.
        foreach (var e in MatchGame.Instance()!.Entities)
        {
            log.Add($"{e.ctrlId} {e.pos.X:R} {e.pos.Y:R} {e.attr!.health} {e.IsDead()}");
        }
        match.Destroy();
        return log;
    }

    [Fact]
    public void Two_runs_of_one_scripted_battle_give_the_same_positions_health_and_event_order()
    {
        // The script makes its own match, so the one from the constructor has to go first.
        match.Destroy();

        var first = ScriptedBattle(3);
        var second = ScriptedBattle(3);

        Assert.Equal(first, second);
        // Guards against an empty comparison: at least one entity must have been removed, so the
        // two equal logs come from a real fight.
        Assert.Contains(first, line => line.StartsWith("remove", StringComparison.Ordinal));
    }
}
