using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Conversions between screen points and rect transforms. A null camera means a screen-overlay canvas, whose world
/// space is the screen in pixels (origin bottom-left).
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The ray a screen point casts: through the camera, or straight into the screen for overlays.</summary>
    public static Ray ScreenPointToRay(Camera? cam, Vector2 screenPoint) =>
        cam is null ? new Ray(new Vector3(screenPoint, -100000f), Vector3.UnitZ) : cam.ScreenPointToRay(new Vector3(screenPoint, 0f));

    /// <summary>Where the screen point's ray meets the plane of <paramref name="rect"/>, in world space.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        var ray = ScreenPointToRay(cam, screenPoint);
        var normal = Vector3.Transform(-Vector3.UnitZ, rect.rotation);
        var plane = new Plane3(normal, rect.position);
        if (!plane.Raycast(ray, out float enter))
        {
            worldPoint = default;
            return false;
        }
        worldPoint = ray.GetPoint(enter);
        return true;
    }

    /// <summary>Where the screen point meets the plane of <paramref name="rect"/>, in the rect's local space (pivot at the origin).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out var world))
        {
            localPoint = default;
            return false;
        }
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>Whether the screen point falls inside the rectangle of <paramref name="rect"/>.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local))
        {
            return false;
        }
        var r = rect.rect;
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }

    /// <summary>A world point in screen pixels.</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (cam is null)
        {
            return new Vector2(worldPoint.X, worldPoint.Y);
        }
        var s = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The screen-pixel bounds of <paramref name="rect"/>'s four world corners.</summary>
    public static Rect RectToScreenSpace(RectTransform rect, Camera? cam)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        for (int i = 0; i < 4; i++)
        {
            corners[i] = new Vector3(WorldToScreenPoint(cam, corners[i]), 0f);
        }
        return PointBounds.RectOf(corners);
    }

    /// <summary>The screen point at the centre of <paramref name="rect"/>; what tests press.</summary>
    public static Vector2 ScreenCenter(RectTransform rect, Camera? cam) =>
        WorldToScreenPoint(cam, rect.TransformPoint(new Vector3(rect.rect.center, 0f)));

    /// <summary>The screen point at the centre of a UI object, through its canvas's event camera.</summary>
    public static Vector2 ScreenCenter(GameObject go)
    {
        var rect = go.rectTransform ?? throw new ArgumentException($"'{go.name}' has no rect transform", nameof(go));
        var canvas = go.GetComponentInParent<Canvas>();
        return ScreenCenter(rect, canvas?.eventCamera);
    }
}
