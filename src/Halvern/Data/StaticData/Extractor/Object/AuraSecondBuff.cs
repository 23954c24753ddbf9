/*
 * Points AuraBuff's lookup at index 1, the aura's second buff.
 */
namespace Halvern.StaticData.Extractor.Object;

[CardStat("AuraSecondBuff")]
public sealed class AuraSecondBuff : AuraBuff
{
    protected override void SelectBuff() => buffIndex = 1;
}
