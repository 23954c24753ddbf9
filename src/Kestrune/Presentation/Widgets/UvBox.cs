using System.Numerics;
using Engine.UI;

namespace Kestrune.UI;

/// <summary>The box of a mesh's first texture coordinates, for effects that map a second channel over it.</summary>
internal static class UvBox
{
    public static void Find(ReadOnlySpan<UIVertex> vertices, out Vector2 min, out Vector2 size)
    {
        if (vertices.Length == 0)
        {
            min = size = Vector2.Zero;
            return;
        }
        min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < vertices.Length; i++)
        {
            min = Vector2.Min(min, vertices[i].uv0);
            max = Vector2.Max(max, vertices[i].uv0);
        }
        size = max - min;
    }

    /// <summary>0 to 1 over the box; an axis without extent maps to 0.</summary>
    public static Vector2 Normalise(Vector2 uv, Vector2 min, Vector2 size) =>
        new(size.X > 0 ? (uv.X - min.X) / size.X : 0, size.Y > 0 ? (uv.Y - min.Y) / size.Y : 0);
}
