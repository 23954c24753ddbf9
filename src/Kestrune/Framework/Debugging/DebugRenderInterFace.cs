using System.Numerics;
using Engine.Diagnostics;
using Engine.Mathematics;

namespace Kestrune.Extensions;

/// <summary>Draws the timed lines of <see cref="DebugExtension"/>; replace it with a subclass to redirect or record them.</summary>
public class DebugRenderInterFace
{
    /// <summary>Draws a line through the engine's debug drawing for <paramref name="duration"/> seconds (0: one frame).</summary>
    /// <remarks>The engine's debug lines are always drawn over the scene, so <paramref name="depthTest"/> has no effect.</remarks>
    public virtual void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f, bool depthTest = false)
    {
        DebugDraw.Line(start, end, color, duration);
    }

    /// <summary>Draws the segment from <paramref name="start"/> to <paramref name="start"/> + <paramref name="dir"/>.</summary>
    public virtual void DrawRay(Vector3 start, Vector3 dir, Color color, float duration = 0f, bool depthTest = false)
    {
        DebugDraw.Line(start, start + dir, color, duration);
    }
}
