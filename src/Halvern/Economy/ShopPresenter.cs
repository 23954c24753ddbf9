using System.Globalization;
using System.Text;
using Halvern.Manager;
using Halvern.StaticData.Data;
using Kestrune.UI.View;

namespace Halvern.Economy;

/// <summary>
/// The shop page: fills the gold packs, chest offers and daily cards of the player's league from the shop manager,
/// lists the special offers (remembered as seen), and asks before each purchase in a buy popup.
/// </summary>
public sealed class ShopPresenter : Presenter<ShopView>
{
    private const ulong GoldItem = 51;

    private readonly IShopManager shopManager;
    private readonly PlayerPrefsManager prefsManager;
    private readonly Action<string> onOffersChanged;

    public ShopPresenter(IViewManager viewManager, IShopManager shopManager, ICardManager cardManager, IPlayerManager playerManager, IRewardManager rewardManager, PlayerPrefsManager prefsManager)
        : base(viewManager)
    {
        _ = (cardManager, playerManager, rewardManager);
        this.shopManager = shopManager ?? throw new ArgumentNullException(nameof(shopManager));
        this.prefsManager = prefsManager ?? throw new ArgumentNullException(nameof(prefsManager));
        onOffersChanged = _ => Fill();
        shouldStack = false;
    }

    /// <summary>The buy popup presenting now, if any (tests).</summary>
    public BuyItemPresenter? Purchase { get; private set; }

    protected override void Setup()
    {
        view!.onPageFullScreen += ListOffers;
        view.onEntryClicked += BuyEntry;
        view.onCardOfferClicked += BuyCardOffer;
        shopManager.ListenOfferChanges(onOffersChanged);
        shopManager.ListenSpecialOfferChanges(onOffersChanged);
        Fill();
    }

    protected override void OnDisposing()
    {
        shopManager.StopListeningOffer(onOffersChanged);
        shopManager.StopListeningSpecialOffers(onOffersChanged);
        if (view is not null)
        {
            view.onPageFullScreen -= ListOffers;
            view.onEntryClicked -= BuyEntry;
            view.onCardOfferClicked -= BuyCardOffer;
        }
        Purchase?.Dispose();
        Purchase = null;
        base.OnDisposing();
    }

    /// <summary>Fills every section from the manager's current entries; a slot without an entry is hidden.</summary>
    public void Fill()
    {
        if (view is null)
        {
            return;
        }
        var league = LobbyManager.PlayerData?.leagueId ?? 0;
        var gold = new List<(ulong Id, GShopEntry Entry)>();
        var chests = new List<(ulong Id, GShopEntry Entry)>();
        foreach (var id in league == 0 ? [] : shopManager.GetShopEntriesForLeague(league))
        {
            if (shopManager.GetOffer(id) is not { } entry)
            {
                continue;
            }
            if (entry.item == GoldItem)
            {
                gold.Add((id, entry));
            }
            else if (ChestAsset(entry) is { Length: > 0 })
            {
                chests.Add((id, entry));
            }
        }
        FillEntries(view.goldPacks, gold, e => Amount(e.amount) + " Gold");
        FillEntries(view.chestOffers, chests, e => Name(ChestAsset(e)));

        // A missing card-offers record leaves the section empty.
        var cards = shopManager.GetCardOffers()?.entries ?? [];
        for (var i = 0; i < view.cardOffers.Length; i++)
        {
            if (i < cards.Length)
            {
                var card = cards[i];
                var entry = shopManager.GetOffer(card.entity);
                view.SetCardOffer(view.cardOffers[i], card.bought || entry is null ? string.Empty : card.guid, entry is null ? string.Empty : CardName(entry) + "\n" + Price(entry));
            }
            else
            {
                view.SetCardOffer(view.cardOffers[i], string.Empty, string.Empty);
            }
        }
    }

    private void FillEntries(Engine.UI.Button[] slots, List<(ulong Id, GShopEntry Entry)> entries, Func<GShopEntry, string> what)
    {
        for (var i = 0; i < slots.Length; i++)
        {
            if (i < entries.Count)
            {
                view!.SetEntry(slots[i], entries[i].Id, what(entries[i].Entry) + "\n" + Price(entries[i].Entry));
            }
            else
            {
                view!.SetEntry(slots[i], 0, string.Empty);
            }
        }
    }

    private void BuyEntry(ulong id)
    {
        if (Purchase is not null || shopManager.GetOffer(id) is not { } entry)
        {
            return;
        }
        var what = entry.item == GoldItem ? Amount(entry.amount) + " Gold" : Name(ChestAsset(entry));
        Present(new BuyItemPresenter(viewManager, what, Price(entry), done => shopManager.PurchaseItem(id, done)));
    }

    private void BuyCardOffer(string guid)
    {
        var offer = shopManager.GetCardOffers()?.entries.FirstOrDefault(o => o.guid == guid);
        if (Purchase is not null || offer is null || offer.bought || shopManager.GetOffer(offer.entity) is not { } entry)
        {
            return;
        }
        // A daily card is sold as its own shop entry; the library marks the offer bought.
        Present(new BuyItemPresenter(viewManager, CardName(entry), Price(entry), done => shopManager.PurchaseItem(offer.entity, done)));
    }

    // One buy popup at a time: a second tap while one presents starts nothing.
    private void Present(BuyItemPresenter purchase)
    {
        Purchase = purchase;
        purchase.Present(() =>
        {
            if (ReferenceEquals(Purchase, purchase))
            {
                Purchase = null;
            }
            purchase.Dispose();
            Fill();
        });
    }

    // Coming into view, the page lists again: the league may have changed since.
    private void ListOffers()
    {
        Fill();
        var offers = shopManager.GetSpecialOffers()?.entries ?? [];
        var text = new StringBuilder();
        foreach (var offer in offers)
        {
            text.Append(CultureInfo.InvariantCulture, $"Special offer {offer.guid}\n");
        }
        view!.OffersText = offers.Length == 0 ? "No special offer today" : text.ToString().TrimEnd('\n');
        prefsManager.LastSpecialOffers = offers.Select(o => o.guid).ToArray();
    }

    private static string Amount(int amount) => amount.ToString("N0", CultureInfo.InvariantCulture);

    private static string CardName(GShopEntry entry) =>
        Amount(entry.amount) + " x card " + entry.item.ToString(CultureInfo.InvariantCulture);

    private static string Price(GShopEntry entry) => Amount(entry.price) + " " + entry.resource;

    // The chest's own picture names it; the entry's picture is only for listing.
    private static string ChestAsset(GShopEntry entry)
    {
        var asset = StaticData.StaticData.GetEntityComponent<GItem>(entry.item)?.assetId ?? string.Empty;
        return asset.StartsWith("chest", StringComparison.Ordinal) ? asset : string.Empty;
    }

    private static string Name(string assetId) => assetId switch
    {
        "chest03" => "Silver Strongbox",
        "chest05" => "Golden Reliquary",
        _ => "Chest",
    };
}
