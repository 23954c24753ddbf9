using Engine.Core;

namespace Engine.Rendering;

/// <summary>Holds the mesh its object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? own;

    public Mesh? sharedMesh { get; set; }

    /// <summary>The object's own copy of its mesh, made on first use so changes do not reach other users.</summary>
    public Mesh? mesh
    {
        get
        {
            if (sharedMesh is null)
            {
                return null;
            }
            if (own is null || !ReferenceEquals(own, sharedMesh))
            {
                var copy = new Mesh(sharedMesh.name + " (copy)");
                copy.CombineMeshes(new[] { new CombineInstance { mesh = sharedMesh, transform = Mathematics.Matrix4.identity } }, mergeSubMeshes: sharedMesh.subMeshCount == 1);
                own = copy;
                sharedMesh = copy;
            }
            return own;
        }
        set
        {
            own = value;
            sharedMesh = value;
        }
    }

    protected override void OnCloned(Component source) => own = null;
}
