/*
 * Maps world points to screen pixels for drawing a canvas. Overlay passes X and Y through
 * untouched, while For copies a camera's view-projection matrix and pixel rectangle, which
 * ToScreen then applies. Equality compares all three fields exactly.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>How a canvas maps world points to screen pixels: as they are (screen overlay) or through a camera.</summary>
internal readonly struct CanvasProjection : IEquatable<CanvasProjection>
{
    public readonly bool throughCamera;
    public readonly Matrix4 viewProjection;
    public readonly Rect pixelRect;

    private CanvasProjection(bool throughCamera, Matrix4 viewProjection, Rect pixelRect)
    {
        this.throughCamera = throughCamera;
        this.viewProjection = viewProjection;
        this.pixelRect = pixelRect;
    }

    /// <summary>
    /// The default value leaves throughCamera false, so ToScreen returns before it reads the zeroed
    /// matrix or rectangle.
    /// </summary>
    public static CanvasProjection Overlay => default;

    public static CanvasProjection For(Camera camera) => new(true, camera.viewProjectionMatrix, camera.pixelRect);

    public Vector2 ToScreen(Vector3 world)
    {
        if (!throughCamera)
        {
            return new Vector2(world.X, world.Y);
        }
        var clip = viewProjection.Multiply(new Vector4(world, 1f));
        // A W of 0 is replaced by 1 to avoid dividing by zero.
        float w = clip.W == 0f ? 1f : clip.W;
        // Moves -1..1 onto the rectangle: with x 100 and width 800, 0 gives 500 and 1 gives 900.
        return new Vector2(pixelRect.x + (((clip.X / w) + 1f) * 0.5f * pixelRect.width), pixelRect.y + (((clip.Y / w) + 1f) * 0.5f * pixelRect.height));
    }

    public bool Equals(CanvasProjection other) => throughCamera == other.throughCamera && viewProjection == other.viewProjection && pixelRect == other.pixelRect;

    public override bool Equals(object? obj) => obj is CanvasProjection p && Equals(p);

    public override int GetHashCode() => HashCode.Combine(throughCamera, viewProjection, pixelRect);
}
