/*
 * Turns attacks and spells into damage, buffs, deaths and stars. StartAttack adds timed shots,
 * ResolveShots starts and lands them, and Land, AreaHit and Hit apply the effect, while
 * ResolveSpells feeds AreaHit from pending spells. Hit and BuffTicks only change Health; Deaths
 * runs after them in the step and settles who has fallen. The parts share the units, shots,
 * spells, fallen and hides lists, and tell the outside what happened through queued reports.
 */
using System.Numerics;

using Halvern.Offline.Match.Reports;

namespace Halvern.Offline.Match;

/// <summary>Attacks, shots, hits, area and chain hits, buffs and auras, and deaths.</summary>
public sealed partial class OfflineMatch
{
    private void StartAttack(MatchUnit unit, MatchUnit target, SkillDef skill)
    {
        // Damage is fixed here for the whole attack, so a buff gained or lost while shots are in
        // flight does not change them.
        var damage = unit.BaseDamage * unit.Factor(5);
        var salves = Math.Max(1, skill.Salves);
        for (var k = 1; k <= salves; k++)
        {
            // Salves are spaced from the first one: with an offset of 0.2 and an interval of 150
            // ms, the third starts 0.2 + 2 * 0.15 = 0.5 s from now.
            var start = MainTime + skill.BulletOffset + (k - 1) * skill.SalveIntervalMs / 1000.0;
            var distance = Vector2.Distance(unit.Position, target.Position);
            // Flight time uses the distance at the moment of attack: 6 units at speed 3000 take 2
            // s, even if the target moves. A speed of 0 lands the shot at its start and avoids
            // dividing by zero.
            var land = start + (skill.Speed > 0 ? distance * 1000.0 / skill.Speed : 0);
            // Reuses a shot from spentShots when there is one and allocates only when that stack
            // is empty.
            shots.Add((spentShots.TryPop(out var spent) ? spent : new MatchShot()).Aim(unit, skill, target, start, land, k, damage));
        }
        // The wait counts from now and ignores the number of salves, so a long salve can overlap
        // the next attack.
        unit.NextAttack = MainTime + skill.BulletOffset + skill.CoolDownMs / 1000.0 * unit.Factor(7);
    }

    /// <summary>
    /// Takes each shot through start and landing, then compacts the list. Cancelled marks both
    /// aborted and landed shots, so it means the shot can be recycled.
    /// </summary>
    private void ResolveShots()
    {
        for (var i = 0; i < shots.Count; i++)
        {
            var shot = shots[i];
            if (shot.Cancelled)
            {
                continue;
            }
            // The small tolerance keeps rounding in the double times from delaying an event by a
            // whole step.
            if (!shot.Started && MainTime >= shot.Start - 1e-9)
            {
                // Checked only at the start: once a shot has started, the death of its source no
                // longer stops it.
                if (shot.Source.Dead || shot.Target is null || shot.Target.Dead)
                {
                    shot.Cancelled = true;
                    continue;
                }
                shot.Started = true;
                // Remembers where the target stood at the start, for Land to use if the target
                // dies in flight.
                shot.Destination = shot.Target.Position;
                Queue(new UseSkillReport(
                    shot.Source.Id, shot.Target.Id, 0, shot.Skill.AssetId, shot.Skill.Id, (uint)shot.Salve, (uint)Math.Max(1, shot.Skill.Salves),
                    (uint)Math.Max(0, MatchAttributeFormula.Whole(shot.Damage)), shot.Start, shot.Land, shot.Destination.X, shot.Destination.Y));
            }
            // A separate test and not an else, so a shot without flight time starts and lands in
            // the same step.
            if (shot.Started && MainTime >= shot.Land - 1e-9)
            {
                shot.Cancelled = true;
                Land(shot);
            }
        }
        // Moves the live shots forward in their old order and then cuts the tail: A, done, B
        // becomes A, B with one entry removed. Finished shots go to spentShots on the way.
        var kept = 0;
        for (var i = 0; i < shots.Count; i++)
        {
            var shot = shots[i];
            if (shot.Cancelled)
            {
                spentShots.Push(shot);
            }
            else
            {
                shots[kept++] = shot;
            }
        }
        shots.RemoveRange(kept, shots.Count - kept);
    }

    private void Land(MatchShot shot)
    {
        var skill = shot.Skill;
        var source = shot.Source;
        // A living target is hit where it is now. If it died in flight, an area skill still
        // strikes the remembered destination, while a chain or single hit does nothing.
        var point = shot.Target is { Dead: false } alive ? alive.Position : shot.Destination;
        if (skill.IsArea)
        {
            AreaHit(source.Side, source, skill, point, shot.Damage, spell: false, source.Level, source.Rarity);
        }
        else if (skill.IsChain && shot.Target is { Dead: false } first)
        {
            var hit = new List<MatchUnit> { first };
            Hit(source.Side, source, skill, first, shot.Damage * skill.ChainModifiers[0], spell: false, source.Level, source.Rarity);
            var last = first;
            // Row 0 was the first victim, so jumps begin at 1. With modifiers 1 and 0.5 and damage
            // 100, the first takes 100 and the second 50 before armor.
            for (var row = 1; row < skill.ChainModifiers.Length; row++)
            {
                MatchUnit? next = null;
                var bestDistance = float.MaxValue;
                foreach (var other in units)
                {
                    // Range is measured from the last victim, not the source, so the chain can
                    // travel beyond the source's reach. The hit list keeps it from returning to a
                    // unit already struck.
                    if (!hit.Contains(other) && Candidate(source, other, skill) && Vector2.Distance(last.Position, other.Position) <= skill.ChainRadius)
                    {
                        var distance = Vector2.Distance(last.Position, other.Position);
                        if (distance < bestDistance)
                        {
                            next = other;
                            bestDistance = distance;
                        }
                    }
                }
                if (next is null)
                {
                    // A jump without a candidate in range ends the chain, and the remaining
                    // modifiers go unused.
                    break;
                }
                Queue(new ChainSkillReport(
                    source.Id, next.Id, 0, skill.AssetId, skill.Id, 1, 1, (uint)MatchAttributeFormula.Whole(shot.Damage * skill.ChainModifiers[row]),
                    MainTime, MainTime, next.Position.X, next.Position.Y));
                Hit(source.Side, source, skill, next, shot.Damage * skill.ChainModifiers[row], spell: false, source.Level, source.Rarity);
                hit.Add(next);
                last = next;
            }
        }
        else if (shot.Target is { Dead: false } victim)
        {
            Hit(source.Side, source, skill, victim, shot.Damage, spell: false, source.Level, source.Rarity);
        }
        Queue(new EndSkillReport(source.Id, 0, skill.AssetId, skill.Id, MainTime));
    }

    /// <summary>Every valid victim within the radius (plus its own size) of the point is hit.</summary>
    public void AreaHit(int side, MatchUnit? source, SkillDef skill, Vector2 point, double damage, bool spell, int level, int rarity)
    {
        var buff = skill.DamageBuff != 0 && t.Buffs.TryGetValue(skill.DamageBuff, out var b) ? b : null;
        // A beneficial buff turns the side test round: the skill then reaches the caster's own
        // side, and Hit deals no damage there but still lays the buff.
        var friendly = buff is { Beneficial: true };
        var total = 0u;
        for (int v = 0, count = units.Count; v < count; v++)
        {
            var victim = units[v];
            if (victim.Dead || !victim.Def.Targetable || (friendly ? victim.Side != side : victim.Side == side) || !skill.Targets.Contains(victim.Def.TargetType))
            {
                continue;
            }
            if (Vector2.Distance(victim.Position, point) > skill.AreaRadius + victim.Def.ViewVolume)
            {
                continue;
            }
            total += Hit(side, source, skill, victim, damage, spell, level, rarity);
        }
        Queue(new ImpactAreaReport(point.X, point.Y, skill.AreaRadius, skill.AssetId, total, MainTime));
    }

    /// <summary>
    /// Applies one strike and returns the damage dealt, which AreaHit adds up for its report. It
    /// does not kill: Health may end below zero and waits for Deaths.
    /// </summary>
    private uint Hit(int side, MatchUnit? source, SkillDef skill, MatchUnit victim, double damage, bool spell, int level, int rarity)
    {
        var dealt = 0;
        if (damage > 0 && victim.Side != side)
        {
            var raw = damage;
            if (spell && (victim.IsBuilding || victim.IsHero))
            {
                raw *= t.StructureFactor;
            }
            // Armor is subtracted after rounding, with MinimumDamage as the floor: 100 against
            // armor 30 deals 70, while 20 against 30 deals MinimumDamage.
            dealt = Math.Max(t.MinimumDamage, MatchAttributeFormula.Whole(raw) - victim.Armor);
            victim.Health -= dealt;
            victim.AttributesChanged = true;
        }
        if (skill.DamageBuff != 0 && t.Buffs.TryGetValue(skill.DamageBuff, out var buff))
        {
            LayBuff(victim, buff, level, rarity, 0);
        }
        // A hit without a source unit, as from a spell, is reported only if it did damage; a
        // unit's hit is reported even at 0.
        if (source is not null || dealt > 0)
        {
            Queue(new ResultSkillReport(victim.Id, 0, skill.AssetId, (uint)dealt, MainTime));
        }
        return (uint)dealt;
    }

    private void LayBuff(MatchUnit victim, BuffDef buff, int level, int rarity, double atLeast)
    {
        var life = buff.LifeTime;
        foreach (var row in buff.LevelRows)
        {
            if (row.Attribute == 18 || row.Attribute == 1 && row.Absolute > 0)
            {
                // Level lengthens the buff, with the level held to 0 to 12: a base of 4 and an
                // Absolute of 0.5 at level 6 give 7 s, and level 20 counts as 12.
                life += row.Absolute * Math.Clamp(level, 0, 12);
            }
        }
        life = Math.Max(life, atLeast);
        ActiveBuff? existing = null;
        foreach (var b in victim.Buffs)
        {
            // Carried buffs are passed over, so laying the same definition adds a timed entry
            // beside the carried one.
            if (ReferenceEquals(b.Def, buff) && !b.Carried)
            {
                existing = b;
                break;
            }
        }
        if (existing is not null)
        {
            // Laying a buff again can extend it but never shorten it. The entry keeps its first
            // level, rarity and tick schedule, so repeated laying neither stacks nor resets the
            // ticks.
            existing.End = Math.Max(existing.End, MainTime + life);
        }
        else
        {
            // The first tick comes one interval after laying, taken from the first row, or after 1
            // s when the buff has no rows.
            victim.Buffs.Add(new ActiveBuff { Def = buff, Level = level, Rarity = rarity, Start = MainTime, End = MainTime + life, NextTick = MainTime + (buff.Rows.FirstOrDefault()?.Time ?? 1) });
        }
        victim.AttributesChanged = true;
    }

    private void ResolveSpells()
    {
        foreach (var spell in spells)
        {
            for (var i = 0; i < spell.Actions.Count; i++)
            {
                var (point, end) = spell.Actions[i];
                if (end >= 0 && MainTime >= end - 1e-9)
                {
                    AreaHit(spell.Side, null, spell.Skill, point, spell.Damage, spell: true, spell.Level, spell.Rarity);
                    // An end of -1 marks the action as done, so it cannot strike twice; the spell
                    // is dropped below once all its actions carry the mark.
                    spell.Actions[i] = (point, -1);
                }
            }
        }
        spells.RemoveAll(s => s.Actions.All(a => a.End < 0));
    }

    private void Auras()
    {
        foreach (var unit in units)
        {
            if (unit.Dead || unit.Def.Aura == 0 || MainTime < unit.NextAura - 1e-9 || !t.Auras.TryGetValue(unit.Def.Aura, out var aura) || !t.Buffs.TryGetValue(aura.Buff, out var buff))
            {
                continue;
            }
            // The wait is at least one step, so an update time of 0 means once per step.
            unit.NextAura = MainTime + Math.Max(t.StepSeconds, aura.UpdateTime);
            var own = buff.Beneficial;
            foreach (var other in units)
            {
                if (other.Dead || ReferenceEquals(other, unit) || (own ? other.Side != unit.Side : other.Side == unit.Side) || !aura.Targets.Contains(other.Def.TargetType))
                {
                    continue;
                }
                if (Vector2.Distance(other.Position, unit.Position) <= aura.UseRange + other.Def.ViewVolume)
                {
                    // The minimum of 1 s holds the buff between aura updates; while the unit stays
                    // in range, each update extends the same entry.
                    LayBuff(other, buff, unit.Level, unit.Rarity, 1.0);
                }
            }
        }
    }

    private void BuffTicks()
    {
        foreach (var unit in units)
        {
            if (unit.Dead)
            {
                continue;
            }
            // Runs backwards so that removing an expired buff does not shift the entries still to
            // be visited.
            for (var i = unit.Buffs.Count - 1; i >= 0; i--)
            {
                var buff = unit.Buffs[i];
                if (!buff.Carried && MainTime >= buff.End - 1e-9)
                {
                    unit.Buffs.RemoveAt(i);
                    unit.AttributesChanged = true;
                    continue;
                }
                foreach (var row in buff.Def.Rows)
                {
                    if (row.Relative || row.Attribute != 1 || row.Time <= 0 || MainTime < buff.NextTick - 1e-9)
                    {
                        continue;
                    }
                    var value = row.Value;
                    foreach (var level in buff.Def.LevelRows)
                    {
                        if (level.Attribute == 0)
                        {
                            // Level rows apply in sequence, each to the result of the one before,
                            // using the level and rarity stored when the buff was laid.
                            value = Final(value, level.Modificator, level.Absolute, buff.Level, buff.Rarity);
                        }
                    }
                    foreach (var (kind, factor) in buff.Def.TargetModifiers)
                    {
                        if (kind == "Building" && unit.IsBuilding)
                        {
                            value *= factor;
                        }
                    }
                    var amount = MatchAttributeFormula.Whole(value);
                    // Healing stops at MaxHealth. A negative amount takes health away, ignoring
                    // armor, and can bring it to zero or less for Deaths to find.
                    unit.Health = Math.Min(unit.MaxHealth, unit.Health + amount);
                    unit.AttributesChanged = true;
                    // Advances from the planned time and not from MainTime, so a tick that falls
                    // between two steps does not make later ones drift.
                    buff.NextTick += row.Time;
                }
            }
        }
    }

    private void Deaths()
    {
        // Death effects may fell more this step: pass again until none is left standing at no health.
        do
        {
            DeathsOnce();
        }
        while (AnyFallenTargetable());
    }

    /// <summary>
    /// Looks only at targetable units because DeathsOnce leaves an untargetable one at zero health
    /// alone until DiesAt; counting those here would make the loop in Deaths run forever.
    /// </summary>
    private bool AnyFallenTargetable()
    {
        foreach (var u in units)
        {
            if (!u.Dead && u.Health <= 0 && u.Def.Targetable)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Kills all the fallen first and runs their death effects second. AreaHit skips the dead, so a
    /// death blast cannot hit a unit that fell in the same pass.
    /// </summary>
    private void DeathsOnce()
    {
        fallen.Clear();
        foreach (var unit in units)
        {
            if (!unit.Dead && unit.Health <= 0 && (unit.Def.Targetable || MainTime >= unit.DiesAt))
            {
                fallen.Add(unit);
            }
        }
        // Indexed because the hero branch appends towers to the list while it is being walked,
        // which a foreach would not allow.
        for (var i = 0; i < fallen.Count; i++)
        {
            var unit = fallen[i];
            if (unit.Dead)
            {
                continue;
            }
            Kill(unit);
            if (unit.IsHero)
            {
                heroDied = true;
                foreach (var tower in units)
                {
                    if (tower.Side == unit.Side && tower.IsTower && !tower.Dead)
                    {
                        // A hero takes the towers of its side along. One that had already fallen
                        // by itself is now listed twice; the Dead test above and the IndexOf test
                        // below make the second entry harmless.
                        fallen.Add(tower);
                        tower.Health = 0;
                    }
                }
            }
        }
        for (var i = 0; i < fallen.Count; i++)
        {
            var unit = fallen[i];
            if (fallen.IndexOf(unit) != i)
            {
                continue;
            }
            if (unit.DeathTime == MainTime && unit.Def.DeathEffect != 0 && t.Skills.TryGetValue(unit.Def.DeathEffect, out var death))
            {
                AreaHit(unit.Side, unit, death, unit.Position, unit.DeathDamage, spell: false, unit.Level, unit.Rarity);
            }
            if (unit.DeathTime == MainTime && unit.Def.DeathObjCount > 0 && unit.Def.DeathObj != 0)
            {
                for (var k = 0; k < unit.Def.DeathObjCount; k++)
                {
                    // Centres the row on the dead unit: three objects stand at -0.6, 0 and 0.6
                    // along X.
                    Spawn(unit.Side, unit.Def.DeathObj, unit.Position + new Vector2((k - (unit.Def.DeathObjCount - 1) / 2f) * 0.6f, 0), unit.Level + unit.Def.DeathObjLevelOffset, unit.Rarity, 0, lockSeconds: 0.5);
                }
            }
        }
    }

    /// <summary>
    /// Marks the death, adds the stars and schedules the hiding. The unit stays in the units list
    /// as a corpse for CorpseSeconds, so loops over units must test Dead.
    /// </summary>
    private void Kill(MatchUnit unit)
    {
        unit.Dead = true;
        unit.DeathTime = MainTime;
        unit.Health = 0;
        unit.AttributesChanged = true;
        SetTarget(unit, null);
        Queue(new DeathEntityReport(unit.Id, MainTime));
        hides.Add((unit.Id, MainTime + t.CorpseSeconds));
        if (unit.IsHero)
        {
            // Counts the towers still standing, so it must run before they are felled with the
            // hero. Two standing towers give 1 + 2 = 3, and the cap keeps their own kills from
            // adding more.
            Stars[1 - unit.Side] = Math.Min(3, Stars[1 - unit.Side] + 1 + units.Count(u => u.Side == unit.Side && u.IsTower && !u.Dead));
        }
        else if (unit.IsTower)
        {
            Stars[1 - unit.Side] = Math.Min(3, Stars[1 - unit.Side] + 1);
            var lost = unit.Side == Computer;
            // Once a hero has died the towers falling with it cause no chat.
            if (Setup.Difficulty > 0 && !heroDied)
            {
                Chat(Computer, lost ? t.Chat.OwnTowerLost : t.Chat.EnemyTowerLost);
            }
        }
    }

    /// <summary>
    /// A supplied Formula takes precedence; without one the standard calculation with the level
    /// table is used.
    /// </summary>
    private double Final(double value, double multi, double abs, int level, int rarity) =>
        Formula?.Invoke(value, multi, abs, level, rarity) ?? MatchAttributeFormula.Final(value, multi, abs, level, rarity, t.Levels);
}
