using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;

namespace Kestrune.UI;

/// <summary>
/// Conversions of rectangles and points between the screen and UI elements, whatever canvas the element sits on.
/// Screen points have their origin at the bottom left; a "top-left" rectangle measures its y down from the top edge.
/// Missing cameras or canvases give the fallbacks named below, never a failure.
/// </summary>
public static class Utilities
{
    /// <summary>The root canvas above the nearest canvas on the element or its parents; null without one.</summary>
    public static Canvas? GetCanvas(RectTransform rectTransform)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        var canvas = rectTransform.GetComponentInParent<Canvas>(includeInactive: true);
        return canvas?.rootCanvas;
    }

    /// <summary>A top-left screen rectangle in the element's local space; the zero rectangle without canvas and main camera.</summary>
    public static Rect ScreenSpaceToRectTransformSpace(Rect screenRect, RectTransform rectTransform)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        var canvas = GetCanvas(rectTransform);
        Vector3 p, q;
        if (canvas is null)
        {
            var main = Camera.main;
            if (main is null)
            {
                return default;
            }
            p = main.ScreenToWorldPoint(new Vector3(screenRect.xMin, screenRect.yMin, 0f));
            q = main.ScreenToWorldPoint(new Vector3(screenRect.xMax, screenRect.yMax, 0f));
        }
        else if (WorldCamera(canvas) is not { } camera)
        {
            var flipped = new Rect(screenRect.x, Screen.height - screenRect.y - screenRect.height, screenRect.width, screenRect.height);
            p = new Vector3(flipped.xMin, flipped.yMin, 0f);
            q = new Vector3(flipped.xMax, flipped.yMax, 0f);
        }
        else
        {
            float depth = camera.transform.InverseTransformPoint(rectTransform.position).Z;
            p = camera.ScreenToWorldPoint(new Vector3(screenRect.xMin, Screen.height - screenRect.yMax, depth));
            q = camera.ScreenToWorldPoint(new Vector3(screenRect.xMax, Screen.height - screenRect.yMin, depth));
        }
        var lp = rectTransform.InverseTransformPoint(p);
        var lq = rectTransform.InverseTransformPoint(q);
        return new Rect(MathF.Min(lp.X, lq.X), MathF.Min(lp.Y, lq.Y), MathF.Abs(lq.X - lp.X), MathF.Abs(lq.Y - lp.Y));
    }

    /// <summary>
    /// The element's rectangle on screen in top-left terms; without a canvas, through the main camera in bottom-left
    /// terms with signed sizes; the zero rectangle with neither.
    /// </summary>
    public static Rect RectTransformToScreenSpace(RectTransform rectTransform)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        var local = rectTransform.rect;
        var a = rectTransform.TransformPoint(new Vector3(local.xMin, local.yMin, 0f));
        var b = rectTransform.TransformPoint(new Vector3(local.xMax, local.yMax, 0f));
        var canvas = GetCanvas(rectTransform);
        if (canvas is not null)
        {
            if (WorldCamera(canvas) is { } camera)
            {
                var sa = camera.WorldToScreenPoint(a);
                var sb = camera.WorldToScreenPoint(b);
                return new Rect(sa.X, Screen.height - (sa.Y + MathF.Abs(sb.Y - sa.Y)), MathF.Abs(sb.X - sa.X), MathF.Abs(sa.Y - sb.Y));
            }
            return new Rect(a.X, Screen.height - (a.Y + MathF.Abs(b.Y - a.Y)), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
        if (Camera.main is { } main)
        {
            var sa = main.WorldToScreenPoint(a);
            var sb = main.WorldToScreenPoint(b);
            return new Rect(sa.X, sa.Y, sb.X - sa.X, sb.Y - sa.Y);
        }
        return default;
    }

    /// <summary>The screen position of a UI element (through its canvas's camera) or of a world object (through the main camera).</summary>
    public static Vector2 GetScreenPostion(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var position = transform.position;
        if (transform is RectTransform rect)
        {
            if (GetCanvas(rect) is { } canvas && WorldCamera(canvas) is { } camera)
            {
                var s = camera.WorldToScreenPoint(position);
                return new Vector2(s.X, s.Y);
            }
            return new Vector2(position.X, position.Y);
        }
        if (Camera.main is { } main)
        {
            var s = main.WorldToScreenPoint(position);
            return new Vector2(s.X, s.Y);
        }
        return new Vector2(position.X, position.Y);
    }

    /// <summary>
    /// Moves a UI element to a screen position: straight there on an overlay canvas, onto the element's plane under
    /// the point on a camera canvas (unmoved when the camera's ray runs along the plane); nothing without a canvas.
    /// </summary>
    public static void SetAtScreenPostion(RectTransform rectTransform, Vector2 screenPos)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        if (GetCanvas(rectTransform) is not { } canvas)
        {
            return;
        }
        if (WorldCamera(canvas) is not { } camera)
        {
            rectTransform.position = new Vector3(screenPos.X, screenPos.Y, 0f);
            return;
        }
        if (RectTransformUtility.ScreenPointToWorldPointInRectangle(rectTransform, screenPos, camera, out var world))
        {
            rectTransform.position = world;
        }
    }

    /// <summary>The camera a canvas is seen through, or null for an overlay canvas or one without a camera.</summary>
    private static Camera? WorldCamera(Canvas canvas) =>
        canvas.renderMode == RenderMode.ScreenSpaceOverlay || canvas.worldCamera is null || !EngineObject.IsAlive(canvas.worldCamera) ? null : canvas.worldCamera;
}
