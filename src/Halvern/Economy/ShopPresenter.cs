using System.Globalization;
using System.Text;
using Halvern.Manager;
using Kestrune.UI.View;

namespace Halvern.Economy;

/// <summary>The shop page as far as the lobby needs it: the special offers it lists, remembered as seen.</summary>
public sealed class ShopPresenter : Presenter<ShopView>
{
    private readonly IShopManager shopManager;
    private readonly PlayerPrefsManager prefsManager;

    public ShopPresenter(IViewManager viewManager, IShopManager shopManager, ICardManager cardManager, IPlayerManager playerManager, IRewardManager rewardManager, PlayerPrefsManager prefsManager)
        : base(viewManager)
    {
        _ = (cardManager, playerManager, rewardManager);
        this.shopManager = shopManager ?? throw new ArgumentNullException(nameof(shopManager));
        this.prefsManager = prefsManager ?? throw new ArgumentNullException(nameof(prefsManager));
        shouldStack = false;
    }

    protected override void Setup() => view!.onPageFullScreen += ListOffers;

    protected override void OnDisposing()
    {
        if (view is not null)
        {
            view.onPageFullScreen -= ListOffers;
        }
        base.OnDisposing();
    }

    private void ListOffers()
    {
        var offers = shopManager.GetSpecialOffers()?.entries ?? [];
        var text = new StringBuilder();
        foreach (var offer in offers)
        {
            text.Append(CultureInfo.InvariantCulture, $"Special offer {offer.guid}\n");
        }
        view!.OffersText = offers.Length == 0 ? "No special offer today" : text.ToString().TrimEnd('\n');
        prefsManager.LastSpecialOffers = offers.Select(o => o.guid).ToArray();
    }
}
