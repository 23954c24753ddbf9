using Engine.Mathematics;
using Engine.Rendering;

namespace Kestrune.Extensions;

/// <summary>Mesh helpers.</summary>
public static class MeshExtensions
{
    /// <summary>Gives every vertex of <paramref name="mesh"/> the colour <paramref name="color"/>.</summary>
    public static void SetColor(this Mesh mesh, Color color)
    {
        var colors = new Color[mesh.vertexCount];
        Array.Fill(colors, color);
        mesh.colors = colors;
    }
}
