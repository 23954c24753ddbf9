/*
 * Gives the main skill's damage per second, 0 without a main skill, and grows it by level with the
 * MainDamage row.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

[CardStat("AttackDPS")]
public sealed class AttackDPSStat : MatchObjectStatExtractor
{
    public override float GetValue(GMatchObj source)
    {
        if (MainSkill(source) is not { } skill)
        {
            return 0;
        }
        // The sum is in milliseconds: damage 100, bulletOffset 1 and coolDown 1000 make a 2 s
        // cycle and 50 per second.
        if (skill.coolDown > 0)
        {
            return skill.damage / ((skill.bulletOffset * 1000 + skill.coolDown) / 1000);
        }
        // Without a cooldown the salve interval is the cycle; its own test avoids dividing by
        // zero.
        return skill.salveInterval > 0 ? skill.damage / (skill.salveInterval / 1000f) : 0;
    }

    public override float GetMulti(GMatchObj source) => Attr(source, Attributes.MainDamage).Multi;

    public override float GetAbsoluteModificator(GMatchObj source) => Attr(source, Attributes.MainDamage).Absolute;
}
