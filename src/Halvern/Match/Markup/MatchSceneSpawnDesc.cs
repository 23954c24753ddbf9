/*
 * Writes one spawn marker as its type number, its position in tenths and its direction, which is
 * the marker's forward negated.
 */
using System.Text.Json.Nodes;

namespace Halvern.Match;

/// <summary>A spawn point: the bases spells fly from, the corners and the cross-field points.</summary>
public sealed class MatchSceneSpawnDesc : MatchSceneDesc
{
    /// <summary>
    /// These numbers go straight into the record, so renumbering a member changes what an exported
    /// document says.
    /// </summary>
    public enum SpawnPointType
    {
        TeamA0 = 0,
        TeamA1 = 1,
        TeamA2 = 2,
        TeamB0 = 3,
        TeamB1 = 4,
        TeamB2 = 5,
        SupportStartA0 = 6,
        SupportEndA0 = 7,
        SupportStartB0 = 8,
        SupportEndB0 = 9,
    }

    public SpawnPointType spawnType;

    public override string DataRole() => "SpawnPoints";

    public override JsonNode? ToJson()
    {
        var o = new JsonObject { ["SpawnPointType"] = (int)spawnType };
        WritePosition(o);
        WriteDirection(o);
        return o;
    }
}
