/*
 * Checks how match entities drive their scene objects through spawning, aiming, firing,
 * interruption, death and the return of ammunition to its pools. The constructor sets up a match
 * with a human player and a bot, and Add then places units that belong to one of the two. Fire
 * hands a skill straight to the shooter, while Report sends it through the match manager by entity
 * ids. Time moves when a test steps the world or changes its clock, so skill times are written
 * relative to world.Clock. xUnit creates a new instance for each test, and Dispose takes that
 * instance's world down.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Halvern.Match;
using Halvern.Match.Ammo;
using Halvern.Unit.States;

namespace Halvern.Tests.Battlefield;

/// <summary>Units from the battlefield's templates, fed as the match feeds them, on a clock the test moves.</summary>
public sealed class EntitySceneTests : IDisposable
{
    private readonly BattlefieldWorld world = new(arena: false);

    /// <summary>
    /// The local clock comes first and the players join an existing match instance. The owner
    /// values 0 and 1 are the ones Add writes as playerId, so a unit added as human belongs to "me"
    /// and any other to "bot".
    /// </summary>
    public EntitySceneTests()
    {
        world.UseLocalClock();
        MatchGame.CreateMatchInstance(new MatchInstanceData { mapId = 30, leagueId = 101 });
        new MatchPlayer().Setup(1, new MatchPlayerData { name = "me", owner = 0, teamId = 0, titanId = 90, isHuman = true });
        new MatchPlayer().Setup(2, new MatchPlayerData { name = "bot", owner = 1, teamId = 1, titanId = 91, aiId = 1 });
        MatchGame.Instance()!.ShowScene();
        ArenaScene.Camera(null);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The counter is static, so it runs on across the test instances and two tests in one process
    /// do not reuse an entity id.
    /// </summary>
    private static ulong next = 500;

    /// <summary>
    /// Builds an entity from native data plus managed attributes and returns it after two steps.
    /// Human units look toward negative Y and the others toward positive Y; the tests place
    /// shooters at Y 4 and their targets below zero, so the sides face each other.
    /// </summary>
    private unsafe MatchEntity Add(string asset, bool human, Vector2 at)
    {
        var id = next++;
        var data = new DllMatchEntityData { staticId = 1001, playerId = human ? 0u : 1u, objectId = id, targetable = 1 };
        var e = new MatchEntity();
        // The first transform report comes with the entity, before its scene object is asked for.
        e.SetTransform(at, new Vector2(0f, human ? -1f : 1f));
        e.Setup(id, new MatchEntityData(data) { assetId = asset, viewVolume = 0.5f }, new MatchEntityAttributes { health = 100, maxhealth = 100, targetable = true });
        world.Step(2);
        return e;
    }

    /// <summary>
    /// The cast throws for a unit whose scene is of another kind, so it is used on the units under
    /// test; plain targets are read through GetScene.
    /// </summary>
    private static MatchEntityShot Scene(MatchEntity e) => (MatchEntityShot)e.GetScene()!;

    /// <summary>
    /// Fires from slot 0 and returns the same skill object the shooter received, so a test can
    /// watch its flags change. The end is counted from the start, not from now: lead 0.3 and flight
    /// 2.0 end 2.3 seconds after the current clock. A negative lead puts the start in the past.
    /// </summary>
    private MatchSkillData Fire(MatchEntity shooter, MatchEntity target, double lead, double flight, uint maxSalves = 1, string asset = "ammo_rifle")
    {
        shooter.SetTarget(0, target, world.Clock);
        var skill = new MatchSkillData { assetId = asset, salve = 1, maxSalves = maxSalves, start = world.Clock + lead, end = world.Clock + lead + flight };
        shooter.UseSkill(0, skill, target);
        return skill;
    }

    /// <summary>A shot reported as the library reports it: through the manager, the asset id as native text.</summary>
    private void Report(MatchEntity shooter, MatchEntity target, nint assetText, double lead, double flight)
    {
        // The slot gets its target before the shot is reported, as in Fire.
        shooter.SetTarget(0, target, world.Clock);
        var shot = new DllMatchSkillData
        {
            assetId = assetText,
            salve = 1,
            maxSalves = 1,
            start = world.Clock + lead,
            end = world.Clock + lead + flight,
            dstPosX = target.pos.X,
            dstPosY = target.pos.Y,
        };
        // The manager receives ids in place of entities, so this path also covers finding the
        // entities and making a managed copy of the native shot.
        Halvern.Manager.MatchManager.OnMatchUseSkillEntity(shooter.ctrlId, target.ctrlId, 0, shot);
    }

    /// <summary>
    /// Finds a bullet by the X its skill copy stored when the shot was reported, compared exactly.
    /// That needs targets with different X values that have not moved since, such as -3 and 3.
    /// Single throws when no bullet or more than one matches, so a wrong count fails the test here.
    /// </summary>
    private MatchBulletScene FlyingBulletOf(MatchEntity target) =>
        world.Content.MadeOf(MatchContentKind.Skill).Select(o => o.GetComponent<MatchBulletScene>()!)
            .Single(b => b.activated && !b.HasImpact && b.Skill!.dstPosX == target.pos.X);

    /// <summary>
    /// Follows one skill copy through its life: rented for a shot, kept by the bullet after the
    /// slot has moved on, given back on landing, then rented again for a third shot.
    /// </summary>
    [Fact]
    public void A_bullet_in_flight_keeps_its_copy_and_target_while_new_shots_fire_and_a_landed_copy_is_reused()
    {
        var shooter = Add("Rifleman", true, new Vector2(0f, 4f));
        var first = Add("Brawler", false, new Vector2(-3f, -2f));
        var second = Add("Brawler", false, new Vector2(3f, -3f));
        world.Step(30);
        var text = Marshal.StringToCoTaskMemUTF8("ammo_rifle");
        try
        {
            Report(shooter, first, text, lead: 0.05, flight: 1.5);
            world.Step(10);
            var early = FlyingBulletOf(first);
            var copy = early.Skill!;
            var heading = early.DestinationPosition;
            // Ending the skill frees the slot while the first bullet is still in the air, so from
            // here the bullet's own hold has to keep the copy out of the pool.
            shooter.EndSkill(0, new MatchSkillEndData(world.Clock));

            Report(shooter, second, text, lead: 0.05, flight: 1.5);
            world.Step(30);
            var late = FlyingBulletOf(second);
            // Had the second report reused the copy, the first bullet would now show the second
            // target's position. One remaining holder means the slot has let go and the flying
            // bullet has not.
            Assert.NotSame(copy, late.Skill);
            Assert.Same(copy, early.Skill);
            Assert.Equal((first.pos.X, first.pos.Y), (copy.dstPosX, copy.dstPosY));
            Assert.Equal(heading, early.DestinationPosition);
            Assert.Equal(1, copy.Holders);

            // These steps outlast the 1.5 second flight, so the bullet lands, goes inactive and
            // drops the last hold.
            world.Step(120);
            Assert.False(early.activated);
            Assert.Equal(0, copy.Holders);
            shooter.EndSkill(0, new MatchSkillEndData(world.Clock));
            Report(shooter, first, text, lead: 0.05, flight: 1.5);
            // Getting the same object back shows that the pool reused it. The asset id must then
            // be filled in again and hasPlayBullet cleared, or the new shot would count as already
            // fired.
            Assert.Same(copy, shooter.GetSkillData(0));
            Assert.Equal("ammo_rifle", copy.assetId);
            Assert.False(copy.hasPlayBullet);
        }
        finally
        {
            // The native text is used by all three reports, so it is freed after the last one, and
            // also when an assertion throws.
            Marshal.FreeCoTaskMem(text);
        }
    }

    /// <summary>
    /// Both shooters use slot 0 and the same ammunition, so flying shots counted by template or
    /// slot number instead of by unit would mix here.
    /// </summary>
    [Fact]
    public void Two_shooters_of_one_template_end_their_skills_on_their_own()
    {
        var a = Add("Rifleman", true, new Vector2(-2f, 4f));
        var b = Add("Rifleman", true, new Vector2(2f, 4f));
        var target = Add("Brawler", false, new Vector2(0f, -2f));
        world.Step(30);
        Fire(a, target, lead: 0.05, flight: 2.0);
        Fire(b, target, lead: 0.05, flight: 2.0);
        world.Step(30);
        Assert.Equal((1, 1), (Scene(a).FlyingAmmo(0), Scene(b).FlyingAmmo(0)));

        // The ends come in the reverse order of the shots, so a mere first-in, first-out match
        // between ends and bullets would not be enough.
        b.EndSkill(0, new MatchSkillEndData(world.Clock));
        a.EndSkill(0, new MatchSkillEndData(world.Clock));
        Assert.Equal((0, 0), (Scene(a).FlyingAmmo(0), Scene(b).FlyingAmmo(0)));
    }

    /// <summary>
    /// Traces the holder count: Rent starts it at 1, Hold makes 2, and the two releases make 1 and
    /// then 0, which returns the copy to the pool. Hold and Release both throw at zero, since the
    /// copy may by then belong to another shot. The last Rent shows that the refused calls did not
    /// keep the copy from being handed out again.
    /// </summary>
    [Fact]
    public void A_pooled_skill_copy_refuses_a_hold_after_its_last_release_and_a_release_too_many()
    {
        var copy = MatchSkillData.Rent();
        copy.Hold();
        copy.Release();
        Assert.Equal(1, copy.Holders);
        copy.Release();
        Assert.Throws<InvalidOperationException>(() => copy.Hold());
        Assert.Throws<InvalidOperationException>(copy.Release);
        Assert.Same(copy, MatchSkillData.Rent());
    }

    /// <summary>
    /// The first position is taken over at once, with the entity's Y becoming the scene's Z on the
    /// ground plane. Later positions are approached over time.
    /// </summary>
    [Fact]
    public void A_spawned_unit_idles_in_its_side_colour_and_glides_after_its_first_position()
    {
        var e = Add("Rifleman", human: false, new Vector2(2f, -3f));
        var scene = Scene(e);
        Assert.True(scene.isValid);
        Assert.Equal(new Vector3(2f, 0f, -3f), scene.transform.position);
        world.Step(30);
        Assert.IsType<Idle>(scene.StateMachine!.currentState);
        var renderer = scene.UnitSprite!.Renderers[0];
        var c = Halvern.Windows.UIConfiguration.EnemyColor;
        // Both sides are compared as Color32, and alpha is set to 1 whatever the configured colour
        // holds. The absent property block shows that the side colour travels in the renderer's
        // own field.
        Assert.Equal((Engine.Mathematics.Color32)new Engine.Mathematics.Color(c.r, c.g, c.b, 1f), renderer.teamColor);
        Assert.False(renderer.HasPropertyBlock());

        // The new X is 4 and the old one 2, so 3 after a 0.05 second step is half of the way.
        e.SetTransform(new Vector2(4f, -3f), new Vector2(1f, 0f));
        world.Step(1, 0.05f);
        Assert.Equal(3f, scene.transform.position.X, 3);
        Assert.True(scene.isMoving);
        // The moving flag is already set; one more step lets the state machine act on it and enter
        // Move.
        world.Step(1);
        Assert.IsType<Move>(scene.StateMachine.currentState);
    }

    /// <summary>
    /// A skill with a single salvo raises isShotting and leaves isAttacking down. The aim covers
    /// the 0.3 second lead, and the flag drops once the bullet has left.
    /// </summary>
    [Fact]
    public void The_aim_lasts_until_the_bullet_leaves_and_the_bullet_lands_when_the_skill_ends()
    {
        var shooter = Add("Rifleman", true, new Vector2(0f, 4f));
        var target = Add("Brawler", false, new Vector2(0f, -2f));
        world.Step(30);
        var scene = Scene(shooter);
        var skill = Fire(shooter, target, lead: 0.3, flight: 2.0);
        Assert.True(scene.isShotting);
        Assert.False(scene.isAttacking);
        world.Step(6);
        Assert.IsType<PreShot>(scene.StateMachine!.currentState);
        world.Step(14);
        Assert.True(skill.hasPlayBullet, "the shot animation fired its bullet");
        Assert.False(scene.isShotting);
        var bullet = Assert.Single(world.Content.MadeOf(MatchContentKind.Skill)).GetComponent<MatchBulletScene>()!;
        // The spawn time cancels out of the sum, which leaves skill.end: the impact is tied to the
        // end of the skill, however late the animation released the bullet.
        Assert.Equal(bullet.VisualSpawnTime + (skill.end - bullet.VisualSpawnTime), bullet.VisualImpactTime, 3);
        world.Step(60);
        Assert.False(bullet.HasImpact);
        world.Step(60);
        Assert.True(bullet.HasImpact);
        // The bullet ends at the target's hit locator, which belongs to the scene object, and not
        // at the entity's logical position.
        Assert.Equal(target.GetScene()!.GetHitLocator().position.X, bullet.transform.position.X, 3);
        // A landed bullet stays active for a while with HasImpact set, so the impact and the
        // return to the pool are checked separately.
        world.Step(40);
        Assert.False(bullet.activated);
    }

    /// <summary>
    /// With lead -1.0 and flight 0.5 the skill ended half a second before it was fired. The flight
    /// time left would be negative, so the bullet gets 0.1 seconds from its spawn instead.
    /// </summary>
    [Fact]
    public void A_shot_whose_end_has_passed_flies_for_a_tenth_of_a_second()
    {
        var shooter = Add("Rifleman", true, new Vector2(0f, 4f));
        var target = Add("Brawler", false, new Vector2(0f, -2f));
        world.Step(30);
        var skill = Fire(shooter, target, lead: -1.0, flight: 0.5);
        world.Step(3);
        Assert.True(skill.hasPlayBullet, "a bullet start already passed ends the aim at once");
        var bullet = world.Content.MadeOf(MatchContentKind.Skill).Single().GetComponent<MatchBulletScene>()!;
        Assert.Equal(0.1, bullet.VisualImpactTime - bullet.VisualSpawnTime, 6);
    }

    /// <summary>
    /// With maxSalves at 3 the shooter attacks instead of aiming a single shot, the reverse of the
    /// flags a one-salvo skill sets.
    /// </summary>
    [Fact]
    public void A_salvo_sets_the_attack_flag_and_an_end_before_its_start_interrupts_and_pools_its_ammunition()
    {
        var shooter = Add("Gyrocopter", true, new Vector2(0f, 4f));
        var target = Add("Brawler", false, new Vector2(0f, -2f));
        world.Step(30);
        var scene = Scene(shooter);
        var skill = Fire(shooter, target, lead: 0.2, flight: 1.0, maxSalves: 3, asset: "ammo_gyro");
        Assert.True(scene.isAttacking);
        Assert.False(scene.isShotting);
        world.Step(30);
        Assert.IsType<Attack>(scene.StateMachine!.currentState);
        Assert.Equal(1, scene.FlyingAmmo(0));
        // Skill objects without the multi-bullet component give null here, so they are filtered
        // out before Single picks the burst.
        var burst = world.Content.MadeOf(MatchContentKind.Skill).Select(o => o.GetComponent<MatchMultiBulletScene>()).Single(b => b is not null)!;
        Assert.True(burst.activated);

        // The clock is already past the start, but what counts is the reported end time: 0.1
        // seconds before the start marks the skill as interrupted, and the burst goes inactive
        // within the call.
        shooter.EndSkill(0, new MatchSkillEndData(skill.start - 0.1));
        Assert.True(skill.isInterupt);
        Assert.True(scene.isInterupt);
        Assert.False(burst.activated);
        world.Step(10);
        // The two objects subtracted are the shooter and the target, which are still on the field.
        Assert.Equal(0, world.Content.OutOfPools() - 2);
    }

    /// <summary>
    /// In the Result state Discard still ends the skill as interrupted and empties the slot, but
    /// the entity keeps its scene object so that the unit stays visible.
    /// </summary>
    [Fact]
    public void An_entity_removed_on_the_result_screen_stays_there_with_its_salvo_ended_as_interrupted()
    {
        var shooter = Add("Gyrocopter", true, new Vector2(0f, 4f));
        var target = Add("Brawler", false, new Vector2(0f, -2f));
        world.Step(30);
        var skill = Fire(shooter, target, lead: 0.2, flight: 1.0, maxSalves: 3, asset: "ammo_gyro");
        world.Step(30);
        var burst = world.Content.MadeOf(MatchContentKind.Skill).Select(o => o.GetComponent<MatchMultiBulletScene>()).Single(b => b is not null)!;
        Assert.True(burst.activated);

        Halvern.Manager.MatchManager.SetMatchState(Halvern.Manager.MatchManager.EMatchState.Result);
        var scene = Scene(shooter);
        shooter.Discard();

        Assert.True(skill.isInterupt);
        Assert.False(burst.activated);
        Assert.Same(scene, shooter.GetScene());
        Assert.Null(shooter.GetSkillData(0));
    }

    [Fact]
    public void Chained_salvo_hops_go_back_to_their_pools_with_the_end_of_their_slots_skill_only()
    {
        var adept = Add("VoltAdept", true, new Vector2(0f, 4f));
        var first = Add("Brawler", false, new Vector2(-3f, -2f));
        var second = Add("Brawler", false, new Vector2(3f, -2f));
        world.Step(30);
        // The property pattern is false for null, so skill objects without a lightning component
        // are left out of the count.
        int Beams() => world.Content.MadeOf(MatchContentKind.Skill).Count(o => o.GetComponent<MatchLightingScene>() is { activated: true });

        // Five hops alternate between the targets, three on the first and two on the second, all
        // in slot 1. Each is given an end half a second away.
        for (int i = 0; i < 5; i++)
        {
            var hop = new MatchSkillData { assetId = "ammo_voltbeam", salve = 1, maxSalves = 3, start = world.Clock, end = world.Clock + 0.5 };
            adept.ChainSkill(1, hop, i % 2 == 0 ? first : second);
        }
        world.Step(120);
        // The beams are still active long after their half second, so reaching the end time does
        // not return them; the end of the slot's skill does.
        Assert.Equal(5, Beams());

        adept.EndSkill(0, new MatchSkillEndData(world.Clock));
        Assert.Equal(5, Beams());
        adept.EndSkill(1, new MatchSkillEndData(world.Clock));
        Assert.Equal(0, Beams());
        Assert.Equal(0, adept.GetScene()!.ChainedHops(1));
    }

    /// <summary>
    /// Flash and puff are both FadingBurst objects, so the test tells them apart by their texture
    /// and compares the whole list, which also proves that one burst is active at a time.
    /// </summary>
    [Fact]
    public void A_shot_flashes_at_the_muzzle_a_death_leaves_a_puff_and_both_go_back_to_their_pools()
    {
        var shooter = Add("Rifleman", true, new Vector2(0f, 4f));
        var target = Add("Brawler", false, new Vector2(0f, -2f));
        world.Step(30);
        Engine.Rendering.Texture? Picture(Engine.Core.GameObject? o) => o?.GetComponentInChildren<Engine.Rendering.SpriteRenderer>(true)?.sprite?.texture;
        List<Engine.Rendering.Texture?> Bursts() =>
            Engine.Core.GameObject.FindObjectsOfType<Halvern.FX.FadingBurst>().Where(b => b.activated).Select(b => Picture(b.gameObject)).ToList();
        var skill = Fire(shooter, target, lead: 0.3, flight: 2.0);
        // Stepping one frame at a time stops on the frame in which the bullet leaves, because the
        // flash is gone again within 20 steps. The limit of 40 keeps a shot that is not fired from
        // looping forever.
        for (int i = 0; i < 40 && !skill.hasPlayBullet; i++)
        {
            world.Step(1);
        }

        Assert.True(skill.hasPlayBullet);
        Assert.Equal([Picture(Scene(shooter).UnitSprite!.muzzleEffect)], Bursts());
        world.Step(20);
        Assert.Empty(Bursts());
        target.Die(world.Clock);
        Assert.Equal([Picture(target.GetScene()!.UnitSprite!.deathEffect)], Bursts());
        // Picture gives null when there is no sprite, and two nulls would pass the comparison
        // above, so the texture itself is checked too.
        Assert.NotNull(Bursts()[0]);
        world.Step(200);
        // Only the shooter is still out: the bullet, its impact, the flash, the puff and the dead target are back.
        Assert.Equal(1, world.Content.OutOfPools());
    }

    [Fact]
    public void A_shot_cut_short_by_the_shooters_death_is_still_fired()
    {
        var shooter = Add("Rifleman", true, new Vector2(0f, 4f));
        var target = Add("Brawler", false, new Vector2(0f, -2f));
        world.Step(30);
        var skill = Fire(shooter, target, lead: 0.1, flight: 1.0);
        world.Step(3);
        Assert.False(skill.hasPlayBullet);
        // The clock passes the bullet's start without a frame being stepped, so the animation has
        // no chance to fire. Die must release the due bullet itself.
        world.Clock += 0.2;
        shooter.Die(world.Clock);
        Assert.True(skill.hasPlayBullet);
        Assert.Single(world.Content.MadeOf(MatchContentKind.Skill));
        world.Step(120);
        Assert.Null(shooter.GetScene());
    }

    /// <summary>
    /// The burst is requested and initialised directly, without a unit's skill slot. Frames of 0.2
    /// seconds give at most one bullet a step, so the count climbs 1, 2, 3 and then holds. The
    /// skill lasts 10 seconds and the six steps take 1.2, so the quantity stops the burst and not
    /// the end time.
    /// </summary>
    [Fact]
    public void A_burst_at_five_frames_a_second_falls_behind_and_spawns_exactly_its_quantity()
    {
        var shooter = Add("Gyrocopter", true, new Vector2(0f, 4f));
        var target = Add("Brawler", false, new Vector2(0f, -2f));
        var burst = (MatchMultiBulletScene)world.Content.Request(MatchContentKind.Skill, "ammo_gyro");
        var skill = new MatchSkillData { assetId = "ammo_gyro", salve = 1, maxSalves = 1, start = world.Clock, end = world.Clock + 10 };
        burst.Init(0, skill, shooter, target);
        var counts = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            world.Step(1, 0.2f);
            counts.Add(burst.Spawned);
        }
        Assert.Equal(new[] { 1, 2, 3, 3, 3, 3 }, counts);
    }

    /// <summary>
    /// Half of a one second flight is the top of the arc. The expected height is the midpoint
    /// between the two ends plus a quarter of their distance, so a distance of 8 would add 2.
    /// </summary>
    [Fact]
    public void A_shell_on_an_arc_peaks_a_quarter_of_its_flight_distance_high_and_a_returned_unit_forgets_its_look()
    {
        var shooter = Add("MortarNest", true, new Vector2(0f, 4f));
        var target = Add("Brawler", false, new Vector2(0f, -4f));
        var shell = (MatchBulletScene)world.Content.Request(MatchContentKind.Skill, "ammo_mortar");
        var skill = new MatchSkillData { assetId = "ammo_mortar", salve = 1, maxSalves = 1, start = world.Clock, end = world.Clock + 1.0 };
        shell.Init(0, skill, shooter, target);
        float distance = Vector3.Distance(shell.SourcePosition, shell.DestinationPosition);
        float straight = (shell.SourcePosition.Y + shell.DestinationPosition.Y) / 2f;
        world.Step(1, 0.5f);
        Assert.Equal(straight + (0.25f * distance), shell.transform.position.Y, 2);

        var scene = Scene(shooter);
        // The operation is deliberately not removed, so the zero requests after HideScene come
        // from the return to the pool.
        scene.UnitSprite!.AddSpriteColorOperation(new Halvern.Unit.UnitSprite.ColorOperation(Engine.Mathematics.Color.red, Halvern.Unit.EColorOperation.multiply));
        shooter.HideScene(true);
        Assert.False(scene.activated);
        Assert.Equal(0, scene.UnitSprite.ColorRequests);
    }
}
