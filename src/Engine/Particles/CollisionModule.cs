using Engine.Core;

namespace Engine.Particles;

/// <summary>
/// Planes particles bounce off: each plane is the up (Y) plane of a transform. Bounce keeps that part of the speed
/// across the plane, dampen takes that part off along it, and each hit takes a part of the lifetime.
/// </summary>
public sealed class CollisionModule
{
    private readonly List<Transform> planes = new();

    public bool enabled { get; set; }
    public float bounce { get; set; } = 1f;
    public float dampen { get; set; }
    public float lifetimeLoss { get; set; }

    /// <summary>Particles count as touching when their centre is this close (a share of their size).</summary>
    public float radiusScale { get; set; } = 1f;

    public int planeCount => planes.Count;

    internal List<Transform> Planes => planes;

    public void AddPlane(Transform plane) => planes.Add(plane);

    public void RemovePlane(Transform plane) => planes.Remove(plane);

    public Transform GetPlane(int index) => planes[index];
}
