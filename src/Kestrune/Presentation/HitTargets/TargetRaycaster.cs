/*
 * Answers pointer raycasts for one canvas from a list of hit areas, which join and leave through
 * Add and Remove as they are enabled, disabled or moved in the hierarchy. Raycast drops points
 * outside the view, refreshes each target's depth, keeps the targets whose rectangle and filters
 * accept the point, sorts them into a list shared by all modules and appends one result per
 * remaining hit. The camera picked by eventCamera decides whether distances come from a ray or
 * stay zero.
 */
using System.Numerics;
using Engine.EventSystems;
using Engine.Rendering;
using Engine.UI;
using Screen = Engine.Platform.Screen;

namespace Kestrune.UI;

/// <summary>
/// A raycaster module for a canvas that reports hits on invisible <see cref="RaycastTarget"/> areas instead of drawn
/// graphics, front (highest drawing depth) first. Targets register themselves with the nearest module above them.
/// A raycast allocates nothing: the module reuses its lists.
/// </summary>
public class TargetRaycaster : BaseRaycaster
{
    private readonly List<RaycastTarget> activeTargets = new();
    private Canvas? m_Canvas;
    private CanvasGroup? m_CanvasGroup;
    private readonly List<RaycastTarget> m_RaycastResults = new();

    // Shared by every module: raycasts run one at a time on the main thread.
    private static readonly List<RaycastTarget> s_SortedGraphics = new();

    /// <summary>The registered targets, in order of registration.</summary>
    public IReadOnlyList<RaycastTarget> Targets => activeTargets;

    private Canvas? canvas => m_Canvas ??= GetComponent<Canvas>();

    protected override void Awake() => m_CanvasGroup = GetComponent<CanvasGroup>();

    public void Add(RaycastTarget target)
    {
        // A target listed twice would be reported twice, and Remove takes out only one entry.
        if (!activeTargets.Contains(target))
        {
            activeTargets.Add(target);
        }
    }

    public void Remove(RaycastTarget target) => activeTargets.Remove(target);

    public override Camera? eventCamera
    {
        get
        {
            var c = canvas;
            if (c is null)
            {
                return null;
            }
            var root = c.rootCanvas;
            var mode = root.renderMode;
            // Null means that screen points are used directly, without a camera; a camera-space
            // canvas lacking its camera is treated like an overlay.
            if (mode == RenderMode.ScreenSpaceOverlay || (mode == RenderMode.ScreenSpaceCamera && root.worldCamera is null))
            {
                return null;
            }
            // Camera.main is reached only in the remaining modes, when the root canvas has no
            // camera of its own.
            return root.worldCamera ?? Camera.main;
        }
    }

    private bool IsOverlay(Canvas c) => c.rootCanvas.renderMode == RenderMode.ScreenSpaceOverlay;

    public override int sortOrderPriority => canvas is { } c && IsOverlay(c) ? c.sortingOrder : base.sortOrderPriority;

    public override int renderOrderPriority => canvas is { } c && IsOverlay(c) ? c.rootCanvas.renderOrder : base.renderOrderPriority;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var c = canvas;
        if (c is null || (m_CanvasGroup is not null && !m_CanvasGroup.blocksRaycasts))
        {
            return;
        }
        var cam = eventCamera;
        Vector2 point = eventData.position;
        // Scales the point to 0..1 across the view: without a camera, (960, 540) on a 1920 x 1080
        // screen gives (0.5, 0.5). Both edges count as inside.
        Vector2 normalised = cam is null
            ? new Vector2(point.X / Screen.width, point.Y / Screen.height)
            : Flat(cam.ScreenToViewportPoint(new Vector3(point, 0)));
        if (normalised.X < 0 || normalised.X > 1 || normalised.Y < 0 || normalised.Y > 1)
        {
            return;
        }
        var ray = cam is null ? default : cam.ScreenPointToRay(new Vector3(point, 0));

        m_RaycastResults.Clear();
        for (int i = 0; i < activeTargets.Count; i++)
        {
            var target = activeTargets[i];
            // Must come before the test below and the sort, since both read the cached depth.
            target.CacheDepth();
            // The depth test comes first, so an undrawn target neither builds its enlarged helper
            // rectangle nor walks its parents.
            if (target.depth == -1 || !RectTransformUtility.RectangleContainsScreenPoint(target.rectTransform, point, cam) || !target.Raycast(point, cam))
            {
                continue;
            }
            m_RaycastResults.Add(target);
        }
        SortByDepth(m_RaycastResults);

        bool overlay = IsOverlay(c);
        for (int i = 0; i < s_SortedGraphics.Count; i++)
        {
            var target = s_SortedGraphics[i];
            float distance = 0;
            if (cam is not null && !overlay)
            {
                var normal = target.transform.forward;
                float facing = Vector3.Dot(ray.direction, normal);
                // Distance along the ray to the target's plane: origin z 0, target z 10 and both
                // directions (0, 0, 1) give 10 / 1 = 10. A ray parallel to the plane gets -1, so
                // it is dropped below together with planes behind the origin.
                distance = facing == 0 ? -1 : Vector3.Dot(target.transform.position - ray.origin, normal) / facing;
                if (distance < 0)
                {
                    continue;
                }
            }
            // The index is the list's length before this entry is added, so it also counts hits
            // other modules have already appended.
            resultAppendList.Add(new RaycastResult
            {
                gameObject = target.gameObject,
                module = this,
                distance = distance,
                screenPosition = point,
                worldPosition = cam is null ? new Vector3(point, 0) : ray.origin + (ray.direction * distance),
                index = resultAppendList.Count,
                depth = target.depth,
                sortingLayer = c.sortingLayerID,
                sortingOrder = c.sortingOrder,
            });
        }
        // The list is static, so leftover entries would keep targets referenced after the raycast.
        s_SortedGraphics.Clear();
        m_RaycastResults.Clear();
    }

    /// <summary>Highest depth first; targets of equal depth keep their registration order.</summary>
    private static void SortByDepth(List<RaycastTarget> candidates)
    {
        s_SortedGraphics.Clear();
        for (int i = 0; i < candidates.Count; i++)
        {
            var t = candidates[i];
            int at = s_SortedGraphics.Count;
            // The strict comparison stops behind equal depths: 3, 7, 3 becomes 7, 3, 3 with the
            // first 3 still ahead of the second.
            while (at > 0 && s_SortedGraphics[at - 1].depth < t.depth)
            {
                at--;
            }
            s_SortedGraphics.Insert(at, t);
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
