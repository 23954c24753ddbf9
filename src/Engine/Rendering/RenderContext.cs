using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>What a renderer needs to emit itself for one camera: the projection to screen pixels and the list.</summary>
public readonly struct RenderContext
{
    public RenderContext(Camera camera, RenderList list)
        : this(camera, list, camera.pixelRect)
    {
    }

    /// <summary>A context that maps the camera's view onto <paramref name="pixelRect"/> (drawing into a texture of another size).</summary>
    public RenderContext(Camera camera, RenderList list, Rect pixelRect)
    {
        Camera = camera;
        List = list;
        ViewProjection = camera.viewProjectionMatrix;
        PixelRect = pixelRect;
        CameraPosition = camera.transform.position;
        CameraRotation = camera.transform.rotation;
    }

    public Camera Camera { get; }
    public RenderList List { get; }
    public Matrix4 ViewProjection { get; }
    public Rect PixelRect { get; }
    public Vector3 CameraPosition { get; }
    public Quaternion CameraRotation { get; }

    /// <summary>A world point in screen pixels (origin bottom-left).</summary>
    public Vector2 ToScreen(Vector3 world) => ClipToScreen(ViewProjection.Multiply(new Vector4(world, 1f)));

    /// <summary>
    /// The projection of an object's own points straight to clip space: its local-to-world matrix and this context's
    /// view-projection in one, so each corner of a quad costs one transform instead of two.
    /// </summary>
    public Matrix4x4 LocalToClip(in Matrix4 localToWorld) => localToWorld.RowMajor * ViewProjection.RowMajor;

    /// <summary>A point of the object's plane (z = 0), through <see cref="LocalToClip"/>, in screen pixels.</summary>
    public Vector2 ToScreen(in Matrix4x4 localToClip, float x, float y) => ClipToScreen(Vector4.Transform(new Vector4(x, y, 0f, 1f), localToClip));

    private Vector2 ClipToScreen(Vector4 clip)
    {
        float w = clip.W == 0f ? 1f : clip.W;
        return new Vector2(PixelRect.x + (((clip.X / w) + 1f) * 0.5f * PixelRect.width), PixelRect.y + (((clip.Y / w) + 1f) * 0.5f * PixelRect.height));
    }
}
