using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The per-vertex calls of rlgl's immediate mode, bound to the same raylib library without the GC transition: each
/// only stores a few numbers in rlgl's current batch, so the transition would cost more than the call. A frame of
/// thousands of sprites makes tens of thousands of them.
/// </summary>
internal static partial class RlglImmediate
{
    private const string Library = "raylib";

    [LibraryImport(Library, EntryPoint = "rlVertex2f")]
    [SuppressGCTransition]
    public static partial void Vertex2f(float x, float y);

    [LibraryImport(Library, EntryPoint = "rlTexCoord2f")]
    [SuppressGCTransition]
    public static partial void TexCoord2f(float x, float y);

    [LibraryImport(Library, EntryPoint = "rlNormal3f")]
    [SuppressGCTransition]
    public static partial void Normal3f(float x, float y, float z);

    [LibraryImport(Library, EntryPoint = "rlColor4ub")]
    [SuppressGCTransition]
    public static partial void Color4ub(byte r, byte g, byte b, byte a);
}
