using System.Numerics;
using Engine.Core;
using Halvern.Match;
using Kestrune.Grid;

namespace Halvern.MatchUi;

/// <summary>
/// The battlefield markup of the plain arenas: the 18 × 36 world grid (row 0 at the human's back edge) and the seven
/// placement areas the offline match opens and closes per card.
/// </summary>
public static class PlainArenaMarkup
{
    public const int Columns = 18;
    public const int Rows = 36;

    public static SimpleGrid Build()
    {
        var go = new GameObject("WorldGrid") { tag = "WorldGrid" };
        go.transform.position = new Vector3(-Columns / 2f, 0f, Rows / 2f);
        // Grid-local x along world +x, grid-local y along world −z.
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var grid = go.AddComponent<SimpleGrid>();
        grid.ColWidth = 1f;
        grid.RowHeight = 1f;
        grid.SetSize(Rows, Columns);
        // Rows and columns inclusive, as the match opens them.
        Area(grid, MatchSceneAreaDesc.AreaType.TeamB0, 0, 16, 0, 17);
        Area(grid, MatchSceneAreaDesc.AreaType.TeamB1, 7, 16, 0, 8);
        Area(grid, MatchSceneAreaDesc.AreaType.TeamB2, 7, 16, 9, 17);
        Area(grid, MatchSceneAreaDesc.AreaType.TeamA0, 19, 35, 0, 17);
        Area(grid, MatchSceneAreaDesc.AreaType.TeamA1, 19, 28, 0, 8);
        Area(grid, MatchSceneAreaDesc.AreaType.TeamA2, 19, 28, 9, 17);
        return grid;
    }

    private static void Area(SimpleGrid grid, MatchSceneAreaDesc.AreaType type, int minRow, int maxRow, int minCol, int maxCol)
    {
        var go = new GameObject("Area " + type);
        var area = go.AddComponent<SimpleGridArea>();
        area.Grid = grid;
        area.SetMinMax(grid.GetPosition(minRow, minCol), grid.GetPosition(maxRow, maxCol));
        go.AddComponent<MatchSceneAreaDesc>().areaType = type;
    }
}
