using System.Numerics;

namespace Halvern.Offline.Match;

/// <summary>One shot of an attack: when it starts and lands, at whom, for how much. A match reuses its spent shots.</summary>
public sealed class MatchShot
{
    public MatchUnit Source { get; private set; } = null!;

    public SkillDef Skill { get; private set; } = null!;

    public MatchUnit? Target { get; set; }

    public Vector2 Destination { get; set; }

    public double Start { get; private set; }

    public double Land { get; set; }

    public int Salve { get; private set; }

    public double Damage { get; private set; }

    public bool Started { get; set; }

    public bool Cancelled { get; set; }

    internal MatchShot Aim(MatchUnit source, SkillDef skill, MatchUnit target, double start, double land, int salve, double damage)
    {
        (Source, Skill, Target, Destination, Start, Land, Salve, Damage) = (source, skill, target, target.Position, start, land, salve, damage);
        (Started, Cancelled) = (false, false);
        return this;
    }
}
