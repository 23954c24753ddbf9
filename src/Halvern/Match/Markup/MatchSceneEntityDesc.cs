using System.Text.Json.Nodes;

namespace Halvern.Match;

/// <summary>An entity every match starts with (towers, springs), by static id.</summary>
public sealed class MatchSceneEntityDesc : MatchSceneDesc
{
    public enum TeamType
    {
        TeamA0 = 0,
        TeamB0 = 1,
    }

    public TeamType teamType;
    public ulong entityId;

    public override string DataRole() => "Entities";

    public override JsonNode? ToJson()
    {
        var o = new JsonObject { ["TeamType"] = (int)teamType, ["Id"] = entityId };
        WritePosition(o);
        WriteDirection(o);
        return o;
    }
}
