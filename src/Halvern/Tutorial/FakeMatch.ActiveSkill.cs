using System.Numerics;
using Halvern.Match;

namespace Halvern.Tutorial;

public sealed partial class FakeMatch
{
    /// <summary>
    /// One shot or salvo on its way; queued once per shot, the same object each time. It goes back to the match's
    /// pool with its skill copy once its user has ended it and no queued impact still points at it, so a match
    /// that shoots all the time allocates nothing for its shots.
    /// </summary>
    public sealed class ActiveSkill
    {
        public byte skillSlot;
        public MatchEntity? source;
        public MatchEntity? target;
        public Vector2 targetPos;
        public MatchSkillData skill = null!;
        public float interval;
        public float cooldown;
        public uint teamId;

        /// <summary>Impacts queued and not yet resolved.</summary>
        internal int queued;

        /// <summary>Its user fires it no more.</summary>
        internal bool ended;

        internal ActiveSkill Set(MatchEntity? source, MatchEntity? target, Vector2 targetPos, byte skillSlot, MatchSkillData skill,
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
            queued = 0;
            ended = false;
            return this;
        }
    }
}
