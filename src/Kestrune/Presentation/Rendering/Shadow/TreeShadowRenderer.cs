using Engine.Mathematics;
using Engine.Rendering;

namespace Kestrune.Rendering.Shadow;

/// <summary>A tree's place in the shadow registry: it brings no geometry of its own.</summary>
public class TreeShadowRenderer : ShadowRenderer
{
    private static readonly HostState<Dictionary<Texture, Material>> cache = new(() => new Dictionary<Texture, Material>());

    /// <summary>Materials by texture; process-wide, fresh with each engine host, only ever emptied.</summary>
    public static Dictionary<Texture, Material> materials => cache.Value;

    public override Texture? GetAlpha() => null;

    public override MeshData? GetMeshData() => null;

    public override Matrix4 GetMatrix() => transform.localToWorldMatrix * skewMatrix;

    public static void Clear() => materials.Clear();
}
