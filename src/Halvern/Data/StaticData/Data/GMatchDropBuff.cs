namespace Halvern.StaticData.Data;

/// <summary>A buff that drops objects while its carrier lives and when it dies.</summary>
public sealed class GMatchDropBuff : EntityComponent
{
    public int spawnCount;
    public ulong spawnObj;
    public int spawnObjLvlOffset;
    public int spawnObjRarity;
    public bool spawnObjOverideRarity;
    public int dropMode;
    public int deathObjCount;
    public ulong deathObj;
}
