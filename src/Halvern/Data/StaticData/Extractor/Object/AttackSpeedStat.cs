/*
 * Gives the seconds between attacks of the main skill, 0 when its damage is below 2. The salve arm
 * must stay first, because the second arm matches those skills too.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData.Extractor.Object;

[CardStat("AttackSpeed")]
public sealed class AttackSpeedStat : MatchObjectStatExtractor
{
    public override float GetValue(GMatchObj source) => MainSkill(source) switch
    {
        { damage: >= 2, salves: > 1 } skill => skill.salveInterval / 1000f,
        { damage: >= 2 } skill => (skill.bulletOffset * 1000 + skill.coolDown) / 1000,
        _ => 0,
    };

    public override string GetFormat(GMatchObj source) => "{0:0.#}s";
}
