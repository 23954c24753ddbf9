/*
 * Answers bounds, nearest-point and ray queries for a box that may be moved, turned and scaled.
 * The point and ray queries go into local space, where the box is aligned to the axes, and their
 * results are taken back to world space. The base class calls Intersect with a unit direction and
 * applies the distance limit itself.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>A box of a local centre and size, turned and scaled with its transform.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center { get; set; }
    public Vector3 size { get; set; } = Vector3.One;

    public override Bounds bounds
    {
        get
        {
            var m = transform.localToWorldMatrix;
            var h = size * 0.5f;
            // Starts from the all-negative corner rather than an empty box, which would wrongly
            // take in the world origin. The bits of i pick the other seven: 5 means +X, -Y, +Z.
            var b = new Bounds(m.MultiplyPoint3x4(center - h), Vector3.Zero);
            for (int i = 1; i < 8; i++)
            {
                var corner = center + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
                b.Encapsulate(m.MultiplyPoint3x4(corner));
            }
            return b;
        }
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var local = transform.worldToLocalMatrix.MultiplyPoint3x4(position);
        var h = size * 0.5f;
        var clamped = Vector3.Clamp(local, center - h, center + h);
        return transform.localToWorldMatrix.MultiplyPoint3x4(clamped);
    }

    protected override bool Intersect(Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var toLocal = transform.worldToLocalMatrix;
        var o = toLocal.MultiplyPoint3x4(ray.origin);
        var d = toLocal.MultiplyVector(ray.direction);
        var h = size * 0.5f;
        var min = center - h;
        var max = center + h;
        // The ray is inside the box where its spans between the three pairs of faces overlap; tmin
        // is the latest entry and tmax the earliest exit.
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(o, i), di = Get(d, i), lo = Get(min, i), hi = Get(max, i);
            // A ray parallel to these faces can't be divided by di; it misses if it lies outside
            // them, otherwise this axis sets no limit.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi)
                {
                    return false;
                }
                continue;
            }
            float t1 = (lo - oi) / di, t2 = (hi - oi) / di;
            // The normal faces against the ray. For a unit box at the origin and a ray from x = -3
            // along +X, t1 is 2.5, t2 is 3.5 and the sign stays -1.
            float s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            if (t1 > tmin)
            {
                tmin = t1;
                axis = i;
                sign = s;
            }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax)
            {
                return false;
            }
        }
        if (axis < 0 || tmin < 0f)
        {
            return false; // parallel inside, or the ray starts inside the box
        }
        var localNormal = axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), _ => new Vector3(0, 0, sign) };
        // The local parameter equals the world one because the direction went through the same linear map.
        distance = tmin;
        // Normals need the inverse transpose of the local-to-world matrix to stay perpendicular
        // under uneven scale; toLocal is already that inverse.
        var worldNormal = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal.RowMajor));
        normal = worldNormal.LengthSquared() > 0 ? Vector3.Normalize(worldNormal) : localNormal;
        return true;
    }

    private static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}
