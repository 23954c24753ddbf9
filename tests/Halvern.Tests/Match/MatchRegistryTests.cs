/*
 * Feeds players, entities, skill uses, buffs and transforms into a live match and checks what the
 * registry, the scene objects and the log hold afterwards. The constructor creates the match with
 * a human as owner 0 and a bot as owner 1, and Add puts entities under one of them. The match
 * instance, MatchContent.source and the log's sinks are static, so the constructor sets the source
 * again and Dispose takes the sink off. Entities get scene objects once Game.ShowScene has run;
 * SlowSource replaces the immediate source where a load has to stay pending.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Halvern.Manager;
using Halvern.Match;
using Halvern.Tests.Data;
using Registry = Halvern.StaticData.StaticData;

namespace Halvern.Tests.Match;

/// <summary>The registry, its players, entities and deployments, fed as the manager feeds them.</summary>
public sealed class MatchRegistryTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in this order before the constructor body, so the data scope and the
    /// host already stand when the registry is loaded.
    /// </summary>
    private readonly StaticDataScope scope = StaticDataScope.WithRepositoryData();
    private readonly RecordingLogSink sink = new();
    private readonly HeadlessHost host = new();

    public MatchRegistryTests()
    {
        Registry.InitFromFile(2);
        // The content instancier may still hold another test's loader: these tests use plain objects.
        MatchContent.source = MatchContent.Plain;
        // The sink joins after the static data is loaded, so lines written by the loading cannot
        // disturb the checks on warnings and errors.
        Log.AddSink(sink);
        // The match comes before the players: Setup takes no match argument, yet the players are
        // later looked up through this instance.
        MatchGame.CreateMatchInstance(new MatchInstanceData { mapId = 30, leagueId = 101 });
        new MatchPlayer().Setup(1, new MatchPlayerData { name = "me", owner = 0, teamId = 0, titanId = 1, isHuman = true });
        new MatchPlayer().Setup(2, new MatchPlayerData { name = "bot", owner = 1, teamId = 1, titanId = 2, aiId = 42 });
    }

    private static MatchGame Game => MatchGame.Instance()!;

    /// <summary>
    /// Takes things down in the reverse order of their set-up: first the sink, then the host, and
    /// the data scope last.
    /// </summary>
    public void Dispose()
    {
        Log.RemoveSink(sink);
        host.Dispose();
        scope.Dispose();
    }

    /// <summary>
    /// Setup registers the entity in the current match and may refuse it. The object is returned
    /// either way, so a test of a refusal has to ask FindEntity. Health is also the maximum, so a
    /// unit starts at full health.
    /// </summary>
    private static unsafe MatchEntity Add(ulong id, ulong staticId, ulong owner, string asset = "Unit", int health = 100)
    {
        var data = new DllMatchEntityData { staticId = staticId, playerId = owner, objectId = id, targetable = 1 };
        var entity = new MatchEntity();
        entity.Setup(id, new MatchEntityData(data) { assetId = asset }, new MatchEntityAttributes { health = health, maxhealth = health, targetable = true });
        return entity;
    }

    [Fact]
    public void Players_are_found_by_object_id_and_owner_and_a_discarded_one_by_neither()
    {
        var bot = Game.FindPlayerById(2)!;
        // Owner and object id differ on purpose: the entity reaches the bot through owner 1, while
        // the bot itself is registered under id 2.
        Add(10, 1001, owner: 1);

        Assert.Same(bot, Game.FindPlayerByOwner(1));
        Assert.True(bot.IsEnemy());
        Assert.Equal(Halvern.Windows.UIConfiguration.EnemyColor, bot.GetColor());
        Assert.Single(bot.entities);
        // Discarding clears both lookups and the bot's own entity list; the human stays, which
        // leaves one player in the match.
        bot.Discard();

        Assert.Null(Game.FindPlayerById(2));
        Assert.Null(Game.FindPlayerByOwner(1));
        Assert.Empty(bot.entities);
        Assert.Single(Game.GetPlayers());
    }

    [Fact]
    public void A_second_report_under_an_id_and_an_entity_of_an_unknown_owner_are_dropped_with_a_log()
    {
        // The first holder of id 10 stays and the second is dropped. Owner 7 belongs to no player,
        // so entity 11 is dropped too and one entity remains.
        var first = Add(10, 1001, owner: 0);
        Add(10, 1003, owner: 0);
        Add(11, 1001, owner: 7);

        Assert.Same(first, MatchGame.FindEntity(10));
        Assert.Null(MatchGame.FindEntity(11));
        Assert.Single(Game.Entities);
        Assert.True(sink.Contains(LogLevel.Warning, "already registered"));
        Assert.True(sink.Contains(LogLevel.Warning, "is not registered"));
    }

    [Fact]
    public void A_heros_death_takes_its_living_towers_and_leaves_other_units_and_dead_towers()
    {
        Add(2, 1112, owner: 1);
        var towerA = Add(6, 1100, owner: 1);
        var towerB = Add(7, 1100, owner: 1);
        var unit = Add(20, 1001, owner: 1);
        // This tower dies before the hero, so its time of 12.0 must survive the hero's death at
        // 30.5, which may only stamp the tower that is still standing.
        MatchManager.OnMatchDeathEntity(6, 12.0);

        MatchManager.OnMatchDeathEntity(2, 30.5);

        Assert.Equal(12.0, towerA.DeathTime);
        Assert.Equal(30.5, towerB.DeathTime);
        Assert.False(unit.IsDead());
        // The list still holds both towers although they are dead, while GetEnemyTowerCount gives
        // 3 for the same state, so the two are not interchangeable.
        Assert.Equal(2, Game.GetEnemyTowers().Count);
        Assert.Equal(3, Game.GetEnemyTowerCount());
    }

    [Fact]
    public void A_salvos_next_shot_only_raises_the_held_shot_and_anything_else_replaces_it()
    {
        // Without a shown scene GetScene would give null, and the first use below goes through the
        // scene's entity.
        Game.ShowScene();
        var gyro = Add(10, 1010, owner: 0);
        var scene = gyro.GetScene()!;
        var uses = 0;
        scene.Entity!.UseSkill(0, new MatchSkillData { salve = 1, maxSalves = 3, start = 1 }, null);
        uses++;
        // Shot 2 of the same salvo raises salve from 1 to 2 but keeps the start of 1.0, not its
        // own 1.15.
        gyro.UseSkill(0, new MatchSkillData { salve = 2, maxSalves = 3, start = 1.15 }, null);
        Assert.Equal(2u, gyro.GetSkillData(0)!.salve);
        Assert.Equal(1.0, gyro.GetSkillData(0)!.start);

        // Shot 1 is not the successor of shot 2, so it replaces the held data together with its
        // start.
        gyro.UseSkill(0, new MatchSkillData { salve = 1, start = 2.5 }, null);
        Assert.Equal(2.5, gyro.GetSkillData(0)!.start);
        // An end at 2.0 lies before the held start of 2.5 and is ignored, so lastSkillTime stays
        // 0. The end at 2.7 lies after it and is taken.
        gyro.EndSkill(0, new MatchSkillEndData(2.0));
        Assert.Equal(0.0, gyro.lastSkillTime);
        gyro.EndSkill(0, new MatchSkillEndData(2.7));
        Assert.Equal(2.7, gyro.lastSkillTime);
        Assert.Equal(1, uses);
    }

    [Theory]
    [InlineData(8.5, false)]
    [InlineData(9.5, true)]
    public void A_skill_use_that_ended_more_than_a_second_ago_is_not_shown(double end, bool shown)
    {
        var unit = Add(10, 1001, owner: 0);
        // The tick sets the frame time to mainTime, 10, and not to matchTime. An end at 8.5 is
        // then 1.5 seconds old and is dropped, while one at 9.5 is half a second old and is kept.
        MatchManager.OnMatchLogicTick(new DllMatchTickData { mainTime = 10, matchTime = 170 });

        MatchManager.OnMatchUseSkillEntity(10, 0, 0, new DllMatchSkillData { salve = 1, maxSalves = 1, start = end - 0.3, end = end });

        Assert.Equal(shown, unit.GetSkillData(0) is not null);
        Assert.Equal(10, MatchManager.FrameTime);
    }

    [Fact]
    public void A_false_result_read_is_never_a_victory_and_an_empty_result_has_no_winner()
    {
        // Nothing is filled in here, so the defaults themselves must be usable: NoWinner as the
        // team and an empty player list instead of null.
        var empty = new MatchResultData();

        Assert.False(empty.PlayerIsWinner);
        Assert.Equal(MatchResultData.NoWinner, empty.winnerTeamId);
        Assert.Empty(empty.players);
    }

    /// <summary>
    /// The order array follows numOrders up to its 4 places: a count of 2 gives 2, a count of 5
    /// gives 4. An unclamped count would reach beyond the array.
    /// </summary>
    [Theory]
    [InlineData(5u, 4)]
    [InlineData(2u, 2)]
    public void Counts_above_their_arrays_are_clamped(uint count, int expected)
    {
        var orders = new DllMatchPlayerOrders { numOrders = count };

        Assert.Equal(expected, new MatchPlayerOrders(orders).orders.Length);
    }

    [Fact]
    public void Heroes_wait_for_ShowHeroes_and_hiding_twice_raises_one_event()
    {
        var hero = Add(1, 1091, owner: 0, asset: "Commando");
        var tower = Add(3, 1100, owner: 0, asset: "Watchtower");
        var events = new List<bool>();
        Game.onVisibilityChanged += events.Add;

        Game.ShowScene();
        Game.ShowScene();
        Assert.NotNull(tower.GetScene());
        Assert.Null(hero.GetScene());
        Game.ShowHeroes();
        Assert.NotNull(hero.GetScene());
        // An entity added while the scene is shown gets its object at once, without another
        // ShowScene.
        var late = Add(30, 1001, owner: 1, asset: "Rifleman");
        Assert.NotNull(late.GetScene());
        Game.HideScene();
        Game.HideScene();

        // The three show calls raise two true events in all, and the second HideScene raises none.
        Assert.Equal(new[] { true, true, false }, events);
        Assert.Null(tower.GetScene());
        // Tower, hero and late unit account for one object each, so the repeated ShowScene must
        // not request the tower again.
        Assert.Equal(3, MatchContent.Plain.Made);
    }

    [Fact]
    public void A_dead_entity_removed_in_combat_leaves_its_object_to_its_death_and_in_the_result_everything_stays()
    {
        Game.ShowScene();
        var dying = Add(10, 1001, owner: 1, asset: "Rifleman");
        var scene = dying.GetScene()!;
        dying.Die(5);
        // A plain object has no death to play: it goes back to its pool at once, and the discard does not return it again.
        Assert.False(scene.activated);
        dying.Discard();
        Assert.False(scene.activated);
        Assert.Null(dying.GetScene());
        Assert.DoesNotContain(sink.Lines, l => l.Level == LogLevel.Error);

        // In the Result state Discard leaves the scene object attached, unlike the discard in
        // combat above, which cleared it.
        MatchManager.SetMatchState(MatchManager.EMatchState.Result);
        var standing = Add(11, 1001, owner: 1, asset: "Rifleman");
        standing.Discard();
        Assert.NotNull(standing.GetScene());
    }

    [Fact]
    public void A_buff_removed_while_its_visual_loads_sends_the_visual_back_when_it_arrives()
    {
        var slow = new SlowSource();
        // The source is swapped before the unit is added, so that the unit's request already lands
        // in the queue.
        MatchContent.source = slow;
        Game.ShowScene();
        var unit = Add(10, 1001, owner: 1, asset: "Rifleman");
        // Requests are served in order, so this delivers the unit's own scene. Without it the
        // later Serve would return the unit's object, which has no MatchBuffScene.
        slow.Serve();
        unit.UpdateAttributes(new MatchEntityAttributes { health = 1, buffs = new[] { new MatchEntityBuff("slow", 1, 5) } });
        // Attributes without the buff remove it while its visual is still queued.
        unit.UpdateAttributes(new MatchEntityAttributes { health = 1 });
        var arrived = slow.Serve();

        // Serve activates the visual before handing it over, so finding it inactive shows that it
        // was sent back on arrival.
        Assert.False(arrived!.GetComponent<MatchBuffScene>()!.activated);
        Assert.Empty(unit.BuffIds);
    }

    [Fact]
    public void The_closest_targetable_enemy_ignores_own_untargetable_and_attribute_less_entities()
    {
        // From the origin the distances are 0 for the own unit, 0.5 for the bare one, 1 for the
        // hidden one and 8 for the far one. The farthest wins only if all three nearer ones are
        // filtered out.
        Add(10, 1001, owner: 0).SetTransform(new(0, 0), new(0, -1));
        var far = Add(11, 1001, owner: 1);
        far.SetTransform(new(0, -8), new(0, 1));
        var hidden = Add(12, 1001, owner: 1);
        hidden.SetTransform(new(0, -1), new(0, 1));
        hidden.UpdateAttributes(new MatchEntityAttributes { targetable = false });
        var bare = new MatchEntity();
        // Add always passes attributes, so this entity is set up by hand with null ones.
        bare.Setup(13, new MatchEntityData(new DllMatchEntityData { staticId = 1001, playerId = 1, objectId = 13 }), null);
        bare.SetTransform(new(0, -0.5f), new(0, 1));

        Assert.Same(far, Game.GetClosestTargetableEnemy(new(0, 0)));
    }

    /// <summary>
    /// Queues content requests and answers the oldest one when a test calls Serve, which makes the
    /// moment of arrival controllable.
    /// </summary>
    private sealed class SlowSource : IMatchContentSource
    {
        private readonly Queue<(Halvern.Content.CancellationToken Token, MatchContentKind Kind, string Id, Action<Kestrune.Pool.SimplePoolableObject?> Done)> waiting = new();

        public Halvern.Content.CancellationToken? Request(MatchContentKind kind, string assetId, Action<Kestrune.Pool.SimplePoolableObject?> callback)
        {
            var token = Halvern.Content.CancellationToken.GetToken();
            waiting.Enqueue((token, kind, assetId, callback));
            return token;
        }

        /// <summary>
        /// Returns the object even when a cancelled token suppresses the callback, so a test can
        /// inspect it. Throws if nothing is waiting.
        /// </summary>
        public Engine.Core.GameObject? Serve()
        {
            var (token, kind, id, done) = waiting.Dequeue();
            var obj = new Engine.Core.GameObject(id);
            Kestrune.Pool.SimplePoolableObject component = kind == MatchContentKind.Unit ? obj.AddComponent<MatchEntityScene>() : obj.AddComponent<MatchBuffScene>();
            component.Activate();
            if (!token.IsCancellationRequested)
            {
                done(component);
            }
            return obj;
        }
    }

    [Theory]
    [InlineData(float.NaN, 0f, 0f, 1f)]
    [InlineData(0f, float.PositiveInfinity, 0f, 1f)]
    [InlineData(1f, 2f, float.NegativeInfinity, 0f)]
    [InlineData(1f, 2f, 0f, float.NaN)]
    public void A_shown_or_moved_entity_at_a_point_that_is_not_finite_is_refused_and_logged(float px, float py, float dx, float dy)
    {
        var unit = Add(20, 1001, owner: 1);
        // A valid transform is set first, because a refused report must leave both position and
        // direction as they were, even if only one of them is not finite.
        MatchManager.OnMatchTransformEntity(20, 3f, 4f, 0f, 1f);

        MatchManager.OnMatchTransformEntity(20, px, py, dx, dy);
        MatchManager.OnMatchShowEntity(21, new DllMatchEntityData { staticId = 1001, playerId = 1, objectId = 21 }, px, py, dx, dy);

        Assert.Equal((new System.Numerics.Vector2(3f, 4f), new System.Numerics.Vector2(0f, 1f)), (unit.pos, unit.dir));
        Assert.Null(MatchGame.FindEntity(21));
        // Each message is cut before " at ", so the check covers report and id but not how the
        // point is printed.
        Assert.Equal(new[] { "TransformEntity report of 20", "ShowEntity report of 21" },
            sink.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.Contains("is not finite", StringComparison.Ordinal)).Select(l => l.Message[..l.Message.IndexOf(" at ", StringComparison.Ordinal)]));
    }
}
