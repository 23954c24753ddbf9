using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>One mesh (one of its sub-meshes) and the matrix it enters a combination with.</summary>
public struct CombineInstance
{
    public Mesh? mesh;
    public int subMeshIndex;
    public Matrix4 transform;
}
