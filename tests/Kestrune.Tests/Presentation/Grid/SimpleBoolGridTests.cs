/*
 * Covers SimpleBoolGrid, a grid that keeps one byte of state per cell and steers snapping towards
 * valid cells. The Grid helper sets the size, steps the host and then optionally marks a chosen
 * set of cells as the only valid ones. Tests then look for the closest valid cell or block, resize
 * the grid, write whole areas into the cells or map points to indices. Points are given as (x, y),
 * that is column then row, while GetPosition takes row then column, so the arguments swap between
 * the two.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Kestrune.Grid;

namespace Kestrune.Tests.Presentation.Grid;

public sealed class SimpleBoolGridTests
{
    /// <summary>
    /// An empty valid list leaves the cells at their default, which is all valid; it does not mean
    /// that none is.
    /// </summary>
    private static SimpleBoolGrid Grid(HeadlessHost host, int rows, int cols, params (int X, int Y)[] valid)
    {
        var grid = new GameObject("bool grid").AddComponent<SimpleBoolGrid>();
        grid.NumRows = rows;
        grid.NumCols = cols;
        // The sizes go in before the step and the cells are touched only after it, when the array
        // is expected to exist.
        host.Step();
        if (valid.Length > 0)
        {
            Array.Fill(grid.cells!, (byte)0);
            foreach (var (x, y) in valid)
            {
                // Cells are stored row by row, so the column is the offset within a row.
                grid.cells![x + (y * cols)] = 1;
            }
        }
        return grid;
    }

    [Fact]
    public void With_every_cell_valid_it_snaps_like_a_plain_grid()
    {
        using var host = new HeadlessHost();
        var grid = Grid(host, 5, 5);
        var plain = new GameObject("plain").AddComponent<SimpleGrid>();
        host.Step();

        // The last point lies left of and above the grid, so the comparison also covers positions
        // outside it.
        foreach (var p in new[] { new Vector3(10f, 10f, 0f), new Vector3(333f, 141f, 0f), new Vector3(-80f, 620f, 0f) })
        {
            foreach (var a in new[] { SpriteAlignment.Center, SpriteAlignment.TopRight, SpriteAlignment.BottomCenter })
            {
                Assert.Equal(plain.Snap(p, a), grid.Snap(p, a));
            }
        }
    }

    /// <summary>
    /// From (3, 3) both valid cells are one step away and the lower column, 2, wins. From (0, 0)
    /// the squared distances are 13 and 25, so (2, 3) wins; from (4, 4) the neighbour (4, 3) does.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 2, 3)]
    [InlineData(0, 0, 2, 3)]
    [InlineData(4, 4, 4, 3)]
    public void A_wanted_cell_that_is_not_valid_gives_the_closest_valid_one_the_lower_column_first(int xs, int ys, int x, int y)
    {
        using var host = new HeadlessHost();
        var grid = Grid(host, 5, 5, (2, 3), (4, 3));

        grid.ClosestValidPoint(xs, ys, out int cx, out int cy);

        Assert.Equal((x, y), (cx, cy));
        Assert.Equal(grid.GetPosition(y, x), grid.Snap(grid.GetPosition(ys, xs)));
    }

    [Fact]
    public void A_valid_cell_far_along_a_diagonal_is_found()
    {
        using var host = new HeadlessHost();
        // The only valid cell is in the opposite corner, so a search that gives up early would
        // miss it.
        var grid = Grid(host, 10, 10, (9, 9));

        grid.ClosestValidPoint(0, 0, out int x, out int y);
        Assert.Equal((9, 9), (x, y));

        var block = Grid(host, 10, 10, (8, 8), (9, 8), (8, 9), (9, 9));
        block.ClosestValidBlock(0, 0, 1, 1, out x, out y);
        // A block is reported by its lowest column and row.
        Assert.Equal((8, 8), (x, y));
    }

    [Fact]
    public void With_no_valid_cell_the_wanted_cell_comes_back_and_tests_invalid()
    {
        using var host = new HeadlessHost();
        var grid = Grid(host, 4, 4);
        // The helper cannot express "no valid cell", so the array is cleared by hand.
        Array.Fill(grid.cells!, (byte)0);

        grid.ClosestValidPoint(1, 2, out int x, out int y);

        Assert.Equal((1, 2), (x, y));
        // The search has no separate failure result; a caller has to test the returned cell
        // itself.
        Assert.False(grid.IsPointValid(x, y));
        Assert.Equal(grid.GetPosition(2, 1), grid.Snap(grid.GetPosition(2, 1)));
    }

    [Fact]
    public void Growing_keeps_the_shared_block_at_its_rows_and_columns_and_fills_the_rest()
    {
        using var host = new HeadlessHost();
        var grid = Grid(host, 3, 3);
        // The value 7 differs from the bytes 10 to 18 written below, so a new cell cannot be
        // mistaken for a kept one.
        grid.defaultCellState = 7;
        for (int i = 0; i < 9; i++)
        {
            grid.cells![i] = (byte)(10 + i);
        }

        // These are two resizes, and each has to carry the old block over. The cell at row 1,
        // column 2 holds 15 at index 5 and must end up at index 7, because a row is now five cells
        // long.
        grid.NumRows = 4;
        grid.NumCols = 5;

        Assert.Equal(20, grid.cells!.Length);
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 5; c++)
            {
                byte expected = r < 3 && c < 3 ? (byte)(10 + c + (3 * r)) : (byte)7;
                Assert.Equal(expected, grid.cells[c + (5 * r)]);
            }
        }
    }

    [Fact]
    public void Changing_the_layout_at_the_same_cell_count_keeps_the_bytes()
    {
        using var host = new HeadlessHost();
        var grid = Grid(host, 5, 4);
        var before = grid.cells!;
        for (int i = 0; i < 20; i++)
        {
            before[i] = (byte)i;
        }

        // Twenty cells before and after, so the array itself is kept. A byte keeps its index, not
        // its row and column.
        grid.SetSize(4, 5);

        Assert.Same(before, grid.cells);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => (byte)i), grid.cells!);
    }

    [Fact]
    public void A_block_snaps_to_its_centre_and_moves_to_the_closest_valid_block()
    {
        using var host = new HeadlessHost();
        var grid = Grid(host, 5, 5);

        // With cells 100 wide the point is (210, 150). A block two cells wide centres on a cell
        // border, and the nearest such centre is x = 200, between columns 1 and 2.
        var centre = grid.SnapArea(grid.GetPosition(1, 1) + new Vector3(60f, 0f, 0f), 2, 1);

        Assert.Equal((grid.GetPosition(1, 1) + grid.GetPosition(1, 2)) * 0.5f, centre);

        // Invalidates column 2 of row 1, which the block above covers. Columns 0 and 1 are still
        // whole, so the block shifts one column left.
        grid.cells![2 + (1 * 5)] = 0;
        var moved = grid.SnapArea(grid.GetPosition(1, 1) + new Vector3(60f, 0f, 0f), 2, 1);

        Assert.Equal((grid.GetPosition(1, 0) + grid.GetPosition(1, 1)) * 0.5f, moved);
    }

    [Fact]
    public void Area_validity_over_world_points_and_areas_set_into_the_cells()
    {
        using var host = new HeadlessHost();
        var grid = ArenaGrid.Create<SimpleBoolGrid>();
        host.Step();
        var b1 = ArenaGrid.Area(grid, "B1", 7, 16, 0, 8);

        grid.ExcludeArea(b1);

        // Both corner cells of the area (rows 7 to 16, columns 0 to 8) are excluded, while the
        // next column and the row before it stay valid.
        Assert.False(grid.IsPointValid(0, 7));
        Assert.False(grid.IsPointValid(8, 16));
        Assert.True(grid.IsPointValid(9, 16));
        Assert.True(grid.IsPointValid(0, 6));
        Assert.True(grid.IsValidArea(grid.GetPosition(20, 0), grid.GetPosition(10, 3)));
        Assert.False(grid.IsValidArea(grid.GetPosition(5, 0), grid.GetPosition(10, 3)));
        Assert.True(grid.IsValidArea(grid.GetPosition(0, 0), grid.GetPosition(6, 17)));
        Assert.True(grid.IsValidArea(3, 5, 2, 9));

        grid.IncludeArea(b1);
        Assert.All(grid.cells!, b => Assert.Equal(1, b));

        // Excludes the area again first, so that Clear has changed cells to reset.
        grid.ExcludeArea(b1);
        grid.Clear();
        Assert.All(grid.cells!, b => Assert.Equal(grid.defaultCellState, b));
    }

    /// <summary>
    /// With the border, x may equal the column count and y the row count, and a row is one longer:
    /// (5, 3) gives 5 + 3 × 6 = 23. Without it, (4, 2) gives 4 + 2 × 5 = 14. Anything outside gives
    /// -1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, 0)]
    [InlineData(4, 2, false, 14)]
    [InlineData(5, 0, false, -1)]
    [InlineData(5, 3, true, 23)]
    [InlineData(-1, 0, true, -1)]
    [InlineData(0, 4, true, -1)]
    public void Indices_of_points_with_and_without_the_border(int x, int y, bool border, int index)
    {
        using var host = new HeadlessHost();
        var grid = Grid(host, 3, 5);

        Assert.Equal(index, grid.GetIndexFromPoint(x, y, border));
        // Only plain cell indices are turned back into points, since border indices count with the
        // longer row.
        if (index >= 0 && !border)
        {
            grid.GetPointFromIndex(index, out int px, out int py);
            Assert.Equal((x, y), (px, py));
        }
    }

    [Fact]
    public void The_visualiser_marks_each_invalid_cell_at_its_centre()
    {
        using var host = new HeadlessHost();
        // The cells missing from this list are columns 1 and 3 of row 2, and those are the two
        // marks expected.
        var grid = Grid(host, 3, 4, (0, 0), (1, 0), (2, 0), (3, 0), (0, 1), (1, 1), (2, 1), (3, 1), (0, 2), (2, 2));
        var marks = grid.gameObject.AddComponent<GridAreaVisualizer>();

        marks.DrawGizmos();

        var points = host.DebugDraw.Shapes.Where(s => s.kind == Engine.Diagnostics.DebugShapeKind.Point).Select(s => s.a).ToArray();
        Assert.Equal(new[] { grid.GetPosition(2, 1), grid.GetPosition(2, 3) }, points);
    }
}
