/*
 * Supplies the shadow caster with a mesh object's geometry, alpha texture and ground matrix. Awake
 * captures the geometry and texture once, then lets the base class build the skew matrix;
 * GetMatrix follows the transform on each call.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Kestrune.Rendering.Shadow;

/// <summary>The shadow of a mesh: its geometry skewed and shrunk with height in world orientation, under the object on the ground.</summary>
public class MeshShadowRenderer : ShadowRenderer
{
    private static readonly HostState<Material> shadowMaterial = new(() => new Material("Sprites/_ShadowRenderer"));

    public Mesh? mesh;
    public MeshRenderer? rdr;
    public float minHeight;
    public float maxHeight = 10f;
    public float minHeightScale = 1f;
    public float maxHeightScale = 0.1f;
    public MeshData? meshData;
    public Texture? alphaTex;

    /// <summary>A shadow material made once (per engine host).</summary>
    public static Material meshShadow => shadowMaterial.Value;

    protected override void Awake()
    {
        _ = meshShadow;
        rdr = GetComponent<MeshRenderer>();
        mesh = GetComponent<MeshFilter>()?.sharedMesh;
        var shared = rdr?.sharedMaterial;
        alphaTex = shared is not null && shared.HasProperty("_AlphaTex") ? shared.GetTexture("_AlphaTex") : null;
        if (mesh is not null)
        {
            // Taken once, so assigning another mesh later does not change the shadow.
            meshData = new MeshData { vertices = mesh.vertices, tris = mesh.triangles, uv = mesh.uv };
        }
        base.Awake();
    }

    public override Texture? GetAlpha() => alphaTex;

    public override MeshData? GetMeshData() => meshData;

    public override Matrix4 GetMatrix()
    {
        var l = transform.localToWorldMatrix;
        var t = l.GetPosition();
        // The object's own transform applies first, then the height scale, then the skew. With the
        // default limits, height 5 is halfway to 10, giving a scale of 0.55.
        var r = skewMatrix * HeightScale(t.Y, minHeight, maxHeight, minHeightScale, maxHeightScale) * l;
        // Replaces the scaled and skewed translation, keeping the shadow directly below the object
        // at height 0.
        return WithTranslation(r, new Vector3(t.X, 0f, t.Z));
    }
}
