using Halvern.Economy;
using Halvern.UI.Lobby.Shop;
using Halvern.Windows;

namespace Halvern.Desktop.Windows;

/// <summary>The shop page as league 101 lists it (the welcome offer, six cards, two chests, three gold packs), for presenting it alone.</summary>
public static class ShopViewSamples
{
    /// <summary>When the sample's offers and countdowns end: a fixed moment, so the page reads the same every run.</summary>
    public static readonly DateTime Renewal = new(2030, 1, 2, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The welcome offer: a Golden Reliquary of tier 1 for 150 gems.</summary>
    public static SpecialOfferShop.SpecialOffer Welcome => new()
    {
        staticId = 250, guid = "sample-welcome", assetId = "offer_welcome", expirationTime = Renewal,
        price = new UIConfiguration.ShopPrice(150, UIConfiguration.Currency.Gems),
        items = [new Halvern.StaticData.Data.AmountTable { Item = 423, amount = 1 }],
    };

    public static void Fill(ShopView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        view.SpecialOffers = [Welcome];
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
            new ChestOffer { offerId = 212, amount = 1, nameId = "chest03_name", chestId = "chest03", leagueNameId = "arena01_name", price = new UIConfiguration.ShopPrice(150, UIConfiguration.Currency.Gems) },
            new ChestOffer { offerId = 213, amount = 1, nameId = "chest05_name", chestId = "chest05", leagueNameId = "arena01_name", price = new UIConfiguration.ShopPrice(400, UIConfiguration.Currency.Gems) },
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
