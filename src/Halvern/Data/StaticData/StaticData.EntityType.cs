namespace Halvern.StaticData;

public static partial class StaticData
{
    /// <summary>
    /// The type codes the client files entities by: four ASCII letters, G first, the first letter in the most
    /// significant byte.
    /// </summary>
    public enum EntityType
    {
        Card = 0x47434152,
        CycleChest = 0x47435943,
        RandomChest = 0x47524345,
        SpecialOffer = 0x4753534F,
        Quest = 0x47515545,
        MatchFactory = 0x47464143,
        MatchAreaSkill = 0x474D4152,
        MatchChainSkill = 0x474D4341,
        MatchConsumable = 0x474D434F,
        MatchEntity = 0x474D454E,
        MatchMobile = 0x474D4D4F,
        MatchSkill = 0x474D534B,
        DeploymentSingleLine = 0x474D536C,
        DeploymentSinglePoint = 0x474D5370,
        MatchStatic = 0x474D5354,
        MatchSupport = 0x474D5355,
        MatchTitan = 0x474D5449,
        MatchTower = 0x474D544F,
    }
}
