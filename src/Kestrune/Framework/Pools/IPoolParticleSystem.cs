using Engine.Core;

namespace Kestrune.Pool;

/// <summary>A particle system as a pooled effect drives it: restart with a new seed, stop, and ask whether it still lives.</summary>
public interface IPoolParticleSystem
{
    GameObject gameObject { get; }

    /// <summary>The seed of the system's random sequence.</summary>
    uint randomSeed { get; set; }

    /// <summary>Whether the system still emits or has live particles (its children not counted).</summary>
    bool IsAlive();

    void Play();

    void Stop();
}
