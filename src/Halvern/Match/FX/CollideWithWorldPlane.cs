using Engine.Core;
using Engine.Particles;

namespace Halvern.FX;

/// <summary>Makes a particle system's particles bounce off the ground: one shared plane object at the world origin.</summary>
public sealed class CollideWithWorldPlane : Behaviour
{
    private static Transform? _worldPlane;

    /// <summary>The shared ground plane, made on first use.</summary>
    public static Transform WorldPlane
    {
        get
        {
            if (_worldPlane is null || !EngineObject.IsAlive(_worldPlane.gameObject))
            {
                _worldPlane = new GameObject("WorldPlaneCollider").transform;
            }
            return _worldPlane;
        }
    }

    protected override void Awake()
    {
        if (GetComponent<ParticleSystem>() is not { } particles)
        {
            return;
        }
        var collision = particles.collision;
        collision.enabled = true;
        var plane = WorldPlane;
        for (int i = 0; i < collision.planeCount; i++)
        {
            if (ReferenceEquals(collision.GetPlane(i), plane))
            {
                return;
            }
        }
        collision.AddPlane(plane);
    }
}
