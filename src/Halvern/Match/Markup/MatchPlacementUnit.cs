using Engine.Core;
using Engine.Mathematics;

namespace Halvern.Match;

/// <summary>Authoring marker of one unit position in a formation; it has no effect in a match.</summary>
public sealed class MatchPlacementUnit : Behaviour
{
    public float radius = 0.5f;
    public Color color = Color.white;
}
