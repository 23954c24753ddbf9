using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Kestrune.UI.Events;

namespace Kestrune.UI.Culling;

/// <summary>
/// Culls the <see cref="ScrollRectCullable"/> items of the vertical scroll view on its object as the list scrolls.
/// It keeps its items in the order their visible ranges start, so a change of the vertical position tests only the
/// items that could be shown at the old or the new position: scrolling a list of a thousand rows costs what a
/// screenful does. Items that came or went, a range that changed and a change of the content's size (noticed through
/// an <see cref="OnRectChanged"/> on the content) make the next check test every item. When every child of the content
/// is one of its items (a plain list of rows), it also limits the canvas's walk of the content to the children around
/// the rows shown, so the rows out of view are not visited at all.
/// </summary>
public class ScrollRectCuller : Culler, IUpdate
{
    private static readonly Comparison<ScrollRectCullable> ByStart = static (a, b) => a.CullingRect.yMin.CompareTo(b.CullingRect.yMin);

    private readonly List<ScrollRectCullable> byStart = new();
    private float longestRange;
    private int windowFrom;
    private int windowTo;
    private bool itemDirty;
    private bool positioned;
    private bool checking;
    // Every child of the content is one of the items, numbered by slot as of contentVersion.
    private bool rowsAreChildren;
    private int contentVersion;
    private bool walkLimited;

    protected ScrollRect? scrollRect;
    protected bool dirtyRect;
    protected bool disabled;
    private bool forceRefresh = true;
    private Action<Vector2>? onScroll;

    public Vector2 ScrollPosition { get; private set; }

    public RectTransform? ContentTransform { get; private set; }

    public Rect ContentRect { get; private set; }

    /// <summary>The height of the scroll view's own rectangle (its viewport).</summary>
    public float ViewportHeight => (transform as RectTransform)?.rect.height ?? 0f;

    public bool IsCullingEnabled => !disabled;

    protected override void Awake()
    {
        scrollRect = GetComponent<ScrollRect>() ?? throw new InvalidOperationException($"list culler '{name}' needs a scroll view on its object");
        onScroll = OnScroll;
        scrollRect.onValueChanged.AddListener(onScroll);
        ContentTransform = scrollRect.content;
        if (ContentTransform is not null)
        {
            var watcher = ContentTransform.gameObject.AddComponent<OnRectChanged>();
            watcher.onRectChange = () => dirtyRect = true;
            ContentRect = ContentTransform.rect;
        }
    }

    /// <summary>The content's rectangle is read again at the next scroll event.</summary>
    public void MarkDirty() => dirtyRect = true;

    /// <summary>Every item's range is recomputed at its next check.</summary>
    public void MarkCullableAsDirty()
    {
        for (int i = 0; i < cullables.Count; i++)
        {
            if (cullables[i] is ScrollRectCullable s)
            {
                s.MarkDirty();
            }
        }
    }

    /// <summary>Checks every item now, even when the position did not change.</summary>
    public void ForceRefresh()
    {
        forceRefresh = true;
        OnScroll(CurrentPosition());
        forceRefresh = false;
    }

    public void DisableCulling()
    {
        if (disabled)
        {
            return;
        }
        ForceCull(false);
        WalkWholeContent();
        if (onScroll is not null)
        {
            scrollRect?.onValueChanged.RemoveListener(onScroll);
        }
        disabled = true;
    }

    public void EnableCulling()
    {
        if (!disabled)
        {
            return;
        }
        if (onScroll is not null)
        {
            scrollRect?.onValueChanged.AddListener(onScroll);
        }
        OnScroll(CurrentPosition());
        disabled = false;
    }

    protected void OnScroll(Vector2 position)
    {
        float y = position.Y;
        bool moved = y != ScrollPosition.Y;
        if (moved)
        {
            ScrollPosition = new Vector2(0, y);
            ReadContentIfDirty();
        }
        else if (dirtyRect)
        {
            ReadContentIfDirty();
        }
        else if (forceRefresh)
        {
            ScrollPosition = new Vector2(0, y);
        }
        else
        {
            return;
        }
        var at = new Vector2(0, y);
        if (!moved || dirtyRect || itemsChanged || itemDirty || !positioned)
        {
            CheckAll(at);
        }
        else
        {
            CheckNear(at);
        }
        dirtyRect = false;
    }

    /// <summary>An item's range changed: every item is tested at the next check (this frame's, when standing still).</summary>
    internal void ItemChanged() => itemDirty = true;

    // Standing still, a changed range, new items or all of them unculled at once (the culler enabled again) are
    // settled here, so a list at rest shows only what is in view.
    public void Update()
    {
        bool reordered = rowsAreChildren && ContentTransform is { } content && content.childrenVersion != contentVersion;
        if ((itemDirty || itemsChanged || reordered) && positioned && !disabled)
        {
            CheckAll(ScrollPosition);
        }
    }

    // Culled by anyone but the culler (shown again by a refresh, or by hand), an item may stand outside the window the
    // walk is limited to: the content is walked whole until the next check of every item.
    protected internal override void OnItemCulled(Cullable item, bool culled)
    {
        if (checking || culled)
        {
            return;
        }
        itemDirty = true;
        WalkWholeContent();
    }

    private void CheckAll(Vector2 at)
    {
        checking = true;
        byStart.Clear();
        longestRange = 0f;
        bool settled = true;
        for (int i = 0; i < cullables.Count; i++)
        {
            if (cullables[i] is ScrollRectCullable s)
            {
                s.CheckCulling(at, dirtyRect);
                settled &= !s.IsRangeDirty;
                byStart.Add(s);
                longestRange = Math.Max(longestRange, s.CullingRect.height);
            }
        }
        byStart.Sort(ByStart);
        positioned = true;
        itemsChanged = false;
        // A range that could not be computed yet (no layout) is tried again at the next check.
        itemDirty = !settled;
        (windowFrom, windowTo) = Window(at.Y);
        checking = false;
        NumberRows();
        LimitWalk();
    }

    // Only the items that could be shown at the last position (now maybe leaving) or at this one (maybe entering).
    private void CheckNear(Vector2 at)
    {
        checking = true;
        var (from, to) = Window(at.Y);
        for (int i = windowFrom; i < windowTo; i++)
        {
            byStart[i].CheckCulling(at);
        }
        for (int i = from; i < to; i++)
        {
            if (i < windowFrom || i >= windowTo)
            {
                byStart[i].CheckCulling(at);
            }
        }
        (windowFrom, windowTo) = (from, to);
        checking = false;
        LimitWalk();
    }

    // Gives each item its sibling index when the content holds the items and nothing else.
    private void NumberRows()
    {
        rowsAreChildren = false;
        if (ContentTransform is not { } content || content.childCount != byStart.Count || cullables.Count != byStart.Count)
        {
            return;
        }
        for (int i = 0; i < content.childCount; i++)
        {
            if (content.GetChild(i).gameObject.GetComponent<ScrollRectCullable>() is not { } item || item.CurrentCuller != this)
            {
                return;
            }
            item.slot = i;
        }
        contentVersion = content.childrenVersion;
        rowsAreChildren = true;
    }

    // Until the rows are numbered again, the canvas walks every child of the content.
    private void WalkWholeContent()
    {
        rowsAreChildren = false;
        LimitWalk();
    }

    // Every item outside the window was culled at the last check, so the children to walk are those from the first to
    // the last item shown in it.
    private void LimitWalk()
    {
        if (ContentTransform is not { } content)
        {
            return;
        }
        if (!rowsAreChildren || disabled || !isActiveAndEnabled || content.childrenVersion != contentVersion)
        {
            if (walkLimited)
            {
                content.DrawAllChildren();
                walkLimited = false;
            }
            return;
        }
        int first = int.MaxValue, end = 0;
        for (int i = windowFrom; i < windowTo; i++)
        {
            var item = byStart[i];
            if (!item.IsCulled)
            {
                first = Math.Min(first, item.slot);
                end = Math.Max(end, item.slot + 1);
            }
        }
        content.LimitDrawnChildren(Math.Min(first, end), end);
        walkLimited = true;
    }

    // An item is shown at y when its range starts at or before y and ends after it; no range is longer than the
    // longest, so the items that can be shown start after y - longestRange.
    private (int From, int To) Window(float y) => (FirstStartingAfter(y - longestRange), FirstStartingAfter(y));

    private int FirstStartingAfter(float y)
    {
        int lo = 0, hi = byStart.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (byStart[mid].CullingRect.yMin > y)
            {
                hi = mid;
            }
            else
            {
                lo = mid + 1;
            }
        }
        return lo;
    }

    private void ReadContentIfDirty()
    {
        if (dirtyRect && ContentTransform is not null)
        {
            ContentRect = ContentTransform.rect;
        }
    }

    private Vector2 CurrentPosition() => scrollRect?.normalizedPosition ?? Vector2.Zero;

    protected override void OnDisable()
    {
        WalkWholeContent();
    }

    protected override void OnDestroy()
    {
        WalkWholeContent();
        if (onScroll is not null)
        {
            scrollRect?.onValueChanged.RemoveListener(onScroll);
        }
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        onScroll = null;
        byStart.Clear();
        (windowFrom, windowTo) = (0, 0);
        positioned = false;
        itemDirty = false;
        checking = false;
        rowsAreChildren = false;
        walkLimited = false;
        forceRefresh = true;
        disabled = false;
    }
}
