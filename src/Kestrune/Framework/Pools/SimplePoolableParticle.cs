using Engine.Core;
using Engine.Mathematics;
using Engine.Particles;

namespace Kestrune.Pool;

/// <summary>
/// A pooled effect made of particle systems: it restarts them (with fresh seeds when <see cref="randomize"/>) each time
/// it is taken, and goes back to its pool by itself once none of them is alive in an active object.
/// </summary>
public class SimplePoolableParticle : SimplePoolableObject, IUpdate
{
    /// <summary>Where new seeds come from; tests replace it with a seeded source.</summary>
    public static RandomSource random = RandomSource.Shared;

    private ParticleSystem[] systems = [];

    /// <summary>Whether each use restarts the systems with new seeds.</summary>
    public bool randomize = true;

    /// <summary>The particle systems of the object and its children, inactive ones included.</summary>
    public IReadOnlyList<ParticleSystem> particleSystems => systems;

    protected override void Awake() => systems = GetComponentsInChildren<ParticleSystem>(includeInactive: true);

    protected override void OnActivate()
    {
        base.OnActivate();
        foreach (var system in systems)
        {
            if (!IsAlive(system))
            {
                continue;
            }
            if (randomize)
            {
                system.Stop(withChildren: false);
                // Drawn as an unsigned integer: a float scaled to 2^32 can round up to 2^32 and overflow the seed.
                // The system must not pick its own seed when it plays, or this one is lost.
                system.useAutoRandomSeed = false;
                system.randomSeed = random.NextUInt();
            }
            system.Play(withChildren: false);
        }
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        foreach (var system in systems)
        {
            if (IsAlive(system))
            {
                system.Stop(withChildren: false);
            }
        }
    }

    /// <summary>Returns the effect once no system is alive in an active object (or it has none).</summary>
    public virtual void Update()
    {
        foreach (var system in systems)
        {
            if (IsAlive(system) && system.gameObject.activeInHierarchy && system.IsAlive(withChildren: false))
            {
                return;
            }
        }
        PutInPool();
    }

    protected override void OnDisable() => PutInPool();
}
