using Halvern.UI.Lobby.Shop;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>The daily card popup for ten Alchemist Lobbers at 200 gold, four of ten held; Buy plays the purchase.</summary>
public sealed class PopupBuyCardTestPresenter : FakePresenter<PopupBuyCard>
{
    protected override void Setup()
    {
        var window = view!;
        CardsScene.EnsureRenderer(Engine.Hosting.EngineHost.RequireCurrent());
        window.Card = 709;
        window.Rarity = 2;
        window.Amount = 10;
        window.Price = new UIConfiguration.ShopPrice(200, UIConfiguration.Currency.Gold);
        window.UpgradeAmount = 10;
        window.PossessAmount = 4;
        // Shown alone, Buy plays the purchase: the copies fly into the bar, then the popup closes.
        window.onBuy = window.OnPurchase;
    }
}
