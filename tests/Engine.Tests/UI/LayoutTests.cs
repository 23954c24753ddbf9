/*
 * Checks the UI layout groups and size fitters by building small RectTransform trees under one
 * test canvas, bringing the layout up to date and comparing the resulting rectangles with
 * hand-worked numbers. Most tests set their properties and then call Settle before reading a rect;
 * the one about ignored children calls the rebuilder directly instead. Placement turns local
 * positions into distances from the parent's top-left corner, and Near compares floats with a
 * small tolerance. The scene is the only shared state: xUnit creates a new instance of the class
 * per test case, and Dispose releases that scene.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

using Text = Engine.UI.Text;

public sealed class LayoutTests : IDisposable
{
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>A child's left edge and width, and its top edge and height, measured from the parent's top-left corner.</summary>
    private static (float x, float w, float top, float h) Placement(RectTransform parent, RectTransform child)
    {
        // localPosition runs from pivot to pivot, so both rects' xMin are needed to get from edge
        // to edge. With centred pivots, a 50 wide child at X -115 in a 300 wide parent gives -115
        // - 25 + 150 = 10. Scale and rotation are not considered, so the child must have neither.
        float left = child.localPosition.X + child.rect.xMin - parent.rect.xMin;
        // Y grows upward, so the distance down from the top is the parent's upper edge minus the
        // child's.
        float top = parent.rect.yMax - (child.localPosition.Y + child.rect.yMax);
        return (left, child.rect.width, top, child.rect.height);
    }

    /// <summary>
    /// The tolerance must stay above the rounding in the expected values, which write thirds with
    /// three decimals, such as 86.667.
    /// </summary>
    private static void Near(float expected, float actual, string what) =>
        Assert.True(MathF.Abs(expected - actual) < 0.05f, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// The row leaves 300 - 30 padding - 20 spacing - 200 children = 50 free. Centring shifts the
    /// first child by 25 to 35, right alignment by 50 to 60. Expansion gives each slot 50 / 3 =
    /// 16.667 more. Without width control a child keeps its own width inside the larger slot, and
    /// the alignment places it there: centred, the first one starts at 10 + 8.333 = 18.333.
    /// </summary>
    public static TheoryData<bool, bool, TextAnchor, float[], float[]> RowCases => new()
    {
        // control, expand, alignment, lefts, widths. Preferred widths 50, 100, 50; padding 10 left, 20 right; spacing 10; row 300 wide.
        { true, false, TextAnchor.UpperLeft, new[] { 10f, 70f, 180f }, new[] { 50f, 100f, 50f } },
        { true, false, TextAnchor.UpperCenter, new[] { 35f, 95f, 205f }, new[] { 50f, 100f, 50f } },
        { true, false, TextAnchor.LowerRight, new[] { 60f, 120f, 230f }, new[] { 50f, 100f, 50f } },
        { true, true, TextAnchor.UpperLeft, new[] { 10f, 86.667f, 213.333f }, new[] { 66.667f, 116.667f, 66.667f } },
        { false, false, TextAnchor.UpperLeft, new[] { 10f, 70f, 180f }, new[] { 50f, 100f, 50f } },
        { false, true, TextAnchor.UpperLeft, new[] { 10f, 86.667f, 213.333f }, new[] { 50f, 100f, 50f } },
        { false, true, TextAnchor.UpperCenter, new[] { 18.333f, 95f, 221.667f }, new[] { 50f, 100f, 50f } },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void Horizontal_group_places_children_by_padding_spacing_alignment_and_expansion(bool control, bool expand, TextAnchor alignment, float[] lefts, float[] widths)
    {
        var row = UiScene.Rect("row", scene.Canvas.transform, Vector2.Zero, new Vector2(300, 100));
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.padding = new RectOffset(10, 20, 5, 5);
        group.spacing = 10;
        group.childControlWidth = control;
        group.childForceExpandWidth = expand;
        group.childControlHeight = true;
        group.childForceExpandHeight = false;
        group.childAlignment = alignment;
        var children = new List<RectTransform>();
        foreach (var w in new[] { 50f, 100f, 50f })
        {
            // The width is given twice because the uncontrolled cases read it from the rect and
            // the controlled ones from the LayoutElement. The heights differ on purpose, 30
            // against a preferred 40, so the height check passes only if the group really sets it.
            var c = UiScene.Rect($"c{children.Count}", row, Vector2.Zero, new Vector2(w, 30));
            var le = c.gameObject.AddComponent<LayoutElement>();
            le.preferredWidth = w;
            le.preferredHeight = 40;
            children.Add(c);
        }
        scene.Settle();
        float expectedTop = alignment is TextAnchor.LowerRight ? 55f : 5f; // 100 - 5 bottom - 40
        for (int i = 0; i < 3; i++)
        {
            var (x, w, top, h) = Placement(row, children[i]);
            Near(lefts[i], x, $"left of child {i}");
            Near(widths[i], w, $"width of child {i}");
            Near(expectedTop, top, $"top of child {i}");
            Near(40, h, $"height of child {i}");
        }
        // The group reports its own size to the layout above: padding + children + spacing.
        Near(10 + 20 + 200 + 20, LayoutUtility.GetPreferredWidth(row), "preferred width of the row");
        // Across the row's axis the tallest child counts, not the sum, so three children of 40
        // still add only 40.
        Near(5 + 5 + 40, LayoutUtility.GetPreferredHeight(row), "preferred height of the row");
    }

    [Fact]
    public void Vertical_group_shares_space_between_min_and_preferred_then_by_flexible()
    {
        var col = UiScene.Rect("col", scene.Canvas.transform, Vector2.Zero, new Vector2(100, 200));
        var group = col.gameObject.AddComponent<VerticalLayoutGroup>();
        // Forced expansion would give a part of the surplus as well, and b would no longer be the
        // only child to grow.
        group.childForceExpandHeight = false;
        var a = UiScene.Rect("a", col, Vector2.Zero, new Vector2(10, 10)).gameObject.AddComponent<LayoutElement>();
        a.minHeight = 20;
        a.preferredHeight = 50;
        var b = UiScene.Rect("b", col, Vector2.Zero, new Vector2(10, 10)).gameObject.AddComponent<LayoutElement>();
        b.preferredHeight = 50;
        b.flexibleHeight = 1;
        scene.Settle();
        // 200 tall: both get their preferred 50 and b, the only flexible one, takes the other 100.
        Near(50, ((RectTransform)a.transform).rect.height, "a");
        Near(150, ((RectTransform)b.transform).rect.height, "b");

        col.sizeDelta = new Vector2(100, 35);
        scene.Settle();
        // 35 tall: between the minimums (20 + 0) and the preferred sizes (100), each child is lerped the same way.
        float t = (35f - 20f) / (100f - 20f);
        // Here t is 15 / 80 = 0.1875, so a becomes 25.625 and b 9.375, which together fill the 35
        // exactly. The minimum of b is 0 because none is set.
        Near(20 + (30 * t), ((RectTransform)a.transform).rect.height, "a squeezed");
        Near(50 * t, ((RectTransform)b.transform).rect.height, "b squeezed");
    }

    /// <summary>
    /// A height has to travel up the whole chain: text, row group, row fitter, list group, list
    /// fitter. One Settle must carry it all the way, since the list is checked straight after it.
    /// </summary>
    [Fact]
    public void Nested_fitters_follow_a_text_that_grows()
    {
        // The starting height of 10 is smaller than any expected result, so a fitter that does
        // nothing is noticed.
        var list = UiScene.Rect("list", scene.Canvas.transform, Vector2.Zero, new Vector2(200, 10));
        var v = list.gameObject.AddComponent<VerticalLayoutGroup>();
        v.padding = new RectOffset(10, 10, 10, 10);
        v.spacing = 5;
        v.childForceExpandHeight = false;
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var texts = new List<Text>();
        for (int i = 0; i < 3; i++)
        {
            // Each row is a horizontal group sized by its own fitter around a text.
            var row = UiScene.Rect($"row{i}", list, Vector2.Zero, new Vector2(180, 10));
            row.gameObject.AddComponent<HorizontalLayoutGroup>();
            row.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            var t = UiScene.Add<Text>($"text{i}", row, Vector2.Zero, new Vector2(180, 10));
            t.fontSize = 20;
            t.text = "row";
            texts.Add(t);
        }
        scene.Settle();
        // Block font: a line of size 20 is 24 tall.
        Near(10 + 10 + (3 * 24) + (2 * 5), list.rect.height, "list height");

        // The second line adds 24, taking the list from 102 to 126 without any explicit request
        // for a new layout.
        texts[1].text = "two\nlines";
        scene.Settle();
        Near(10 + 10 + (4 * 24) + (2 * 5), list.rect.height, "list height after a row grew");
        // The parent of the text is its row, so this shows that the inner fitter grew too and not
        // just the list.
        Near(48, ((RectTransform)texts[1].transform.parent!).rect.height, "grown row");
    }

    /// <summary>
    /// Cells repeat every 110 across and 60 down. With two columns, cell 4 is in the third row,
    /// first column: left 0, top 120. Starting at the right puts that column at 110, and starting
    /// at the bottom puts cell 0 at top 120. With two rows, five cells need three columns, so cell
    /// 4 is second in the second row: 110, 60.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 2, GridLayoutGroup.Corner.UpperLeft, 4, 0f, 120f)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 2, GridLayoutGroup.Corner.UpperRight, 4, 110f, 120f)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 2, GridLayoutGroup.Corner.LowerLeft, 0, 0f, 120f)]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 2, GridLayoutGroup.Corner.UpperLeft, 4, 110f, 60f)]
    public void Grid_fills_rows_from_its_corner_and_reports_its_size(GridLayoutGroup.Constraint constraint, int count, GridLayoutGroup.Corner corner, int probe, float probeLeft, float probeTop)
    {
        var grid = UiScene.Rect("grid", scene.Canvas.transform, Vector2.Zero, new Vector2(320, 400));
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 50);
        g.spacing = new Vector2(10, 10);
        g.constraint = constraint;
        g.constraintCount = count;
        g.startCorner = corner;
        var cells = new List<RectTransform>();
        for (int i = 0; i < 5; i++)
        {
            // Cells start at 1 x 1, so the 100 x 50 checked below can only come from the grid's
            // cellSize.
            cells.Add(UiScene.Rect($"cell{i}", grid, Vector2.Zero, new Vector2(1, 1)));
        }
        scene.Settle();
        var (x, w, top, h) = Placement(grid, cells[probe]);
        Near(probeLeft, x, "left of the probe cell");
        Near(probeTop, top, "top of the probe cell");
        Near(100, w, "cell width");
        Near(50, h, "cell height");
        if (constraint == GridLayoutGroup.Constraint.FixedColumnCount)
        {
            // Two columns take 2 * 110 less the trailing gap of 10. The next line does the same
            // for the three rows that five cells need, giving 170.
            Near(210, LayoutUtility.GetPreferredWidth(grid), "preferred width");
            Near((3 * 60) - 10, LayoutUtility.GetPreferredHeight(grid), "preferred height");
        }
    }

    [Fact]
    public void Ignored_and_inactive_children_are_left_out_and_a_forced_rebuild_applies_at_once()
    {
        var row = UiScene.Rect("row", scene.Canvas.transform, Vector2.Zero, new Vector2(300, 50));
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.childForceExpandWidth = false;
        var a = UiScene.Rect("a", row, Vector2.Zero, new Vector2(10, 10));
        a.gameObject.AddComponent<LayoutElement>().preferredWidth = 40;
        // The offset of 123 is a marker: the group would overwrite it if it placed this child.
        var ignored = UiScene.Rect("ignored", row, new Vector2(123, 0), new Vector2(10, 10));
        ignored.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        var hidden = UiScene.Rect("hidden", row, Vector2.Zero, new Vector2(10, 10));
        hidden.gameObject.AddComponent<LayoutElement>().preferredWidth = 40;
        hidden.gameObject.SetActive(false);
        var b = UiScene.Rect("b", row, Vector2.Zero, new Vector2(10, 10));
        b.gameObject.AddComponent<LayoutElement>().preferredWidth = 40;

        // No Settle runs in this test, so the positions read below have to be final when this call
        // returns.
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);

        // With no padding or spacing set, b starts where a ends. Had the hidden child, which sits
        // between them, kept its slot, b would start at 80.
        Near(40, Placement(row, b).x, "b follows a directly");
        Assert.Equal(new Vector2(123, 0), ignored.anchoredPosition);
        Near(80, LayoutUtility.GetPreferredWidth(row), "preferred width counts only laid-out children");
    }
}
