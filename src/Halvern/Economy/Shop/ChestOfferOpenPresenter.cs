using System.Numerics;
using Halvern.Manager;
using Halvern.Meta;
using Halvern.StaticData.Data;
using Halvern.UI.Chest;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// Buys a chest offer of the shop and opens the granted chest at once, jumping from where the confirm popup showed
/// it. A failed purchase closes the chest popup; a card the player did not own before is revealed on its flip.
/// </summary>
public sealed class ChestOfferOpenPresenter : ChestTablePresenter
{
    private readonly IShopManager shopManager;
    private readonly ulong offerId;
    private Vector3 srcPos;
    private bool purchased;

    public ChestOfferOpenPresenter(IViewManager viewManager, IShopManager shopManager, ICardManager cardManager, ulong offerId)
        : base(viewManager, cardManager)
    {
        this.shopManager = shopManager ?? throw new ArgumentNullException(nameof(shopManager));
        this.offerId = offerId;
    }

    /// <summary>Called once when the purchase succeeded.</summary>
    public Action? onSucceed;

    /// <summary>False until the purchase was answered; then whether it went through.</summary>
    public bool? Succeeded { get; private set; }

    public void SetSource(Vector2 source)
    {
        srcPos = new Vector3(source, 0f);
        if (view is not null)
        {
            view.SourcePos = srcPos;
        }
    }

    protected override void Setup()
    {
        if (!TakeCardsData())
        {
            return;
        }
        var item = shopManager.GetOffer(offerId)?.item ?? 0;
        view!.ChestAssetId = StaticData.StaticData.GetEntityComponent<GItem>(item)?.assetId ?? string.Empty;
        view.SourcePos = srcPos;
    }

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        if (purchased)
        {
            return;
        }
        purchased = true;
        shopManager.PurchaseItem(offerId, OnPurchase);
    }

    private void OnPurchase(RewardResult? result)
    {
        Succeeded = result is { chests.Length: > 0 };
        if (!IsPresenting)
        {
            return;
        }
        if (result is not { chests.Length: > 0 })
        {
            Stop();
            return;
        }
        onSucceed?.Invoke();
        view!.RewardItems = UIRewardItem.FromMetaRewards(result.chests[0].items, cardManager.GetCardsData());
    }
}
