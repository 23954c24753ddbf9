using Engine.Core;

namespace Halvern.Match;

/// <summary>One node of a waypoint graph, with the edges leaving it.</summary>
public sealed class MatchSceneWaypoint : Behaviour
{
    public float radius;
    public MatchSceneWaypoint?[] connections = [];
}
