using System.Numerics;

namespace Halvern.Offline.Match;

/// <summary>One shot of an attack: when it starts and lands, at whom, for how much.</summary>
public sealed class MatchShot
{
    public required MatchUnit Source { get; init; }

    public required SkillDef Skill { get; init; }

    public MatchUnit? Target { get; set; }

    public Vector2 Destination { get; set; }

    public double Start { get; init; }

    public double Land { get; set; }

    public int Salve { get; init; }

    public double Damage { get; init; }

    public bool Started { get; set; }

    public bool Cancelled { get; set; }
}
