namespace Halvern.UI.Lobby.Shop;

/// <summary>A chest sold in the shop, with the arena it comes from.</summary>
public sealed class ChestOffer : ShopOffer
{
    public string leagueNameId = string.Empty;

    /// <summary>The chest's asset id (its picture).</summary>
    public string chestId = string.Empty;
}
