namespace Halvern.StaticData.Data;

/// <summary>A match object: health, volumes, life time, skills, aura, carried buffs and death objects.</summary>
public sealed class GMatchObj : EntityComponent
{
    public int health;
    public bool targetable;
    public float viewDistance;
    public float collVolume;
    public float viewVolume;
    public float deployVolume;
    /// <summary>Seconds; 0 or less is unlimited.</summary>
    public float maxLifeTime;
    public float spawnLockTime;
    public int energyCosts;
    public float energyCostTick;
    /// <summary>A <see cref="TargetType"/> value.</summary>
    public int targetType;
    public ulong aura;
    public ulong deathEffect;
    public ulong skillSlotMain;
    public ulong skillSlotSecond;
    public List<GMatchObjAttribute> gMatchObjAttributes = new();
    public List<BuffObj> Buffs = new();
    public int deathObjCount;
    public ulong deathObj;
    public int deathObjLevelOffset;
}
