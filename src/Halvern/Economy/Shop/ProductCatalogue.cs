namespace Halvern.UI.Lobby.Shop;

/// <summary>
/// The catalogue the shop reads. Without a store on this machine it knows no product, so the gem packs and the
/// catalogue-priced offers are not listed; tests and samples put a <see cref="ProductTable"/> in its place.
/// </summary>
public static class ProductCatalogue
{
    public static IProductCatalogue Current { get; set; } = new ProductTable();
}
