namespace Halvern.StaticData.Data;

/// <summary>A chest of the win cycle: card drops per rarity and fixed items.</summary>
public sealed class GCycleChest : EntityComponent
{
    public int NormalDrops;
    public int NormalMin;
    public int NormalMax;
    public int RareDrops;
    public int RareMin;
    public int RareMax;
    public int EpicDrops;
    public int EpicMin;
    public int EpicMax;
    public int UniqueDrops;
    public int UniqueMin;
    public int UniqueMax;
    public int LegendaryDrops;
    public int LegendaryMin;
    public int LegendaryMax;
    /// <summary>The league whose card pool the chest draws from.</summary>
    public ulong items;
    /// <summary>Fixed items such as gold, with their amount bounds.</summary>
    public List<RangeData> statics = new();
}
