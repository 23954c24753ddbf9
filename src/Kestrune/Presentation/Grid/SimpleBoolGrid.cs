using System.Numerics;
using Engine.Rendering;

namespace Kestrune.Grid;

/// <summary>
/// A grid with one validity byte per cell that snaps points and blocks to the closest valid place, searching outward
/// in rings of growing Manhattan distance. <see cref="cells"/> is byte c + r × <see cref="SimpleGrid.NumCols"/>,
/// non-zero for valid: outside code (the native placement grid) writes it in that layout.
/// </summary>
public class SimpleBoolGrid : SimpleGrid
{
    /// <summary>One byte per cell, row after row; null until the matrix is first built.</summary>
    public byte[]? cells;

    /// <summary>Value of new and cleared cells.</summary>
    public byte defaultCellState = 1;

    private int lastNumRow;
    private int lastNumCol;

    /// <summary>Refreshes the cells; a derived grid fills them here.</summary>
    public virtual void UpdateCells()
    {
    }

    /// <summary>Whether the cell at column <paramref name="x"/>, row <paramref name="y"/> may be used.</summary>
    public virtual bool IsPointValid(int x, int y)
    {
        if (x < 0 || y < 0 || x >= NumCols || y >= NumRows || cells is null)
        {
            return false;
        }
        int i = x + (y * NumCols);
        return i < cells.Length && cells[i] != 0;
    }

    /// <summary>Sets every cell to <see cref="defaultCellState"/>.</summary>
    public void Clear()
    {
        if (cells is not null)
        {
            Array.Fill(cells, defaultCellState);
        }
    }

    public void IncludeArea(SimpleGridArea area) => SetArea(area, 1);

    public void ExcludeArea(SimpleGridArea area) => SetArea(area, 0);

    /// <summary>The index of a point, or −1 outside; with <paramref name="includeBorder"/> over the grid's corner points.</summary>
    public int GetIndexFromPoint(int x, int y, bool includeBorder = false)
    {
        if (x < 0 || y < 0)
        {
            return -1;
        }
        int width = includeBorder ? NumCols + 1 : NumCols;
        int height = includeBorder ? NumRows + 1 : NumRows;
        return x >= width || y >= height ? -1 : x + (y * width);
    }

    public void GetPointFromIndex(int index, out int x, out int y)
    {
        y = NumCols == 0 ? 0 : index / NumCols;
        x = index - (NumCols * y);
    }

    /// <summary>Whether every cell of the rows and columns (bounds included) is valid; true for an empty range.</summary>
    public bool IsValidArea(int minRow, int minCol, int maxRow, int maxCol)
    {
        for (int r = minRow; r <= maxRow; r++)
        {
            for (int c = minCol; c <= maxCol; c++)
            {
                if (!IsPointValid(c, r))
                {
                    return false;
                }
            }
        }
        return true;
    }

    public override bool IsValidArea(Vector3 min, Vector3 max)
    {
        GetGridPos(min, out int r0, out int c0);
        GetGridPos(max, out int r1, out int c1);
        return r1 < r0 || IsValidArea(r0, c0, r1, c1);
    }

    public override Vector3 Snap(Vector3 pos, SpriteAlignment alignment = SpriteAlignment.Center)
    {
        GetGridPos(pos, out int row, out int col, alignment);
        if (!IsPointValid(col, row))
        {
            ClosestValidPoint(col, row, out col, out row);
        }
        return GetPosition(row, col, alignment);
    }

    public override Vector3 SnapArea(Vector3 pos, int width, int height)
    {
        if (width <= 1 && height <= 1)
        {
            return Snap(pos, SpriteAlignment.Center);
        }
        var half = (GetPosition(height - 1, width - 1) - GetPosition(0, 0)) * 0.5f;
        GetGridPos(pos - half, out int row, out int col);
        if (IsBlockValid(col, row, width - 1, height - 1))
        {
            return GetPosition(row, col) + half;
        }
        ClosestValidBlock(col, row, width - 1, height - 1, out int cx, out int cy);
        return GetPosition(cy, cx) + half;
    }

    /// <summary>
    /// The closest valid cell from (<paramref name="xs"/>, <paramref name="ys"/>) in ring order; the wanted cell itself
    /// when none is valid (callers test the result with <see cref="IsPointValid"/>).
    /// </summary>
    public void ClosestValidPoint(int xs, int ys, out int x, out int y)
    {
        int farthest = FarthestDistance(xs, ys, 0, 0);
        for (int i = 1; i <= farthest; i++)
        {
            if (SearchRing(xs, ys, i, 0, 0, out x, out y))
            {
                return;
            }
        }
        x = xs;
        y = ys;
    }

    /// <summary>
    /// The closest lower-left cell of a valid block spanning <paramref name="w"/> + 1 columns and <paramref name="h"/> + 1
    /// rows, in ring order from (<paramref name="xs"/>, <paramref name="ys"/>), which itself is not tested; that cell when none wins.
    /// </summary>
    public void ClosestValidBlock(int xs, int ys, int w, int h, out int x, out int y)
    {
        int farthest = FarthestDistance(xs, ys, w, h);
        for (int i = 1; i <= farthest; i++)
        {
            if (SearchRing(xs, ys, i, w, h, out x, out y))
            {
                return;
            }
        }
        x = xs;
        y = ys;
    }

    protected override void SetMatrix()
    {
        base.SetMatrix();
        int rows = Math.Max(0, NumRows), cols = Math.Max(0, NumCols);
        if (cells is not null && cells.Length == rows * cols)
        {
            return;
        }
        var fresh = new byte[rows * cols];
        Array.Fill(fresh, defaultCellState);
        if (cells is not null)
        {
            int keepRows = Math.Min(lastNumRow, rows), keepCols = Math.Min(lastNumCol, cols);
            for (int r = 0; r < keepRows; r++)
            {
                for (int c = 0; c < keepCols; c++)
                {
                    fresh[c + (r * cols)] = cells[c + (r * lastNumCol)];
                }
            }
        }
        cells = fresh;
        lastNumRow = rows;
        lastNumCol = cols;
    }

    // The rings first reach R − 1; the search goes on in the same ring order up to the farthest candidate, so a
    // valid place far along a diagonal is found while nearer results stay as they were.
    private int FarthestDistance(int xs, int ys, int w, int h)
    {
        int r = Math.Max(Math.Max(xs, NumCols - (xs + w)), Math.Max(ys, NumRows - (ys + h)));
        int maxX = NumCols - 1 - w, maxY = NumRows - 1 - h;
        if (maxX < 0 || maxY < 0)
        {
            return r - 1;
        }
        int dx = Math.Max(Math.Abs(xs), Math.Abs(xs - maxX));
        int dy = Math.Max(Math.Abs(ys), Math.Abs(ys - maxY));
        return Math.Max(r - 1, dx + dy);
    }

    private bool SearchRing(int xs, int ys, int i, int w, int h, out int x, out int y)
    {
        for (int k = 0; k <= i; k++)
        {
            if (Found(xs - i + k, ys - k, w, h, out x, out y) || Found(xs + i - k, ys + k, w, h, out x, out y))
            {
                return true;
            }
        }
        for (int k = 1; k < i; k++)
        {
            if (Found(xs - k, ys + i - k, w, h, out x, out y) || Found(xs + i - k, ys - k, w, h, out x, out y))
            {
                return true;
            }
        }
        x = xs;
        y = ys;
        return false;
    }

    private bool Found(int cx, int cy, int w, int h, out int x, out int y)
    {
        x = cx;
        y = cy;
        return Candidate(cx, cy, w, h);
    }

    private bool Candidate(int x, int y, int w, int h) => w == 0 && h == 0 ? IsPointValid(x, y) : IsBlockValid(x, y, w, h);

    // Row by row, each row from its first column, stopping at the first invalid cell.
    private bool IsBlockValid(int x, int y, int w, int h)
    {
        for (int r = y; r <= y + h; r++)
        {
            for (int c = x; c <= x + w; c++)
            {
                if (!IsPointValid(c, r))
                {
                    return false;
                }
            }
        }
        return true;
    }

    private void SetArea(SimpleGridArea area, byte value)
    {
        if (cells is null)
        {
            return;
        }
        area.UpdateMinMax();
        for (int r = area.MinRow; r <= area.MaxRow; r++)
        {
            for (int c = area.MinCol; c <= area.MaxCol; c++)
            {
                if (r >= 0 && c >= 0 && r < NumRows && c < NumCols)
                {
                    cells[c + (r * NumCols)] = value;
                }
            }
        }
    }
}
