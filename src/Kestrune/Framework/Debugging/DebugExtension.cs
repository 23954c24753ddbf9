using System.Numerics;
using Engine.Mathematics;

namespace Kestrune.Extensions;

/// <summary>Timed debug drawing of points, lines, circles and wire spheres in world space, through <see cref="renderInterface"/>.</summary>
public static class DebugExtension
{
    private const int CircleSegments = 90;
    private const int SphereSegments = 36;

    /// <summary>The interface every timed line goes through; replaceable by any subclass.</summary>
    public static DebugRenderInterFace renderInterface = new();

    /// <summary>Three rays of length <paramref name="scale"/> through the position along the world up, right and forward axes.</summary>
    public static void DebugPoint(Vector3 position, Color color, float scale = 1f, float duration = 0f, bool depthTest = true)
    {
        color = WhenClear(color);
        var half = scale * 0.5f;
        renderInterface.DrawRay(position + (Vector3.UnitY * half), -Vector3.UnitY * scale, color, duration, depthTest);
        renderInterface.DrawRay(position + (Vector3.UnitX * half), -Vector3.UnitX * scale, color, duration, depthTest);
        renderInterface.DrawRay(position + (Vector3.UnitZ * half), -Vector3.UnitZ * scale, color, duration, depthTest);
    }

    /// <summary>One line in the colour given (an all-zero colour stays as it is).</summary>
    public static void DebugLine(Vector3 start, Vector3 end, Color color, float duration = 0f, bool depthTest = true)
    {
        renderInterface.DrawLine(start, end, color, duration, depthTest);
    }

    /// <summary>A circle around the position in the plane perpendicular to world up, as 90 segments of 4 degrees.</summary>
    public static void DebugCircle(Vector3 position, Color color, float radius = 1f, float duration = 0f, bool depthTest = true)
    {
        Circle(position, Vector3.UnitX, Vector3.UnitZ, WhenClear(color), radius, CircleSegments, duration, depthTest);
    }

    /// <summary>Three circles around the position, one in each axis plane, each as 36 segments of 10 degrees.</summary>
    public static void DebugWireSphere(Vector3 position, Color color, float radius = 1f, float duration = 0f, bool depthTest = true)
    {
        Circle(position, Vector3.UnitX, Vector3.UnitZ, color, radius, SphereSegments, duration, depthTest);
        Circle(position, Vector3.UnitX, Vector3.UnitY, color, radius, SphereSegments, duration, depthTest);
        Circle(position, Vector3.UnitY, Vector3.UnitZ, color, radius, SphereSegments, duration, depthTest);
    }

    /// <summary>The circle of <see cref="DebugCircle"/> around the given up axis, drawn for one frame.</summary>
    public static void DrawCircle(Vector3 position, Vector3 up, Color color, float radius = 1f)
    {
        var normal = up.LengthSquared() > 0f ? Vector3.Normalize(up) : Vector3.UnitY;
        var helper = MathF.Abs(Vector3.Dot(normal, Vector3.UnitX)) < 0.9f ? Vector3.UnitX : Vector3.UnitZ;
        var u = Vector3.Normalize(Vector3.Cross(normal, helper));
        var v = Vector3.Cross(normal, u);
        Circle(position, u, v, WhenClear(color), radius, CircleSegments, 0f, true);
    }

    /// <summary>Restores the default interface (tests).</summary>
    public static void Reset() => renderInterface = new DebugRenderInterFace();

    private static Color WhenClear(Color color) =>
        color.r == 0f && color.g == 0f && color.b == 0f && color.a == 0f ? Color.white : color;

    private static void Circle(Vector3 centre, Vector3 u, Vector3 v, Color color, float radius, int segments, float duration, bool depthTest)
    {
        var step = MathF.PI * 2f / segments;
        var previous = centre + (u * radius);
        for (var i = 1; i <= segments; i++)
        {
            var angle = step * i;
            var next = centre + (((u * MathF.Cos(angle)) + (v * MathF.Sin(angle))) * radius);
            renderInterface.DrawLine(previous, next, color, duration, depthTest);
            previous = next;
        }
    }
}
