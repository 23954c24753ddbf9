namespace Halvern.UI.Lobby.Shop;

/// <summary>The gem packs of the store catalogue; a tap reports the pack's product id.</summary>
public sealed class DiamondShop : BaseShop
{
    public Action<string>? onClickProduct;

    protected override void AddOffer(ShopOffer offer, int index)
    {
        base.AddOffer(offer, index);
        if (LastWidget is { } widget && offer is DiamondOffer pack)
        {
            var product = pack.productId;
            widget.onClick = () => onClickProduct?.Invoke(product);
            if (widget is DiamondShopWidget gems)
            {
                gems.LocalizedPrice = pack.locPrice;
            }
        }
    }
}
