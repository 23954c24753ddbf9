using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Sees the world from its transform, looking along its forward (+Z) axis. Screen points are pixels with the origin at
/// the bottom-left; viewport points are 0 to 1; the z of both is the distance in front of the camera.
/// </summary>
public class Camera : Behaviour
{
    private float? aspectOverride;

    public bool orthographic { get; set; }
    public float orthographicSize { get; set; } = 5f;
    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public float depth { get; set; }
    public int cullingMask { get; set; } = -1;
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Normalised viewport rectangle on the screen.</summary>
    public Rect rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public Texture? targetTexture { get; set; }

    public float aspect
    {
        get => aspectOverride ?? (pixelHeight > 0 ? pixelWidth / pixelHeight : 1f);
        set => aspectOverride = value;
    }

    public void ResetAspect() => aspectOverride = null;

    private Vector2 TargetSize
    {
        get
        {
            if (targetTexture is not null)
            {
                return new Vector2(targetTexture.Width, targetTexture.Height);
            }
            var s = EngineHost.Current?.Screen;
            return s is null ? new Vector2(540, 960) : new Vector2(s.width, s.height);
        }
    }

    public Rect pixelRect
    {
        get
        {
            var size = TargetSize;
            return new Rect(rect.x * size.X, rect.y * size.Y, rect.width * size.X, rect.height * size.Y);
        }
    }

    public float pixelWidth => pixelRect.width;
    public float pixelHeight => pixelRect.height;

    /// <summary>World to camera space; camera space looks down -Z, as projection matrices expect.</summary>
    public Matrix4 worldToCameraMatrix => Matrix4.Scale(new Vector3(1, 1, -1)) * Matrix4.TRS(transform.position, transform.rotation, Vector3.One).inverse;

    /// <summary>
    /// Shows the picture mirrored left to right. This engine's world is left-handed on screen (a camera looking down
    /// world -z shows +x on the left); a mirrored camera shows a right-handed world, +x on the right.
    /// </summary>
    public bool mirrorX { get; set; }

    public Matrix4 projectionMatrix
    {
        get
        {
            var p = orthographic
                ? Matrix4.Ortho(-orthographicSize * aspect, orthographicSize * aspect, -orthographicSize, orthographicSize, nearClipPlane, farClipPlane)
                : Matrix4.Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);
            return mirrorX ? Matrix4.Scale(new Vector3(-1, 1, 1)) * p : p;
        }
    }

    public Matrix4 viewProjectionMatrix => projectionMatrix * worldToCameraMatrix;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = worldToCameraMatrix.MultiplyPoint3x4(world);
        var clip = projectionMatrix.Multiply(new Vector4(view, 1f));
        float w = clip.W == 0f ? 1f : clip.W;
        return new Vector3(((clip.X / w) + 1f) * 0.5f, ((clip.Y / w) + 1f) * 0.5f, -view.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 v)
    {
        var r = pixelRect;
        return new Vector3(r.x + (v.X * r.width), r.y + (v.Y * r.height), v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 s)
    {
        var r = pixelRect;
        return new Vector3(r.width > 0 ? (s.X - r.x) / r.width : 0f, r.height > 0 ? (s.Y - r.y) / r.height : 0f, s.Z);
    }

    /// <summary>The world point at the viewport point, <c>v.Z</c> in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 v) => CameraToWorld(ViewportToCameraLocal(v));

    public Vector3 ScreenToWorldPoint(Vector3 s) => ViewportToWorldPoint(ScreenToViewportPoint(s));

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ViewportPointToRay(Vector3 v)
    {
        if (orthographic)
        {
            var origin = ViewportToWorldPoint(new Vector3(v.X, v.Y, nearClipPlane));
            return new Ray(origin, transform.forward);
        }
        var nearPoint = ViewportToWorldPoint(new Vector3(v.X, v.Y, nearClipPlane));
        var far = ViewportToWorldPoint(new Vector3(v.X, v.Y, 1f + nearClipPlane));
        return new Ray(nearPoint, far - nearPoint);
    }

    /// <summary>Point in the camera's own frame (x right, y up, z forward).</summary>
    private Vector3 ViewportToCameraLocal(Vector3 v)
    {
        float nx = (v.X * 2f) - 1f, ny = (v.Y * 2f) - 1f;
        if (mirrorX)
        {
            nx = -nx;
        }
        if (orthographic)
        {
            return new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, v.Z);
        }
        float t = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        return new Vector3(nx * v.Z * t * aspect, ny * v.Z * t, v.Z);
    }

    private Vector3 CameraToWorld(Vector3 local) => transform.position + Vector3.Transform(local, transform.rotation);

    private readonly List<(CameraEvent Event, CommandBuffer Buffer)> commandBuffers = new();

    internal List<(CameraEvent Event, CommandBuffer Buffer)> CommandBufferList => commandBuffers;

    public int commandBufferCount => commandBuffers.Count;

    /// <summary>Runs <paramref name="buffer"/> each time this camera has rendered.</summary>
    public void AddCommandBuffer(CameraEvent evt, CommandBuffer buffer) => commandBuffers.Add((evt, buffer));

    public void RemoveCommandBuffer(CameraEvent evt, CommandBuffer buffer) => commandBuffers.Remove((evt, buffer));

    public void RemoveCommandBuffers(CameraEvent evt) => commandBuffers.RemoveAll(b => b.Event == evt);

    public void RemoveAllCommandBuffers() => commandBuffers.Clear();

    public CommandBuffer[] GetCommandBuffers(CameraEvent evt) => commandBuffers.Where(b => b.Event == evt).Select(b => b.Buffer).ToArray();

    /// <summary>
    /// Renders the camera now into its <see cref="targetTexture"/> (render on demand: works while the camera is
    /// disabled), then runs its command buffers.
    /// </summary>
    public void Render() => EngineHost.RequireCurrent().Render.RenderCamera(this);

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main => EngineHost.Current?.Render.MainCamera;

    public static IReadOnlyList<Camera> allCameras => EngineHost.Current?.Render.Cameras ?? (IReadOnlyList<Camera>)Array.Empty<Camera>();

    protected override void OnEnable() => EngineHost.Current?.Render.AddCamera(this);

    protected override void OnDisable() => EngineHost.Current?.Render.RemoveCamera(this);
}
