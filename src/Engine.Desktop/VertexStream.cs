using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// A vertex array the renderer refills once per list and draws in ranges, one call each, bypassing rlgl's immediate
/// mode (several native calls a vertex and a flush at every shader change). The buffer grows to the largest list and
/// stays. Attribute locations are the ones raylib binds by name, and <see cref="TeamColorLocation"/> for the engine's
/// own, which its shaders declare explicitly.
/// </summary>
internal sealed unsafe class VertexStream : IDisposable
{
    public const int PositionLocation = 0;
    public const int TexCoordLocation = 1;
    public const int ColorLocation = 3;
    public const int TexCoord2Location = 5;
    public const int TeamColorLocation = 8;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private uint vao;
    private uint vbo;
    private int capacity;

    /// <summary>Sends the first <paramref name="count"/> vertices to the GPU and binds the array for <see cref="Draw"/>.</summary>
    public void Upload(StreamVertex[] vertices, int count)
    {
        int bytes = count * sizeof(StreamVertex);
        if (vao == 0)
        {
            vao = Rlgl.LoadVertexArray();
        }
        Rlgl.EnableVertexArray(vao);
        fixed (StreamVertex* data = vertices)
        {
            if (bytes > capacity)
            {
                if (vbo != 0)
                {
                    Rlgl.UnloadVertexBuffer(vbo);
                }
                capacity = vertices.Length * sizeof(StreamVertex);
                vbo = Rlgl.LoadVertexBuffer(data, capacity, true);
                Describe();
            }
            else
            {
                Rlgl.UpdateVertexBuffer(vbo, data, bytes, 0);
            }
        }
    }

    /// <summary>Draws <paramref name="count"/> vertices from <paramref name="first"/> as triangles with what is bound.</summary>
    public static void Draw(int first, int count) => Rlgl.DrawVertexArray(first, count);

    /// <summary>Unbinds the array so rlgl's own batch finds its state.</summary>
    public static void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    private static void Describe()
    {
        int stride = sizeof(StreamVertex);
        Attribute(PositionLocation, 2, GlFloat, false, stride, 0);
        Attribute(TexCoordLocation, 2, GlFloat, false, stride, 8);
        Attribute(TexCoord2Location, 2, GlFloat, false, stride, 16);
        Attribute(ColorLocation, 4, GlUnsignedByte, true, stride, 24);
        Attribute(TeamColorLocation, 4, GlUnsignedByte, true, stride, 28);
    }

    private static void Attribute(int location, int size, int type, bool normalized, int stride, int offset)
    {
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    public void Dispose()
    {
        if (vbo != 0)
        {
            Rlgl.UnloadVertexBuffer(vbo);
            vbo = 0;
        }
        if (vao != 0)
        {
            Rlgl.UnloadVertexArray(vao);
            vao = 0;
        }
        capacity = 0;
    }
}
