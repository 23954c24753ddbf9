using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>One vertex handed to the renderer: screen pixels (origin bottom-left), two UV sets, 8-bit colour and team colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Vertex
{
    public Vector2 position;
    public Vector2 uv0;
    public Vector2 uv1;
    public Color32 color;

    /// <summary>
    /// The side colour the unit shaders blend into the grey parts of a picture, its weight in alpha (0: none). It rides
    /// on the vertices rather than in a property block so units of both sides and their shots share one batch.
    /// </summary>
    public Color32 teamColor;

    public Vertex(Vector2 position, Vector2 uv0, Color32 color)
    {
        this.position = position;
        this.uv0 = uv0;
        uv1 = default;
        this.color = color;
    }
}
