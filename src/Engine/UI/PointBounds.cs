using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>The extent of a few points in a plane, such as the four corners of a rect mapped to the screen.</summary>
internal static class PointBounds
{
    /// <summary>The smallest and the largest x and y of <paramref name="points"/>; their z is ignored.</summary>
    public static (Vector2 Min, Vector2 Max) Of(ReadOnlySpan<Vector3> points)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        return (new Vector2(minX, minY), new Vector2(maxX, maxY));
    }

    /// <summary>The rect from the smallest to the largest x and y of <paramref name="points"/>.</summary>
    public static Rect RectOf(ReadOnlySpan<Vector3> points)
    {
        var (min, max) = Of(points);
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }
}
