namespace Halvern.UI.Lobby.Shop;

/// <summary>The store's catalogue: the price of a product and the text the store shows for it.</summary>
public interface IProductCatalogue
{
    /// <summary>False when the catalogue does not know <paramref name="productId"/>.</summary>
    bool TryGetProduct(string productId, out decimal price, out string priceText);
}
