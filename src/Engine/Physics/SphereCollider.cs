/*
 * Supplies a sphere's world bounds, nearest point and ray hit, all worked out from worldCenter and
 * worldRadius, which are recomputed from the transform on each read.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>A sphere around a local centre; its radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center { get; set; }
    public float radius { get; set; } = 0.5f;

    public Vector3 worldCenter => transform.localToWorldMatrix.MultiplyPoint3x4(center);

    public float worldRadius
    {
        get
        {
            // Abs keeps a mirrored axis from turning the result negative: radius 0.5 at scale (1,
            // -3, 2) gives 1.5.
            var s = Vector3.Abs(transform.lossyScale);
            return radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public override Bounds bounds => new(worldCenter, new Vector3(worldRadius * 2f));

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var c = worldCenter;
        var d = position - c;
        float r = worldRadius;
        // A point inside comes back unchanged, which also keeps a zero vector out of Normalize.
        return d.LengthSquared() <= r * r ? position : c + (Vector3.Normalize(d) * r);
    }

    protected override bool Intersect(Ray ray, out float distance, out Vector3 normal)
    {
        var c = worldCenter;
        float r = worldRadius;
        var oc = ray.origin - c;
        // The quadratic omits its leading coefficient, so ray.direction must have unit length;
        // aimed at the centre from 5 away with radius 1, b = -5, cc = 24 and t = 4.
        float b = Vector3.Dot(oc, ray.direction);
        float cc = Vector3.Dot(oc, oc) - (r * r);
        float disc = (b * b) - cc;
        distance = 0f;
        normal = default;
        if (disc < 0f)
        {
            return false;
        }
        float sq = MathF.Sqrt(disc);
        float t = -b - sq;
        if (t < 0f)
        {
            // Inside the sphere: no hit, as rays starting inside a shape do not hit it.
            return false;
        }
        distance = t;
        normal = Vector3.Normalize(ray.origin + (ray.direction * t) - c);
        return true;
    }
}
