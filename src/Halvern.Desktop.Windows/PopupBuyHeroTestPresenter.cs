/*
 * Offers one hero at a fixed gem price, with the inherited Stop as buy handler, so pressing Buy
 * unlocks no hero here.
 */
using Halvern.UI.Lobby.Shop;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Sprocket for 750 gems; Buy closes it.</summary>
public sealed class PopupBuyHeroTestPresenter : FakePresenter<PopupBuyHero>
{
    protected override void Setup()
    {
        var window = view!;
        window.ItemNameId = "Sprocket_name";
        window.Price = new UIConfiguration.ShopPrice(750, UIConfiguration.Currency.Gems);
        window.onBuy = Stop;
    }
}
