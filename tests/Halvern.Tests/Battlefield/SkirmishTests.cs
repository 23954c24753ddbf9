/*
 * Runs whole fights between pooled units and checks what they leave behind: objects out of their
 * pools, allocated bytes and rented skill copies. Begin starts a BattlefieldSkirmish on the entity
 * descriptions of the loaded world, and the tests then step the world's host with a fixed frame
 * time. The allocation and growth tests first run a long warm-up, because pools and buffers may
 * still grow during it, and measure a shorter stretch afterwards.
 */
using Halvern.Match;
using Halvern.Match.Ammo;

namespace Halvern.Tests.Battlefield;

/// <summary>A scripted fight over the real registry, drawn with the battlefield's pooled objects.</summary>
public sealed class SkirmishTests : IDisposable
{
    private readonly BattlefieldWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Side size and immortality are set before the skirmish begins. The totals asserted below fit
    /// two sides plus eight more units: 16 for perSide 4 and 28 for perSide 10.
    /// </summary>
    private BattlefieldSkirmish Begin(int perSide, bool immortal = false)
    {
        var skirmish = new Engine.Core.GameObject("Skirmish").AddComponent<BattlefieldSkirmish>();
        skirmish.perSide = perSide;
        skirmish.immortal = immortal;
        skirmish.Begin(world.Handler!.header.descs.OfType<MatchSceneEntityDesc>().ToList());
        return skirmish;
    }

    [Fact]
    public void Units_walk_shoot_and_die_and_every_object_goes_back_to_its_pool_when_the_fight_ends()
    {
        var skirmish = Begin(4);
        int mostShots = 0;
        // Runs until at most 8 units live, or for 2400 frames of a thirtieth of a second, which is
        // 80 seconds, so a stalled fight still ends.
        for (int i = 0; i < 60 * 40 && skirmish.Alive > 8; i++)
        {
            world.Host.Step(1, 1f / 30f);
            mostShots = Math.Max(mostShots, world.Content.Shown<MatchAmmoScene>());
        }
        Assert.True(world.Content.Served(MatchContentKind.Skill) > 10, world.Content.Summary());
        Assert.True(mostShots > 0);
        Assert.True(skirmish.Alive < 14, "units died");
        skirmish.End();
        world.Host.Step(40, 1f / 30f);

        Assert.Equal(0, world.Content.OutOfPools());
        Assert.StartsWith("battlefield: 16 units shown", world.Content.Summary());
    }

    /// <summary>
    /// Immortal units keep the number on the field at 28, and holdFire leaves walking and aiming as
    /// the work being measured. Ten seconds of warm-up come before the two measured seconds. The
    /// counter covers the current thread.
    /// </summary>
    [Fact]
    public void A_steady_battlefield_frame_of_walking_aiming_units_allocates_nothing()
    {
        var skirmish = Begin(10, immortal: true);
        skirmish.holdFire = true;
        world.Host.Step(600, 1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Host.Step(120, 1f / 60f);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 120;

        Assert.Equal(28, world.Content.Shown<MatchEntityScene>());
        Assert.Equal(0, perFrame);
    }

    [Fact]
    public void A_steady_frame_of_firing_units_allocates_nothing_once_the_pools_have_grown()
    {
        // Rented is a static count that other tests may have changed, so the end of the fight is
        // compared with this starting value and not with zero.
        int rentedBefore = MatchSkillData.Rented;
        var skirmish = Begin(10, immortal: true);
        world.Host.Step(3000, 1f / 60f);
        int shots = world.Content.Served(MatchContentKind.Skill);
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Host.Step(600, 1f / 60f);
        // The bytes are read before the assertions, whose own allocations would otherwise be
        // counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(world.Content.Served(MatchContentKind.Skill) > shots + 50, "units kept firing");
        Assert.Equal(0, bytes);
        skirmish.End();
        world.Host.Step(40, 1f / 60f);
        Assert.Equal(rentedBefore, MatchSkillData.Rented);
    }

    /// <summary>
    /// Served must grow by more than 50 while Made stands still, so shots are really being fired
    /// and come from reused objects. The warm-up is 50 seconds and the measured stretch 10.
    /// </summary>
    [Fact]
    public void Once_the_pools_have_grown_to_the_fights_peak_firing_frames_make_no_new_objects()
    {
        Begin(10, immortal: true);
        world.Host.Step(3000, 1f / 60f);
        int made = world.Content.Made;
        int shots = world.Content.Served(MatchContentKind.Skill);
        world.Host.Step(600, 1f / 60f);

        Assert.True(world.Content.Served(MatchContentKind.Skill) > shots + 50, "units kept firing");
        Assert.Equal(made, world.Content.Made);
    }
}
