/*
 * Keeps a list of pooled card tiles and places them by running a cursor over grid slots. Filling
 * the grid swaps the tiles, sorts them if a comparer is set and marks the layout dirty, and a
 * change of size marks it too; Update then redoes it. A pass starts in ResetLayout, moves
 * layoutIndex and offset forward tile by tile and header by header, and ends in SetSize.
 * GetLayoutPosition reads that shared cursor state, so it needs ResetLayout first. The drop-in is
 * a routine over the same list, so clearing the grid or disabling it ends the routine.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Routines;
using Engine.UI;
using Halvern.Meta;
using Kestrune.Pool;
using Kestrune.UI.Culling;

namespace Halvern.UI.Lobby.Deck;

/// <summary>
/// A grid of card tiles in a fixed number of columns, rows going downwards, optionally split into categories with a
/// header above each; sorted with an exchangeable comparer that survives refills. Tiles and headers are pooled, the
/// layout is redone at most once a frame, and the drop-in shows one tile a frame.
/// </summary>
public class CardCollection : Behaviour, IUpdate
{
    public const float CategorySpacing = -100f;

    public RectTransform? content;
    public GameObject? cardTemplate;
    public GameObject? headerTemplate;
    public int column = 4;
    public float extraSpacing;
    /// <summary>
    /// Only Y is a setting; ComputeSpacing overwrites X with the centre of the first column.
    /// </summary>
    public Vector2 layoutOffset;

    public Action<CardWidget>? onSelect;
    public Action? onResize;

    protected readonly List<CardWidget> collection = new();
    protected readonly List<DeckCategory> categories = new();
    /// <summary>
    /// Headers handed back to the pool but not yet deactivated; a header popped again in the same
    /// pass leaves this list.
    /// </summary>
    protected readonly List<SimplePoolableObject> objectsToRemove = new();
    protected SimplePool<CardWidget>? cardPool;
    protected SimplePool<DeckCategory>? headerPool;
    protected DeckComparer? activeComparer;
    protected float xCenter;
    protected Vector2 spacing;
    /// <summary>
    /// Working copy of layoutOffset for one pass, lowered by each header.
    /// </summary>
    protected Vector2 offset;
    /// <summary>
    /// Counts grid slots, not tiles: NextLine skips the rest of a row, so it can run ahead of the
    /// index in the collection.
    /// </summary>
    protected int layoutIndex;
    protected bool dirtyLayout;
    private Routine? dropping;
    private Action<CardWidget>? tileSelected;

    /// <summary>The tiles in display order.</summary>
    public IReadOnlyList<CardWidget> Widgets => collection;

    /// <summary>The headers of the last layout, top first.</summary>
    public IReadOnlyList<DeckCategory> Categories => categories;

    public DeckComparer? ActiveComparer => activeComparer;

    /// <summary>True while the drop-in is showing its tiles one by one.</summary>
    public bool IsDropping => dropping is not null;

    public IReadOnlyList<MetaCardsData.Card> Cards
    {
        set => UpdateCollection(value);
    }

    /// <summary>Whether the grid takes the height of its rows; a grid of fixed slots keeps its own.</summary>
    protected virtual bool ResizesToContent => true;

    protected RectTransform Content => content ?? (RectTransform)transform;

    public void UpdateCollection(IReadOnlyList<MetaCardsData.Card> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        ClearDeck(true);
        for (int i = 0; i < records.Count; i++)
        {
            var widget = GetWidget();
            if (widget is null)
            {
                // No tile could be made, so this record is left out and the list ends up shorter
                // than the records.
                continue;
            }
            widget.Card = records[i];
            collection.Add(widget);
        }
        if (activeComparer is not null)
        {
            Sort(activeComparer);
        }
        dirtyLayout = true;
    }

    public void Sort(DeckComparer comparer)
    {
        ArgumentNullException.ThrowIfNull(comparer);
        activeComparer = comparer;
        // Sorts the list's own storage in place. This sort is not stable, so tiles that compare as
        // equal may change their order between calls.
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(collection).Sort(comparer.Comparison);
        FullLayout(comparer);
    }

    public void Sort()
    {
        if (activeComparer is not null)
        {
            Sort(activeComparer);
        }
    }

    public CardWidget? GetCardById(ulong cardId)
    {
        for (int i = 0; i < collection.Count; i++)
        {
            if (collection[i].CardId == cardId)
            {
                return collection[i];
            }
        }
        return null;
    }

    /// <summary>Hides every tile, then shows them one a frame in list order, each with its drop visual event.</summary>
    public void Drop()
    {
        if (!gameObject.activeInHierarchy)
        {
            return;
        }
        // A second call restarts the drop: the running routine must end first, or two of them
        // would show tiles from the same list.
        StopCoroutine(dropping);
        var started = StartCoroutine(Dropping());
        // An empty grid has ended its drop already.
        dropping = started.IsDone ? null : started;
    }

    private IEnumerator Dropping()
    {
        for (int i = 0; i < collection.Count; i++)
        {
            collection[i].Hide();
        }
        for (int i = 0; i < collection.Count; i++)
        {
            // The wait comes before the show, so even the first tile stays hidden until a later
            // frame.
            yield return null;
            // The loop checked the index before the wait, and the list may have become shorter
            // since.
            if (i < collection.Count)
            {
                collection[i].Show();
                collection[i].Drop();
            }
        }
        dropping = null;
    }

    // A drop cut short (the grid hidden, or emptied) must not leave tiles hidden.
    private void StopDropping()
    {
        // Deactivation has stopped the routine by now; the field tells that it had not ended.
        if (dropping is not null)
        {
            StopCoroutine(dropping);
            for (int i = 0; i < collection.Count; i++)
            {
                collection[i].Show();
            }
        }
        dropping = null;
    }

    protected override void OnDisable()
    {
        StopDropping();
        base.OnDisable();
    }

    public virtual void StartEditing()
    {
        for (int i = 0; i < collection.Count; i++)
        {
            collection[i].StartEditing();
        }
    }

    public void StopEditing()
    {
        for (int i = 0; i < collection.Count; i++)
        {
            collection[i].StopEditing();
        }
    }

    /// <summary>Every tile goes back to its pool.</summary>
    public virtual void ClearDeck(bool disable)
    {
        // Stopped before the list is emptied, since the routine works by index and would go on
        // with the tiles of the next fill. Headers are left alone here; the next FullLayout takes
        // them back.
        StopCoroutine(dropping);
        dropping = null;
        for (int i = 0; i < collection.Count; i++)
        {
            collection[i].PutInPool();
        }
        collection.Clear();
    }

    public virtual void ResetLayout()
    {
        var rect = ((RectTransform)transform).rect;
        xCenter = rect.width / 2f;
        layoutIndex = 0;
        // Must run before offset is copied, because it writes layoutOffset.X.
        ComputeSpacing();
        offset = layoutOffset;
    }

    /// <summary>
    /// Slot index to position, with rows going down as negative Y: with 4 columns, index 5 is
    /// column 1 of row 1, so offset plus (spacing.X, -spacing.Y). Since each header lowers offset,
    /// an index from an earlier category no longer gives the place its tile got.
    /// </summary>
    public virtual Vector2 GetLayoutPosition(int index)
    {
        var columns = Math.Max(1, column);
        return offset + new Vector2(spacing.X * (index % columns), -spacing.Y * (index / columns));
    }

    public void ComputeSpacing()
    {
        var width = Content.rect.width;
        var tile = (cardTemplate?.transform as RectTransform)?.rect ?? default;
        var columns = Math.Max(1, column);
        // The free width is shared by the gaps between the columns and the two at the edges. Width
        // 1000 with 4 tiles of 200 gives 200 / 5 = 40, so the centres stand at 140, 380, 620 and
        // 860.
        var gap = (width - (tile.width * columns)) / (columns + 1);
        spacing = new Vector2(tile.width + gap, tile.height + gap + extraSpacing);
        layoutOffset = new Vector2(gap + (tile.width / 2f), layoutOffset.Y);
    }

    public void FullLayout(DeckComparer comparer)
    {
        ArgumentNullException.ThrowIfNull(comparer);
        ClearCategories();
        ResetLayout();
        for (int i = 0; i < collection.Count; i++)
        {
            var widget = collection[i];
            // The size of the comparer's result carries the category: beyond 1 either way the
            // neighbours belong to different ones, while -1, 0 and 1 only order tiles within one.
            // This looks at adjacent tiles, so the list must already be sorted by the same
            // comparer.
            if (comparer.splitCategory && (i == 0 || Math.Abs(comparer.Comparer(collection[i - 1], widget)) > 1))
            {
                AddCategory(comparer, widget);
            }
            Place(widget, GetLayoutPosition(layoutIndex));
            layoutIndex++;
        }
        SetSize();
        DisableNonUsedObj();
    }

    /// <summary>
    /// Places the tiles in list order as one block, without adding or clearing headers.
    /// </summary>
    public void Layout()
    {
        ResetLayout();
        for (int i = 0; i < collection.Count; i++)
        {
            Place(collection[i], GetLayoutPosition(layoutIndex));
            layoutIndex++;
        }
        SetSize();
    }

    public void SetSize()
    {
        // Moves past a part-filled last row, so the height counts it in full: 10 tiles in 4
        // columns measure at index 12, the start of row 3. The header shifts are included through
        // offset.
        NextLine();
        var height = Math.Abs(GetLayoutPosition(layoutIndex).Y);
        // The tolerance lets the layout settle: resizing this rect can mark the layout dirty
        // again, and the next pass then finds the height already right.
        if (ResizesToContent && transform is RectTransform rect && Math.Abs(rect.rect.height - height) > 0.01f)
        {
            rect.SetSizeWithCurrentAnchors(1, height);
        }
        if (transform.parent is RectTransform parent)
        {
            LayoutRebuilder.MarkLayoutForRebuild(parent);
        }
        onResize?.Invoke();
    }

    public void AddCategory(DeckComparer comparer, CardWidget widget)
    {
        ArgumentNullException.ThrowIfNull(comparer);
        ArgumentNullException.ThrowIfNull(widget);
        var header = HeaderPool?.Pop();
        if (header is null)
        {
            // Without a header the cursor stays put, so the categories run on with no line break
            // between them.
            return;
        }
        header.gameObject.SetActive(true);
        objectsToRemove.Remove(header);
        categories.Add(header);
        NextLine();
        var y = GetLayoutPosition(layoutIndex).Y;
        // Lowered only after y is read: the header goes into the 200 units opened above the new
        // row. With spacing.Y 300 and y -750, the tiles move to -950 and the header sits at -700,
        // midway between the slot edges at -600 and -800.
        offset.Y += 2f * CategorySpacing;
        if (header.transform is RectTransform rect)
        {
            rect.anchoredPosition = new Vector2(xCenter, y + (spacing.Y / 2f) + CategorySpacing);
        }
        header.SetCategory(comparer.GetCategoryName(widget), comparer.GetCategorySprite(widget));
    }

    public void ClearCategories()
    {
        for (int i = 0; i < categories.Count; i++)
        {
            categories[i].PutInPool();
            // Still active at this point; FullLayout deactivates what is left over only after
            // AddCategory has taken back what it needs.
            objectsToRemove.Add(categories[i]);
        }
        categories.Clear();
    }

    public void DisableNonUsedObj()
    {
        for (int i = 0; i < objectsToRemove.Count; i++)
        {
            objectsToRemove[i].gameObject.SetActive(false);
        }
        objectsToRemove.Clear();
    }

    /// <summary>Moves the layout index to the start of the next row when it stands inside one.</summary>
    public void NextLine()
    {
        var columns = Math.Max(1, column);
        if (layoutIndex % columns != 0)
        {
            // With 4 columns, index 6 moves by 4 - 2 to 8, while index 8 stays where it is.
            layoutIndex += columns - (layoutIndex % columns);
        }
    }

    /// <summary>A tile from the pool, or null without a template.</summary>
    public virtual CardWidget? GetWidget()
    {
        if (cardTemplate is null)
        {
            return null;
        }
        if (cardPool is null)
        {
            cardPool = new SimplePool<CardWidget>(cardTemplate, 0, Content);
            cardPool.OnInstantiate = OnTileMade;
        }
        var widget = cardPool.Pop();
        if (widget is null)
        {
            return null;
        }
        widget.gameObject.SetActive(true);
        // An empty onSelected marks a tile that has not been bound yet, so the assignment below
        // has to follow this check; otherwise a reused tile would gain another listener and report
        // one click several times.
        if (widget.onSelected is null)
        {
            // Bound once per tile: the tile reports its own clicks, the grid decides where they go.
            widget.button?.onClick.AddListener(widget.Select);
        }
        widget.onSelected = tileSelected ??= OnTileSelected;
        return widget;
    }

    public virtual void Update()
    {
        if (dirtyLayout)
        {
            // Cleared before the layout runs, so that a resize during the pass can set it again
            // for the next frame.
            dirtyLayout = false;
            if (activeComparer is not null)
            {
                FullLayout(activeComparer);
            }
            else
            {
                Layout();
            }
        }
    }

    protected override void OnRectTransformDimensionsChange() => dirtyLayout = true;

    protected virtual void Place(CardWidget widget, Vector2 position)
    {
        if (widget.transform is RectTransform rect)
        {
            rect.anchoredPosition = position;
        }
    }

    private SimplePool<DeckCategory>? HeaderPool
    {
        get
        {
            if (headerPool is null && headerTemplate is not null)
            {
                headerPool = new SimplePool<DeckCategory>(headerTemplate, 0, Content);
                headerPool.OnInstantiate = OnHeaderMade;
            }
            return headerPool;
        }
    }

    /// <summary>
    /// Reads onSelect at the click, so a handler set after the tiles were made still gets called.
    /// </summary>
    private void OnTileSelected(CardWidget widget) => onSelect?.Invoke(widget);

    private static void OnTileMade(GameObject tile)
    {
        tile.AddComponent<ScrollRectCullable>();
        if (tile.transform is RectTransform rect)
        {
            // Anchored to the top left corner, which is where GetLayoutPosition counts from.
            rect.anchorMin = new Vector2(0f, 1f);
            rect.anchorMax = new Vector2(0f, 1f);
        }
    }

    private static void OnHeaderMade(GameObject header)
    {
        header.SetActive(true);
        if (header.transform is RectTransform rect)
        {
            rect.anchorMin = new Vector2(0f, 1f);
            rect.anchorMax = new Vector2(0f, 1f);
        }
    }
}
