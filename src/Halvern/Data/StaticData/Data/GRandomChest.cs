/*
 * Holds a chest's item counts by rarity, a seed, and loot rows giving an item and amount bounds.
 */
namespace Halvern.StaticData.Data;

/// <summary>A chest of weighted random loot.</summary>
public sealed class GRandomChest : EntityComponent
{
    public int itemsNormal;
    public int itemsRare;
    public int itemsEpic;
    public int itemsUnique;
    public int itemsLegendary;
    public int itemsRandom;
    public List<WeightData> Loot = new();
    public int randomSeed;
}
