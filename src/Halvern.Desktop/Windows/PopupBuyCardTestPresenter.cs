using Halvern.UI.Lobby.Shop;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>The daily card popup for ten Alchemist Lobbers at 200 gold, four of ten held; Buy closes it.</summary>
public sealed class PopupBuyCardTestPresenter : FakePresenter<PopupBuyCard>
{
    protected override void Setup()
    {
        var window = view!;
        window.Card = 709;
        window.Amount = 10;
        window.Price = new UIConfiguration.ShopPrice(200, UIConfiguration.Currency.Gold);
        window.UpgradeAmount = 10;
        window.PossessAmount = 4;
        window.onBuy = Stop;
    }
}
