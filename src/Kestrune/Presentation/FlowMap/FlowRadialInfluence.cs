using System.Numerics;
using Engine.Animation;
using Engine.Diagnostics;
using Engine.Mathematics;

namespace Kestrune.FlowMap;

/// <summary>A circular zone: full weight inside <see cref="radius"/>, fading over <see cref="fade"/> beyond it.</summary>
public class FlowRadialInfluence : FlowInfluence
{
    public float radius = 1f;
    public float fade = 0.5f;

    /// <summary>Weight as a function of a 0 … 1 parameter (1 inside the radius).</summary>
    public AnimationCurve fading = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public override Vector2 GetDirection(Vector3 pos, out float weigth)
    {
        var centre = transform.position;
        float dx = pos.X - centre.X, dz = pos.Z - centre.Z;
        float dist = MathF.Sqrt((dx * dx) + (dz * dz));
        weigth = dist < radius ? 1f : 0f;
        if (dist < radius + fade)
        {
            // The distance past the radius is measured against the outer radius, as the zones were authored.
            weigth = fading.Evaluate(1f - Mathf.Clamp01((dist - radius) / (radius + fade)));
        }
        return Forward;
    }

    /// <summary>The zone's circles as engine debug drawings for one frame.</summary>
    public void DrawGizmos()
    {
        DebugDraw.WireSphere(transform.position, radius, Color.white);
        DebugDraw.WireSphere(transform.position, radius + fade, Color.yellow);
    }
}
