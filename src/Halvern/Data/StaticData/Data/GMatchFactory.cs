namespace Halvern.StaticData.Data;

/// <summary>A building that spawns objects while it stands.</summary>
public sealed class GMatchFactory : EntityComponent
{
    public float spawnTick;
    public int spawnCount;
    public ulong spawnObj;
    public int spawnObjLvlOffset;
    public int spawnObjRarity;
    public bool spawnObjOverideRarity;
}
