/*
 * Gathers the waypoints found in the scenes into a single array in which edges refer to their
 * targets by array index. A first pass numbers the waypoints and a second writes them in that same
 * order.
 */
using System.Text.Json.Nodes;
using Engine.Core;

namespace Halvern.Match;

/// <summary>Describes every waypoint of the loaded scenes as one array (ground coordinates in "PosX" and "PosY").</summary>
public sealed class MatchSceneWaypoints : MatchSceneDesc
{
    public override string DataRole() => "Waypoints";

    public override JsonNode? ToJson()
    {
        var all = GameObject.FindObjectsOfType<MatchSceneWaypoint>();
        // Numbering finishes before any edge is written, so a waypoint can link to one later in
        // the array; keys compare by reference.
        var numbers = new Dictionary<MatchSceneWaypoint, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < all.Length; i++)
        {
            numbers[all[i]] = i;
        }
        var array = new JsonArray();
        foreach (var w in all)
        {
            var p = w.transform.position;
            // The axes swap: world position (1, 0, 5) is written as PosX 1, PosY 5, PosZ 0.
            var o = new JsonObject { ["Radii"] = w.radius, ["PosX"] = p.X, ["PosY"] = p.Z, ["PosZ"] = p.Y };
            if (w.connections.Length > 0)
            {
                var links = new JsonArray();
                foreach (var c in w.connections)
                {
                    // Empty slots and targets outside the numbered set are dropped, so
                    // "Connections" may end up as an empty array.
                    if (c is not null && numbers.TryGetValue(c, out int id))
                    {
                        links.Add(new JsonObject { ["Id"] = id });
                    }
                }
                o["Connections"] = links;
            }
            array.Add(o);
        }
        return array;
    }
}
