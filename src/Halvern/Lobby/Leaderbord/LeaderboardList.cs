using System.Numerics;
using Engine.Core;
using Kestrune.Pool;

namespace Halvern.UI.Lobby.Leaderbord;

/// <summary>
/// A ranked list that scrolls through a screenful of pooled row widgets: each late step it works out the rows in
/// view, moves the widgets that left it to the rows that came in, and fills them. A widget seated on a row that
/// already holds another sends that one back to the pool, so no row is left drawn stale under a newer one.
/// </summary>
public sealed class LeaderboardList : Behaviour, ILateUpdate
{
    /// <summary>The row widget cloned for the rows.</summary>
    public LeaderboardWidget? rowTemplate;

    /// <summary>The scrolling content holding the rows.</summary>
    public RectTransform? list;

    /// <summary>The visible viewport.</summary>
    public RectTransform? view;

    public float cellSize = 132f;
    public Vector3 offset;

    /// <summary>Rows laid out beyond those in view (the hall of fame shows one more).</summary>
    public int extraVisibleRows;

    /// <summary>Rows of height the content has beyond its entries (room under the last row).</summary>
    public int extraHeightRows;

    /// <summary>Whether the owning view takes input now; nothing is laid out while it does not.</summary>
    public Func<bool>? takesInput;

    /// <summary>Fills a widget with entry r (shown rank r + 1).</summary>
    public Action<LeaderboardWidget, int>? fill;

    /// <summary>A row was tapped: its entry index.</summary>
    public Action<int>? onSelected;

    private LeaderboardWidget?[] slots = [];
    private SimplePool<LeaderboardWidget>? pool;
    private Action<LeaderboardWidget>? selected;
    private int lastStartIndex;
    private int lastEndIndex;
    private int viewSize = 12;
    private int maxIndex;
    private bool hasEntries;
    private bool dirty;

    /// <summary>Number of rows: the entries, at most one per slot.</summary>
    public int MaxIndex => maxIndex;

    /// <summary>Rows in view at the last update.</summary>
    public int ViewSize => viewSize;

    /// <summary>The widget seated on row <paramref name="row"/>, or null.</summary>
    public LeaderboardWidget? WidgetAt(int row) => row >= 0 && row < slots.Length ? slots[row] : null;

    /// <summary>The widgets seated on rows now.</summary>
    public int SeatedCount
    {
        get
        {
            var count = 0;
            foreach (var slot in slots)
            {
                if (slot is not null)
                {
                    count++;
                }
            }
            return count;
        }
    }

    /// <summary>Makes room for at most <paramref name="slotCount"/> rows.</summary>
    public void SetSlots(int slotCount) => slots = new LeaderboardWidget?[Math.Max(0, slotCount)];

    /// <summary>New entries: the rows, the content's height, and every row in view filled again at the next late step.</summary>
    public void SetEntryCount(int count)
    {
        maxIndex = Math.Clamp(count, 0, slots.Length);
        if (list is not null)
        {
            var height = cellSize * (maxIndex + extraHeightRows);
            list.sizeDelta = new Vector2(list.sizeDelta.X, height);
        }
        hasEntries = true;
        dirty = true;
    }

    protected override void Awake()
    {
        selected = widget => onSelected?.Invoke(widget.Row);
        if (rowTemplate is not null)
        {
            rowTemplate.gameObject.SetActive(false);
            pool = new SimplePool<LeaderboardWidget>(rowTemplate.gameObject, 0, list);
        }
    }

    public void LateUpdate()
    {
        if (!hasEntries || list is null || view is null || (takesInput is not null && !takesInput()))
        {
            return;
        }
        var rows = (int)MathF.Ceiling(view.rect.height / cellSize) + extraVisibleRows;
        if (rows != viewSize)
        {
            // The viewport got its size (or a new one): every row in view is seated again.
            viewSize = rows;
            dirty = true;
        }
        var y = list.anchoredPosition.Y;
        var start = Math.Clamp((int)MathF.Floor((y + offset.Y) / cellSize), 0, maxIndex);
        var end = Math.Clamp(start + viewSize, 0, maxIndex);
        if (start == lastStartIndex && end == lastEndIndex && !dirty)
        {
            return;
        }
        if (start > lastStartIndex)
        {
            for (var r = lastStartIndex; r < start; r++)
            {
                UpdateRank(r, viewSize);
            }
        }
        else if (start < lastStartIndex)
        {
            for (var i = start; i < lastStartIndex; i++)
            {
                UpdateRank(i + viewSize, -viewSize);
            }
        }
        if (dirty)
        {
            for (var r = 0; r < slots.Length; r++)
            {
                if ((r < start || r >= end) && slots[r] is { } outside)
                {
                    slots[r] = null;
                    outside.PutInPool();
                }
            }
            for (var r = start; r < end && r < maxIndex; r++)
            {
                UpdateRank(r, 0);
            }
        }
        lastStartIndex = start;
        lastEndIndex = end;
        dirty = false;
    }

    /// <summary>Moves the widget of row <paramref name="row"/> by <paramref name="rows"/> rows (a fresh one when the row has none).</summary>
    private void UpdateRank(int row, int rows)
    {
        if (row < 0 || row >= maxIndex)
        {
            return;
        }
        var widget = slots[row] ?? pool?.Pop();
        slots[row] = null;
        if (widget is null)
        {
            return;
        }
        if (!SetWidgetToRank(widget, row + rows))
        {
            widget.PutInPool();
        }
    }

    private bool SetWidgetToRank(LeaderboardWidget widget, int row)
    {
        if (row < 0 || row >= maxIndex)
        {
            return false;
        }
        if (slots[row] is { } seated && seated != widget)
        {
            seated.PutInPool();
        }
        slots[row] = widget;
        var t = (RectTransform)widget.transform;
        t.anchoredPosition = new Vector2(offset.X, -((row + 0.5f) * cellSize) + offset.Y);
        widget.Row = row;
        widget.onSelected = selected;
        fill?.Invoke(widget, row);
        return true;
    }
}
