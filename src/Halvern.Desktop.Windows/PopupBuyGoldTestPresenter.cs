/*
 * Fills the gold popup with a fixed offer and passes the presenter's inherited Stop as the buy
 * handler, so no gold or gems change hands here.
 */
using Halvern.UI.Lobby.Shop;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>The gold sack: 5,500 gold for 300 gems; Buy closes it.</summary>
public sealed class PopupBuyGoldTestPresenter : FakePresenter<PopupBuyGold>
{
    protected override void Setup()
    {
        var window = view!;
        window.ItemNameId = "gold_sack_name";
        window.Amount = 5500;
        window.Price = new UIConfiguration.ShopPrice(300, UIConfiguration.Currency.Gems);
        window.onBuy = Stop;
    }
}
