using Engine.Core;
using Engine.Mathematics;

namespace Kestrune.Pool;

/// <summary>
/// A pooled effect made of particle systems: it restarts them (with fresh seeds when <see cref="randomize"/>) each time
/// it is taken, and goes back to its pool by itself once none of them is alive in an active object.
/// </summary>
public class SimplePoolableParticle : SimplePoolableObject, IUpdate
{
    /// <summary>Where new seeds come from; tests replace it with a seeded source.</summary>
    public static RandomSource random = RandomSource.Shared;

    private IPoolParticleSystem[] systems = [];

    /// <summary>Whether each use restarts the systems with new seeds.</summary>
    public bool randomize = true;

    /// <summary>The particle systems of the object and its children, inactive ones included.</summary>
    public IReadOnlyList<IPoolParticleSystem> particleSystems => systems;

    protected override void Awake() => systems = GetComponentsInChildren<IPoolParticleSystem>(includeInactive: true);

    protected override void OnActivate()
    {
        base.OnActivate();
        foreach (var system in systems)
        {
            if (!IsAlive(system as EngineObject))
            {
                continue;
            }
            if (randomize)
            {
                system.Stop();
                // Drawn as an unsigned integer: a float scaled to 2^32 can round up to 2^32 and overflow the seed.
                system.randomSeed = random.NextUInt();
            }
            system.Play();
        }
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        foreach (var system in systems)
        {
            if (IsAlive(system as EngineObject))
            {
                system.Stop();
            }
        }
    }

    /// <summary>Returns the effect once no system is alive in an active object (or it has none).</summary>
    public virtual void Update()
    {
        foreach (var system in systems)
        {
            if (IsAlive(system as EngineObject) && system.gameObject.activeInHierarchy && system.IsAlive())
            {
                return;
            }
        }
        PutInPool();
    }

    protected override void OnDisable() => PutInPool();
}
