namespace Halvern.StaticData.Data;

/// <summary>A league: its asset key, chests, shop entries and maps.</summary>
public sealed class GMatchLeague : EntityComponent
{
    public string sceneAssetId = string.Empty;
    /// <summary>The suffix (with its underscore) of this league's chest names.</summary>
    public string lootTableExt = string.Empty;
    public ulong freeReward;
    public ulong starReward;
    public List<ShopEntryEntry> ShopEntries = new();
    public bool useMasterLoot;
    public List<DropTable> winRewards = new();
    public List<MapObj> Maps = new();
}
