using Engine.Core;

namespace Halvern.Match;

/// <summary>Battlefield markup: an area of the world grid where one side (or no side) may place cards.</summary>
public class MatchSceneAreaDesc : Behaviour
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
}
