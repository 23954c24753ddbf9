/*
 * Runs one entity of the local match, one Update per tick. Orders such as Attack and MoveTo just
 * set the target and destination; Update then picks between closing in, firing and seeking a
 * target, and Walk carries out the movement. Fire rents a shot object from the match and queues it
 * once per shot, while EndSkill hands it back, so the match may recycle it after its last impact.
 * Timers are points on the match clock, not remaining durations.
 */
using System.Numerics;
using Halvern.Match;
using Halvern.StaticData.Data;
using StaticRegistry = Halvern.StaticData.StaticData;

namespace Halvern.Tutorial;

public sealed partial class FakeMatch
{
    /// <summary>The behaviour of one entity: waiting out its spawn lock, walking, closing in on a target and firing.</summary>
    public sealed class EntityMachine
    {
        private readonly MatchEntity entity;
        private readonly FakeMatch match;
        private readonly GMatchObj? gMatchObj;
        /// <summary>
        /// The skill being fired, or null between skills; it keeps the target and slot it was
        /// rented with.
        /// </summary>
        private ActiveSkill? activeSkill;

        /// <summary>Handed to the entity at each skill's end and read there at once, so one serves every end.</summary>
        private readonly MatchSkillEndData endData = new();
        private MatchEntity? target;
        private bool needMove;
        private byte skillSlot;
        private float cooldown;
        private float spawnCooldown;
        private Vector2 dstPos;

        public EntityMachine(MatchEntity entity, FakeMatch match)
        {
            this.entity = entity;
            this.match = match;
            gMatchObj = entity.data is { } data ? StaticRegistry.GetEntityComponent<GMatchObj>(data.staticId) : null;
            dstPos = entity.pos;
        }

        public bool hasTarget { get; private set; }

        public bool AutoAttack { get; set; }

        public MatchEntity? Target => target;

        public bool NeedMove => needMove;

        public Vector2 Destination => dstPos;

        private float Time => match.matchTime;

        public void Attack(MatchEntity? victim, byte slot = 0)
        {
            target = victim;
            skillSlot = slot;
            hasTarget = victim is not null;
        }

        /// <summary>
        /// Leaves the destination alone, so a walk under way goes on.
        /// </summary>
        public void StopAttack()
        {
            AutoAttack = false;
            target = null;
            hasTarget = false;
            ClearSlotTargets();
            EndSkill();
        }

        /// <summary>Walks to the point; a target kept draws the unit back to it unless the caller stopped the attack.</summary>
        public void MoveTo(Vector2 point)
        {
            dstPos = point;
            needMove = true;
            ClearSlotTargets();
            EndSkill();
        }

        /// <summary>
        /// needMove stays set; the next Walk finds no distance left and clears it.
        /// </summary>
        public void Stop() => dstPos = entity.pos;

        public void Spawn()
        {
            entity.GetScene()?.SetEntity(entity);
            entity.Spawn();
            if (entity.data is { } data)
            {
                data.lifeTime = Time;
            }
            // With the clock at 12 and a lock of 1.5, Update does nothing until 13.5.
            spawnCooldown = Time + (gMatchObj?.spawnLockTime ?? 0f);
        }

        /// <summary>
        /// Leaves the entity in the match's lists; the damage code removes it separately. Until
        /// then its machine idles, with no target, no auto-attack and its own position as
        /// destination.
        /// </summary>
        public void Die()
        {
            entity.Die(Time);
            AutoAttack = false;
            target = null;
            hasTarget = false;
            ClearSlotTargets();
            EndSkill();
            Stop();
        }

        public void Update(float dt)
        {
            if (Time < spawnCooldown)
            {
                return;
            }
            if (hasTarget && target is { } victim)
            {
                if (victim.IsDead())
                {
                    EndSkill();
                    target = null;
                    hasTarget = false;
                    ClearSlotTargets();
                    return;
                }
                var d = Vector2.Distance(entity.pos, victim.pos);
                // Range is measured to the victim's edge, so its view volume is added.
                var reach = (entity.attr?.maxSkillRange ?? 0f) + (victim.data?.viewVolume ?? 0f);
                if (d > reach)
                {
                    EndSkill();
                    // Walks just the missing distance: at d 10 and reach 6 the goal lies 4 ahead.
                    // It is worked out again each tick, which follows a moving victim.
                    dstPos = entity.pos + Vector2.Normalize(victim.pos - entity.pos) * (d - reach);
                    needMove = true;
                }
                else
                {
                    // Walk still runs after this, so a unit in reach can carry out a move order
                    // while shooting.
                    Fire(victim);
                }
            }
            else if (AutoAttack && match.GetClosestTarget(entity) is { } closest)
            {
                var distance = Vector2.Distance(entity.pos, closest.pos);
                if (distance <= (entity.attr?.viewDist ?? 0f) + (closest.data?.viewVolume ?? 0f))
                {
                    // Drops the march towards the enemy before taking it as target; closing in or
                    // firing starts on the next tick.
                    Stop();
                    target = closest;
                    skillSlot = 0;
                    hasTarget = true;
                    return;
                }
                dstPos = closest.pos;
                needMove = true;
                ClearSlotTargets();
                EndSkill();
            }
            Walk(dt);
        }

        private void Walk(float dt)
        {
            var speed = entity.attr?.speed ?? 0f;
            if (!needMove || speed <= 0)
            {
                return;
            }
            var v = dstPos - entity.pos;
            var m = v.Length();
            if (m == 0)
            {
                entity.SetTransform(dstPos, entity.dir);
                needMove = false;
                return;
            }
            var heading = v / m;
            // Speed is in thousandths: 2000 with a dt of 0.05 gives a step of 0.1. A remaining
            // distance no longer than the step snaps to the goal, so the unit can't overshoot.
            var step = speed * 0.001f * dt;
            if (m > step)
            {
                entity.SetTransform(entity.pos + heading * step, heading);
            }
            else
            {
                entity.SetTransform(dstPos, heading);
                needMove = false;
            }
        }

        private void Fire(MatchEntity victim)
        {
            var t = Time;
            if (t < cooldown)
            {
                return;
            }
            if (activeSkill is null)
            {
                // Slot 0 picks the main skill, any other value the second. If no skill comes back,
                // nothing is stored and the next tick tries again.
                var id = skillSlot != 0 ? gMatchObj?.skillSlotSecond ?? 0 : gMatchObj?.skillSlotMain ?? 0;
                var skill = MatchSkillData.GetSkillForStaticId(id, t, entity.pos, victim.pos, out var interval, out var skillCooldown);
                if (skill is null)
                {
                    return;
                }
                activeSkill = match.RentSkill(entity, victim, victim.pos, skillSlot, skill, (float)interval, (float)skillCooldown,
                    entity.player?.data.teamId ?? 0);
                entity.SetTarget(skillSlot, victim, t);
                entity.UseSkill(skillSlot, skill, victim);
            }
            var use = activeSkill.skill;
            if (!(t > use.start))
            {
                return;
            }
            // Counting from salve 0, maxSalves 2 gives three shots: two here, an interval apart,
            // and the last one below, which starts the cooldown. One call fires at most one shot.
            if (use.salve < use.maxSalves)
            {
                use.salve++;
                use.start += activeSkill.interval;
                match.Queue(activeSkill);
                return;
            }
            cooldown = t + activeSkill.cooldown;
            // Must come before EndSkill: the queued count keeps the match from releasing the skill
            // and blanking the object while this shot is still to land.
            match.Queue(activeSkill);
            EndSkill();
        }

        private void ClearSlotTargets()
        {
            entity.SetTarget(0, null, Time);
            entity.SetTarget(1, null, Time);
        }

        /// <summary>
        /// Does nothing without an active skill, so callers need not check. Shots already queued
        /// still land, and no cooldown is set here, so a skill broken off early leaves the old one
        /// in place.
        /// </summary>
        private void EndSkill()
        {
            if (activeSkill is not { } active)
            {
                return;
            }
            // Copied before the match gets the object back, since that may release the skill and
            // clear its fields at once.
            endData.time = Time;
            endData.staticId = active.skill.staticId;
            endData.assetId = active.skill.assetId;
            active.source?.EndSkill(active.skillSlot, endData);
            activeSkill = null;
            match.EndSkill(active);
        }
    }
}
