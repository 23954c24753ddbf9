using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Kestrune.Grid;

/// <summary>
/// A matrix of rows and columns laid over the scene. Grid-local x counts columns and y rows; one matrix built from the
/// cell size, the column skew, the depth factors and the object's own placement carries grid points to the world.
/// </summary>
public class SimpleGrid : Behaviour
{
    /// <summary>Display colour of the grid's debug drawing.</summary>
    public Color _gridColor = new(0f, 0f, 1f, 1f);

    private int _numRows = 5;
    private int _numCols = 5;
    private float _colWidth = 100f;
    private float _rowHeight = 100f;
    private float _inclinaison;
    private float _depthFactorY;
    private float _depthFactorX;
    private Matrix4 _gridMatrix;
    private bool matrixBuilt;

    /// <summary>Clamp located cells into the grid.</summary>
    public bool clampToGrid = true;

    public int NumRows
    {
        get => _numRows;
        set { if (_numRows != value) { _numRows = value; SetMatrix(); } }
    }

    public int NumCols
    {
        get => _numCols;
        set { if (_numCols != value) { _numCols = value; SetMatrix(); } }
    }

    public float ColWidth
    {
        get => _colWidth;
        set { if (_colWidth != value) { _colWidth = value; SetMatrix(); } }
    }

    public float RowHeight
    {
        get => _rowHeight;
        set { if (_rowHeight != value) { _rowHeight = value; SetMatrix(); } }
    }

    /// <summary>Skew of the columns, in degrees.</summary>
    public float Inclinaison
    {
        get => _inclinaison;
        set { if (_inclinaison != value) { _inclinaison = value; SetMatrix(); } }
    }

    public float DepthFactorX
    {
        get => _depthFactorX;
        set { if (_depthFactorX != value) { _depthFactorX = value; SetMatrix(); } }
    }

    public float DepthFactorY
    {
        get => _depthFactorY;
        set { if (_depthFactorY != value) { _depthFactorY = value; SetMatrix(); } }
    }

    /// <summary>Grid-local to world; all zero until the grid has built it.</summary>
    public Matrix4 Matrix => _gridMatrix;

    /// <summary>The grid in cell units: (0, 0, <see cref="NumCols"/>, <see cref="NumRows"/>).</summary>
    public Rect Rect => new(0, 0, NumCols, NumRows);

    /// <summary>How many times the matrix was built (a write of an equal value builds nothing).</summary>
    public int MatrixBuilds { get; private set; }

    protected override void Start() => SetMatrix();

    /// <summary>Sets rows and columns together, building the matrix once (or not at all when both are unchanged).</summary>
    public void SetSize(int rows, int cols)
    {
        if (_numRows != rows || _numCols != cols)
        {
            _numRows = rows;
            _numCols = cols;
            SetMatrix();
        }
    }

    /// <summary>The world point of the anchor of cell (<paramref name="row"/>, <paramref name="col"/>); cells outside the grid are accepted.</summary>
    public Vector3 GetPosition(int row, int col, SpriteAlignment alignement = SpriteAlignment.Center)
    {
        EnsureMatrix();
        return _gridMatrix.MultiplyPoint3x4(AnchorPoint(row, col, alignement));
    }

    /// <summary>The cell whose anchor of <paramref name="alignement"/> is nearest to a world point, axis by axis.</summary>
    public void GetGridPos(Vector3 pos, out int row, out int col, SpriteAlignment alignement = SpriteAlignment.Center)
    {
        EnsureMatrix();
        var p = _gridMatrix.inverse.MultiplyPoint3x4(pos);
        float x = p.X, y = p.Y;
        switch (alignement)
        {
            case SpriteAlignment.TopLeft: x += 0.5f; y -= 0.5f; break;
            case SpriteAlignment.TopCenter: y -= 0.5f; break;
            case SpriteAlignment.TopRight: x -= 0.5f; y -= 0.5f; break;
            case SpriteAlignment.LeftCenter: x += 0.5f; break;
            case SpriteAlignment.RightCenter: x -= 0.5f; break;
            case SpriteAlignment.BottomLeft: x += 0.5f; y += 0.5f; break;
            case SpriteAlignment.BottomCenter: y += 0.5f; break;
            case SpriteAlignment.BottomRight: x -= 0.5f; y += 0.5f; break;
        }
        row = (int)MathF.Floor(y);
        col = (int)MathF.Floor(x);
        if (clampToGrid)
        {
            row = Math.Clamp(row, 0, Math.Max(0, NumRows - 1));
            col = Math.Clamp(col, 0, Math.Max(0, NumCols - 1));
        }
    }

    /// <summary>The anchor of the cell nearest to <paramref name="pos"/>.</summary>
    public virtual Vector3 Snap(Vector3 pos, SpriteAlignment alignment = SpriteAlignment.Center)
    {
        GetGridPos(pos, out int row, out int col, alignment);
        return GetPosition(row, col, alignment);
    }

    /// <summary>The centre of the block of cells nearest to <paramref name="pos"/>; a plain grid ignores the block size.</summary>
    public virtual Vector3 SnapArea(Vector3 pos, int width, int height) => Snap(pos, SpriteAlignment.Center);

    /// <summary>Whether the block between two world points may be used; a plain grid allows every block.</summary>
    public virtual bool IsValidArea(Vector3 min, Vector3 max) => true;

    /// <summary>The grid-local point of an anchor of cell (row, col); any alignment beyond the nine acts as centre.</summary>
    public static Vector3 AnchorPoint(int row, int col, SpriteAlignment alignment) => alignment switch
    {
        SpriteAlignment.TopLeft => new Vector3(col, row + 1, 0),
        SpriteAlignment.TopCenter => new Vector3(col + 0.5f, row + 1, 0),
        SpriteAlignment.TopRight => new Vector3(col + 1, row + 1, 0),
        SpriteAlignment.LeftCenter => new Vector3(col, row + 0.5f, 0),
        SpriteAlignment.RightCenter => new Vector3(col + 1, row + 0.5f, 0),
        SpriteAlignment.BottomLeft => new Vector3(col, row, 0),
        SpriteAlignment.BottomCenter => new Vector3(col + 0.5f, row, 0),
        SpriteAlignment.BottomRight => new Vector3(col + 1, row, 0),
        _ => new Vector3(col + 0.5f, row + 0.5f, 0),
    };

    /// <summary>Rebuilds the grid-to-world matrix, then every placer of the scene re-places itself.</summary>
    protected virtual void SetMatrix()
    {
        const float pi = 3.1415927f;
        float skew = MathF.Tan(_inclinaison * pi / 180f) * _rowHeight;
        var m = Matrix4.FromRows(
            new Vector4(_colWidth, skew, 0f, 0f),
            new Vector4(0f, _rowHeight, 0f, 0f),
            new Vector4(_depthFactorX * _colWidth, _depthFactorY * _rowHeight, 1f, 0f),
            new Vector4(0f, 0f, 0f, 1f));
        _gridMatrix = transform.worldToLocalMatrix.inverse * m;
        matrixBuilt = true;
        MatrixBuilds++;
        // PERF: a scene-wide search, run at start and on property changes only.
        foreach (var placer in GameObject.FindObjectsOfType<SimpleGridPlacer>(includeInactive: true))
        {
            placer.OnGridUpdate();
        }
    }

    // A grid asked for positions before it has started (an area set up in the same frame) builds its matrix first.
    private void EnsureMatrix()
    {
        if (!matrixBuilt)
        {
            SetMatrix();
        }
    }

    /// <summary>Draws the grid's lines as engine debug drawings for one frame.</summary>
    public void DrawGizmos()
    {
        for (int c = 0; c <= NumCols; c++)
        {
            Engine.Diagnostics.DebugDraw.Line(GetPosition(0, c, SpriteAlignment.BottomLeft), GetPosition(NumRows, c, SpriteAlignment.BottomLeft), _gridColor);
        }
        for (int r = 0; r <= NumRows; r++)
        {
            Engine.Diagnostics.DebugDraw.Line(GetPosition(r, 0, SpriteAlignment.BottomLeft), GetPosition(r, NumCols, SpriteAlignment.BottomLeft), _gridColor);
        }
    }
}
