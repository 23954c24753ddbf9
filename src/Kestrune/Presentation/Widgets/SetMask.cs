using Engine.UI;

namespace Kestrune.UI;

/// <summary>Maps the graphic's second texture coordinates onto column <c>index</c> of a strip of <c>length</c> equal columns (a mask atlas).</summary>
public class SetMask : BaseMeshEffect
{
    public int index;

    private int length = 1;

    /// <summary>The number of columns of the strip, at least 1.</summary>
    public int Length
    {
        get => length;
        set => length = Math.Max(1, value);
    }

    public void SetMaskByIndex(int value)
    {
        index = value;
        graphic?.SetVerticesDirty();
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!isActiveAndEnabled)
        {
            return;
        }
        var vertices = vh.Vertices;
        UvBox.Find(vertices, out var min, out var size);
        float columns = Math.Max(1, length);
        for (int i = 0; i < vertices.Length; i++)
        {
            var n = UvBox.Normalise(vertices[i].uv0, min, size);
            vertices[i].uv1 = new System.Numerics.Vector2((index / columns) + (n.X / columns), n.Y);
        }
    }
}
