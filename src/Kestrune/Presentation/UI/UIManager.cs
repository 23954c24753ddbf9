using System.Numerics;
using Engine.Core;
using Engine.EventSystems;
using Engine.Mathematics;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;

namespace Kestrune.UI;

/// <summary>
/// Owns the UI camera and the UI event system of the client: it survives scene loads, sets the pointer drag threshold
/// from the screen's density, switches input and the UI camera, converts points between the battlefield camera, the
/// screen and the UI, and renders single canvases into textures. Main thread only.
/// </summary>
public class UIManager : Behaviour
{
    /// <summary>The layer the off-screen canvas camera is made to see.</summary>
    public const string RendererLayerName = "renderer";

    /// <summary>The camera that renders the UI, set in the scene; may be absent.</summary>
    public Camera? uiCamera;

    private EventSystem? eventSys;
    private Camera? renderCamera;

    /// <summary>The UI camera, or the main camera when none is set.</summary>
    public Camera? Camera => uiCamera is not null && IsAlive(uiCamera) ? uiCamera : Engine.Rendering.Camera.main;

    /// <summary>The event system this manager drives, or null.</summary>
    public EventSystem? EventSystem => eventSys;

    /// <summary>
    /// The pointer drag threshold in pixels: a tenth of the density when the screen reports one, else 2 % of its
    /// shorter side; rounded to the nearest integer, halves to even.
    /// </summary>
    public static int PixelDragValue(float dpi, int screenWidth, int screenHeight)
    {
        float value = dpi > 0f ? dpi * 0.1f : Math.Min(screenWidth, screenHeight) * 0.02f;
        return (int)MathF.Round(value, MidpointRounding.ToEven);
    }

    /// <summary>The layer named <see cref="RendererLayerName"/>, named on the first free user layer when nothing has it yet.</summary>
    public static int RendererLayer()
    {
        int layer = LayerMask.NameToLayer(RendererLayerName);
        if (layer >= 0)
        {
            return layer;
        }
        for (int i = 31; i >= 8; i--)
        {
            if (LayerMask.LayerToName(i).Length == 0)
            {
                LayerMask.Define(i, RendererLayerName);
                return i;
            }
        }
        return 0;
    }

    public void EnableUICamera() => SetCameraEnabled(true);

    public void DisableUICamera() => SetCameraEnabled(false);

    /// <summary>Switches the event system off: no pointer or key event reaches any UI element.</summary>
    public void StopInput()
    {
        if (eventSys is not null && IsAlive(eventSys))
        {
            eventSys.enabled = false;
        }
    }

    public void RestoreInput()
    {
        if (eventSys is not null && IsAlive(eventSys))
        {
            eventSys.enabled = true;
        }
    }

    /// <summary>The point the UI camera shows at the screen position and depth where the main camera shows <paramref name="pos"/>.</summary>
    public Vector3 WorldToUIWorld(Vector3 pos)
    {
        var main = Engine.Rendering.Camera.main;
        var ui = Camera;
        if (main is null || ui is null)
        {
            return pos;
        }
        return ui.ScreenToWorldPoint(main.WorldToScreenPoint(pos));
    }

    /// <summary>
    /// Where the UI camera's ray through <paramref name="screenPos"/> meets the plane of <paramref name="rectTransform"/>;
    /// the element's own position when the ray runs along the plane.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector2 screenPos, RectTransform rectTransform)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        return RectTransformUtility.ScreenPointToWorldPointInRectangle(rectTransform, screenPos, Camera, out var world) ? world : rectTransform.position;
    }

    /// <summary>The screen point at which the UI camera shows <paramref name="worldPos"/>.</summary>
    public Vector2 WorldToScreenPoint(Vector3 worldPos)
    {
        var camera = Camera;
        if (camera is null)
        {
            return new Vector2(worldPos.X, worldPos.Y);
        }
        var screen = camera.WorldToScreenPoint(worldPos);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>
    /// Renders <paramref name="canvas"/> alone into a new temporary texture of its size in world units; the caller owns
    /// the texture and releases it. The root canvas renders in world space meanwhile and gets its render mode back.
    /// </summary>
    public RenderTexture RenderCanvas(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var camera = EnsureRenderCamera();
        var root = canvas.rootCanvas;
        var mode = root.renderMode;
        root.renderMode = RenderMode.WorldSpace;
        try
        {
            var rect = ((RectTransform)canvas.transform).rect;
            var a = canvas.transform.TransformPoint(new Vector3(rect.xMin, rect.yMin, 0f));
            var b = canvas.transform.TransformPoint(new Vector3(rect.xMax, rect.yMax, 0f));
            var texture = RenderTexture.GetTemporary(Math.Max(1, (int)MathF.Abs(b.X - a.X)), Math.Max(1, (int)MathF.Abs(b.Y - a.Y)));
            var forward = canvas.transform.forward;
            camera.transform.position = ((a + b) / 2f) - (100f * forward);
            camera.transform.rotation = canvas.transform.rotation;
            camera.orthographicSize = MathF.Abs(b.Y - a.Y) / 2f;
            camera.cullingMask = 1 << canvas.gameObject.layer;
            camera.targetTexture = texture;
            camera.Render();
            camera.targetTexture = null;
            return texture;
        }
        finally
        {
            root.renderMode = mode;
        }
    }

    /// <summary>Finds the event system, sets its drag threshold and keeps this object across scene loads.</summary>
    protected override void Awake()
    {
        eventSys = GetComponent<EventSystem>();
        if (eventSys is not null)
        {
            eventSys.pixelDragThreshold = PixelDragValue(Screen.dpi, Screen.width, Screen.height);
        }
        if (transform.parent is null)
        {
            DontDestroyOnLoad(gameObject);
        }
    }

    private void SetCameraEnabled(bool on)
    {
        if (uiCamera is not null && IsAlive(uiCamera))
        {
            uiCamera.enabled = on;
        }
    }

    private Camera EnsureRenderCamera()
    {
        if (renderCamera is not null && IsAlive(renderCamera))
        {
            return renderCamera;
        }
        var go = new GameObject("RenderCamera");
        go.transform.SetParent(transform, false);
        renderCamera = go.AddComponent<Camera>();
        renderCamera.orthographic = true;
        renderCamera.enabled = false;
        renderCamera.cullingMask = 1 << RendererLayer();
        renderCamera.backgroundColor = Color.black;
        renderCamera.clearFlags = CameraClearFlags.Depth;
        return renderCamera;
    }
}
