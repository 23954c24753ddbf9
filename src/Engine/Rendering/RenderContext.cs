using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>What a renderer needs to emit itself for one camera: the projection to screen pixels and the list.</summary>
public readonly struct RenderContext
{
    public RenderContext(Camera camera, RenderList list)
    {
        Camera = camera;
        List = list;
        ViewProjection = camera.viewProjectionMatrix;
        PixelRect = camera.pixelRect;
        CameraPosition = camera.transform.position;
    }

    public Camera Camera { get; }
    public RenderList List { get; }
    public Matrix4 ViewProjection { get; }
    public Rect PixelRect { get; }
    public Vector3 CameraPosition { get; }

    /// <summary>A world point in screen pixels (origin bottom-left).</summary>
    public Vector2 ToScreen(Vector3 world)
    {
        var clip = ViewProjection.Multiply(new Vector4(world, 1f));
        float w = clip.W == 0f ? 1f : clip.W;
        return new Vector2(PixelRect.x + (((clip.X / w) + 1f) * 0.5f * PixelRect.width), PixelRect.y + (((clip.Y / w) + 1f) * 0.5f * PixelRect.height));
    }
}
