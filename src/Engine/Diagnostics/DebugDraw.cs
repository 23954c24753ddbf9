using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;

namespace Engine.Diagnostics;

/// <summary>Draws points, lines, circles and wire spheres in world space for a frame (or a duration), through the main camera.</summary>
public static class DebugDraw
{
    /// <summary>Off in release builds of the game; tests and the debug console turn it on.</summary>
    public static bool Enabled { get; set; } = true;

    public static void Line(Vector3 from, Vector3 to, Color color, float duration = 0f) => Add(DebugShapeKind.Line, from, to, 0f, color, duration);

    public static void Point(Vector3 at, Color color, float size = 0.1f, float duration = 0f) => Add(DebugShapeKind.Point, at, at, size, color, duration);

    /// <summary>A circle around <paramref name="center"/> in the plane whose normal is <paramref name="normal"/>.</summary>
    public static void Circle(Vector3 center, Vector3 normal, float radius, Color color, float duration = 0f) => Add(DebugShapeKind.Circle, center, normal, radius, color, duration);

    public static void WireSphere(Vector3 center, float radius, Color color, float duration = 0f) => Add(DebugShapeKind.WireSphere, center, center, radius, color, duration);

    private static void Add(DebugShapeKind kind, Vector3 a, Vector3 b, float r, Color c, float d)
    {
        if (Enabled && EngineHost.Current is { } host)
        {
            host.DebugDraw.Add(kind, a, b, r, c, d);
        }
    }
}
