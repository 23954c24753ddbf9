namespace Engine.Particles;

/// <summary>How a particle setting picks its value.</summary>
public enum ParticleSystemCurveMode
{
    Constant,

    /// <summary>A curve over the system's duration (or the particle's life).</summary>
    Curve,

    /// <summary>A random value between two constants, drawn per particle.</summary>
    TwoConstants,
}
