/*
 * Pairs an origin with a direction that the constructor scales to length 1, so the distance passed
 * to GetPoint is a true length.
 */
using System.Numerics;

namespace Engine.Mathematics;

/// <summary>A half-line from an origin along a normalised direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        // Normalising a zero vector would give NaN, so it is kept as zero and GetPoint then
        // returns the origin.
        this.direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : direction;
    }

    public readonly Vector3 origin;
    public readonly Vector3 direction;

    public Vector3 GetPoint(float distance) => origin + (direction * distance);

    public override string ToString() => $"Ray({origin} -> {direction})";
}
