namespace Engine.Particles;

/// <summary>Whether particles move with their object or stay where they were emitted.</summary>
public enum ParticleSystemSimulationSpace
{
    Local,
    World,
}
