using Engine.Core;
using Engine.Diagnostics;
using Engine.Mathematics;

namespace Kestrune.Grid;

/// <summary>A drawing aid: marks every invalid cell of the validity grid on its object with a red square at the cell's centre.</summary>
public class GridAreaVisualizer : Behaviour
{
    /// <summary>Edge of the mark, in the debug drawing's units.</summary>
    public const float MarkSize = 20f;

    public SimpleBoolGrid? grid;

    protected override void Awake() => grid = GetComponent<SimpleBoolGrid>();

    /// <summary>Refreshes the grid's cells, then marks the invalid ones as engine debug drawings for one frame.</summary>
    public void DrawGizmos()
    {
        if (grid is null)
        {
            return;
        }
        grid.UpdateCells();
        for (int c = 0; c < grid.NumCols; c++)
        {
            for (int r = 0; r < grid.NumRows; r++)
            {
                if (!grid.IsPointValid(c, r))
                {
                    DebugDraw.Point(grid.GetPosition(r, c), Color.red, MarkSize);
                }
            }
        }
    }
}
