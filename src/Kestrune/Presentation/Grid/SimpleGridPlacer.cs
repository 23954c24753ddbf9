using Engine.Core;
using Engine.Rendering;

namespace Kestrune.Grid;

/// <summary>Keeps its object on one cell of a grid, at one of the nine anchors of that cell.</summary>
public class SimpleGridPlacer : Behaviour
{
    private SimpleGrid? _grid;
    private SpriteAlignment _alignment;
    private int _row;
    private int _col;
    protected Transform? _transform;

    public SimpleGrid? Grid
    {
        get => _grid;
        set { if (!ReferenceEquals(_grid, value)) { _grid = value; Place(); } }
    }

    public SpriteAlignment Alignment
    {
        get => _alignment;
        set { if (_alignment != value) { _alignment = value; Place(); } }
    }

    public int Row
    {
        get => _row;
        set { if (_row != value) { _row = value; Place(); } }
    }

    public int Col
    {
        get => _col;
        set { if (_col != value) { _col = value; Place(); } }
    }

    protected override void Awake() => _transform = transform;

    /// <summary>Re-places the object after its grid changed.</summary>
    public void OnGridUpdate() => Place();

    /// <summary>Moves the object onto the grid and reads its cell back.</summary>
    public virtual void SnapToGrid()
    {
        if (_grid is null || _transform is null)
        {
            return;
        }
        _transform.position = _grid.Snap(_transform.position, _alignment);
        _grid.GetGridPos(_transform.position, out _row, out _col, _alignment);
    }

    /// <summary>Stores the cell read back from the grid without moving the object.</summary>
    protected void StoreCell(int row, int col)
    {
        _row = row;
        _col = col;
    }

    private void Place()
    {
        if (_grid is not null && _transform is not null)
        {
            _transform.position = _grid.GetPosition(_row, _col, _alignment);
        }
    }
}
