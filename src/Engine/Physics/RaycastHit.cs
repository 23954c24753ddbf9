using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>Where a ray met a collider: the point, the surface normal, the distance along the ray, and what was hit.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;

    public readonly Transform? transform => collider?.transform;
    public readonly GameObject? gameObject => collider?.gameObject;

    /// <summary>The tag of the object hit ("" when nothing was hit).</summary>
    public readonly string tag => collider?.tag ?? "";
}
