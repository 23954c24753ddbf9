using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>A region of a texture with a pivot and a scale from pixels to world units.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, string name = "")
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.name = string.IsNullOrEmpty(name) ? texture.Name : name;
    }

    /// <summary>A sprite over a whole texture, pivot at the centre.</summary>
    public static Sprite Create(Texture texture, float pixelsPerUnit = 100f) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public Texture texture { get; }

    /// <summary>Region in texture pixels, origin at the bottom-left of the texture.</summary>
    public Rect rect { get; }

    /// <summary>Normalised pivot within the rect.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }
    public string name { get; set; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; init; }

    /// <summary>A second texture whose red channel is the alpha, when the main one has none.</summary>
    public Texture? alphaTexture { get; init; }

    /// <summary>The rect in UV space (0 to 1, origin bottom-left).</summary>
    public Rect uvRect => new(rect.x / texture.Width, rect.y / texture.Height, rect.width / texture.Width, rect.height / texture.Height);

    /// <summary>Size in world units.</summary>
    public Vector2 worldSize => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>The alpha texture of a picture split into colour and alpha (the same as <see cref="alphaTexture"/>).</summary>
    public Texture? associatedAlphaSplitTexture => alphaTexture;

    /// <summary>The sprite's quad in its own units around the pivot: bottom-left, top-left, top-right, bottom-right (a copy).</summary>
    public Vector2[] vertices
    {
        get
        {
            var size = worldSize;
            var min = -pivot * size;
            var max = min + size;
            return new[] { min, new Vector2(min.X, max.Y), max, new Vector2(max.X, min.Y) };
        }
    }

    /// <summary>The two triangles of the quad.</summary>
    public ushort[] triangles => new ushort[] { 0, 1, 2, 2, 3, 0 };

    /// <summary>The UVs of <see cref="vertices"/>.</summary>
    public Vector2[] uv
    {
        get
        {
            var r = uvRect;
            return new[] { new Vector2(r.xMin, r.yMin), new Vector2(r.xMin, r.yMax), new Vector2(r.xMax, r.yMax), new Vector2(r.xMax, r.yMin) };
        }
    }

    /// <summary>The quad's box in the sprite's own units.</summary>
    public Bounds bounds
    {
        get
        {
            var size = worldSize;
            var min = -pivot * size;
            return new Bounds(new Vector3(min + (size * 0.5f), 0f), new Vector3(size, 0f));
        }
    }
}
