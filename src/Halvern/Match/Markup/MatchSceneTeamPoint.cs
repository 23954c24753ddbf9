/*
 * Writes one named point as its id, side number and position in tenths; unlike a spawn point's
 * record, it has no direction.
 */
using System.Text.Json.Nodes;

namespace Halvern.Match;

/// <summary>A named point of a side ("hero", "hold", "defend_1", ...).</summary>
public sealed class MatchSceneTeamPoint : MatchSceneDesc
{
    /// <summary>
    /// TeamB0 is 1 here but 3 among the spawn point types.
    /// </summary>
    public enum TeamType
    {
        TeamA0 = 0,
        TeamB0 = 1,
    }

    public string id = string.Empty;
    public TeamType teamType;

    public override string DataRole() => "TeamPoints";

    public override JsonNode? ToJson()
    {
        var o = new JsonObject { ["Id"] = id, ["TeamType"] = (int)teamType };
        WritePosition(o);
        return o;
    }
}
