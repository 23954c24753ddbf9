/*
 * Checks that a scroll list hides the rows outside its viewport and that the canvas walks only the
 * children it has to. Each test builds a 200-high list through NewList, fills it with Item or
 * RowsAtTop, and lets the scene settle so that layout and culling have run before anything is
 * read. Scrolling goes through the normalized position, 0 at the bottom and 1 at the top. Each
 * item's CullingRect holds the interval of positions at which it is shown. Drawn and Shown turn
 * the canvas's view and the culler's view into lists in row order, so the two can be compared
 * directly.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.UI;
using Kestrune.UI.Culling;

namespace Kestrune.Tests.Presentation.Culling;

public sealed class ListCullingTests : IDisposable
{
    private readonly WidgetScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>A mask that counts how often it was switched off and on.</summary>
    private sealed class CountingMask : Mask
    {
        /// <summary>
        /// Both overrides only count and don't call the base methods, so the numbers reflect
        /// nothing but switches of the component.
        /// </summary>
        public int enables;
        public int disables;

        protected override void OnEnable() => enables++;

        protected override void OnDisable() => disables++;
    }

    private sealed class List
    {
        public required ScrollRect Scroll;
        public required ScrollRectCuller Culler;
        public required RectTransform Content;
    }

    /// <summary>A 200-high scroll view whose content (pivot at its bottom, so its rect starts at y 0) is <paramref name="contentHeight"/> high.</summary>
    private List NewList(float contentHeight)
    {
        var view = scene.Rect("list", Vector2.Zero, new Vector2(300, 200));
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var content = WidgetScene.Rect("content", view, Vector2.Zero, new Vector2(300, contentHeight));
        content.anchorMin = content.anchorMax = new Vector2(0.5f, 1f);
        content.pivot = new Vector2(0.5f, 0f);
        // The content hangs from the view's top edge by its bottom pivot, so moving it down by its
        // own height lines up the two top edges. A 1000-high content then starts with 800 to 1000
        // in view.
        content.anchoredPosition = new Vector2(0, -contentHeight);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        // Clamped movement without inertia keeps the list where a test puts it; otherwise it could
        // drift during the frames that Settle runs.
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.inertia = false;
        var culler = view.gameObject.AddComponent<ScrollRectCuller>();
        return new List { Scroll = scroll, Culler = culler, Content = content };
    }

    /// <summary>An item spanning <paramref name="from"/> to <paramref name="to"/> in the content's space.</summary>
    private static ScrollRectCullable Item(List list, string name, float from, float to)
    {
        var rt = WidgetScene.Rect(name, list.Content, Vector2.Zero, new Vector2(280, to - from));
        // Anchor and pivot both sit at the bottom, so the anchored y is the item's lower edge in
        // the content's space, and from and to can be used as they are.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        rt.pivot = new Vector2(0.5f, 0f);
        rt.anchoredPosition = new Vector2(0, from);
        rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<ScrollRectCullable>();
    }

    /// <summary>A list of <paramref name="count"/> rows 100 high, scrolled to its top and checked there.</summary>
    private (List List, List<ScrollRectCullable> Rows) RowsAtTop(int count)
    {
        var list = NewList(count * 100);
        // Row i spans i * 100 to (i + 1) * 100 measured from the bottom, so the last rows are the
        // ones in view at the top of the list.
        var rows = Enumerable.Range(0, count).Select(i => Item(list, "row" + i, i * 100, (i + 1) * 100)).ToList();
        // The list settles before it is scrolled, so sizes are known when the normalized position
        // is turned into an offset. The refresh at the end then checks every row from a known
        // state.
        scene.Settle(2);
        list.Scroll.verticalNormalizedPosition = 1f;
        scene.Settle();
        list.Culler.ForceRefresh();
        return (list, rows);
    }

    /// <summary>
    /// The list can scroll 1000 - 200 = 800 units. The item comes into view at (400 - 200) / 800 =
    /// 0.25 and leaves at 500 / 800 = 0.625, which makes the height 0.375. The lower end counts as
    /// shown and the upper end as culled.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.25f, false)]
    [InlineData(0.5f, false)]
    [InlineData(0.6249f, false)]
    [InlineData(0.625f, true)]
    [InlineData(0.9f, true)]
    public void An_item_from_400_to_500_in_a_1000_list_with_a_200_viewport_shows_from_025_to_0625(float position, bool culled)
    {
        var list = NewList(1000);
        var item = Item(list, "row", 400, 500);
        scene.Settle(2);
        list.Culler.ForceRefresh();

        Assert.Equal(0.25f, item.CullingRect.y, 5);
        Assert.Equal(0.375f, item.CullingRect.height, 5);
        // The position is handed straight to the item without scrolling the list, so the result
        // depends only on this value and the item's interval.
        item.CheckCulling(new Vector2(0, position));
        Assert.Equal(culled, item.IsCulled);
        Assert.Equal(culled, item.GetComponent<Image>()!.cull);
    }

    [Fact]
    public void Scrolling_the_list_culls_and_unculls_rows_as_they_leave_and_enter_the_viewport()
    {
        // Row 7 is the edge case at the top: its interval runs from (700 - 200) / 800 = 0.625 to
        // 800 / 800 = 1, and the upper end is excluded, so only rows 8 and 9 are shown.
        var (list, rows) = RowsAtTop(10);
        // At the top the viewport shows 800 to 1000.
        Assert.Equal(rows.Select((_, i) => i < 8), rows.Select(r => r.IsCulled));

        list.Scroll.verticalNormalizedPosition = 0f;
        scene.Settle();

        // At the bottom it shows 0 to 200; the row whose lower edge touches the viewport's top edge still counts as shown.
        Assert.Equal(rows.Select((_, i) => i >= 3), rows.Select(r => r.IsCulled));
        Assert.Equal(0f, list.Culler.ScrollPosition.Y, 4);
    }

    [Fact]
    public void Steps_and_jumps_over_a_long_list_leave_exactly_the_rows_in_view_shown()
    {
        // With 100 rows the list can scroll 9800 units, and each row is shown over 300 of them.
        // Rows start 100 apart, so about three are shown at a time, and two at the very top.
        var (list, rows) = RowsAtTop(100);
        // Small steps, a jump across the whole list and back, a jump into the middle, both ends.
        foreach (var position in new[] { 1f, 0.99f, 0.985f, 0f, 0.5f, 0.505f, 0.3f, 1f, 0.7f, 0f })
        {
            list.Scroll.verticalNormalizedPosition = position;
            scene.Settle();

            // The expectation is worked out for every row from its own interval, independently of
            // which rows the culler chose to look at. A row skipped during a jump would show up
            // here.
            var expected = rows.Select(r => !(position >= r.CullingRect.yMin && position < r.CullingRect.yMax)).ToList();
            Assert.Equal(expected, rows.Select(r => r.IsCulled).ToList());
            Assert.InRange(rows.Count(r => !r.IsCulled), 2, 4);
        }

        // Enabled again, the culler shows every row for a moment and settles back to the rows in view at rest.
        list.Culler.enabled = false;
        // The next check comes before any frame has run, so it sees the state right after
        // enabling; only the settling below culls the rows out of view again.
        list.Culler.enabled = true;
        Assert.All(rows, r => Assert.False(r.IsCulled));
        scene.Settle();
        Assert.InRange(rows.Count(r => !r.IsCulled), 2, 4);
    }

    /// <summary>The rows the canvas drew last frame; without the list's mask that is every row it walked.</summary>
    private static List<bool> Drawn(List<ScrollRectCullable> rows) => rows.Select(r => r.GetComponent<Image>()!.depth >= 0).ToList();

    /// <summary>
    /// Keeps the row order, so an unequal comparison with Drawn points at the row where culler and
    /// canvas disagree.
    /// </summary>
    private static List<bool> Shown(List<ScrollRectCullable> rows) => rows.Select(r => !r.IsCulled).ToList();

    [Fact]
    public void The_canvas_walks_only_the_rows_around_the_view_and_draws_every_row_shown()
    {
        var (list, rows) = RowsAtTop(100);
        // With the mask off, nothing else keeps rows outside the view from being drawn, so a walk
        // that went too far would be visible in Drawn.
        list.Scroll.GetComponent<RectMask2D>()!.enabled = false;
        foreach (var position in new[] { 1f, 0.99f, 0f, 0.5f, 0.505f, 0.3f, 1f })
        {
            list.Scroll.verticalNormalizedPosition = position;
            scene.Settle();

            Assert.Equal(Shown(rows), Drawn(rows));
            // The pair is a range of child indices with the end excluded: a whole list of 100 rows
            // reads (0, 100).
            var (from, to) = list.Content.DrawnChildren;
            Assert.InRange(to - from, 2, 4);
        }

        // Rows moved among their siblings: the walk covers them all until the culler numbers them again, then every row shown.
        rows[0].transform.SetAsLastSibling();
        // After both moves the children are ordered 99, 1 to 98, 0. At the bottom of the list rows
        // 0, 1 and 2 are shown, and they now sit at child indices 99, 1 and 2, so a range based on
        // the old numbering would miss row 0.
        rows[^1].transform.SetAsFirstSibling();
        Assert.Equal((0, 100), list.Content.DrawnChildren);
        list.Scroll.verticalNormalizedPosition = 0f;
        scene.Settle();
        Assert.Equal(Shown(rows), Drawn(rows));
    }

    [Fact]
    public void A_row_shown_by_anyone_but_the_culler_widens_the_walk_until_the_culler_checks_it()
    {
        var (list, rows) = RowsAtTop(100);
        list.Scroll.GetComponent<RectMask2D>()!.enabled = false;
        list.Scroll.verticalNormalizedPosition = 0.5f;
        scene.Settle();

        // MakeDirty shows row 0 although the view is in the middle of the list. The walked range
        // must widen at once, before the next frame, or a shown row would not be drawn.
        rows[0].MakeDirty();
        Assert.Equal((0, 100), list.Content.DrawnChildren);
        scene.Settle();
        Assert.True(rows[0].IsCulled);
        Assert.Equal(Shown(rows), Drawn(rows));

        // Culling off draws every row; on again, the rows in view.
        list.Culler.DisableCulling();
        scene.Settle();
        Assert.All(Drawn(rows), Assert.True);
        list.Culler.EnableCulling();
        scene.Settle();
        Assert.Equal(Shown(rows), Drawn(rows));
        Assert.InRange(rows.Count(r => !r.IsCulled), 2, 4);
    }

    [Fact]
    public void A_content_holding_more_than_rows_is_walked_whole()
    {
        var list = NewList(2000);
        // The header is a plain image with no cullable, so the culler knows nothing about it.
        // Narrowing the walk to the rows in view would lose it, hence the expected range of 21
        // children: the header and 20 rows.
        var header = WidgetScene.Add<Image>("header", list.Content, Vector2.Zero, new Vector2(280, 50));
        var rows = Enumerable.Range(0, 20).Select(i => Item(list, "row" + i, i * 100, (i + 1) * 100)).ToList();
        list.Scroll.GetComponent<RectMask2D>()!.enabled = false;
        scene.Settle(2);
        list.Scroll.verticalNormalizedPosition = 1f;
        scene.Settle();
        list.Scroll.verticalNormalizedPosition = 0.9f;
        scene.Settle();

        Assert.Equal((0, 21), list.Content.DrawnChildren);
        Assert.True(header.depth >= 0);
        Assert.Equal(Shown(rows), Drawn(rows));
    }

    [Fact]
    public void A_scroll_event_at_an_unchanged_position_with_nothing_dirty_changes_nothing()
    {
        var list = NewList(1000);
        var item = Item(list, "row", 400, 500);
        scene.Settle(2);
        list.Culler.ForceRefresh();
        bool before = item.IsCulled;
        // The item is put into the opposite of its correct state, so any recheck gives itself away
        // by flipping it back.
        item.ForceCulling(!before);

        list.Scroll.onValueChanged.Invoke(new Vector2(0, list.Culler.ScrollPosition.Y));

        Assert.Equal(!before, item.IsCulled);
        // The same event at the same position now corrects the item, which shows that the dirty
        // mark, not a change of position, triggers the check.
        list.Culler.MarkDirty();
        list.Scroll.onValueChanged.Invoke(new Vector2(0, list.Culler.ScrollPosition.Y));
        Assert.Equal(before, item.IsCulled);
    }

    [Fact]
    public void Unculling_rebuilds_masks_and_materials_and_wakes_animators_while_culling_touches_neither_masks_nor_graphics()
    {
        var list = NewList(1000);
        // In view, so its graphics are drawn (and their material clean) before the checks.
        var item = Item(list, "row", 850, 950);
        var inner = WidgetScene.Rect("masked", item.transform, Vector2.Zero, new Vector2(50, 50));
        var graphic = inner.gameObject.AddComponent<Image>();
        var mask = inner.gameObject.AddComponent<CountingMask>();
        var animator = item.gameObject.AddComponent<Animator>();
        scene.Settle(2);
        // Adding and settling the mask has already raised its counters, so the assertions compare
        // against these values and not against zero.
        int enables = mask.enables, disables = mask.disables;

        item.ForceCulling(true);
        Assert.False(graphic.IsMaterialDirty);
        Assert.Equal((enables, disables), (mask.enables, mask.disables));
        Assert.False(animator.enabled);
        Assert.True(graphic.cull);

        // Showing the item again switches the nested mask off and on exactly once, so both
        // counters rise by one, and it marks the graphic's material dirty. Hiding did neither.
        item.ForceCulling(false);
        Assert.True(graphic.IsMaterialDirty);
        Assert.Equal((enables + 1, disables + 1), (mask.enables, mask.disables));
        Assert.True(animator.enabled);
        Assert.False(graphic.cull);
    }

    [Fact]
    public void Disabling_twice_or_enabling_without_disabling_does_nothing_more()
    {
        var list = NewList(1000);
        var item = Item(list, "row", 400, 500);
        scene.Settle(2);
        list.Culler.ForceRefresh();
        // Taken while culling is on, so the number includes the culler's own listener; one less is
        // expected when it is off.
        int listeners = list.Scroll.onValueChanged.listenerCount;

        list.Culler.EnableCulling();
        Assert.Equal(listeners, list.Scroll.onValueChanged.listenerCount);

        list.Culler.DisableCulling();
        Assert.False(item.IsCulled);
        // The item is hidden by hand while culling is off. If the second call did its work again,
        // it would show the item, so an item that stays culled proves the call returned early.
        item.ForceCulling(true);
        list.Culler.DisableCulling();
        Assert.True(item.IsCulled);
        Assert.Equal(listeners - 1, list.Scroll.onValueChanged.listenerCount);

        // Two calls in a row may add only one listener, otherwise each scroll event would be
        // handled twice.
        list.Culler.EnableCulling();
        list.Culler.EnableCulling();
        Assert.Equal(listeners, list.Scroll.onValueChanged.listenerCount);
        Assert.True(list.Culler.IsCullingEnabled);
    }

    [Fact]
    public void A_list_that_fits_its_viewport_shows_every_item()
    {
        // The content is 50 units shorter than the viewport, so there is no scroll range to divide
        // by as in the other tests. Each item's interval must still cover a position such as 0.5.
        var list = NewList(150);
        var rows = new[] { Item(list, "a", 0, 50), Item(list, "b", 50, 100), Item(list, "c", 100, 150) };
        scene.Settle(2);
        foreach (var r in rows)
        {
            // Every item starts hidden, so the refresh has to show it actively for the test to
            // pass.
            r.ForceCulling(true);
        }

        list.Culler.ForceRefresh();

        Assert.All(rows, r => Assert.False(r.IsCulled));
        Assert.All(rows, r => Assert.True(r.CullingRect.Contains(new Vector2(0, 0.5f))));
    }

    [Fact]
    public void Items_register_with_the_nearest_culler_and_move_with_their_parent()
    {
        var list = NewList(1000);
        var item = Item(list, "row", 0, 100);
        var other = new GameObject("other", rectTransform: true).AddComponent<Culler>();
        scene.Settle();
        Assert.Same(list.Culler, item.CurrentCuller);

        // Changing the parent is enough to move the item from one culler to the other; no frame
        // runs before the checks.
        item.transform.SetParent(other.transform, false);
        Assert.Same(other, item.CurrentCuller);
        Assert.DoesNotContain(item, list.Culler.Cullables);

        other.ForceCull(true);
        Assert.True(item.IsCulled);
        // MakeDirty shows the item at once, and it stays shown because no frame follows in which a
        // culler could check it.
        item.MakeDirty();
        Assert.False(item.IsCulled);
    }
}
