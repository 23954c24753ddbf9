using System.Text.Json.Nodes;

namespace Halvern.Match;

/// <summary>Collects an arena's markup objects into one markup document, keys in order of first appearance.</summary>
public sealed class SceneHeader
{
    public MatchSceneDesc[] descs = [];

    public JsonObject ToJson()
    {
        var doc = new JsonObject();
        foreach (var d in descs)
        {
            if (d?.ToJson() is not { } record)
            {
                continue;
            }
            string key = d.DataRole();
            if (doc[key] is not JsonArray list)
            {
                list = new JsonArray();
                doc[key] = list;
            }
            list.Add(record);
        }
        return doc;
    }
}
