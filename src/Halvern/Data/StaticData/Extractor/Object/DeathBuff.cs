/*
 * Reuses DamageBuff with the skill behind deathEffect in place of the main skill.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

[CardStat("DeathBuff")]
public sealed class DeathBuff : DamageBuff
{
    protected override GMatchSkill? Skill(GMatchObj source) => DeathSkill(source);
}
