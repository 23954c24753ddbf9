/*
 * Checks EmitToCollector, which sends a sum to a Collector as particles that each carry a share. A
 * test pools an inactive template, pops an emitter, calls Emit and steps the scene until the
 * particles arrive or expire; the emitter then returns to its pool by itself. ShareLog sits beside
 * the collector and notes the target before each credit, from which Shares works out the amounts.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.Particles;
using Kestrune.Pool;
using Kestrune.UI;

namespace Kestrune.Tests.Presentation.Collectors;

public sealed class EmitToCollectorTests : IDisposable
{
    private readonly WidgetScene scene = new();
    /// <summary>
    /// EmitToCollector.random is static. This initialiser runs before the constructor body, so it
    /// catches the old source before the seeded one replaces it, and Dispose puts it back for other
    /// tests.
    /// </summary>
    private readonly RandomSource previous = EmitToCollector.random;

    public EmitToCollectorTests() => EmitToCollector.random = new RandomSource(7);

    public void Dispose()
    {
        EmitToCollector.random = previous;
        scene.Dispose();
    }

    private sealed class ShareLog : Component, Kestrune.Event.IVisualEventHandler
    {
        public Collector? collector;
        public readonly List<float> targetsBefore = new();

        /// <summary>
        /// Relies on the event being raised before the target grows: the value read here is the sum
        /// without the current share.
        /// </summary>
        public void OnVisualEvent(int eventHash) => targetsBefore.Add(collector!.GetTargetValue());
    }

    private static GameObject Template(float particles)
    {
        var go = new GameObject("coins");
        go.SetActive(false);
        var system = go.AddComponent<ParticleSystem>();
        system.main.playOnAwake = false;
        system.main.loop = false;
        go.AddComponent<ParticleSystemRenderer>();
        var emitter = go.AddComponent<EmitToCollector>();
        // The curve is flat from 0 to 1000, so the particle count is the same wherever in that
        // range it is read.
        emitter.quantity = AnimationCurve.Constant(0f, 1000f, particles);
        emitter.initialSpeed = 2f;
        return go;
    }

    private (Collector Collector, ShareLog Shares) NewCollector(Vector3 at)
    {
        var go = new GameObject("gold");
        go.transform.position = at;
        var c = go.AddComponent<Collector>();
        var log = go.AddComponent<ShareLog>();
        log.collector = c;
        return (c, log);
    }

    /// <summary>The shares credited, from the target before each collect and the final target.</summary>
    private static List<int> Shares(ShareLog log, Collector c)
    {
        var shares = new List<int>();
        for (int i = 0; i < log.targetsBefore.Count; i++)
        {
            // Targets of 0, 3, 6 and 9 with a final 10 give 3, 3, 3 and 1; the last share has no
            // following event and uses the final target.
            float next = i + 1 < log.targetsBefore.Count ? log.targetsBefore[i + 1] : c.GetTargetValue();
            shares.Add((int)(next - log.targetsBefore[i]));
        }
        return shares;
    }

    /// <summary>
    /// A particle is worth the amount divided by the count, rounded up: 10 / 4 gives 3, so the last
    /// brings the remaining 1; 10 / 6 gives 2, so five particles deliver the sum and the sixth has
    /// nothing left to credit.
    /// </summary>
    [Theory]
    [InlineData(4f, new[] { 3, 3, 3, 1 })]
    [InlineData(6f, new[] { 2, 2, 2, 2, 2 })]
    public void Arriving_particles_credit_their_shares_and_the_emission_completes_once(float particles, int[] expected)
    {
        var pool = new SimplePool<EmitToCollector>(Template(particles));
        var emitter = pool.Pop()!;
        var (collector, log) = NewCollector(new Vector3(3, 2, 0));
        int completions = 0;
        scene.Settle();

        emitter.Emit(10, collector, collector.transform.position, () => completions++);
        Assert.Equal((int)particles, emitter.GetComponent<ParticleSystem>()!.particleCount);
        int frames = 0;
        while (emitter.IsEmitting && frames++ < 600)
        {
            scene.Host.Step();
        }

        Assert.Equal(expected, Shares(log, collector));
        Assert.Equal(10f, collector.GetTargetValue());
        Assert.Equal(1, completions);
        Assert.False(emitter.activated);
        Assert.Equal(1, pool.GetPoolSize());
        Assert.Null(emitter.transform.parent);
        // Five more frames show that neither the callback nor a credit comes a second time.
        scene.Host.Step(5);
        Assert.Equal(1, completions);
        Assert.Equal(10f, collector.GetTargetValue());
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(-3f, 1)]
    [InlineData(2.2f, 3)]
    [InlineData(5000f, 1000)]
    public void The_particle_count_is_the_curve_rounded_up_within_1_to_1000(float curve, int count)
    {
        var emitter = new SimplePool<EmitToCollector>(Template(curve)).Pop()!;
        var (collector, _) = NewCollector(new Vector3(1, 0, 0));
        emitter.Emit(10, collector, collector.transform.position);
        Assert.Equal(count, emitter.GetComponent<ParticleSystem>()!.particleCount);
        // The share is rounded up and at least 1: 10 over 3 particles gives 4, 10 over 1000 gives
        // 1.
        Assert.Equal(Math.Max(1, (int)Math.Ceiling(10.0 / count)), emitter.ParticleValue);
    }

    [Fact]
    public void When_every_particle_expires_the_rest_is_credited_in_one_step()
    {
        var pool = new SimplePool<EmitToCollector>(Template(4));
        var emitter = pool.Pop()!;
        var (collector, log) = NewCollector(new Vector3(0, -1, 0));
        bool done = false;
        scene.Settle();
        // A target far beyond anything a particle reaches in its lifetime.
        emitter.Emit(10, collector, new Vector3(1e7f, 0, 0), () => done = true);

        scene.Host.StepSeconds(EmitToCollector.ParticleLifetime + 0.5f);

        Assert.True(done);
        Assert.Equal([10], Shares(log, collector));
        Assert.Equal(1, pool.GetPoolSize());
    }

    [Fact]
    public void An_emission_without_a_collector_fails_naming_the_emitter()
    {
        var emitter = new SimplePool<EmitToCollector>(Template(4)).Pop()!;
        var e = Assert.Throws<ArgumentNullException>(() => emitter.Emit(10, null!, Vector3.Zero));
        // The quote is left open after coins, so a name with a suffix still matches.
        Assert.Contains("'coins", e.Message, StringComparison.Ordinal);
    }
}
