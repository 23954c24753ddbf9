using Halvern.Manager;
using Halvern.StaticData.Data;
using Halvern.UI.Lobby.Shop;
using Halvern.Windows;
using CardOffer = Halvern.UI.Lobby.Shop.CardOffer;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// The confirm popup of one daily card: Buy with enough gold or gems hands the purchase and its reveal to the owned
/// purchase presenter and closes; a short balance asks the missing-currency question.
/// </summary>
public sealed class BuyCardPresenter : Presenter<PopupBuyCard>
{
    private readonly IPlayerManager playerManager;
    private readonly CardOffer offer;
    private readonly Action<UIConfiguration.Currency>? onMoreCurrency;
    private readonly BuyOfferPresenter buyOfferPresenter;
    private NotEnoughCurrencyPresenter? notenoughPresenter;
    private bool buying;

    public BuyCardPresenter(IViewManager viewManager, IPlayerManager playerManager, IShopManager shopManager, ICardManager cardManager, CardOffer offer, Action<UIConfiguration.Currency>? onMoreCurrency)
        : base(viewManager)
    {
        this.playerManager = playerManager ?? throw new ArgumentNullException(nameof(playerManager));
        this.offer = offer ?? throw new ArgumentNullException(nameof(offer));
        this.onMoreCurrency = onMoreCurrency;
        // Daily cards are sold as their own shop entries; the library marks the offer bought.
        buyOfferPresenter = new BuyOfferPresenter(viewManager, shopManager, cardManager, offer.offerId);
    }

    public BuyOfferPresenter Purchase => buyOfferPresenter;

    public NotEnoughCurrencyPresenter? Question => notenoughPresenter;

    protected override void Setup()
    {
        var window = view!;
        window.Card = offer.cardId;
        window.Rarity = StaticData.StaticData.GetEntityComponent<GCard>(offer.cardId)?.rarity ?? 0;
        window.Amount = offer.amount;
        window.Price = offer.price;
        window.UpgradeAmount = offer.upgradeAmount;
        window.PossessAmount = offer.possessAmount;
        window.onBuy += Buy;
    }

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        MetaAnalytics.Event(MetaAnalytics.ViewItem, MetaAnalytics.Id(MetaAnalytics.ItemId, offer.offerId));
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        if (view is not null)
        {
            view.onBuy -= Buy;
        }
        notenoughPresenter?.Dispose();
        notenoughPresenter = null;
        buyOfferPresenter.Dispose();
    }

    private void Buy()
    {
        if (!IsPresenting || buying || playerManager.GetPlayerData() is not { } player)
        {
            return;
        }
        if (!ShopBalance.IsEnough(player, offer.price))
        {
            notenoughPresenter = NotEnoughCurrency.Ask(this, viewManager, offer.price, notenoughPresenter, onMoreCurrency);
            return;
        }
        buying = true;
        view!.Interactable = false;
        buyOfferPresenter.Present();
        Stop();
    }
}
