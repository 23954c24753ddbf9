using Halvern.Economy;
using Halvern.Manager;
using Halvern.UI.Lobby.Shop;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// One special offer of the player in a popup over the lobby: buy it with gold or gems (asking the missing-currency
/// question when short), and tell analytics it was presented, dismissed without a purchase tap, or bought. An offer
/// gone by the time the popup is set up closes it at once, unreported.
/// </summary>
public sealed class SpecialOfferPresenter : Presenter<PopupSpecialOffer>
{
    private readonly IPlayerManager playerManager;
    private readonly IShopManager shopManager;
    private readonly ICardManager cardManager;
    private readonly string specialOfferGuid;
    private readonly Action<UIConfiguration.Currency>? onMoreCurrency;
    private NotEnoughCurrencyPresenter? notenoughPresenter;
    private BuyOfferPresenter? offerPresenter;
    private SpecialOfferShop.SpecialOffer? specialOffer;
    private bool hasTryToPurchase;

    public SpecialOfferPresenter(IViewManager viewManager, IPlayerManager playerManager, IShopManager shopManager, ICardManager cardManager, string specialOfferGuid, Action<UIConfiguration.Currency>? onMoreCurrency)
        : base(viewManager)
    {
        this.playerManager = playerManager ?? throw new ArgumentNullException(nameof(playerManager));
        this.shopManager = shopManager ?? throw new ArgumentNullException(nameof(shopManager));
        this.cardManager = cardManager ?? throw new ArgumentNullException(nameof(cardManager));
        this.specialOfferGuid = specialOfferGuid ?? string.Empty;
        this.onMoreCurrency = onMoreCurrency;
    }

    public SpecialOfferShop.SpecialOffer? Offer => specialOffer;

    public BuyOfferPresenter? Purchase => offerPresenter;

    public NotEnoughCurrencyPresenter? Question => notenoughPresenter;

    protected override void Setup()
    {
        var window = view!;
        window.onInfo = ShowLootboxInfo;
        window.onClickOffer = PresentSpecialOffer;
        specialOffer = GetSpecialOffer();
        if (specialOffer is not null)
        {
            window.SpecialOffer = specialOffer;
        }
    }

    /// <summary>The offer's record from the player document, or null when the document no longer holds it.</summary>
    public SpecialOfferShop.SpecialOffer? GetSpecialOffer() =>
        shopManager.GetSpecialOffer(specialOfferGuid) is { } offer ? ShopPresenter.SpecialOfferRecord(offer) : null;

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        if (specialOffer is null)
        {
            Stop();
            return;
        }
        SpecialOfferAnalytics.Log("specialoffer_present", specialOffer, withCurrency: false);
    }

    protected override void OnViewClosed()
    {
        base.OnViewClosed();
        if (!hasTryToPurchase && specialOffer is not null)
        {
            SpecialOfferAnalytics.Log("specialoffer_dismiss", specialOffer, withCurrency: false);
        }
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        offerPresenter?.Dispose();
        offerPresenter = null;
        notenoughPresenter?.Dispose();
        notenoughPresenter = null;
        if (view is not null)
        {
            view.onInfo = null;
            view.onClickOffer = null;
        }
    }

    private void LogSuceed()
    {
        if (specialOffer is not null)
        {
            SpecialOfferAnalytics.Log("specialoffer_bought", specialOffer, withCurrency: false);
        }
    }

    private void PresentSpecialOffer()
    {
        hasTryToPurchase = true;
        // One purchase at a time: a tap while one presents starts nothing.
        if (!IsPresenting || offerPresenter is { IsPresenting: true } || GetSpecialOffer() is not { } offer || offer.productId.Length > 0
            || playerManager.GetPlayerData() is not { } player)
        {
            return;
        }
        var price = offer.price;
        if (ShopBalance.Lacks(player, price))
        {
            notenoughPresenter = NotEnoughCurrency.Ask(this, viewManager, price, notenoughPresenter, onMoreCurrency);
            return;
        }
        var purchase = new BuyOfferPresenter(viewManager, shopManager, cardManager, specialOfferGuid) { onSucceed = LogSuceed };
        purchase.Present(Stop);
        offerPresenter?.Dispose();
        offerPresenter = purchase;
    }

    private void ShowLootboxInfo()
    {
        if (IsPresenting)
        {
            DropChances.Show();
        }
    }
}
