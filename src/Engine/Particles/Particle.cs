using System.Numerics;
using Engine.Mathematics;

namespace Engine.Particles;

/// <summary>One particle as read and written through <see cref="ParticleSystem.GetParticles(Particle[])"/> and <see cref="ParticleSystem.SetParticles(Particle[], int)"/>.</summary>
public struct Particle
{
    /// <summary>In the system's simulation space (local to its object, or world).</summary>
    public Vector3 position;

    public Vector3 velocity;

    /// <summary>Seconds left; at or below zero the particle is removed when written back.</summary>
    public float remainingLifetime;

    public float startLifetime;
    public float startSize;
    public Color32 startColor;
    public float rotation;
    public uint randomSeed;

    /// <summary>0 when born, 1 at the end of its life.</summary>
    public readonly float age01 => startLifetime > 0f ? 1f - Math.Clamp(remainingLifetime / startLifetime, 0f, 1f) : 1f;
}
