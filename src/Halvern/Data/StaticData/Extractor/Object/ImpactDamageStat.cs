/*
 * Publishes AttackDamageStat's whole behaviour under a further stat name.
 */
namespace Halvern.StaticData.Extractor.Object;

[CardStat("ImpactDamage")]
public sealed class ImpactDamageStat : AttackDamageStat
{
}
