/*
 * Drives beacons, their timers and the order placer through the object pool without starting a
 * match. Each test builds an inactive template under a canvas, takes an instance from the pool,
 * steps the host and checks the state both in use and after return. Time has two sources:
 * host.Step moves the frames and their animations, while the field now is the match clock that
 * cooldowns are measured against. Frames moves both, and leaves the match clock still unless told
 * otherwise.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Halvern.Manager;
using Halvern.Match;
using Halvern.UI.Match;
using Kestrune.Pool;

namespace Halvern.Tests.MatchUi;

/// <summary>Pooled order beacons, delayed orders and the order preview on a bare host with a settable match clock.</summary>
public sealed class OrderBeaconTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Transform canvas;
    private double now = 10;

    public OrderBeaconTests()
    {
        // The lambda reads the field at each call, so raising now moves the match clock without
        // setting it again.
        MatchManager.LocalMatchClock = () => now;
        var root = new GameObject("Canvas", rectTransform: true);
        root.AddComponent<Canvas>();
        canvas = root.transform;
    }

    public void Dispose()
    {
        // The clock hook is static and would otherwise keep this test's closure alive for whatever
        // test runs next.
        MatchManager.LocalMatchClock = null;
        host.Dispose();
    }

    /// <summary>
    /// Counts the order calls instead of sending an order, so a test can tell one call from
    /// several.
    /// </summary>
    private sealed class CountingDelayBeacon : DelayOrderBeacon
    {
        public int Calls;

        protected override void CallOrder() => Calls++;
    }

    private sealed class PlainBeacon : OrderBeacon
    {
    }

    /// <summary>
    /// An order with a fixed ready time and cooldown length; the placer gets its ring from these
    /// two and its ground object from the card.
    /// </summary>
    private sealed class FixedOrder(float ready, double length, MatchCardData? card) : IOrder
    {
        public float GetCooldown() => ready;

        public MatchPlayerOrder GetData() => new(new DllMatchPlayerOrder { cooldownLength = length });

        public Sprite? GetIcon() => null;

        public MatchCardData? GetCardData() => card;
    }

    /// <summary>
    /// Without animated, the object gets no CanvasGroup or Animator, which is the difference the
    /// pool theory tests. The template is switched off at the end because only the instances taken
    /// from the pool are meant to be live.
    /// </summary>
    private T Template<T>(string name, bool animated = false)
        where T : Behaviour, new()
    {
        var go = new GameObject(name, rectTransform: true);
        go.transform.SetParent(canvas, false);
        if (animated)
        {
            go.AddComponent<CanvasGroup>();
            go.AddComponent<Animator>().runtimeAnimatorController = OrderBeaconAnimations.Controller();
        }
        var component = go.AddComponent<T>();
        go.SetActive(false);
        return component;
    }

    private T Take<T>(Behaviour template)
        where T : SimplePoolableObject
    {
        var taken = SimplePoolManager.GetObjectFromPool<T>(template.gameObject)!;
        taken.transform.SetParent(canvas, false);
        return taken;
    }

    private void Frames(int count, double librarySecondsEach = 0)
    {
        for (int i = 0; i < count; i++)
        {
            // The clock moves before the step, so the frame already sees the new time.
            now += librarySecondsEach;
            host.Step();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pool_leaves_once_per_use_through_the_animation_when_there_is_one(bool animated)
    {
        var template = Template<PlainBeacon>("Beacon", animated);
        var beacon = Take<PlainBeacon>(template);
        Frames(2);

        beacon.Pool();
        // The repeated call falls within the same use and must not disturb the leaving that the
        // first one began.
        beacon.Pool();

        Assert.True(beacon.PoolTriggered);
        // With an animation the beacon stays active while it leaves; without one it is back in the
        // pool at once, before any frame has run.
        Assert.Equal(animated, beacon.activated);
        Frames(3);
        Assert.Equal(animated, beacon.activated);
        Assert.True(beacon.transform.localScale.X < 1.3f);
        // Turns the animation's length into frames at 60 a second, with five to spare.
        Frames((int)(OrderBeaconAnimations.PoolLength * 60) + 5);
        Assert.False(beacon.activated);
        Assert.False(beacon.gameObject.activeSelf);

        // Getting the same object back shows that it really was returned. Its trigger flag and
        // scale must have been reset, or the new use would begin where the leaving animation
        // ended.
        var again = Take<PlainBeacon>(template);
        Assert.Same(beacon, again);
        Assert.False(again.PoolTriggered);
        Frames(1);
        Assert.InRange(again.transform.localScale.X, 0.99f, 1.13f);
    }

    [Fact]
    public void An_attack_beacon_on_a_unit_that_dies_leaves_by_its_animation()
    {
        var template = Template<AttackOrderBeacon>("AttackBeacon", animated: true);
        var beacon = Take<AttackOrderBeacon>(template);
        var target = new MatchEntity();
        beacon.SetEntity(target, attack: true);
        Frames(2);
        Assert.Equal(AttackOrderBeacon.Kind.Attack, beacon.Shown);

        // Nothing is called on the beacon here; it has to notice the death by itself within the
        // next frame.
        target.Die(now);
        Frames(1);

        Assert.True(beacon.PoolTriggered, "the death starts the leaving animation");
        Frames((int)(OrderBeaconAnimations.PoolLength * 60) + 5);
        // The pooled beacon must let go of its target and path line, so that its next use does not
        // begin with a dead unit.
        Assert.Equal(AttackOrderBeacon.Kind.None, beacon.Shown);
        Assert.Null(beacon.Target);
        Assert.False(beacon.PathLine!.enabled);
    }

    /// <summary>
    /// A time equal to now or already past gets no timer and makes no order call, however many
    /// frames follow.
    /// </summary>
    [Theory]
    [InlineData(2.0, true, 1)]
    [InlineData(0.0, false, 0)]
    [InlineData(-1.0, false, 0)]
    public void A_delayed_order_runs_once_when_its_timer_runs_out(double inSeconds, bool timerShown, int calls)
    {
        var info = Template<OrderInfo>("Timer");
        info.spawnCooldown = info.gameObject.AddComponent<Image>();
        var template = Template<CountingDelayBeacon>("DelayBeacon");
        template.cooldownUI = info;
        var beacon = Take<CountingDelayBeacon>(template);

        beacon.SetTimer((float)(now + inSeconds));

        Assert.Equal(timerShown, beacon.Timer is not null);
        if (timerShown)
        {
            // The ring starts full whatever the delay. With now at 10 and the timer at 12, one
            // second later half of the two seconds is left, hence about 0.5.
            Assert.Equal(1f, beacon.Timer!.Cooldown);
            Frames(1, 1.0);
            Assert.InRange(beacon.Timer.Cooldown, 0.45f, 0.55f);
            Assert.Equal(0, beacon.Calls);
        }
        // These frames take the clock from 11 to 15, well past 12, so a beacon that called on each
        // frame after the deadline would be counted more than once.
        Frames(4, 1.0);
        Assert.Equal(calls, beacon.Calls);

        var timer = beacon.Timer;
        beacon.PutInPool();
        Assert.Null(beacon.Timer);
        Assert.True(timer is null || !timer.activated, "the timer goes back with its beacon");
        var reused = Take<CountingDelayBeacon>(template);
        Assert.False(reused.Called);
    }

    [Fact]
    public void The_order_preview_shows_its_cooldown_ring_and_ground_object_while_in_use()
    {
        var line = Template<PlainBeacon>("Line");
        var template = Template<OrderPlacer>("OrderPlacer");
        template.cooldown = template.gameObject.AddComponent<Image>();
        template.lineTemplate = line;
        var placer = Take<OrderPlacer>(template);
        Assert.Contains(placer, InGamePlacer.activePlacers);
        Assert.True(placer.Line is { activated: true });

        placer.SetOrder(new FixedOrder((float)now + 2f, 4.0, new MatchCardData { effectRadius = 2f }));
        Frames(1);
        Assert.True(placer.CooldownShown);
        // Ready at 12 with the clock at 10 leaves 2 of the 4 seconds of cooldown, so the ring is
        // half full.
        Assert.InRange(placer.cooldown!.fillAmount, 0.49f, 0.51f);
        Assert.True(placer.PlacingEffect is { Shown: true });
        // The ground size is the diameter: a radius of 2 gives 4 by 4.
        Assert.Equal(new Vector2(4f, 4f), placer.PlacingEffect!.GroundSize);
        Assert.Equal(1, placer.CellSize);
        // Brings the clock to exactly 12, the ready time, which already counts as ready.
        Frames(1, 2.0);
        Assert.False(placer.CooldownShown, "a ready order hides its cooldown");

        // A card with no effect radius set must also remove the ground object left by the order
        // before it.
        placer.SetOrder(new FixedOrder(0f, 4.0, new MatchCardData()));
        Assert.Null(placer.PlacingEffect);

        // Kept in a local because the placer drops its reference to the line when it is pooled.
        var ground = placer.Line!;
        placer.PutInPool();
        Assert.DoesNotContain(placer, InGamePlacer.activePlacers);
        Assert.False(ground.activated);
        Assert.Null(placer.Line);
    }
}
