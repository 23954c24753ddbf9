/*
 * Exercises buff tints and deployments in a running match between a human (player 0) and a
 * computer opponent (player 1). The constructor sets up the clock, the match, both players and the
 * scene, in that order. Tests then request a visual from the world's content, give it data through
 * Setup or SetData, and move time with world.Step, which advances the clock and the host together.
 * End times are therefore written relative to world.Clock, and nothing depends on real time.
 */
using System.Numerics;
using Engine.Mathematics;
using Halvern.Match;
using Halvern.Match.Buff;
using Halvern.Match.Deploy;
using Halvern.Unit;

namespace Halvern.Tests.Battlefield;

/// <summary>Buff tints on a unit, and deployments flying from their side's spawn point, walking a line and raining.</summary>
public sealed class BuffAndDeploymentTests : IDisposable
{
    private readonly BattlefieldWorld world = new();

    public BuffAndDeploymentTests()
    {
        // The match and the shots now read world.Clock, which starts at zero and moves only
        // through Step or by hand. It is set before the match exists, so the match has this clock
        // from its start.
        world.UseLocalClock();
        MatchGame.CreateMatchInstance(new MatchInstanceData { mapId = 30, leagueId = 101 });
        new MatchPlayer().Setup(1, new MatchPlayerData { name = "me", owner = 0, teamId = 0, titanId = 90, isHuman = true });
        new MatchPlayer().Setup(2, new MatchPlayerData { name = "bot", owner = 1, teamId = 1, titanId = 91, aiId = 1 });
        MatchGame.Instance()!.ShowScene();
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public unsafe void Two_buff_tints_multiply_into_the_grey_base_and_leave_with_their_visuals()
    {
        // The tints multiply to (0.5, 0.5, 1), and the expected colour is that product doubled in
        // red, green and blue, with alpha left at 1. Blue reaches 2, so the composed colour is not
        // clamped to 1.
        var e = new MatchEntity();
        e.SetTransform(new Vector2(1f, 1f), new Vector2(0f, -1f));
        e.Setup(700, new MatchEntityData(new DllMatchEntityData { staticId = 1001, playerId = 0, objectId = 700, targetable = 1 }) { assetId = "Rifleman" },
            new MatchEntityAttributes { health = 10, maxhealth = 10, targetable = true });
        // The entity gets two frames before its scene and sprite are read.
        world.Step(2);
        var sprite = e.GetScene()!.UnitSprite!;
        // The template's own tint is replaced before Setup, so the expected colour depends on the
        // values given here and not on the content.
        MatchBuffScene Buff(string id, Color c)
        {
            var visual = (MatchBuffScene)world.Content.Request(MatchContentKind.Buff, id);
            visual.GetComponent<MatchBuffColor>()!.color = c;
            visual.Setup(e, 0, 10);
            return visual;
        }
        var a = Buff("slow", new Color(0.5f, 1f, 1f, 1f));
        var b = Buff("burn", new Color(1f, 0.5f, 1f, 1f));
        world.Step(1);
        Assert.Equal(new Color(1f, 1f, 2f, 1f), sprite.ComposedColor());
        Assert.Equal(sprite.ComposedColor(), sprite.Renderers[0].color);

        // No frame is stepped after pooling, so returning a visual must withdraw its tint at once
        // for the base colour to be back below.
        a.PutInPool();
        b.PutInPool();
        Assert.Equal(0, sprite.ColorRequests);
        Assert.Equal(UnitSprite.BaseColor, sprite.Renderers[0].color);
    }

    /// <summary>
    /// The posY of an action is a ground coordinate and corresponds to world z, so (2, 3) belongs
    /// to the world point (2, 0, 3). The volume of 2 is the radius that the rain test checks its
    /// drops against.
    /// </summary>
    private static MatchDeploymentData Data(ulong playerId, string behaviour, params (float X, float Y, double End)[] actions) => new()
    {
        assetId = "deploy", playerId = playerId, behaviour = behaviour, volume = 2f,
        actions = actions.Select(a => new MatchDeployActionData { posX = a.X, posY = a.Y, endTime = a.End }).ToArray(),
    };

    /// <summary>
    /// The spawn point stays TeamA0 in both rows, yet the start lies at z 19 for player 0 and at z
    /// -19 for player 1. The side comes from the owning player, not from the authored point alone.
    /// </summary>
    [Theory]
    [InlineData(0ul, 19f)]
    [InlineData(1ul, -19f)]
    public void A_projectile_authored_for_side_a_flies_from_the_humans_base_for_the_human(ulong player, float fromZ)
    {
        var drop = (MatchProjectileDeploymentScene)world.Content.Request(MatchContentKind.Deployment, "deploy_boilerbomb");
        drop.SetData(new Vector3(2f, 0f, 3f), Data(player, "SinglePoint", (2f, 3f, world.Clock + 1.0)));
        Assert.Equal(MatchSceneSpawnDesc.SpawnPointType.TeamA0, drop.spawnPoint);
        Assert.Equal(new Vector3(0f, 0f, fromZ), drop.SourcePosition);
        // Thirty frames make 0.5 seconds, half of the flight. The next 35 bring the total to about
        // 1.08 seconds, just past the end, when the projectile must already be back in its pool.
        world.Step(30);
        Assert.False(drop.HasEnded);
        world.Step(35);
        Assert.False(drop.activated);
    }

    [Fact]
    public void An_unknown_behaviour_reads_as_a_single_point_and_an_empty_action_list_ends_at_once()
    {
        var drop = (MatchProjectileDeploymentScene)world.Content.Request(MatchContentKind.Deployment, "deploy_boilerbomb");
        // Two rules meet here: the unknown behaviour is accepted, and an end time five seconds in
        // the past becomes 0.1 seconds from now.
        drop.SetData(new Vector3(0f, 0f, 0f), Data(0, "Sideways", (0f, 0f, world.Clock - 5.0)));
        Assert.Equal(0.1, drop.VisualEndTime - world.Clock, 6);
        var empty = (MatchProjectileDeploymentScene)world.Content.Request(MatchContentKind.Deployment, "deploy_chillflask");
        empty.SetData(Vector3.Zero, Data(0, "SinglePoint"));
        world.Step(1);
        Assert.False(empty.activated);
    }

    /// <summary>
    /// The middle row is the boundary: an end time equal to the clock is kept as it is, so only one
    /// strictly in the past is moved.
    /// </summary>
    [Theory]
    [InlineData(0.05, 0.05)]
    [InlineData(0.0, 0.0)]
    [InlineData(-0.05, 0.1)]
    public void Only_an_end_time_already_past_is_moved_to_a_tenth_of_a_second_ahead(double left, double shown)
    {
        var drop = (MatchProjectileDeploymentScene)world.Content.Request(MatchContentKind.Deployment, "deploy_boilerbomb");
        drop.SetData(new Vector3(2f, 0f, 3f), Data(0, "SinglePoint", (2f, 3f, world.Clock + left)));
        Assert.Equal(shown, drop.VisualEndTime - world.Clock, 6);
    }

    [Fact]
    public void A_projectile_waiting_out_its_pool_delay_flies_on_past_its_target()
    {
        var drop = (MatchProjectileDeploymentScene)world.Content.Request(MatchContentKind.Deployment, "deploy_boilerbomb");
        drop.poolDelay = 1f;
        // Otherwise leaving the screen could pool the projectile before its delay has run out.
        drop.poolWhenOutsideScreen = false;
        var target = new Vector3(2f, 0f, 3f);
        drop.SetData(target, Data(1, "SinglePoint", (2f, 3f, world.Clock + 0.5)));
        var from = drop.SourcePosition;
        // One frame of 0.5 seconds lands exactly on the end time, so reaching it already counts as
        // ended.
        world.Step(1, 0.5f);
        Assert.True(drop.HasEnded);
        var atEnd = drop.transform.position;

        world.Step(3, 0.1f);

        Assert.True(drop.activated);
        var beyond = drop.transform.position;
        Assert.True(Vector3.Distance(beyond, from) > Vector3.Distance(atEnd, from) + 0.5f, $"still at {beyond} after ending at {atEnd}");
        // The clock is now 1.3 seconds past the end, beyond the pool delay of 1 second; the
        // earlier check at 0.3 seconds was still within it.
        world.Step(10, 0.1f);
        Assert.False(drop.activated);
    }

    [Theory]
    [InlineData(0f, 2f, 2f)]
    [InlineData(0.5f, 2f, 2.5f)]
    [InlineData(-0.25f, 1f, 0.75f)]
    public void An_effect_scaled_to_a_radius_adds_its_visual_offset(float offset, float radius, float scale)
    {
        var effect = new Engine.Core.GameObject("impact").AddComponent<Halvern.FX.ScaleByAuraRadius>();
        effect.offset = offset;

        // The scale is the radius plus the offset on each axis and is written at once, without a
        // frame. A negative offset shrinks it: 1 - 0.25 gives 0.75.
        effect.SetVolume(radius);

        Assert.Equal(Vector3.One * scale, effect.transform.localScale);
    }

    [Fact]
    public void A_line_spawns_one_impact_per_frame_as_its_actions_pass_and_the_last_at_its_end()
    {
        var line = (MatchLineDeploymentScene)world.Content.Request(MatchContentKind.Deployment, "deploy_aetherlance");
        var now = world.Clock;
        // After the first step of 0.1 seconds four actions are already due, but only one impact
        // appears per frame, giving 1, 2, 3, 4. The fifth action ends at 1.0, so at 0.5 seconds
        // the count is still 4.
        line.SetData(Vector3.Zero, Data(0, "SingleLine", (0f, 8f, now + 0.01), (0f, 6f, now + 0.02), (0f, 4f, now + 0.03), (0f, 2f, now + 0.04), (0f, 0f, now + 1.0)));
        Assert.Equal(new Vector3(0f, 0f, 0f), line.TargetPosition);
        var seen = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            world.Step(1, 0.1f);
            seen.Add(line.Spawned);
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 4 }, seen);
    }

    [Fact]
    public void A_rain_lands_each_drop_inside_its_radius_each_with_its_own_data()
    {
        var rain = (MatchMultiProjectileDeploymentScene)world.Content.Request(MatchContentKind.Deployment, "deploy_quicksilver");
        var data = Data(0, "MultiArea", (3f, -4f, world.Clock + 2.0));
        double endBefore = data.actions[0].endTime;
        rain.SetData(new Vector3(3f, 0f, -4f), data);
        var drops = new List<MatchDeploymentScene>();
        for (int i = 0; i < 20; i++)
        {
            world.Step(1, 0.05f);
            // The drops are looked for after each frame, since one may be pooled again before the
            // loop ends. Comparing the data leaves out a projectile that carries the rain's own
            // record.
            foreach (var d in world.Content.MadeOf(MatchContentKind.Deployment).OfType<MatchProjectileDeploymentScene>())
            {
                if (d.activated && d.Data is { } dd && dd != data && !drops.Contains(d))
                {
                    drops.Add(d);
                    Assert.True(Vector2.Distance(new Vector2(d.TargetPosition.X, d.TargetPosition.Z), new Vector2(3f, -4f)) <= 2.0001f);
                }
            }
        }
        Assert.Equal(rain.quantity, rain.Spawned);
        // With fewer than two drops, the check for distinct data would pass without proving
        // anything.
        Assert.True(drops.Count >= 2);
        Assert.Equal(drops.Count, drops.Select(d => d.Data).Distinct().Count());
        // A drop that wrote its timing into the shared record would change the caller's end time.
        Assert.Equal(endBefore, data.actions[0].endTime);
    }
}
