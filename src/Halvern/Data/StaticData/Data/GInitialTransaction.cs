namespace Halvern.StaticData.Data;

/// <summary>
/// The initial transaction: the collectible and starting cards, resources, the level and upgrade tables, master loot,
/// tutorial steps and matches, and the shop scaling by league.
/// </summary>
public sealed class GInitialTransaction : EntityComponent
{
    public List<CardObj> AvailCards = new();
    public List<CardObj> InitalCards = new();
    public List<SpecialOffer> SpecialOffers = new();
    public ulong player;

    /// <summary>A reward counted among the drops of the first tutorial league.</summary>
    public ulong startReward;

    public int starUnlockCount;
    public List<ResourceObj> Resources = new();
    public List<GCardLevel> gCardLevels = new();
    public List<GCardUpgrade> gCardUpgrades = new();
    public List<GIAPRecipe> gIAPRecipes = new();
    public List<DropTable> DropTable = new();
    public List<FTUEObj> FTUES = new();
    public List<AchievementObj> Achievements = new();
    public List<FTUEConfig> FTUEConfigs = new();
    public List<GEntityRarityOffset> ShopPriceOffsets = new();
    public List<GEntityRarityOffset> ShopAmountOffsets = new();

    public float GetPriceOffset(ulong leagueId, RarityMode rarity) => Offset(ShopPriceOffsets, leagueId, rarity);

    public float GetAmountOffset(ulong leagueId, RarityMode rarity) => Offset(ShopAmountOffsets, leagueId, rarity);

    private static float Offset(List<GEntityRarityOffset> rows, ulong leagueId, RarityMode rarity)
    {
        foreach (var row in rows)
        {
            if (row.League == leagueId)
            {
                return row.GetOffset(rarity);
            }
        }
        return 1f;
    }
}
