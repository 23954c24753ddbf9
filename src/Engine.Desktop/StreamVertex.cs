using System.Runtime.InteropServices;
using Engine.Mathematics;

namespace Engine.Desktop;

/// <summary>One vertex as the GPU reads it from the <see cref="VertexStream"/>: raylib's screen pixels (y down).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct StreamVertex
{
    public float x, y;
    public float u, v;

    /// <summary>The second UV set.</summary>
    public float u2, v2;
    public Color32 color;

    /// <summary>The side colour the unit shaders blend into grey parts, its weight in alpha.</summary>
    public Color32 teamColor;
}
