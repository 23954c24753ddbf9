using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Projects mesh triangles into a render list (shared by mesh renderers and command buffers).</summary>
internal static class MeshDrawing
{
    private static readonly int mainTexId = Shader.PropertyToID("_MainTex");
    private static readonly int colorId = Shader.PropertyToID("_Color");

    public static void Emit(in RenderContext context, Mesh mesh, int subMesh, Matrix4 matrix, Material? material, MaterialPropertyBlock? block, Color tint)
    {
        var indices = mesh.GetIndexSpan(subMesh);
        if (indices.Length == 0)
        {
            return;
        }
        var texture = block is not null && block.HasProperty(mainTexId) ? block.GetTexture(mainTexId) : material?.mainTexture;
        Color color = material is { shader.tintsWithColor: false }
            ? tint
            : tint * (block is not null && block.HasProperty(colorId) ? block.GetColor(colorId) : material?.color ?? Color.white);
        var verts = mesh.VertexSpan;
        var uvs = mesh.UvSpan;
        var uvs2 = mesh.Uv2Span;
        var cols = mesh.ColorSpan;
        var offset = material?.mainTextureOffset ?? Vector2.Zero;
        var scale = material?.mainTextureScale ?? Vector2.One;
        // Tree meshes carry the bending pivot (world position) in their float colours and the bend weight in alpha:
        // the wind shader gets the pivot in screen pixels through the second UV set.
        var floats = mesh.FloatColorSpan;
        bool tree = material is { ShaderName: "Sprites/Tree" } && floats.Length == verts.Length;
        context.List.Add(texture, material, block, verts.Length, indices.Length, out var v, out var idx, out int baseVertex);
        for (int i = 0; i < verts.Length; i++)
        {
            if (tree)
            {
                var f = floats[i];
                var pivot = context.ToScreen(new Vector3(f.r, f.g, f.b));
                var uvTree = i < uvs.Length ? (uvs[i] * scale) + offset : Vector2.Zero;
                // The weight's size rides in alpha and its sign in red (0 for a bend against the wind).
                byte sign = f.a < 0f ? (byte)0 : (byte)255;
                v[i] = new Vertex(context.ToScreen(matrix.MultiplyPoint3x4(verts[i])), uvTree, new Color32(sign, 255, 255, (byte)Math.Clamp(MathF.Abs(f.a) * 255f, 0f, 255f)));
                v[i].uv1 = pivot;
                continue;
            }
            var uv = i < uvs.Length ? (uvs[i] * scale) + offset : Vector2.Zero;
            Color32 c = i < cols.Length ? (Color32)((Color)cols[i] * color) : (Color32)color;
            v[i] = new Vertex(context.ToScreen(matrix.MultiplyPoint3x4(verts[i])), uv, c);
            if (i < uvs2.Length)
            {
                v[i].uv1 = uvs2[i];
            }
        }
        for (int i = 0; i < indices.Length; i++)
        {
            idx[i] = indices[i] + baseVertex;
        }
    }
}
