/*
 * Holds shapes with an absolute expiry time, computed from the shared clock on Add; EndFrame drops
 * those that are due.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Timing;

namespace Engine.Diagnostics;

/// <summary>Debug drawings waiting to be drawn; an entry without a duration lasts one frame.</summary>
public sealed class DebugDrawList
{
    private readonly TimeState time;
    private readonly List<DebugShape> shapes = new();

    internal DebugDrawList(TimeState time) => this.time = time;

    public IReadOnlyList<DebugShape> Shapes => shapes;

    public void Add(DebugShapeKind kind, Vector3 a, Vector3 b, float radius, Color color, float duration) =>
        shapes.Add(new DebugShape { kind = kind, a = a, b = b, radius = radius, color = color, expiresAt = time.time + Math.Max(0f, duration) });

    internal void EndFrame()
    {
        if (shapes.Count > 0)
        {
            float now = time.time;
            // Added at time 5 with duration 0 or less, a shape expires at 5 and goes at that
            // frame's end; with 0.5 it stays until 5.5.
            shapes.RemoveAll(s => s.expiresAt <= now);
        }
    }
}
