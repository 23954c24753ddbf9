using System.Numerics;
using Engine.EventSystems;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Hits the graphics of the canvas beside it: raycast targets that were drawn last frame, under the point, whose
/// filters (canvas groups, masks, <see cref="ICanvasRaycastFilter"/>s) accept it; topmost (highest depth) first.
/// Graphics of a nested canvas are hit by the nested canvas's own raycaster when it has one, else by this one.
/// Screen-overlay canvases rank by their sorting order and render order, over camera and world canvases.
/// </summary>
public class GraphicRaycaster : BaseRaycaster
{
    private readonly List<(Graphic graphic, int depth)> found = new();
    private static readonly Comparison<(Graphic graphic, int depth)> byDepth = static (a, b) => b.depth.CompareTo(a.depth);

    /// <summary>Skips graphics seen from behind (world canvases turned away from the camera).</summary>
    public bool ignoreReversedGraphics { get; set; } = true;

    private Canvas? canvas => GetComponent<Canvas>();

    public override Camera? eventCamera => canvas?.eventCamera;

    /// <summary>
    /// For a screen-overlay canvas its sorting order, above that of every canvas on an earlier sorting layer (the
    /// layer counts 65536 orders, so on the default layer it is the sorting order itself); otherwise no priority.
    /// </summary>
    public override int sortOrderPriority => canvas is { } c && UISystem.IsOverlay(c) ? OverlayPriority(c.DrawingCanvas) : int.MinValue;

    internal static int OverlayPriority(Canvas c) =>
        (Engine.Rendering.SortingLayer.GetLayerValueFromID(c.sortingLayerID) * 65536) + Math.Clamp(c.sortingOrder, short.MinValue, short.MaxValue);

    /// <summary>Where the canvas comes in the frame's drawing order (-1 before it was drawn).</summary>
    internal int DrawOrder => canvas is { } c ? c.DrawingCanvas.renderOrder : -1;

    public override int renderOrderPriority => canvas is { } c && UISystem.IsOverlay(c) ? c.DrawingCanvas.renderOrder : int.MinValue;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var c = canvas;
        if (c is null || !c.isActiveAndEnabled)
        {
            return;
        }
        var drawing = c.DrawingCanvas;
        var cam = eventCamera;
        var point = eventData.position;
        if (cam is not null && !cam.pixelRect.Contains(point))
        {
            return;
        }
        found.Clear();
        foreach (var e in drawing.drawList)
        {
            var g = e.graphic;
            // The draw order is last frame's: a graphic destroyed since is skipped before anything reads its renderer.
            if (!g.isActiveAndEnabled || !g.raycastTarget || g.cull || g.depth < 0 || !Owns(c, g))
            {
                continue;
            }
            if (!RectTransformUtility.RectangleContainsScreenPoint(g.rectTransform, point, cam))
            {
                continue;
            }
            if (!g.Raycast(point, cam))
            {
                continue;
            }
            found.Add((g, g.depth));
        }
        found.Sort(byDepth);
        foreach (var (g, depth) in found)
        {
            float distance = 0;
            var world = new Vector3(point, 0);
            if (cam is not null)
            {
                var forward = cam.transform.forward;
                if (ignoreReversedGraphics && Vector3.Dot(forward, g.transform.forward) <= 0)
                {
                    continue;
                }
                if (RectTransformUtility.ScreenPointToWorldPointInRectangle(g.rectTransform, point, cam, out world))
                {
                    distance = Vector3.Dot(world - cam.transform.position, forward);
                    if (distance < 0)
                    {
                        continue;
                    }
                }
            }
            resultAppendList.Add(new RaycastResult
            {
                gameObject = g.gameObject,
                module = this,
                distance = distance,
                index = resultAppendList.Count,
                depth = depth,
                sortingLayer = drawing.sortingLayerID,
                sortingOrder = drawing.sortingOrder,
                worldPosition = world,
                screenPosition = point,
            });
        }
        found.Clear();
    }

    /// <summary>Whether this raycaster answers for <paramref name="g"/>: under this canvas, and no nearer canvas has a raycaster of its own.</summary>
    private bool Owns(Canvas c, Graphic g)
    {
        if (!g.transform.IsChildOf(c.transform))
        {
            return false;
        }
        var nearest = g.canvas;
        while (nearest is not null && nearest != c)
        {
            if (nearest.GetComponent<GraphicRaycaster>() is { isActiveAndEnabled: true })
            {
                return false;
            }
            nearest = nearest.FindParentCanvas();
        }
        return true;
    }
}
