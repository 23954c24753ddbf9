using System.Numerics;
using Engine.UI;

namespace Kestrune.UI;

/// <summary>
/// Writes a second texture coordinate channel: each vertex's first coordinates normalised over the graphic's box,
/// shifted by an offset that runs from <see cref="Min"/> at the box's start to <see cref="Max"/> at its end. With the
/// two equal it is one shift, which is what a shine sweep moves.
/// </summary>
public class SetUV : BaseMeshEffect
{
    private Vector2 offsetMin;
    private Vector2 offsetMax;

    public Vector2 Min
    {
        get => offsetMin;
        set
        {
            offsetMin = value;
            graphic?.SetVerticesDirty();
        }
    }

    public Vector2 Max
    {
        get => offsetMax;
        set
        {
            offsetMax = value;
            graphic?.SetVerticesDirty();
        }
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!isActiveAndEnabled)
        {
            return;
        }
        var vertices = vh.Vertices;
        UvBox.Find(vertices, out var min, out var size);
        for (int i = 0; i < vertices.Length; i++)
        {
            var n = UvBox.Normalise(vertices[i].uv0, min, size);
            vertices[i].uv1 = n + (offsetMin + ((offsetMax - offsetMin) * n));
        }
    }
}
