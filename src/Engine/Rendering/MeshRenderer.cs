using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Draws its object's <see cref="MeshFilter"/> mesh through its transform: one draw per sub-mesh with the material of
/// the same index (the last material serves the rest), tinted by the material colour and the mesh's vertex colours.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    public override void Emit(in RenderContext context)
    {
        filter ??= GetComponent<MeshFilter>();
        if (filter?.sharedMesh is not { vertexCount: > 0 } mesh)
        {
            return;
        }
        var m = transform.localToWorldMatrix;
        for (int sub = 0; sub < mesh.subMeshCount; sub++)
        {
            var material = MaterialAt(sub);
            MeshDrawing.Emit(context, mesh, sub, m, material, PropertyBlock, Color.white);
        }
    }

    protected override void OnCloned(Engine.Core.Component source) => filter = null;
}
