using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Kestrune.Rendering.Shadow;

/// <summary>
/// Gives the shadow caster a piece of geometry, a matrix that lays it on the ground and an optional alpha texture;
/// registered with the caster while enabled.
/// </summary>
public abstract class ShadowRenderer : Behaviour
{
    /// <summary>Geometry of a shadow: uvs, vertices and three indices per triangle.</summary>
    public sealed class MeshData
    {
        public Vector2[] uv = Array.Empty<Vector2>();
        public Vector3[] vertices = Array.Empty<Vector3>();
        public int[] tris = Array.Empty<int>();
    }

    public Vector2 skew;
    public Vector2 scale = Vector2.One;
    public Vector2 offset;
    public Matrix4 skewMatrix = Matrix4.identity;

    /// <summary>The key renderers are drawn together under; by default the object's name.</summary>
    public virtual string GetKey() => name;

    protected override void Awake() => ComputeSkewMatrix();

    protected override void OnEnable() => ShadowCaster.Register(this);

    protected override void OnDisable() => ShadowCaster.Unregister(this);

    public abstract Texture? GetAlpha();

    public abstract MeshData? GetMeshData();

    public abstract Matrix4 GetMatrix();

    /// <summary>Whether <see cref="GetAlpha"/> is a picture's separate alpha texture, which keeps the alpha in its red channel.</summary>
    public virtual bool AlphaInRed => false;

    /// <summary>Rebuilds <see cref="skewMatrix"/> from <see cref="skew"/>, <see cref="scale"/> and <see cref="offset"/>.</summary>
    public void ComputeSkewMatrix()
    {
        skewMatrix = Matrix4.FromRows(
            new Vector4(scale.X, skew.X, 0f, offset.X),
            new Vector4(skew.Y, scale.Y, 0f, offset.Y),
            new Vector4(0f, 0f, 1f, 0f),
            new Vector4(0f, 0f, 0f, 1f));
        OnSkewChanged();
    }

    /// <summary>Called after <see cref="skewMatrix"/> was rebuilt, for matrices derived from it.</summary>
    protected virtual void OnSkewChanged()
    {
    }

    /// <summary>The uniform scale of a shadow cast from height <paramref name="h"/>.</summary>
    protected static Matrix4 HeightScale(float h, float minHeight, float maxHeight, float minHeightScale, float maxHeightScale)
    {
        float t = Mathf.InverseLerp(minHeight, maxHeight, h);
        float s = Mathf.Clamp01(Mathf.Lerp(minHeightScale, maxHeightScale, t));
        return Matrix4.Scale(new Vector3(s, s, s));
    }

    /// <summary><paramref name="m"/> with its translation replaced.</summary>
    protected static Matrix4 WithTranslation(Matrix4 m, Vector3 translation)
    {
        var rows = m.RowMajor;
        rows.Translation = translation;
        return new Matrix4(rows);
    }
}
