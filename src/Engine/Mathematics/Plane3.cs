using System.Numerics;

namespace Engine.Mathematics;

/// <summary>An infinite plane: points p with dot(normal, p) + distance = 0.</summary>
public readonly struct Plane3
{
    public Plane3(Vector3 normal, Vector3 pointOnPlane)
    {
        this.normal = Vector3.Normalize(normal);
        distance = -Vector3.Dot(this.normal, pointOnPlane);
    }

    public Plane3(Vector3 normal, float distance)
    {
        this.normal = Vector3.Normalize(normal);
        this.distance = distance;
    }

    public readonly Vector3 normal;
    public readonly float distance;

    public float GetDistanceToPoint(Vector3 p) => Vector3.Dot(normal, p) + distance;

    /// <summary>Distance along the ray to the plane; false when parallel or behind the origin (enter is then the signed distance or 0).</summary>
    public bool Raycast(Ray ray, out float enter)
    {
        float vdot = Vector3.Dot(ray.direction, normal);
        float ndot = -Vector3.Dot(ray.origin, normal) - distance;
        if (MathF.Abs(vdot) < 1e-7f)
        {
            enter = 0f;
            return false;
        }
        enter = ndot / vdot;
        return enter > 0f;
    }
}
