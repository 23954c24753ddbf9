using Halvern.Economy;
using Halvern.UI.Lobby.Shop;
using Halvern.Windows;

namespace Halvern.Desktop.Windows;

/// <summary>The shop page as league 101 lists it (the welcome offer, six cards, two chests, three gold packs), for presenting it alone.</summary>
public static class ShopViewSamples
{
    /// <summary>When the sample's offers and countdowns end: a while after the game's clock, so the page reads the same every run.</summary>
    public static DateTime Renewal => Halvern.Manager.PluginManager.ServerTime + new TimeSpan(11, 36, 30);

    /// <summary>The forge offer: 6,000 gold for 200 gems.</summary>
    public static SpecialOfferShop.SpecialOffer Forge => new()
    {
        staticId = 251, guid = "sample-forge", assetId = "offer_forge", expirationTime = Renewal,
        price = new UIConfiguration.ShopPrice(200, UIConfiguration.Currency.Gems),
        items = [new Halvern.StaticData.Data.AmountTable { Item = UIConfiguration.GoldId, amount = 6000 }],
    };

    public static void Fill(ShopView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        CardsScene.EnsureRenderer(Engine.Hosting.EngineHost.RequireCurrent());
        // A page shown alone has no archives to load the offer's panel and the chests' pictures from.
        view.SpecialOffers = [];
        view.FreeChestData = new Halvern.Meta.MetaRewardsData.Reward { staticId = 451, assetId = "chest11" };
        view.CardRefreshDate = Renewal;
        ulong[] cards = [701, 702, 703, 709, 710, 714];
        view.CardOffers = [.. cards.Select((card, i) => new CardOffer
        {
            guid = "sample-card-" + i, offerId = 230 + card - 701, cardId = card, isNewOffer = true,
            amount = i < 3 ? 10 : i < 5 ? 4 : 1, possessAmount = i,
            upgradeAmount = 10, isNewCard = i == 5,
            price = new UIConfiguration.ShopPrice(i < 3 ? 200 : i < 5 ? 800 : 2000, UIConfiguration.Currency.Gold),
        })];
        view.ChestOffers =
        [
            new ChestOffer { offerId = 212, amount = 1, nameId = "chest03_name", leagueNameId = "proving_yard_name", price = new UIConfiguration.ShopPrice(150, UIConfiguration.Currency.Gems) },
            new ChestOffer { offerId = 213, amount = 1, nameId = "chest05_name", leagueNameId = "proving_yard_name", price = new UIConfiguration.ShopPrice(400, UIConfiguration.Currency.Gems) },
        ];
        view.DisableDiamond();
        view.GoldOffers =
        [
            new ShopOffer { offerId = 200, amount = 1000, nameId = "gold_pouch_name", price = new UIConfiguration.ShopPrice(60, UIConfiguration.Currency.Gems) },
            new ShopOffer { offerId = 201, amount = 5500, bonus = 500, nameId = "gold_sack_name", price = new UIConfiguration.ShopPrice(300, UIConfiguration.Currency.Gems) },
            new ShopOffer { offerId = 202, amount = 24000, bonus = 4000, nameId = "gold_wagon_name", price = new UIConfiguration.ShopPrice(1200, UIConfiguration.Currency.Gems) },
        ];
    }
}
