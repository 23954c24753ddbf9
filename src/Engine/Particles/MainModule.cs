using Engine.Mathematics;

namespace Engine.Particles;

/// <summary>The settings every system has: cycle, particle start values, gravity, space and the end of a one-shot.</summary>
public sealed class MainModule
{
    private int maxParticlesValue = 1000;

    /// <summary>Seconds of one emission cycle.</summary>
    public float duration { get; set; } = 5f;

    public bool loop { get; set; } = true;
    public bool playOnAwake { get; set; } = true;
    public MinMaxCurve startLifetime { get; set; } = 5f;
    public MinMaxCurve startSpeed { get; set; } = 5f;
    public MinMaxCurve startSize { get; set; } = 1f;
    public MinMaxCurve startRotation { get; set; } = 0f;
    public MinMaxGradient startColor { get; set; } = Color.white;

    /// <summary>Times the world's gravity (0, -9.81, 0).</summary>
    public MinMaxCurve gravityModifier { get; set; } = 0f;

    public ParticleSystemSimulationSpace simulationSpace { get; set; }
    public float simulationSpeed { get; set; } = 1f;

    /// <summary>Simulate with unscaled time (effects over a paused game).</summary>
    public bool useUnscaledTime { get; set; }

    public ParticleSystemStopAction stopAction { get; set; }
    public ParticleSystemCullingMode cullingMode { get; set; } = ParticleSystemCullingMode.Automatic;

    public int maxParticles
    {
        get => maxParticlesValue;
        set => maxParticlesValue = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), $"maxParticles cannot be negative, got {value}");
    }
}
