using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Kestrune.Grid;

/// <summary>A rectangular block of cells of a grid, given by two corner points in the area object's own space.</summary>
public class SimpleGridArea : Behaviour
{
    private const float SamePoint = 9.99999944e-11f;

    private SimpleGrid? _grid;
    private Vector3 _min;
    private Vector3 _max;

    /// <summary>Colour of the debug drawing.</summary>
    public Color gizmoColor = new(0f, 0f, 1f, 1f);

    private Bounds bounds;
    private Transform? _transform;
    private int minRow, maxRow, minCol, maxCol;

    public SimpleGrid? Grid
    {
        get => _grid;
        set { if (!ReferenceEquals(_grid, value)) { _grid = value; Replace(); } }
    }

    /// <summary>One corner, in the area object's local space.</summary>
    public Vector3 Min
    {
        get => _min;
        set { if (Vector3.DistanceSquared(_min, value) >= SamePoint) { _min = value; Replace(); } }
    }

    /// <summary>The opposite corner, in the area object's local space.</summary>
    public Vector3 Max
    {
        get => _max;
        set { if (Vector3.DistanceSquared(_max, value) >= SamePoint) { _max = value; Replace(); } }
    }

    public int MinRow => minRow;
    public int MaxRow => maxRow;
    public int MinCol => minCol;
    public int MaxCol => maxCol;

    /// <summary>The block in cell units (bounds included), recomputed from the corners.</summary>
    public Rect Rect
    {
        get
        {
            UpdateMinMax();
            return new Rect(minCol, minRow, maxCol - minCol + 1, maxRow - minRow + 1);
        }
    }

    /// <summary>The block's world box, recomputed from the corners.</summary>
    public Bounds Bounds
    {
        get
        {
            UpdateMinMax();
            UpdateBounds();
            return bounds;
        }
    }

    protected override void Awake()
    {
        _transform = transform;
        if (_grid is not null)
        {
            UpdateMinMax();
            UpdateBounds();
        }
    }

    /// <summary>Recomputes the block of cells from the two corner points.</summary>
    public void UpdateMinMax()
    {
        var grid = RequireGrid();
        var t = _transform ?? transform;
        grid.GetGridPos(t.TransformPoint(_min), out int r1, out int c1);
        grid.GetGridPos(t.TransformPoint(_max), out int r2, out int c2);
        minRow = Math.Min(r1, r2);
        maxRow = Math.Max(r1, r2);
        minCol = Math.Min(c1, c2);
        maxCol = Math.Max(c1, c2);
    }

    /// <summary>Sets both corners from world points, then snaps the area onto its cells.</summary>
    public void SetMinMax(Vector3 min, Vector3 max)
    {
        var t = _transform ?? transform;
        _min = t.InverseTransformPoint(min);
        _max = t.InverseTransformPoint(max);
        Replace();
    }

    /// <summary>Draws the area's outline on its grid as engine debug drawings for one frame.</summary>
    public void DrawGizmos()
    {
        if (_grid is not { } grid)
        {
            return;
        }
        var a = grid.GetPosition(minRow, minCol, SpriteAlignment.BottomLeft);
        var b = grid.GetPosition(minRow, maxCol, SpriteAlignment.BottomRight);
        var c = grid.GetPosition(maxRow, maxCol, SpriteAlignment.TopRight);
        var d = grid.GetPosition(maxRow, minCol, SpriteAlignment.TopLeft);
        Engine.Diagnostics.DebugDraw.Line(a, b, gizmoColor);
        Engine.Diagnostics.DebugDraw.Line(b, c, gizmoColor);
        Engine.Diagnostics.DebugDraw.Line(c, d, gizmoColor);
        Engine.Diagnostics.DebugDraw.Line(d, a, gizmoColor);
    }

    private SimpleGrid RequireGrid() => _grid ?? throw new InvalidOperationException(
        $"grid area '{name}' has no grid: set its Grid before asking for its cells");

    private void UpdateBounds()
    {
        var grid = RequireGrid();
        var b = default(Bounds);
        var lo = grid.GetPosition(minRow, minCol, SpriteAlignment.BottomLeft);
        var hi = grid.GetPosition(maxRow, maxCol, SpriteAlignment.TopRight);
        b.SetMinMax(Vector3.Min(lo, hi), Vector3.Max(lo, hi));
        bounds = b;
    }

    private void Replace()
    {
        if (_grid is null)
        {
            return;
        }
        var t = _transform ?? transform;
        UpdateMinMax();
        UpdateBounds();
        t.position = bounds.center;
        _min = t.InverseTransformPoint(_grid.GetPosition(minRow, minCol));
        _max = t.InverseTransformPoint(_grid.GetPosition(maxRow, maxCol));
    }
}
