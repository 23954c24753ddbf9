/*
 * Holds prices in memory by product id: Add fills the dictionary, and TryGetProduct answers from
 * it.
 */
namespace Halvern.UI.Lobby.Shop;

/// <summary>A fixed catalogue: product ids with their prices and price texts.</summary>
public sealed class ProductTable : IProductCatalogue
{
    /// <summary>
    /// Ordinal keys are case-sensitive, so "Gems" and "gems" are two products.
    /// </summary>
    private readonly Dictionary<string, (decimal Price, string Text)> products = new(StringComparer.Ordinal);

    public ProductTable Add(string productId, decimal price, string priceText)
    {
        ArgumentException.ThrowIfNullOrEmpty(productId);
        // Adding an id again replaces its entry.
        products[productId] = (price, priceText ?? string.Empty);
        return this;
    }

    public bool TryGetProduct(string productId, out decimal price, out string priceText)
    {
        // The null test comes first because a dictionary lookup throws on a null key.
        if (!string.IsNullOrEmpty(productId) && products.TryGetValue(productId, out var product))
        {
            (price, priceText) = product;
            return true;
        }
        (price, priceText) = (0m, string.Empty);
        return false;
    }
}
