namespace Halvern.UI.Lobby.Shop;

/// <summary>A gem pack of the store catalogue.</summary>
public sealed class DiamondOffer : ShopOffer
{
    public string productId = string.Empty;

    /// <summary>The catalogue's price text.</summary>
    public string locPrice = string.Empty;
}
