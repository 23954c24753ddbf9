using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// A flat surface through the object with its local up as the normal (a ground), endless or limited to
/// <see cref="size"/> in local x and z. Rays hit it from either side.
/// </summary>
public sealed class PlaneCollider : Collider
{
    /// <summary>Extent in local x and z; zero for an endless plane.</summary>
    public Vector2 size { get; set; }

    public Vector3 worldNormal => Vector3.Normalize(transform.up);

    public override Bounds bounds
    {
        get
        {
            if (size == Vector2.Zero)
            {
                return new Bounds(transform.position, new Vector3(float.PositiveInfinity));
            }
            var m = transform.localToWorldMatrix;
            var h = size * 0.5f;
            var b = new Bounds(m.MultiplyPoint3x4(new Vector3(-h.X, 0, -h.Y)), Vector3.Zero);
            b.Encapsulate(m.MultiplyPoint3x4(new Vector3(h.X, 0, -h.Y)));
            b.Encapsulate(m.MultiplyPoint3x4(new Vector3(-h.X, 0, h.Y)));
            b.Encapsulate(m.MultiplyPoint3x4(new Vector3(h.X, 0, h.Y)));
            return b;
        }
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var local = transform.worldToLocalMatrix.MultiplyPoint3x4(position);
        local.Y = 0f;
        if (size != Vector2.Zero)
        {
            local.X = Math.Clamp(local.X, -size.X * 0.5f, size.X * 0.5f);
            local.Z = Math.Clamp(local.Z, -size.Y * 0.5f, size.Y * 0.5f);
        }
        return transform.localToWorldMatrix.MultiplyPoint3x4(local);
    }

    protected override bool Intersect(Ray ray, out float distance, out Vector3 normal)
    {
        normal = worldNormal;
        distance = 0f;
        float denom = Vector3.Dot(normal, ray.direction);
        if (MathF.Abs(denom) < 1e-9f)
        {
            return false;
        }
        float t = Vector3.Dot(transform.position - ray.origin, normal) / denom;
        if (t < 0f)
        {
            return false;
        }
        if (size != Vector2.Zero)
        {
            var local = transform.worldToLocalMatrix.MultiplyPoint3x4(ray.origin + (ray.direction * t));
            if (MathF.Abs(local.X) > size.X * 0.5f || MathF.Abs(local.Z) > size.Y * 0.5f)
            {
                return false;
            }
        }
        if (denom > 0f)
        {
            normal = -normal; // hit from below: the normal faces the ray
        }
        distance = t;
        return true;
    }
}
