namespace Engine.Particles;

/// <summary>What a system does once it stopped and its last particle died.</summary>
public enum ParticleSystemStopAction
{
    None,
    Disable,

    /// <summary>Destroys its object: a one-shot effect that ends itself.</summary>
    Destroy,

    /// <summary>Sends OnParticleSystemStopped to its object.</summary>
    Callback,
}
