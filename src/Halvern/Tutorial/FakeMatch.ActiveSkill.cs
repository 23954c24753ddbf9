using System.Numerics;
using Halvern.Match;

namespace Halvern.Tutorial;

public sealed partial class FakeMatch
{
    /// <summary>One shot or salvo on its way; queued once per shot, the same object each time.</summary>
    public sealed class ActiveSkill
    {
        public readonly byte skillSlot;
        public readonly MatchEntity? source;
        public readonly MatchEntity? target;
        public readonly Vector2 targetPos;
        public readonly MatchSkillData skill;
        public readonly float interval;
        public readonly float cooldown;
        public readonly uint teamId;

        public ActiveSkill(MatchEntity? source, MatchEntity? target, Vector2 targetPos, byte skillSlot, MatchSkillData skill,
            float interval, float cooldown, uint teamId)
        {
            this.source = source;
            this.target = target;
            this.targetPos = targetPos;
            this.skillSlot = skillSlot;
            this.skill = skill;
            this.interval = interval;
            this.cooldown = cooldown;
            this.teamId = teamId;
        }
    }
}
