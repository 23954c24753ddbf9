/*
 * Keeps the changing state of one simulated entity beside its fixed definition, Def. Factor,
 * Stunned, Armor and Speed walk Buffs on each read instead of caching, so a buff counts from the
 * moment it is added until it is removed. Code that alters health or buffs raises
 * AttributesChanged itself, because the plain setters here do not.
 */
using System.Numerics;

namespace Halvern.Offline.Match;

/// <summary>One entity of the simulated match: unit, building, tower, hero, spring or totem.</summary>
public sealed class MatchUnit
{
    public required ulong Id { get; init; }

    public required int Side { get; init; }

    public required ObjectDef Def { get; init; }

    public SkillDef? Skill { get; init; }

    public int Level { get; init; }

    public int Rarity { get; init; }

    public ulong CardId { get; init; }

    public Vector2 Position { get; set; }

    public Vector2 Direction { get; set; }

    public Vector2 ReportedPosition { get; set; }

    public Vector2 ReportedDirection { get; set; }

    public int MaxHealth { get; set; }

    /// <summary>
    /// Kept as a double and may drop below zero during a step; the unit stays alive until the death
    /// pass sets Dead.
    /// </summary>
    public double Health { get; set; }

    public int BaseArmor { get; set; }

    public double BaseDamage { get; set; }

    public double DeathDamage { get; set; }

    public double BornAt { get; init; }

    public double LockUntil { get; init; }

    /// <summary>
    /// Infinity means no expiry, since the match time can never reach it.
    /// </summary>
    public double DiesAt { get; init; } = double.PositiveInfinity;

    public bool Dead { get; set; }

    public double DeathTime { get; set; }

    public bool Hidden { get; set; }

    public MatchUnit? Target { get; set; }

    public ulong ReportedTarget { get; set; }

    public double NextAttack { get; set; }

    public double NextAura { get; set; }

    public double NextSpawn { get; set; }

    public List<ActiveBuff> Buffs { get; } = new();

    public bool AttributesChanged { get; set; }

    /// <summary>Hero orders: idle, moving to <see cref="OrderPoint"/>, or attacking <see cref="OrderTarget"/>.</summary>
    public HeroOrderState OrderState { get; set; }

    public Vector2 OrderPoint { get; set; }

    public MatchUnit? OrderTarget { get; set; }

    public Vector2 IdleAnchor { get; set; }

    public bool IsHero => Def.IsHero;

    public bool IsTower => Def.IsTower;

    public bool Targetable => Def.Targetable && !Dead;

    public bool IsBuilding => Def.TargetType == 2;

    public bool IsAir => Def.TargetType == 3;

    /// <summary>
    /// Multiplies the matching relative rows, so buffs stack as a product: 0.5 and 1.2 give 0.6.
    /// With no matching row the result is 1.
    /// </summary>
    public double Factor(int attribute)
    {
        var factor = 1.0;
        foreach (var buff in Buffs)
        {
            foreach (var row in buff.Def.Rows)
            {
                if (row.Relative && row.Attribute == attribute)
                {
                    factor *= row.Factor;
                }
            }
        }
        return factor;
    }

    public bool Stunned
    {
        get
        {
            foreach (var buff in Buffs)
            {
                foreach (var row in buff.Def.Rows)
                {
                    if (row.Attribute == 21 && !row.Relative && row.Value >= 1)
                    {
                        return true;
                    }
                }
            }
            return false;
        }
    }

    /// <summary>
    /// Sums the flat rows as doubles and cuts the fraction once at the end: 10 + 2.6 + 2.6 = 15.2
    /// gives 15, where cutting per row would give 14.
    /// </summary>
    public int Armor
    {
        get
        {
            var armor = (double)BaseArmor;
            foreach (var buff in Buffs)
            {
                foreach (var row in buff.Def.Rows)
                {
                    if (row.Attribute == 2 && !row.Relative)
                    {
                        armor += row.Value;
                    }
                }
            }
            return (int)armor;
        }
    }

    /// <summary>
    /// Def.Speed is in thousandths, so 1500 with a factor of 0.5 gives 0.75.
    /// </summary>
    public double Speed => Def.Speed / 1000.0 * Factor(3);
}
