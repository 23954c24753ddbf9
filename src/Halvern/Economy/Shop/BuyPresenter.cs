using Halvern.Manager;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// A confirm popup of the shop: Buy tests the balance against the popup's price, asks the missing-currency question
/// when it is short (a yes calls the opener's more-currency handler and closes the popup), and otherwise starts the
/// purchase once. Derived popups fill the window, name the price and say how their purchase is made.
/// </summary>
public abstract class BuyPresenter<TView> : Presenter<TView>
    where TView : View
{
    private readonly IPlayerManager playerManager;
    private readonly Action<UIConfiguration.Currency>? onMoreCurrency;
    private NotEnoughCurrencyPresenter? notenoughPresenter;
    private bool buying;

    protected BuyPresenter(IViewManager viewManager, IPlayerManager playerManager, IShopManager shopManager, Action<UIConfiguration.Currency>? onMoreCurrency)
        : base(viewManager)
    {
        this.playerManager = playerManager ?? throw new ArgumentNullException(nameof(playerManager));
        ShopManager = shopManager ?? throw new ArgumentNullException(nameof(shopManager));
        this.onMoreCurrency = onMoreCurrency;
    }

    /// <summary>The missing-currency question last asked, or null.</summary>
    public NotEnoughCurrencyPresenter? Question => notenoughPresenter;

    protected IShopManager ShopManager { get; }

    /// <summary>The price Buy tests; set while the window is filled.</summary>
    protected UIConfiguration.ShopPrice Price { get; set; } = new(0, UIConfiguration.Currency.unknown);

    /// <summary>The shop entry id the "view_item" event names.</summary>
    protected abstract ulong AnalyticsItemId { get; }

    /// <summary>Connects (or, with null, disconnects) the window's Buy button.</summary>
    protected abstract void ConnectBuy(TView window, Action? buy);

    /// <summary>Starts the purchase: the balance is enough and no purchase of this popup is pending.</summary>
    protected abstract void StartPurchase();

    /// <summary>Disposes what the popup owns for its purchase; runs once, with the popup.</summary>
    protected virtual void DisposePurchase()
    {
    }

    /// <summary>Hands the purchase (and what it reveals) to <paramref name="purchase"/> and closes this popup.</summary>
    protected void HandOver(IPresenter purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        purchase.Present();
        Stop();
    }

    /// <summary>A purchase answered without closing the popup: Buy may start another.</summary>
    protected void PurchaseEnded() => buying = false;

    protected override void Setup() => ConnectBuy(view!, Buy);

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        MetaAnalytics.Event(MetaAnalytics.EventViewItem, MetaAnalytics.Id(MetaAnalytics.ParameterItemId, AnalyticsItemId));
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        if (view is not null)
        {
            ConnectBuy(view, null);
        }
        notenoughPresenter?.Dispose();
        notenoughPresenter = null;
        DisposePurchase();
    }

    private void Buy()
    {
        if (!IsPresenting || buying || playerManager.GetPlayerData() is not { } player)
        {
            return;
        }
        if (!ShopBalance.IsEnough(player, Price))
        {
            notenoughPresenter = NotEnoughCurrency.Ask(this, viewManager, Price, notenoughPresenter, onMoreCurrency);
            return;
        }
        buying = true;
        StartPurchase();
    }
}
