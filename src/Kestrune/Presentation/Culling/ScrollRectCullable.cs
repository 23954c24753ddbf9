using System.Numerics;
using Engine.Mathematics;

namespace Kestrune.UI.Culling;

/// <summary>
/// An item of a vertical list under a <see cref="ScrollRectCuller"/>: culled whenever the scroll position lies outside
/// the range of positions at which its bounds overlap the viewport. The range is recomputed only when the item's size,
/// its parent or the content changed, so a scroll costs each item one point-in-rectangle test.
/// </summary>
public class ScrollRectCullable : Cullable
{
    // Shown at every scroll position: for lists that fit their viewport.
    private static readonly Rect always = new(0, -1e30f, 1, 2e30f);

    protected Rect cullingRect;
    protected bool rectDirty = true;

    /// <summary>The item's sibling index under the content, when the content's children are all items of its culler.</summary>
    internal int slot = -1;

    /// <summary>The scroll positions (x 0 to 1, y the vertical positions) at which the item is shown.</summary>
    public Rect CullingRect => cullingRect;

    /// <summary>Recomputes the visible range at the next check.</summary>
    public void MarkDirty()
    {
        rectDirty = true;
        (currentCuller as ScrollRectCuller)?.ItemChanged();
    }

    public void CheckCulling(Vector2 position, bool forceRefresh = false)
    {
        if (rectDirty || forceRefresh)
        {
            if (ComputeRange())
            {
                rectDirty = false;
            }
        }
        bool inside = position.X >= cullingRect.xMin && position.X < cullingRect.xMax && position.Y >= cullingRect.yMin && position.Y < cullingRect.yMax;
        Cull(!inside);
    }

    /// <summary>Whether the range waits to be recomputed.</summary>
    public bool IsRangeDirty => rectDirty;

    protected override void OnRectTransformDimensionsChange() => MarkDirty();

    protected override void OnTransformParentChanged()
    {
        base.OnTransformParentChanged();
        MarkDirty();
    }

    private bool ComputeRange()
    {
        var item = _transform ?? transform as Engine.Core.RectTransform;
        if (currentCuller is not ScrollRectCuller culler || culler.ContentTransform is not { } content || item is null)
        {
            return false;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        item.GetWorldCorners(corners);
        var toContent = content.worldToLocalMatrix;
        float minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            float y = toContent.MultiplyPoint3x4(corners[i]).Y;
            minY = Math.Min(minY, y);
            maxY = Math.Max(maxY, y);
        }
        var c = culler.ContentRect;
        float viewport = culler.ViewportHeight;
        float scrollable = c.height - viewport;
        if (scrollable <= 0)
        {
            // Content that fits its viewport has no scroll range: every item is in view.
            cullingRect = always;
            return true;
        }
        cullingRect = new Rect(0, (minY - c.yMin - viewport) / scrollable, 1, (viewport + (maxY - minY)) / scrollable);
        return true;
    }
}
