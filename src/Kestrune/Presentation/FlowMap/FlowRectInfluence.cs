/*
 * Weighs a ground position against a rectangle centred on the transform and returns the
 * transform's forward direction with that weight. Extents are measured along world x and z, so
 * turning the transform changes the flow and the faded side, not the rectangle.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Diagnostics;
using Engine.Mathematics;

namespace Kestrune.FlowMap;

/// <summary>A rectangular zone: full weight inside, fading over <see cref="fade"/> ahead of it only.</summary>
public class FlowRectInfluence : FlowInfluence
{
    public float width = 1f;
    public float height = 1f;
    public float fade = 0.5f;
    public AnimationCurve fading = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public override Vector2 GetDirection(Vector3 pos, out float weigth)
    {
        var centre = transform.position;
        var offset = new Vector2(pos.X - centre.X, pos.Z - centre.Z);
        float dx = MathF.Abs(offset.X), dz = MathF.Abs(offset.Y);
        float halfW = width * 0.5f, halfH = height * 0.5f;
        var forward = Forward;
        weigth = 0f;
        if (dx <= halfW && dz <= halfH)
        {
            weigth = 1f;
        }
        else if (AngleDegrees(forward, offset) < 90f && dx <= halfW + fade && dz <= halfH + fade)
        {
            float across = Mathf.Clamp01(1f - ((dx - halfW) / fade));
            float along = Mathf.Clamp01(1f - ((dz - halfH) / fade));
            // With the defaults, dx 0.75 and dz 0 give across 0.5 and along 1 (clamped from 2), so
            // the curve is read at 0.75.
            weigth = fading.Evaluate((across + along) * 0.5f);
        }
        return forward;
    }

    /// <summary>The zone's rectangle as engine debug drawings for one frame.</summary>
    public void DrawGizmos()
    {
        var c = transform.position;
        var a = c + new Vector3(-width * 0.5f, 0f, -height * 0.5f);
        var b = c + new Vector3(width * 0.5f, 0f, -height * 0.5f);
        var d = c + new Vector3(width * 0.5f, 0f, height * 0.5f);
        var e = c + new Vector3(-width * 0.5f, 0f, height * 0.5f);
        DebugDraw.Line(a, b, Color.white);
        DebugDraw.Line(b, d, Color.white);
        DebugDraw.Line(d, e, Color.white);
        DebugDraw.Line(e, a, Color.white);
    }

    private static float AngleDegrees(Vector2 a, Vector2 b)
    {
        float lengths = a.Length() * b.Length();
        // A zero-length vector counts as angle 0, hence ahead; clamping stops rounding from making
        // Acos return NaN.
        return lengths < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / lengths, -1f, 1f)) * Mathf.Rad2Deg;
    }
}
