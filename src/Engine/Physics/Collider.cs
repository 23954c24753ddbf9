using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// A shape on an object that rays hit and triggers touch. Enabled colliders of active objects take part; a trigger
/// collider sends OnTriggerEnter(Collider) and OnTriggerExit(Collider) by name to both objects when it starts and
/// stops touching another collider.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool registered;

    public bool isTrigger { get; set; }

    /// <summary>The world box around the shape.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Casts a world ray against this shape alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var dir = ray.direction.LengthSquared() > 0 ? Vector3.Normalize(ray.direction) : Vector3.UnitZ;
        if (!Intersect(new Ray(ray.origin, dir), out float t, out var normal) || t < 0f || t > maxDistance)
        {
            return false;
        }
        hit = new RaycastHit { point = ray.origin + (dir * t), normal = normal, distance = t, collider = this };
        return true;
    }

    /// <summary>The point of the shape nearest to <paramref name="position"/> (the point itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 position);

    /// <summary>The distance along a unit world ray to the shape's surface, and the normal there.</summary>
    protected abstract bool Intersect(Ray ray, out float distance, out Vector3 normal);

    protected override void OnEnable()
    {
        if (EngineHost.Current is { } host)
        {
            PhysicsSystem.For(host).Add(this);
            registered = true;
        }
    }

    protected override void OnDisable()
    {
        if (registered && EngineHost.Current is { } host)
        {
            PhysicsSystem.For(host).Remove(this);
            registered = false;
        }
    }

    protected override void OnCloned(Component source) => registered = false;
}
