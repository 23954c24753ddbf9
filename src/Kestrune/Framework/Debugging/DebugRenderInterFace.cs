using System.Numerics;
using Engine.Mathematics;

namespace Kestrune.Extensions;

/// <summary>Draws the timed lines of <see cref="DebugExtension"/>; replace it with a subclass to redirect or record them.</summary>
public class DebugRenderInterFace
{
    // NOTE: the engine's debug line drawing is wired in here; until then the default interface draws nothing.
    internal static IDebugLineOutput? EngineOutput { get; set; }

    /// <summary>Draws a line for <paramref name="duration"/> seconds (0: one frame).</summary>
    public virtual void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f, bool depthTest = false)
    {
        EngineOutput?.Line(start, end, color, duration, depthTest);
    }

    /// <summary>Draws the segment from <paramref name="start"/> to <paramref name="start"/> + <paramref name="dir"/>.</summary>
    public virtual void DrawRay(Vector3 start, Vector3 dir, Color color, float duration = 0f, bool depthTest = false)
    {
        EngineOutput?.Line(start, start + dir, color, duration, depthTest);
    }
}
