using System.Numerics;
using Engine.Mathematics;
using Engine.UI;

/// <summary>
/// Recolours a UI element's vertices with a linear gradient from <see cref="m_StartColor"/> to
/// <see cref="m_EndColor"/> along <see cref="m_EffectDistance"/>.
/// </summary>
public sealed class GradientEffect : BaseMeshEffect
{
    /// <summary>The direction of the gradient; (1, 0) runs left to right, (0, 1) top to bottom.</summary>
    public Vector2 m_EffectDistance = new(1f, 0f);

    public Color m_StartColor = new(0f, 0f, 0f, 1f);

    public Color m_EndColor = new(1f, 1f, 1f, 1f);

    /// <summary>
    /// Gives each vertex the colour at its place along the direction, from the smallest to the largest coordinate.
    /// Without a direction, or when every vertex lies at one coordinate, every vertex takes the start colour.
    /// </summary>
    public override void ModifyMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        if (!isActiveAndEnabled)
        {
            return;
        }
        var vertices = vh.Vertices;
        if (vertices.Length == 0)
        {
            return;
        }
        var direction = m_EffectDistance.LengthSquared() > 0f ? Vector2.Normalize(m_EffectDistance) : Vector2.Zero;
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < vertices.Length; i++)
        {
            float u = Coordinate(vertices[i].position, direction);
            min = MathF.Min(min, u);
            max = MathF.Max(max, u);
        }
        float span = max - min;
        for (int i = 0; i < vertices.Length; i++)
        {
            float t = span > 0f ? Math.Clamp((Coordinate(vertices[i].position, direction) - min) / span, 0f, 1f) : 0f;
            vertices[i].color = Color.Lerp(m_StartColor, m_EndColor, t);
        }
    }

    /// <summary>The vertex's x after turning the direction onto the x axis: u = a·x − b·y.</summary>
    private static float Coordinate(Vector3 position, Vector2 direction) => (direction.X * position.X) - (direction.Y * position.Y);
}
