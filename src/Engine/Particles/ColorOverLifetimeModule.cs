namespace Engine.Particles;

/// <summary>Multiplies each particle's colour by a gradient over its life.</summary>
public sealed class ColorOverLifetimeModule
{
    public bool enabled { get; set; }
    public MinMaxGradient color { get; set; } = Mathematics.Color.white;
}
