/*
 * Decides what a unit does in one step and then settles where it ends up. Act resolves a hero's
 * order or lets ChooseTarget pick an enemy, records the result through SetTarget, and then
 * attacks, walks or stands. Objective supplies a destination for non-hero units with nothing to
 * fight. Push separates overlapping units and queues the movement and attribute reports, so
 * positions that Act writes reach the report queue only there. The methods share the unit list,
 * the shots and each unit's last reported values.
 */
using System.Numerics;

using Halvern.Offline.Match.Reports;

namespace Halvern.Offline.Match;

/// <summary>How units choose their targets and move: candidates, objectives, walking, facing and the push that keeps them apart.</summary>
public sealed partial class OfflineMatch
{
    private bool Candidate(MatchUnit attacker, MatchUnit target, SkillDef skill) =>
        !target.Dead && target.Side != attacker.Side && target.Targetable && skill.Targets.Contains(target.Def.TargetType)
        && Vector2.Distance(attacker.Position, target.Position) > skill.MinRange;

    /// <summary>
    /// Works down a priority list: hero order, chosen target, order point or idle anchor,
    /// objective. Dead, locked or stunned units return before SetTarget, so their target and their
    /// unstarted shots stay as they were.
    /// </summary>
    private void Act(MatchUnit unit)
    {
        if (unit.Dead || MainTime < unit.LockUntil || unit.Skill is null && !unit.Def.IsMobile)
        {
            return;
        }
        if (unit.Stunned)
        {
            return;
        }
        var skill = unit.Skill;
        MatchUnit? target = null;
        Vector2? walkTo = null;
        if (unit.IsHero && unit.OrderState == HeroOrderState.Moving)
        {
            walkTo = unit.OrderPoint;
            // Arrival within 0.05 makes this spot the new idle anchor. Clearing walkTo lets the
            // hero look for a target in the same step.
            if (Vector2.Distance(unit.Position, unit.OrderPoint) < 0.05f)
            {
                unit.OrderState = HeroOrderState.Idle;
                unit.IdleAnchor = unit.Position;
                unit.AttributesChanged = true;
                walkTo = null;
            }
        }
        else if (unit.IsHero && unit.OrderState == HeroOrderState.Attacking)
        {
            // An ordered victim bypasses ChooseTarget and the leash, so the hero follows it at any
            // distance until it dies.
            if (unit.OrderTarget is { Dead: false } victim)
            {
                target = victim;
            }
            else
            {
                unit.OrderState = HeroOrderState.Idle;
                unit.OrderTarget = null;
                unit.IdleAnchor = unit.Position;
                unit.AttributesChanged = true;
            }
        }
        if (target is null && walkTo is null && skill is not null)
        {
            target = ChooseTarget(unit, skill);
            // The leash is measured from the idle anchor, not from the hero, so a chase cannot
            // draw it away step by step. With a view of 5 and a leash of 2, a target 7.5 from the
            // anchor is dropped.
            if (unit.IsHero && target is not null && Vector2.Distance(target.Position, unit.IdleAnchor) > unit.Def.ViewDistance + t.LeashDistance)
            {
                target = null;
            }
        }
        // Runs before StartAttack because a change of target cancels the unit's unstarted shots. A
        // hero under a move order arrives here with null, which drops its target.
        SetTarget(unit, target);
        if (target is not null && skill is not null)
        {
            // Range counts to the target's edge. The walk below is capped at distance minus reach,
            // so it ends right on the limit, where the small tolerance absorbs float rounding.
            var reach = skill.MaxRange + target.Def.ViewVolume;
            var distance = Vector2.Distance(unit.Position, target.Position);
            if (distance <= reach + 1e-4f)
            {
                Face(unit, target.Position);
                if (MainTime >= unit.NextAttack - 1e-9)
                {
                    StartAttack(unit, target, skill);
                }
                return;
            }
            if (unit.Def.IsMobile)
            {
                Walk(unit, target.Position, distance - reach);
            }
            return;
        }
        if (!unit.Def.IsMobile)
        {
            return;
        }
        if (walkTo is { } point)
        {
            Walk(unit, point, Vector2.Distance(unit.Position, point));
            return;
        }
        // Heroes return here and so never march on an objective; without an order they go back to
        // their anchor.
        if (unit.IsHero)
        {
            if (Vector2.Distance(unit.Position, unit.IdleAnchor) > 0.05f)
            {
                Walk(unit, unit.IdleAnchor, Vector2.Distance(unit.Position, unit.IdleAnchor));
            }
            return;
        }
        if (Objective(unit) is { } objective)
        {
            // The distance left is zero or negative once the objective is in range, and Walk then
            // does nothing.
            Walk(unit, objective.Position, Vector2.Distance(unit.Position, objective.Position) - (skill?.MaxRange ?? 0) - objective.Def.ViewVolume);
        }
    }

    private MatchUnit? ChooseTarget(MatchUnit unit, SkillDef skill)
    {
        // The current target is kept a little beyond the distance at which a new one is picked, so
        // units do not flicker between targets at the edge of view. With view 5, volume 0.5 and
        // margin 1, a target is picked up to 5.5 away and kept up to 6.5.
        if (unit.Target is { } current && Candidate(unit, current, skill)
            && Vector2.Distance(unit.Position, current.Position) <= unit.Def.ViewDistance + current.Def.ViewVolume + t.RetargetMargin)
        {
            return current;
        }
        MatchUnit? best = null;
        var bestDistance = float.MaxValue;
        foreach (var other in units)
        {
            if (!Candidate(unit, other, skill))
            {
                continue;
            }
            var distance = Vector2.Distance(unit.Position, other.Position);
            // The strict comparison lets the unit earlier in the list win a tie.
            if (distance <= unit.Def.ViewDistance + other.Def.ViewVolume && distance < bestDistance)
            {
                best = other;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>The nearest standing enemy side tower on the unit's side of the field, else the enemy hero.</summary>
    private MatchUnit? Objective(MatchUnit unit)
    {
        var enemy = 1 - unit.Side;
        // X of exactly 0 counts as the positive side for the unit, but a tower at X 0 has sign 0
        // and matches neither lane; only the second search finds it.
        var lane = unit.Position.X < 0 ? -1 : 1;
        MatchUnit? best = null;
        var bestDistance = float.MaxValue;
        foreach (var other in units)
        {
            if (other.Side == enemy && other.IsTower && !other.Dead && Math.Sign(other.Position.X) == lane)
            {
                var distance = Vector2.Distance(unit.Position, other.Position);
                if (distance < bestDistance)
                {
                    best = other;
                    bestDistance = distance;
                }
            }
        }
        // With no tower left in the lane, any standing enemy tower will do before the hero is
        // considered.
        if (best is null)
        {
            foreach (var other in units)
            {
                if (other.Side == enemy && other.IsTower && !other.Dead)
                {
                    var distance = Vector2.Distance(unit.Position, other.Position);
                    if (distance < bestDistance)
                    {
                        best = other;
                        bestDistance = distance;
                    }
                }
            }
        }
        return best ?? (Hero(enemy) is { Dead: false } hero ? hero : null);
    }

    private void Walk(MatchUnit unit, Vector2 towards, float maxDistance)
    {
        var step = (float)(unit.Speed * t.StepSeconds);
        if (maxDistance <= 0 || step <= 0)
        {
            return;
        }
        var delta = towards - unit.Position;
        var length = delta.Length();
        if (length < 1e-5f)
        {
            return;
        }
        var direction = delta / length;
        // The smaller of step and remaining distance prevents overshoot: a step of 0.1 with 0.04
        // left moves 0.04.
        unit.Position = ClampField(unit.Position + direction * Math.Min(step, maxDistance));
        unit.Direction = direction;
    }

    private static void Face(MatchUnit unit, Vector2 point)
    {
        var delta = point - unit.Position;
        // Normalizing a zero vector gives NaN, so a unit practically on the point keeps its
        // direction.
        if (delta.LengthSquared() > 1e-8f)
        {
            unit.Direction = Vector2.Normalize(delta);
        }
    }

    private void SetTarget(MatchUnit unit, MatchUnit? target)
    {
        if (!ReferenceEquals(unit.Target, target))
        {
            // A unit that loses its target before the shot starts cancels the shot.
            foreach (var shot in shots)
            {
                if (ReferenceEquals(shot.Source, unit) && !shot.Started)
                {
                    shot.Cancelled = true;
                }
            }
        }
        unit.Target = target;
        // Unit ids start at 1, which leaves 0 free to report that there is no target.
        var id = target?.Id ?? 0;
        if (unit.ReportedTarget != id)
        {
            unit.ReportedTarget = id;
            Queue(new TargetEntityReport(unit.Id, id, 0, MainTime));
        }
    }

    private void Push()
    {
        for (var i = 0; i < units.Count; i++)
        {
            var a = units[i];
            if (a.Dead || !a.Def.IsMobile)
            {
                continue;
            }
            for (var j = 0; j < units.Count; j++)
            {
                var b = units[j];
                // Air and ground units pass through each other.
                if (i == j || b.Dead || b.Def.CollVolume <= 0 || b.IsAir != a.IsAir)
                {
                    continue;
                }
                var minimum = a.Def.CollVolume + b.Def.CollVolume;
                var delta = a.Position - b.Position;
                var distance = delta.Length();
                if (distance >= minimum)
                {
                    continue;
                }
                // Coincident units have no direction between them, so ids decide: the lower goes
                // towards negative X, the higher towards positive.
                var direction = distance < 1e-5f ? new Vector2(a.Id < b.Id ? -1 : 1, 0) : delta / distance;
                var overlap = minimum - distance;
                if (!b.Def.IsMobile)
                {
                    a.Position = ClampField(a.Position + direction * overlap);
                }
                else if (j > i)
                {
                    // The minimum of 1 avoids dividing by zero when both weights are 0.
                    var total = Math.Max(1, a.Def.Weight + b.Def.Weight);
                    a.Position = ClampField(a.Position + direction * overlap * b.Def.Weight / total);
                    b.Position = ClampField(b.Position - direction * overlap * a.Def.Weight / total);
                }
            }
        }
        foreach (var unit in units)
        {
            if (unit.Dead)
            {
                continue;
            }
            // Compares with the last reported values, not the last step, so slow drift adds up: at
            // 0.004 a step the third step is reported.
            if (Vector2.Distance(unit.Position, unit.ReportedPosition) > 0.01f || Vector2.Distance(unit.Direction, unit.ReportedDirection) > 0.01f)
            {
                unit.ReportedPosition = unit.Position;
                unit.ReportedDirection = unit.Direction;
                Queue(ReportPool is { } pool
                    ? pool.Move(unit.Id, unit.Position.X, unit.Position.Y, unit.Direction.X, unit.Direction.Y)
                    : new TransformEntityReport(unit.Id, unit.Position.X, unit.Position.Y, unit.Direction.X, unit.Direction.Y));
            }
        }
        foreach (var unit in units)
        {
            // Dead units are included here, unlike above. Clearing the flag merges all changes
            // since the last call into one report.
            if (unit.AttributesChanged)
            {
                unit.AttributesChanged = false;
                Queue(ReportPool?.FreeAttributes() is { } free
                    ? free.Set(unit.Id, Snapshot(unit, free.Attributes))
                    : new AttrUpdateReport(unit.Id, Snapshot(unit)));
            }
        }
    }

    /// <summary>
    /// Limits a point to 9 either side of the centre in X and 18 in Y, so (10, -20) becomes (9,
    /// -18). Spawning, walking and pushing all go through it.
    /// </summary>
    public static Vector2 ClampField(Vector2 p) => new(Math.Clamp(p.X, -9f, 9f), Math.Clamp(p.Y, -18f, 18f));
}
