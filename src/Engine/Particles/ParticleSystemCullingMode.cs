namespace Engine.Particles;

/// <summary>Whether a system keeps simulating while nothing draws it.</summary>
public enum ParticleSystemCullingMode
{
    /// <summary>Pauses while its renderer is missing, disabled or hidden.</summary>
    Automatic,
    AlwaysSimulate,
}
