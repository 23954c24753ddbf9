/*
 * Covers SimpleGrid, which maps rows and columns to world positions and back, together with the
 * areas and placers that attach to it. Many tests use a default grid of 5 by 5 cells, each 100
 * units wide and high, and others use the turned arena grid of 18 by 36 unit cells. Positions are
 * usually checked in both directions: GetPosition gives a point and GetGridPos must find the same
 * cell again. Changing a grid property rebuilds its matrix and moves the attached placers, so
 * tests on that compare the build count before and after.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Kestrune.Grid;

namespace Kestrune.Tests.Presentation.Grid;

public sealed class SimpleGridTests
{
    /// <summary>
    /// Hands the host out to the caller, which has to dispose it; the tests do so with a using
    /// block around their body.
    /// </summary>
    private static SimpleGrid PlainGrid(out HeadlessHost host)
    {
        host = new HeadlessHost();
        var grid = new GameObject("grid").AddComponent<SimpleGrid>();
        host.Step();
        return grid;
    }

    /// <summary>
    /// Row 2, column 3 covers x 300 to 400 and y 200 to 300, and each anchor is a corner, edge
    /// middle or centre of that square. Custom behaves like Center.
    /// </summary>
    [Theory]
    [InlineData(SpriteAlignment.Center, 350f, 250f)]
    [InlineData(SpriteAlignment.TopLeft, 300f, 300f)]
    [InlineData(SpriteAlignment.TopCenter, 350f, 300f)]
    [InlineData(SpriteAlignment.TopRight, 400f, 300f)]
    [InlineData(SpriteAlignment.LeftCenter, 300f, 250f)]
    [InlineData(SpriteAlignment.RightCenter, 400f, 250f)]
    [InlineData(SpriteAlignment.BottomLeft, 300f, 200f)]
    [InlineData(SpriteAlignment.BottomCenter, 350f, 200f)]
    [InlineData(SpriteAlignment.BottomRight, 400f, 200f)]
    [InlineData(SpriteAlignment.Custom, 350f, 250f)]
    public void Each_anchor_of_a_cell_has_its_point_and_locates_back_to_the_cell(SpriteAlignment alignment, float x, float y)
    {
        var grid = PlainGrid(out var host);
        using (host)
        {
            var p = grid.GetPosition(2, 3, alignment);

            Assert.Equal(new Vector3(x, y, 0f), p);
            // The same alignment has to go into the way back: the top right anchor (400, 300) is
            // also a corner of three other cells.
            grid.GetGridPos(p, out int row, out int col, alignment);
            Assert.Equal((2, 3), (row, col));
            // A point a little off the anchor still belongs to the same cell.
            grid.GetGridPos(p + new Vector3(20f, -20f, 0f), out row, out col, alignment);
            Assert.Equal((2, 3), (row, col));
        }
    }

    [Fact]
    public void A_skew_of_45_degrees_shifts_each_row_right_by_one_row_height()
    {
        var grid = PlainGrid(out var host);
        using (host)
        {
            grid.Inclinaison = 45f;

            for (int r = 0; r < 4; r++)
            {
                // At 45 degrees the shift equals the height of the cell's centre, so row 0 moves
                // by 50 to x = 100 and row 3 by 350 to x = 400.
                Assert.Equal(50f + (100f * (r + 0.5f)), grid.GetPosition(r, 0).X, 3);
                grid.GetGridPos(grid.GetPosition(r, 2), out int row, out int col);
                Assert.Equal((r, 2), (row, col));
            }
        }
    }

    /// <summary>
    /// The factors scale the position of the cell's centre, here (350, 250), not its indices: 0.5 ×
    /// 350 = 175 and 0.25 × 250 = 62.5, and the two add up.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 0f, 175f)]
    [InlineData(0f, 0.25f, 62.5f)]
    [InlineData(0.5f, 0.25f, 237.5f)]
    public void Depth_factors_add_depth_per_column_and_per_row(float perColumn, float perRow, float depth)
    {
        var grid = PlainGrid(out var host);
        using (host)
        {
            grid.DepthFactorX = perColumn;
            grid.DepthFactorY = perRow;

            Assert.Equal(new Vector3(350f, 250f, depth), grid.GetPosition(2, 3));
        }
    }

    /// <summary>
    /// Unclamped cells are rounded down, not towards zero: x = -150 is column -2 and x = -20 is
    /// column -1. Clamped results stay within 0 to 4. The row comes from y and the column from x.
    /// </summary>
    [Theory]
    [InlineData(true, -20f, -20f, 0, 0)]
    [InlineData(false, -20f, -20f, -1, -1)]
    [InlineData(false, -150f, 10f, 0, -2)]
    [InlineData(true, 900f, 720f, 4, 4)]
    [InlineData(false, 900f, 720f, 7, 9)]
    public void Points_outside_are_clamped_into_the_grid_only_when_asked(bool clamp, float x, float y, int row, int col)
    {
        var grid = PlainGrid(out var host);
        using (host)
        {
            grid.clampToGrid = clamp;

            grid.GetGridPos(new Vector3(x, y, 0f), out int r, out int c);

            Assert.Equal((row, col), (r, c));
        }
    }

    [Fact]
    public void Writing_a_property_with_its_value_neither_rebuilds_the_matrix_nor_moves_placers()
    {
        var grid = PlainGrid(out var host);
        using (host)
        {
            var placer = new GameObject("placer").AddComponent<SimpleGridPlacer>();
            placer.Grid = grid;
            placer.Row = 1;
            placer.Col = 2;
            // Setting Row and Col is enough to move the placer; no snap call is needed.
            Assert.Equal(new Vector3(250f, 150f, 0f), placer.transform.position);
            // Moves the placer off its cell by hand, so that any unwanted re-placing would show as
            // a position other than zero.
            placer.transform.position = Vector3.Zero;
            int builds = grid.MatrixBuilds;

            // These are the values the grid already holds, so none of the seven writes may count
            // as a change.
            grid.NumRows = 5;
            grid.NumCols = 5;
            grid.ColWidth = 100f;
            grid.RowHeight = 100f;
            grid.Inclinaison = 0f;
            grid.DepthFactorX = 0f;
            grid.DepthFactorY = 0f;

            Assert.Equal(builds, grid.MatrixBuilds);
            Assert.Equal(Vector3.Zero, placer.transform.position);

            // A real change costs exactly one rebuild and pulls the placer along: column 2 is now
            // centred at 2 × 50 + 25 = 125, and the row's y stays at 150.
            grid.ColWidth = 50f;

            Assert.Equal(builds + 1, grid.MatrixBuilds);
            Assert.Equal(new Vector3(125f, 150f, 0f), placer.transform.position);
        }
    }

    [Fact]
    public void The_arena_grid_on_its_turned_object_has_cell_centres_and_indices_of_the_arena()
    {
        using var host = new HeadlessHost();
        var grid = ArenaGrid.Create<SimpleBoolGrid>();
        host.Step();

        for (int r = 0; r < 36; r++)
        {
            for (int c = 0; c < 18; c++)
            {
                var centre = grid.GetPosition(r, c);
                // The object stands at (-9, 0, 18) and its local y runs along world -z, so a
                // column centre is -9 + c + 0.5 and a row centre is 18 - r - 0.5.
                Assert.Equal(c - 8.5f, centre.X, 4);
                Assert.Equal(0f, centre.Y, 4);
                Assert.Equal(17.5f - r, centre.Z, 4);
                Assert.Equal(c + (18 * r), grid.GetIndexFromPoint(c, r));
            }
        }
        Assert.Equal(648, grid.cells!.Length);
        grid.GetGridPos(new Vector3(-8.9f, 0f, 17.9f), out int row0, out int col0);
        Assert.Equal((0, 0), (row0, col0));
        // Measured from the grid's corner the point is 4.2 + 9 = 13.2 columns across and 18 + 3.7
        // = 21.7 rows down, which rounds down to row 21, column 13.
        grid.GetGridPos(new Vector3(4.2f, 0f, -3.7f), out int row, out int col);
        Assert.Equal((21, 13), (row, col));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_area_snaps_to_its_block_of_cells_whichever_order_its_corners_come_in(bool reversed)
    {
        using var host = new HeadlessHost();
        var grid = ArenaGrid.Create<SimpleGrid>();

        var area = ArenaGrid.Area(grid, "B1", 7, 16, 0, 8, reversed);

        Assert.Equal((7, 16, 0, 8), (area.MinRow, area.MaxRow, area.MinCol, area.MaxCol));
        // The rectangle is in cell units and counts both end cells: columns 0 to 8 give width 9,
        // rows 7 to 16 give height 10.
        Assert.Equal(ArenaGrid.B1, area.Rect);
        var box = area.Bounds;
        // Row 7 begins at z = 18 - 7 = 11 and row 16 ends at z = 1, so the lowest row has the
        // largest z.
        Near(new Vector3(-9f, 0f, 1f), box.min);
        Near(new Vector3(0f, 0f, 11f), box.max);
        Near(box.center, area.transform.position);
        // The corners snap to the centres of the corner cells, in the moved object's space.
        Near(grid.GetPosition(7, 0), area.transform.TransformPoint(area.Min));
        Near(grid.GetPosition(16, 8), area.transform.TransformPoint(area.Max));
    }

    [Fact]
    public void An_area_re_places_itself_only_when_a_corner_moves_farther_than_a_hundred_thousandth()
    {
        using var host = new HeadlessHost();
        var grid = ArenaGrid.Create<SimpleGrid>();
        var area = ArenaGrid.Area(grid, "B2", 7, 16, 9, 17);
        var min = area.Min;
        var max = area.Max;

        // A millionth is below the threshold, so the setter must leave the stored corner exactly
        // as it was, hence the exact comparison.
        area.Min = min + new Vector3(1e-6f, 0f, 0f);
        Assert.Equal(min, area.Min);

        // Lifted off the ground the corner still lies over the same cell: re-placing snaps it back to the cell's centre.
        area.Max = max + new Vector3(0f, 1.2f, 0f);
        Near(max, area.Max);
        Assert.Equal((7, 16, 9, 17), (area.MinRow, area.MaxRow, area.MinCol, area.MaxCol));

        // Two units to the left are two cells, so the last column drops from 17 to 15 while the
        // other three limits stay.
        area.Max = max + new Vector3(-2f, 0f, 0f);
        Assert.Equal((7, 16, 9, 15), (area.MinRow, area.MaxRow, area.MinCol, area.MaxCol));
    }

    [Fact]
    public void An_area_without_a_grid_says_so_when_asked_for_its_cells()
    {
        using var host = new HeadlessHost();
        var area = new GameObject("lonely").AddComponent<SimpleGridArea>();

        // Reading the property is what throws; creating an area without a grid is allowed.
        var error = Assert.Throws<InvalidOperationException>(() => area.Rect);

        Assert.Contains("'lonely' has no grid", error.Message);
    }

    [Fact]
    public void Placers_snap_to_cells_and_a_plain_grid_ignores_the_block_size()
    {
        var grid = PlainGrid(out var host);
        using (host)
        {
            var placer = new GameObject("placer").AddComponent<SimpleGridPlacer>();
            placer.Grid = grid;
            placer.Alignment = SpriteAlignment.BottomLeft;
            // With the bottom left anchor the nearest grid corner decides, not the cell under the
            // point: (340, 160) lies in row 1 but is closest to (300, 200), the corner of row 2,
            // column 3.
            placer.transform.position = new Vector3(340f, 160f, 0f);

            placer.SnapToGrid();

            Assert.Equal(new Vector3(300f, 200f, 0f), placer.transform.position);
            Assert.Equal((2, 3), (placer.Row, placer.Col));

            var block = new GameObject("block").AddComponent<SimpleGridAreaPlacer>();
            block.Width = 3;
            block.Height = 2;
            block.Grid = grid;
            block.transform.position = new Vector3(340f, 160f, 0f);
            block.SnapToGrid();

            // The plain grid treats the 3 by 2 block as a single cell, so it lands on the centre
            // of row 1, column 3.
            Assert.Equal(grid.Snap(new Vector3(340f, 160f, 0f)), block.transform.position);
            Assert.Equal(new Vector3(350f, 150f, 0f), block.transform.position);
        }
    }

    /// <summary>
    /// Allows for float rounding through the turned transform. The limit applies to the whole
    /// distance, not to each axis, and a NaN position fails because the comparison is then false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
