namespace Kestrune.Grid;

/// <summary>A placer for a block of <see cref="Width"/> × <see cref="Height"/> cells, snapped as a whole.</summary>
public class SimpleGridAreaPlacer : SimpleGridPlacer
{
    private int _width;
    private int _height;

    /// <summary>Width in cells; writing only stores it.</summary>
    public int Width { get => _width; set => _width = value; }

    /// <summary>Height in cells; writing only stores it.</summary>
    public int Height { get => _height; set => _height = value; }

    public override void SnapToGrid()
    {
        if (Grid is not { } grid || _transform is null)
        {
            return;
        }
        _transform.position = grid.SnapArea(_transform.position, _width, _height);
        grid.GetGridPos(_transform.position, out int row, out int col, Alignment);
        StoreCell(row, col);
    }
}
