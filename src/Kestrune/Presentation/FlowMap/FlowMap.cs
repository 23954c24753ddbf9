using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Mathematics;

namespace Kestrune.FlowMap;

/// <summary>
/// A rectangle of the ground (x–z) whose influences blend into a direction of flow at every point; directions are
/// encoded as colours ((x + 1) / 2, (z + 1) / 2, 1, 1).
/// </summary>
public class FlowMap : Behaviour
{
    /// <summary>The colour of no flow.</summary>
    public static readonly Color Neutral = new(0.5f, 0.5f, 1f, 1f);

    public int density = 1;
    public int width = 10;
    public int height = 10;
    public Vector2 defaultDir = new(1f, 0f);
    public FlowInfluence[] influences = Array.Empty<FlowInfluence>();

    public Vector2 Min => new(transform.position.X - (width / 2f), transform.position.Z - (height / 2f));

    public Vector2 Max => new(transform.position.X + (width / 2f), transform.position.Z + (height / 2f));

    /// <summary>Strictly inside the rectangle: a point on its edge is outside.</summary>
    public bool Contains(Vector2 pos)
    {
        var min = Min;
        var max = Max;
        return min.X < pos.X && pos.X < max.X && min.Y < pos.Y && pos.Y < max.Y;
    }

    /// <summary>The encoded direction at the ground point (pos.x, 0, pos.y).</summary>
    public Color GetColorAtPos(Vector2 pos) => Encode(GetDirection(new Vector3(pos.X, 0f, pos.Y)));

    public static Color Encode(Vector3 d) => new((d.X + 1f) / 2f, (d.Y + 1f) / 2f, 1f, 1f);

    /// <summary>Collects the influences below the map (children at any depth).</summary>
    public void CollectInfluences() => influences = GetComponentsInChildren<FlowInfluence>(includeInactive: true);

    /// <summary>The rectangle and an arrow per preview cell as engine debug drawings for one frame.</summary>
    public void DrawGizmos()
    {
        CollectInfluences();
        var p = transform.position;
        var corners = new[]
        {
            p + new Vector3(-width / 2f, 0f, -height / 2f), p + new Vector3(width / 2f, 0f, -height / 2f),
            p + new Vector3(width / 2f, 0f, height / 2f), p + new Vector3(-width / 2f, 0f, height / 2f),
        };
        for (int k = 0; k < 4; k++)
        {
            DebugDraw.Line(corners[k], corners[(k + 1) % 4], Color.white);
        }
        if (density <= 0)
        {
            return;
        }
        float left = p.X - (width / 2f), bottom = p.Z - (height / 2f);
        for (int i = 0; i < density * width; i++)
        {
            for (int j = 0; j < density * height; j++)
            {
                var c = new Vector3(left + ((i + 0.5f) / density), p.Y, bottom + ((j + 0.5f) / density));
                var d = GetDirection(c);
                var colour = Encode(d);
                var dir = new Vector3(d.X, 0f, d.Y);
                var tail = c - (dir * (0.5f / density));
                var tip = c + (dir * (0.5f / density));
                var side = Vector3.Cross(tip - tail, Vector3.UnitY);
                var n = side.LengthSquared() > 0f ? Vector3.Normalize(side) : Vector3.Zero;
                DebugDraw.Line(tail, tip, colour);
                DebugDraw.Line(tip, tip - (Vector3.Lerp(dir, n, 0.5f) * (0.2f / density)), colour);
                DebugDraw.Line(tip, tip - (Vector3.Lerp(dir, -n, 0.5f) * (0.2f / density)), colour);
            }
        }
    }

    private Vector3 GetDirection(Vector3 pos)
    {
        var sum = Vector2.Zero;
        float total = 0f;
        foreach (var influence in influences)
        {
            if (influence is null)
            {
                continue;
            }
            var d = influence.GetDirection(pos, out float w);
            sum += d * w;
            total += w;
        }
        if (total < 1f)
        {
            sum += defaultDir * (1f - total);
            total = 1f;
        }
        sum /= total;
        return new Vector3(sum.X, sum.Y, 0f);
    }
}
