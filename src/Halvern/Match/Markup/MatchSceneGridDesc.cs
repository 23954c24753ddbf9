/*
 * Turns the grid component on the same object into one markup record of position, counts and cell
 * size; without a grid the result is null, which SceneHeader leaves out.
 */
using System.Text.Json.Nodes;
using Kestrune.Grid;

namespace Halvern.Match;

/// <summary>Describes the battlefield grid on the same object.</summary>
public sealed class MatchSceneGridDesc : MatchSceneDesc
{
    public override string DataRole() => "Grids";

    public override JsonNode? ToJson()
    {
        if (GetComponent<SimpleGrid>() is not { } grid)
        {
            return null;
        }
        var o = new JsonObject();
        // Full float values are kept here, whereas spawn and team points round theirs to tenths.
        WritePosition(o, tenths: false);
        o["NumCols"] = grid.NumCols;
        o["NumRows"] = grid.NumRows;
        o["ColWidth"] = grid.ColWidth;
        o["RowHeight"] = grid.RowHeight;
        return o;
    }
}
