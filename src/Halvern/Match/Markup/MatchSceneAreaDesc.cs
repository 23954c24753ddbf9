using System.Text.Json.Nodes;
using Kestrune.Grid;

namespace Halvern.Match;

/// <summary>Describes one placement area (its grid area on the same object) of a side.</summary>
public sealed class MatchSceneAreaDesc : MatchSceneDesc
{
    public enum AreaType
    {
        TeamA0 = 0,
        TeamA1 = 1,
        TeamA2 = 2,
        TeamB0 = 3,
        TeamB1 = 4,
        TeamB2 = 5,
        Null = 6,
    }

    public AreaType areaType = AreaType.Null;

    public override string DataRole() => "Areas";

    public override JsonNode? ToJson()
    {
        if (GetComponent<SimpleGridArea>() is not { Grid: { } grid } area)
        {
            return null;
        }
        area.UpdateMinMax();
        // The first row and column at the cell's bottom-left corner, the last at its top-right corner.
        var min = grid.GetPosition(area.MinRow, area.MinCol, Engine.Rendering.SpriteAlignment.BottomLeft);
        var max = grid.GetPosition(area.MaxRow, area.MaxCol, Engine.Rendering.SpriteAlignment.TopRight);
        return new JsonObject
        {
            ["AreaType"] = (int)areaType,
            ["MinX"] = Tenths(min.X),
            ["MinY"] = Tenths(min.Y),
            ["MinZ"] = Tenths(min.Z),
            ["MaxX"] = Tenths(max.X),
            ["MaxY"] = Tenths(max.Y),
            ["MaxZ"] = Tenths(max.Z),
        };
    }
}
