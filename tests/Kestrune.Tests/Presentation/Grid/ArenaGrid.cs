using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Kestrune.Grid;

namespace Kestrune.Tests.Presentation.Grid;

/// <summary>The arena's world grid: 18 columns × 36 rows of 1-unit cells on an object at (−9, 0, 18), local y along world −z.</summary>
internal static class ArenaGrid
{
    public static readonly Quaternion Turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

    public static T Create<T>() where T : SimpleGrid, new()
    {
        var go = new GameObject("WorldGrid") { tag = "WorldGrid" };
        go.transform.position = new Vector3(-9f, 0f, 18f);
        go.transform.rotation = Turn;
        var grid = go.AddComponent<T>();
        grid.ColWidth = 1f;
        grid.RowHeight = 1f;
        grid.NumCols = 18;
        grid.NumRows = 36;
        return grid;
    }

    /// <summary>An area over rows and columns (inclusive) of the grid, its corners given as world cell centres.</summary>
    public static SimpleGridArea Area(SimpleGrid grid, string name, int minRow, int maxRow, int minCol, int maxCol, bool reversed = false)
    {
        var area = new GameObject(name).AddComponent<SimpleGridArea>();
        area.Grid = grid;
        var lo = grid.GetPosition(minRow, minCol);
        var hi = grid.GetPosition(maxRow, maxCol);
        if (reversed)
        {
            area.SetMinMax(hi, lo);
        }
        else
        {
            area.SetMinMax(lo, hi);
        }
        return area;
    }

    public static Rect B0 => new(0, 0, 18, 17);
    public static Rect B1 => new(0, 7, 9, 10);
    public static Rect B2 => new(9, 7, 9, 10);
}
