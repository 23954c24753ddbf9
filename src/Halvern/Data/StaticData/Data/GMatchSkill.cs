namespace Halvern.StaticData.Data;

/// <summary>A skill: damage, timing, ranges, volleys, buffs, impact objects and targets.</summary>
public sealed class GMatchSkill : EntityComponent
{
    public string sceneAssetId = string.Empty;
    public int damage;
    /// <summary>Milliseconds.</summary>
    public int coolDown;
    /// <summary>Thousandths of a unit per second; 0 hits at once.</summary>
    public int speed;
    public float minUseRange;
    public float maxUseRange;
    public int salves;
    /// <summary>Milliseconds between the shots of a volley.</summary>
    public int salveInterval;
    /// <summary>Seconds before the shot.</summary>
    public float bulletOffset;
    public ulong damageBuff;
    public int impactObjCount;
    public ulong impactObj;
    public int impactObjLvlOffset;
    public ulong usageBuff;
    public ulong usageEffect;
    public List<GMatchTargetTable> gMatchTargetTable = new();
    public List<GMatchSkillAttribute> gMatchSkillAttributes = new();
}
