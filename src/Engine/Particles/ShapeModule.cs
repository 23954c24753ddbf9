namespace Engine.Particles;

/// <summary>Where particles are born and which way they leave.</summary>
public sealed class ShapeModule
{
    public bool enabled { get; set; } = true;
    public ParticleSystemShapeType shapeType { get; set; } = ParticleSystemShapeType.Cone;
    public float radius { get; set; } = 1f;

    /// <summary>Half the opening of a cone, in degrees.</summary>
    public float angle { get; set; } = 25f;
}
