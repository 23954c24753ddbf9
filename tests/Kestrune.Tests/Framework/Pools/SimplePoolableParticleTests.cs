using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Kestrune.Pool;

namespace Kestrune.Tests.Framework.Pools;

public sealed class SimplePoolableParticleTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RandomSource previous = SimplePoolableParticle.random;

    public void Dispose()
    {
        SimplePoolableParticle.random = previous;
        host.Dispose();
    }

    public sealed class FakeParticles : Behaviour, IPoolParticleSystem
    {
        public bool alive = true;
        public int plays;
        public int stops;

        public uint randomSeed { get; set; }

        public bool IsAlive() => alive;

        public void Play() => plays++;

        public void Stop() => stops++;
    }

    private static GameObject Template(bool withSystem)
    {
        var root = new GameObject("spark");
        root.SetActive(false);
        root.AddComponent<SimplePoolableParticle>();
        if (withSystem)
        {
            var child = new GameObject("burst");
            child.transform.SetParent(root.transform, false);
            child.AddComponent<FakeParticles>();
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
    public void AnEffectStaysOutWhileOneSystemLivesInAnActiveChild()
    {
        var pool = new SimplePool<SimplePoolableParticle>(Template(withSystem: true));
        var fx = pool.Pop()!;
        var system = fx.GetComponentInChildren<FakeParticles>()!;

        host.Step(3);
        Assert.True(fx.activated);

        system.alive = false;
        host.Step();
        Assert.False(fx.activated);
        Assert.True(system.stops >= 2);
    }

    [Fact]
    public void EachUseRestartsTheSystemsWithAFreshUnsignedSeed()
    {
        SimplePoolableParticle.random = new RandomSource(1234);
        var expected = new RandomSource(1234);
        var pool = new SimplePool<SimplePoolableParticle>(Template(withSystem: true));

        var fx = pool.Pop()!;
        var system = fx.GetComponentInChildren<FakeParticles>()!;
        Assert.Equal(expected.NextUInt(), system.randomSeed);
        Assert.Equal(1, system.plays);

        fx.PutInPool();
        Assert.Same(fx, pool.Pop());
        Assert.Equal(expected.NextUInt(), system.randomSeed);
        Assert.Equal(2, system.plays);
    }

    [Fact]
    public void DisablingTheEffectReturnsIt()
    {
        var pool = new SimplePool<SimplePoolableParticle>(Template(withSystem: true));
        var fx = pool.Pop()!;

        fx.enabled = false;

        Assert.False(fx.activated);
        Assert.Equal(1, pool.GetPoolSize());
    }
}
