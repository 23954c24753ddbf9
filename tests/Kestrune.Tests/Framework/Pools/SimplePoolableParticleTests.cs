/*
 * Checks that a pooled particle effect starts its systems when popped and returns itself once none
 * of them is alive. Template builds the effect with or without a child system, and the tests step
 * the host with fixed frame times to get past its lifetime. Seeds come from the static
 * SimplePoolableParticle.random, which a test may replace.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Particles;
using Kestrune.Pool;

namespace Kestrune.Tests.Framework.Pools;

public sealed class SimplePoolableParticleTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RandomSource previous = SimplePoolableParticle.random;

    public void Dispose()
    {
        // The source is static and outlives the test, so the previous one is put back for the
        // others.
        SimplePoolableParticle.random = previous;
        host.Dispose();
    }

    private static GameObject Template(bool withSystem, bool looping = false)
    {
        var root = new GameObject("spark");
        root.SetActive(false);
        root.AddComponent<SimplePoolableParticle>();
        if (withSystem)
        {
            var child = new GameObject("burst");
            child.transform.SetParent(root.transform, false);
            var system = child.AddComponent<ParticleSystem>();
            system.main.loop = looping;
            system.main.duration = 0.2f;
            system.main.startLifetime = 0.2f;
            // With playOnAwake off, a playing system can only have been started by the effect.
            system.main.playOnAwake = false;
            // Nothing draws it here: keep it simulating.
            system.main.cullingMode = ParticleSystemCullingMode.AlwaysSimulate;
        }
        return root;
    }

    [Fact]
    public void AnEffectWithoutSystemsGoesBackOnItsNextFrame()
    {
        var pool = new SimplePool<SimplePoolableParticle>(Template(withSystem: false));
        var fx = pool.Pop()!;

        host.Step(2);

        Assert.False(fx.activated);
        Assert.Equal(1, pool.GetPoolSize());
    }

    [Fact]
    public void AnEffectStaysOutWhileASystemLivesAndGoesBackWhenAllHaveDied()
    {
        var pool = new SimplePool<SimplePoolableParticle>(Template(withSystem: true));
        var fx = pool.Pop()!;
        var system = fx.GetComponentInChildren<ParticleSystem>()!;
        Assert.True(system.isPlaying);

        // Six frames of 0.02 s make 0.12 s, inside the 0.2 s duration. Sixty more bring it to 1.32
        // s, well past duration plus particle lifetime, 0.4 s.
        host.Step(6, 0.02f);
        Assert.True(fx.activated);

        host.Step(60, 0.02f);
        Assert.False(fx.activated);
        Assert.False(system.isPlaying);
    }

    [Fact]
    public void ALoopingSystemInAnInactiveChildDoesNotKeepTheEffectOut()
    {
        var pool = new SimplePool<SimplePoolableParticle>(Template(withSystem: true, looping: true));
        var fx = pool.Pop()!;
        host.Step(3);
        Assert.True(fx.activated);

        // A looping system never ends by itself, so switching off its child object is what lets
        // the effect go back.
        fx.transform.GetChild(0).gameObject.SetActive(false);
        host.Step();

        Assert.False(fx.activated);
    }

    [Fact]
    public void EachUseRestartsTheSystemsWithAFreshUnsignedSeed()
    {
        SimplePoolableParticle.random = new RandomSource(1234);
        // A second source with the same seed predicts the values, and the comparison holds only if
        // each use draws exactly one number.
        var expected = new RandomSource(1234);
        var pool = new SimplePool<SimplePoolableParticle>(Template(withSystem: true));

        var fx = pool.Pop()!;
        var system = fx.GetComponentInChildren<ParticleSystem>()!;
        Assert.Equal(expected.NextUInt(), system.randomSeed);

        fx.PutInPool();
        Assert.Same(fx, pool.Pop());
        Assert.Equal(expected.NextUInt(), system.randomSeed);
        Assert.True(system.isPlaying);
    }

    [Fact]
    public void DisablingTheEffectReturnsIt()
    {
        var pool = new SimplePool<SimplePoolableParticle>(Template(withSystem: true));
        var fx = pool.Pop()!;

        // No step follows: disabling alone must return the effect.
        fx.enabled = false;

        Assert.False(fx.activated);
        Assert.Equal(1, pool.GetPoolSize());
    }
}
