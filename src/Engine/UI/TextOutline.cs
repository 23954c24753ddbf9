using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// Draws a text's glyphs again in a dark colour under it, moved a few units each way (an outline) or only down (a
/// shadow), so numbers read over pictures. Inline pictures of the text (its sprite quads) get no outline and stay the
/// last quads of the mesh, where the text draws them from its sprite sheet.
/// </summary>
public sealed class TextOutline : BaseMeshEffect
{
    private static readonly Vector2[] OutlineOffsets = [new(-1f, -1f), new(1f, -1f), new(-1f, 1f), new(1f, 1f), new(0f, -1.4f)];
    private static readonly Vector2[] ShadowOffsets = [new(0f, -1f)];

    private UIVertex[] vertexCopy = [];
    private int[] indexCopy = [];
    private Color outlineColor = new(0.08f, 0.06f, 0.05f, 0.85f);
    private float distanceValue = 2f;
    private bool shadowOnly;

    /// <summary>The colour of the outline; its alpha is multiplied by each glyph's own.</summary>
    public Color effectColor { get => outlineColor; set { outlineColor = value; graphic?.SetVerticesDirty(); } }

    /// <summary>How far the copies are moved, in canvas units.</summary>
    public float effectDistance { get => distanceValue; set { distanceValue = MathF.Max(0f, value); graphic?.SetVerticesDirty(); } }

    /// <summary>One copy below the text (a drop shadow) instead of copies all round it.</summary>
    public bool useShadowOnly { get => shadowOnly; set { shadowOnly = value; graphic?.SetVerticesDirty(); } }

    public override void ModifyMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        int vertexCount = vh.currentVertCount;
        int indexCount = vh.currentIndexCount;
        if (!isActiveAndEnabled || vertexCount == 0 || distanceValue <= 0f)
        {
            return;
        }
        int sprites = graphic is Text { spriteSheet: not null } text ? text.cachedTextGenerator.spriteQuadCount * 6 : 0;
        int glyphIndices = Math.Max(0, indexCount - sprites);
        // The copies are kept between rebuilds: a changing number allocates nothing once they are large enough.
        if (vertexCopy.Length < vertexCount)
        {
            vertexCopy = new UIVertex[vertexCount];
        }
        if (indexCopy.Length < indexCount)
        {
            indexCopy = new int[indexCount];
        }
        vh.Vertices.CopyTo(vertexCopy);
        vh.Indices.CopyTo(indexCopy);
        vh.Clear();
        var offsets = shadowOnly ? ShadowOffsets : OutlineOffsets;
        int baseVertex = 0;
        foreach (var offset in offsets)
        {
            var move = new Vector3(offset * distanceValue, 0f);
            for (int i = 0; i < vertexCount; i++)
            {
                var v = vertexCopy[i];
                v.position += move;
                v.color = new Color32(Channel(outlineColor.r), Channel(outlineColor.g), Channel(outlineColor.b), (byte)(Channel(outlineColor.a) * v.color.a / 255));
                vh.AddVert(v);
            }
            for (int i = 0; i + 2 < glyphIndices; i += 3)
            {
                vh.AddTriangle(baseVertex + indexCopy[i], baseVertex + indexCopy[i + 1], baseVertex + indexCopy[i + 2]);
            }
            baseVertex += vertexCount;
        }
        for (int i = 0; i < vertexCount; i++)
        {
            vh.AddVert(vertexCopy[i]);
        }
        for (int i = 0; i + 2 < indexCount; i += 3)
        {
            vh.AddTriangle(baseVertex + indexCopy[i], baseVertex + indexCopy[i + 1], baseVertex + indexCopy[i + 2]);
        }
    }

    private static byte Channel(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
