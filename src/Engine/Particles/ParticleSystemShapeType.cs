namespace Engine.Particles;

/// <summary>Where particles are born and which way they start.</summary>
public enum ParticleSystemShapeType
{
    /// <summary>From a point, along the object's forward (+Z) axis.</summary>
    None,

    /// <summary>Inside a sphere, outwards in every direction.</summary>
    Sphere,

    /// <summary>From a disc, spreading by an angle around forward.</summary>
    Cone,
}
