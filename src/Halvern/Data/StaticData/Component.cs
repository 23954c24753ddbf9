/*
 * Holds one component of an entity as a type code beside a set of nullable record fields, one per
 * record class. The class only stores them, so agreement between Rtti and the filled field rests
 * on the code that fills it. A non-null field is not yet data: readers also ask the record's
 * IsValid, which by default wants fileVersion above zero.
 */
using Halvern.StaticData.Data;

namespace Halvern.StaticData;

/// <summary>
/// One slot of an entity's component list: the type code and the record, held in the field of its class (exactly one
/// is meant to be filled).
/// </summary>
public sealed class Component
{
    public int Rtti;
    public GAchievement? gAchievement;
    public GShopEntry? gShopEntry;
    public GShopSpecialOffer? gShopSpecialOffer;
    public GMatchAura? gMatchAura;
    public GMatchBuff? gMatchBuff;
    public GMatchAiFTUE? gMatchAiFTUE;
    public GMatchAi? gMatchAi;
    /// <summary>
    /// The field follows the component key's spelling, not its type's; the record is valid once it
    /// lists an attribute, whatever its fileVersion.
    /// </summary>
    public GMatchAttibutesBuff? gMatchAttributesBuff;
    public GItem? gItem;
    public GCard? gCard;
    public GItemCylce? gItemCylce;
    /// <summary>
    /// Has no data of its own, so a valid record is the whole message.
    /// </summary>
    public GItemStorage? gItemStorage;
    public GChest? gChest;
    public GRandomChest? gRandomChest;
    public GCycleChest? gCycleChest;
    public GMatchObj? gMatchObj;
    public GMatchEntity? gMatchEntity;
    public GMatchFactory? gMatchFactory;
    public GMatchDeployBehaviour? gMatchDeployBehaviour;
    public GMatchMap? gMatchMap;
    public GMatchLeague? gMatchLeague;
    public GMatchSeasonLeague? gMatchSeasonLeague;
    public GMatchPlayerLevel? gMatchPlayerLevel;
    public GMatchServerSetup? gMatchServerSetup;
    public GMatchSkill? gMatchSkill;
    public GMatchAreaSkill? gMatchAreaSkill;
    public GMatchChainSkill? gMatchChainSkill;
    public GMatchMobile? gMatchMobile;
    public GMatchTower? gMatchTower;
    public GMatchTitan? gMatchTitan;
    public GMatchSupport? gMatchSupport;
    public GInitialTransaction? gInitialTransaction;
    public GMatchPlayer? gMatchPlayer;
    public GMatchDropBuff? gMatchDropBuff;
    public GMatchDeploySingleLine? gMatchDeploySingleLine;
    public GMatchDeploySinglePoint? gMatchDeploySinglePoint;
    public GQuest? gQuest;
    public GQuestList? gQuestList;
}
